using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Input;
using Fareway.Platform.Physics;

namespace Fareway.Platform.Vehicles;

/// <summary>
/// A chase camera for the car in <see cref="Target"/>: it sits behind and above the car and looks at a point
/// over its roof, a little ahead of it at speed. The camera keeps its distance from the car and swings round
/// it: its heading follows the car's, more tightly the faster the car turns and drives, so it neither trails
/// in a turn nor shakes on small corrections. It draws back a little at speed.
///
/// Whatever stands between the car and the camera (a building, a post, or a tree crown, which is no solid
/// but hides the car as well) pulls the camera in along the line to the car at once; it eases back out when
/// the view is clear. <see cref="Shake"/> jolts it for a hit. <see cref="ToggleKey"/> (C) switches to a view
/// from straight above for parking. It moves only its own object; the camera lens lives on the same object.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    /// <summary>The car followed.</summary>
    public SceneObject? Target;

    /// <summary>Distance behind the car at rest, metres.</summary>
    public float Distance = 7f;

    /// <summary>Height above the car's origin.</summary>
    public float Height = 3f;

    /// <summary>Height of the point looked at above the car's origin.</summary>
    public float LookHeight = 1.2f;

    /// <summary>Extra distance behind the car for each km/h of its speed, up to <see cref="MaxPullBack"/>.</summary>
    public float PullBackPerKmh = 0.02f;

    public float MaxPullBack = 2f;

    /// <summary>How far ahead of the car the camera looks for each metre per second of its speed, up to 3 m.</summary>
    public float LookAheadPerSpeed = 0.1f;

    /// <summary>How quickly the camera's heading catches up with the car's when it drives straight (per second).</summary>
    public float HeadingSharpness = 3f;

    /// <summary>Extra catching up for each radian per second the car turns: a turning car is followed closely.</summary>
    public float TurnSharpness = 6f;

    /// <summary>Extra catching up for each 10 m/s of speed.</summary>
    public float SpeedSharpness = 1.5f;

    /// <summary>How quickly the camera follows the car up and down (kerbs, ramps), per second.</summary>
    public float HeightSharpness = 8f;

    /// <summary>How quickly it turns to the point it should look at (per second).</summary>
    public float LookSharpness = 12f;

    /// <summary>How quickly the camera moves back out once what hid the car is no longer in the way (per second).</summary>
    public float ClearSharpness = 3f;

    /// <summary>Height of the view from above.</summary>
    public float TopDownHeight = 28f;

    /// <summary>Space kept between the camera and what it was pulled in front of.</summary>
    public float ObstacleMargin = 0.4f;

    /// <summary>Closest the camera is pulled in to the point it looks at.</summary>
    public float MinDistance = 1.5f;

    /// <summary>Largest sideways and vertical jolt of a full shake, metres.</summary>
    public float ShakeAmount = 0.22f;

    /// <summary>How much of a full shake dies away each second.</summary>
    public float ShakeDecay = 2.5f;

    public int ObstacleLayers = PhysicsLayers.Default;

    public Key ToggleKey = Key.C;

    private bool placed;
    private float heading;
    private float carHeight;
    private float reach;
    private Vector3 look;
    private float lastCarHeading;
    private float shake;
    private float shakeClock;

    /// <summary>Looking down from above instead of chasing.</summary>
    public bool TopDown { get; set; }

    /// <summary>How much shake is left, 0 to 1.</summary>
    public float ShakeLeft => shake;

    /// <summary>The distance from the point looked at to the camera allowed now (less than wanted while something stands in between).</summary>
    public float Reach => reach;

    public void ToggleView() => TopDown = !TopDown;

    /// <summary>Puts the camera where it should be at once (after a teleport of the car).</summary>
    public void SnapToTarget() => placed = false;

    /// <summary>Jolts the camera: 1 is a hard crash; shakes add up to at most 1 and die away in under half a second.</summary>
    public void Shake(float strength)
    {
        if (float.IsFinite(strength) && strength > 0)
        {
            shake = Math.Clamp(shake + strength, 0f, 1f);
        }
    }

    protected override void OnLateFrame()
    {
        if (World.Input.WasPressed(ToggleKey))
        {
            ToggleView();
        }

        if (Target is null || Target.IsDestroyed)
        {
            return;
        }

        var dt = World.Time.Delta;
        var car = Target.Transform;
        var carPosition = car.Position;
        var carHeading = HeadingOf(car.Forward, heading);
        var velocity = Target.Get<RigidBody>() is { } rb ? rb.Velocity : Vector3.Zero;
        var flatSpeed = new Vector2(velocity.X, velocity.Z).Length();
        var yawRate = placed && dt > 0 ? MathF.Abs(WrapAngle(carHeading - lastCarHeading)) / dt : 0;
        lastCarHeading = carHeading;

        if (!placed)
        {
            heading = carHeading;
            carHeight = carPosition.Y;
        }
        else
        {
            var sharpness = HeadingSharpness + TurnSharpness * yawRate + SpeedSharpness * flatSpeed / 10f;
            heading += WrapAngle(carHeading - heading) * (1f - MathF.Exp(-sharpness * dt));
            carHeight += (carPosition.Y - carHeight) * (1f - MathF.Exp(-HeightSharpness * dt));
        }

        var behind = new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading));
        var steady = carPosition with { Y = carHeight };
        var lead = MathF.Min(flatSpeed * LookAheadPerSpeed, 3f) * (Vector3.Dot(velocity, behind) >= 0 ? 1f : -1f);
        var lookAt = steady + Vector3.UnitY * LookHeight + behind * lead;

        Vector3 position;
        Vector3 up;
        var t = Transform;
        if (TopDown)
        {
            lookAt = carPosition;
            position = carPosition + Vector3.UnitY * TopDownHeight - behind * 0.01f;
            up = behind;
            reach = TopDownHeight;
        }
        else
        {
            var distance = Distance + MathF.Min(flatSpeed * 3.6f * PullBackPerKmh, MaxPullBack);
            var wanted = steady - behind * distance + Vector3.UnitY * Height;
            var fromLook = wanted - lookAt;
            var full = fromLook.Length();
            var direction = full > 1e-4f ? fromLook / full : Vector3.UnitY;
            var clear = ClearDistance(lookAt, direction, full);
            reach = !placed || clear < reach ? clear : reach + (clear - reach) * (1f - MathF.Exp(-ClearSharpness * dt));
            position = lookAt + direction * reach;
            up = Vector3.UnitY;
        }

        position += ShakeOffset(dt);
        var lookBlend = placed ? 1f - MathF.Exp(-LookSharpness * dt) : 1f;
        look = placed ? Vector3.Lerp(look, lookAt, lookBlend) : lookAt;
        t.Position = position;
        if (Vector3.DistanceSquared(look, position) > 1e-6f)
        {
            t.Rotation = MathUtil.LookRotation(look - position, up);
        }

        placed = true;
    }

    /// <summary>How far from <paramref name="from"/> along <paramref name="direction"/> the camera can be, up to <paramref name="wanted"/>, with nothing solid and no view blocker in between.</summary>
    private float ClearDistance(Vector3 from, Vector3 direction, float wanted)
    {
        var clear = wanted;
        var physics = World.GetSystem<PhysicsSystem>();
        if (physics.Raycast(from, direction, out var hit, wanted + ObstacleMargin, ObstacleLayers, Target))
        {
            clear = hit.Distance - ObstacleMargin;
        }

        if (World.GetSystem<ViewBlockers>().FirstHit(from, direction, clear + ObstacleMargin) is { } blocked)
        {
            clear = MathF.Min(clear, blocked - ObstacleMargin);
        }

        return Math.Clamp(clear, MathF.Min(MinDistance, wanted), wanted);
    }

    private Vector3 ShakeOffset(float dt)
    {
        if (shake <= 0)
        {
            return Vector3.Zero;
        }

        shakeClock += dt;
        var amount = shake * shake * ShakeAmount;
        shake = MathF.Max(0, shake - ShakeDecay * dt);
        var c = shakeClock;
        var right = Transform.Right;
        return right * (MathF.Sin(c * 47f) * amount) + Vector3.UnitY * (MathF.Sin(c * 39f + 1.3f) * amount * 0.7f);
    }

    /// <summary>The heading (radians about the vertical, 0 along +Z) of a direction; <paramref name="fallback"/> when it points straight up or down.</summary>
    private static float HeadingOf(Vector3 forward, float fallback) =>
        forward.X * forward.X + forward.Z * forward.Z > 1e-6f ? MathF.Atan2(forward.X, forward.Z) : fallback;

    private static float WrapAngle(float radians)
    {
        radians %= MathF.PI * 2f;
        if (radians > MathF.PI)
        {
            radians -= MathF.PI * 2f;
        }
        else if (radians < -MathF.PI)
        {
            radians += MathF.PI * 2f;
        }

        return radians;
    }
}
