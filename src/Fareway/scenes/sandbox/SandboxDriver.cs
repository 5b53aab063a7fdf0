using System.Numerics;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Input;
using Fareway.Platform.Particles;

namespace Fareway.Scenes.Sandbox;

/// <summary>
/// Drives the sandbox's box car with simple kinematic motion: W/S or the arrows (or a gamepad's stick and
/// triggers) to speed up and reverse, A/D or left/right to steer, Space to brake. A stand-in until the
/// real vehicle controller drives the cars.
/// </summary>
public sealed class SandboxDriver : Behaviour
{
    public float MaxSpeed = 18f;
    public float MaxReverse = 6f;
    public float Acceleration = 9f;
    public float Braking = 22f;
    public float TurnRate = 95f;

    /// <summary>Half the size of the area the car may drive in.</summary>
    public float Bounds = 95f;

    public SoundSource? Engine;
    public ParticleEmitter? Exhaust;
    public ParticleEmitter? Dust;

    /// <summary>Metres a second, negative in reverse.</summary>
    public float Speed { get; private set; }

    protected override void OnFrame()
    {
        var input = World.Input;
        var dt = World.Time.Delta;
        var throttle = Axis(input, Key.W, Key.Up, Key.S, Key.Down) + input.Axis(GamepadAxis.RightTrigger) - input.Axis(GamepadAxis.LeftTrigger);
        var steer = Axis(input, Key.A, Key.Left, Key.D, Key.Right) - input.Axis(GamepadAxis.LeftX);
        throttle = Math.Clamp(throttle, -1, 1);
        steer = Math.Clamp(steer, -1, 1);

        if (input.IsHeld(Key.Space))
        {
            Speed = MathUtil.MoveTowards(Speed, 0, Braking * dt);
        }
        else if (throttle != 0)
        {
            var opposing = MathF.Sign(throttle) != MathF.Sign(Speed) && Speed != 0;
            Speed += throttle * (opposing ? Braking : Acceleration) * dt;
        }
        else
        {
            Speed = MathUtil.MoveTowards(Speed, 0, Acceleration * 0.5f * dt);
        }

        Speed = Math.Clamp(Speed, -MaxReverse, MaxSpeed);

        // Steering bites with speed and reverses when backing up, like a car.
        var grip = Math.Clamp(MathF.Abs(Speed) / 4f, 0, 1) * MathF.Sign(Speed);
        Transform.Rotate(Vector3.UnitY, steer * TurnRate * grip * dt, worldSpace: true);
        var next = Transform.Position + Transform.Forward * Speed * dt;
        next.X = Math.Clamp(next.X, -Bounds, Bounds);
        next.Z = Math.Clamp(next.Z, -Bounds, Bounds);
        Transform.Position = next;

        var load = MathF.Abs(Speed) / MaxSpeed;
        if (Engine is not null)
        {
            Engine.Pitch = 0.8f + 1.1f * load;
            Engine.Volume = 0.25f + 0.3f * load;
        }

        if (Exhaust is not null)
        {
            Exhaust.Rate = 10 + 30 * load;
        }

        if (Dust is not null)
        {
            Dust.Rate = load > 0.45f ? 30 * load : 0;
        }
    }

    /// <summary>+1 for either positive key, -1 for either negative one.</summary>
    private static float Axis(InputState input, Key plus, Key plusAlt, Key minus, Key minusAlt) =>
        (input.IsHeld(plus) || input.IsHeld(plusAlt) ? 1 : 0) - (input.IsHeld(minus) || input.IsHeld(minusAlt) ? 1 : 0);
}
