using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;

namespace Fareway.Platform.Vehicles;

/// <summary>
/// An arcade car on a rigid body. Each physics step it reads the car's speed back from the body (so a
/// wall it hit shows up), applies throttle, brake, handbrake and steering, keeps the sideways slide in check
/// by the grip, and keeps the car upright (towards the ground under it, or the sky when airborne), so
/// kerbs and ramps never roll it. Contacts of the car carry no friction; the controller does the gripping.
///
/// The player drives it through the world's <see cref="VehicleSettings"/> (keyboard always, plus the
/// controls of the chosen steering style); an AI or the autopilot drives the same controller through
/// <see cref="ExternalInput"/> with <see cref="UsePlayerInput"/> off.
///
/// Switched off, it applies no input and holds the brakes. Put the car's origin at the bottom of its body:
/// the body turns about it, which gives the low centre of mass. Wheels (children named "WheelFL", "WheelFR",
/// "WheelRL", "WheelRR", or the ones listed) spin with the speed and the front ones steer.
/// </summary>
public sealed class VehicleController : Behaviour
{
    /// <summary>Top speed forwards, km/h.</summary>
    public float TopSpeed = 120f;

    /// <summary>Top speed in reverse, km/h.</summary>
    public float ReverseSpeed = 30f;

    /// <summary>Metres per second gained each second at full throttle from standstill.</summary>
    public float Acceleration = 9f;

    public float BrakeDeceleration = 18f;

    /// <summary>Speed lost each second with no pedal pressed.</summary>
    public float CoastDeceleration = 2f;

    public float HandbrakeDeceleration = 10f;

    /// <summary>Braking while the controller is switched off, m/s².</summary>
    public float HeldBrakeDeceleration = 25f;

    /// <summary>Front wheel angle at full lock, degrees (less at speed).</summary>
    public float MaxSteerAngle = 35f;

    /// <summary>How fast the front wheels turn, degrees per second.</summary>
    public float SteerRate = 180f;

    public float Wheelbase = 2.6f;

    /// <summary>Share of sideways sliding removed each second (higher holds the road harder).</summary>
    public float Grip = 10f;

    public float HandbrakeGrip = 1.2f;

    /// <summary>How hard the car turns itself back upright, radians per second for each radian of tilt.</summary>
    public float UprightStiffness = 6f;

    public float WheelRadius = 0.35f;

    /// <summary>How far below the body the ground may be for the wheels to drive.</summary>
    public float GroundProbe = 0.6f;

    /// <summary>Distance from the origin down to the bottom of the body; worked out from a box collider when left negative.</summary>
    public float GroundClearance = -1f;

    /// <summary>Drive from the player's controls; off, the car follows <see cref="ExternalInput"/>.</summary>
    public bool UsePlayerInput = true;

    /// <summary>The AI's or autopilot's pedals and steering, read each physics step while <see cref="UsePlayerInput"/> is off.</summary>
    public DriveInput ExternalInput;

    public readonly List<Transform> FrontWheels = [];
    public readonly List<Transform> RearWheels = [];

    private readonly List<(Transform Wheel, Quaternion RestPose, bool Front)> wheels = [];
    private RigidBody? body;
    private float steerAngle;
    private float wheelSpin;

    /// <summary>The rigid body driven (created with sensible car settings if the object has none).</summary>
    public RigidBody? Body
    {
        get
        {
            if (body is null || body.IsRemoved || body.Object != Object)
            {
                body = Get<RigidBody>();
                if (body is not null)
                {
                    body.Frictionless = true;
                    body.HeldBrake = IsLive ? 0 : HeldBrakeDeceleration;
                }
            }

            return body;
        }
    }

    /// <summary>Speed in km/h. Setting it drives the car on at that speed along its nose; 0 stops it dead.</summary>
    public float CurrentSpeed
    {
        get => Body is { } rb ? rb.Velocity.Length() * 3.6f : 0;
        set
        {
            if (Body is not { } rb || !float.IsFinite(value))
            {
                return;
            }

            if (value == 0)
            {
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
                return;
            }

            var up = Transform.Up;
            rb.Velocity = Transform.Forward * (value / 3.6f) + up * Vector3.Dot(rb.Velocity, up);
        }
    }

    /// <summary>Signed speed along the car's nose, metres per second (negative in reverse).</summary>
    public float ForwardSpeed => Body is { } rb ? Vector3.Dot(rb.Velocity, Transform.Forward) : 0;

    /// <summary>Front wheel angle now, degrees, positive to the right.</summary>
    public float SteerAngle => steerAngle;

    public bool IsGrounded { get; private set; }

    /// <summary>What the car was asked to do on the last physics step.</summary>
    public DriveInput LastInput { get; private set; }

    protected override void OnCreate()
    {
        if (Get<RigidBody>() is null)
        {
            var rb = Object.Add<RigidBody>();
            rb.Mass = 1200;
            rb.ContinuousCollision = true;
        }
    }

    protected override void OnEnabled()
    {
        if (Body is { } rb)
        {
            rb.HeldBrake = 0;
        }
    }

    protected override void OnDisabled()
    {
        if (Body is { } rb)
        {
            rb.HeldBrake = HeldBrakeDeceleration;
        }

        LastInput = DriveInput.Stop;
    }

    protected override void OnFirstFrame()
    {
        if (GroundClearance < 0)
        {
            var box = Get<BoxCollider>();
            GroundClearance = box is null ? 0 : MathF.Max(0, -(box.Center.Y - box.Size.Y * 0.5f) * Transform.LossyScale.Y);
        }

        RefreshWheels();
    }

    protected override void OnPhysicsStep()
    {
        if (Body is not { IsLive: true, IsKinematic: false } rb)
        {
            return;
        }

        var dt = World.Time.FixedDelta;
        var input = (UsePlayerInput ? World.GetSystem<VehicleSettings>().ReadPlayer(World.Input) : ExternalInput).Clamped();
        LastInput = input;

        var t = Transform;
        var forward = t.Forward;
        var up = t.Up;
        var right = t.Right;
        var v = rb.Velocity;
        var speed = Vector3.Dot(v, forward);
        var side = Vector3.Dot(v, right);
        var lift = Vector3.Dot(v, up);

        var physics = World.GetSystem<PhysicsSystem>();
        var clearance = MathF.Max(GroundClearance, 0);
        IsGrounded = physics.Raycast(t.Position + up * 0.5f, -up, out var ground, 0.5f + clearance + GroundProbe, PhysicsLayers.Default, Object);
        var groundUp = IsGrounded && ground.Normal.Y > 0.3f ? ground.Normal : Vector3.UnitY;

        var top = TopSpeed / 3.6f;
        var share = Math.Clamp(MathF.Abs(speed) / MathF.Max(top, 0.1f), 0f, 1f);
        var limit = MaxSteerAngle * MathUtil.Lerp(1f, 0.4f, share);
        steerAngle = MathUtil.MoveTowards(steerAngle, input.Steer * limit, SteerRate * dt);

        var w = rb.AngularVelocity;
        var spin = Vector3.Dot(w, up);
        var tilt = w - up * spin;
        if (IsGrounded)
        {
            speed = Drive(speed, input, top, share, dt);
            side *= MathF.Exp(-(input.Handbrake ? HandbrakeGrip : Grip) * dt);
            v = forward * speed + right * side + up * lift;
            spin = -speed * MathF.Tan(steerAngle * MathUtil.DegToRad) / MathF.Max(Wheelbase, 0.5f);
        }
        else
        {
            spin *= MathF.Exp(-dt);
        }

        var axis = Vector3.Cross(up, groundUp);
        var sin = axis.Length();
        var correction = sin > 1e-5f ? axis / sin * (MathF.Asin(MathF.Min(sin, 1f)) * UprightStiffness) : Vector3.Zero;
        if (Vector3.Dot(up, groundUp) < 0)
        {
            correction = right * (MathF.PI * UprightStiffness);
        }

        tilt = Vector3.Lerp(tilt, correction, 1f - MathF.Exp(-12f * dt));
        rb.Velocity = v;
        rb.AngularVelocity = up * spin + tilt;
    }

    protected override void OnFrame()
    {
        if (wheels.Count == 0)
        {
            return;
        }

        var radius = MathF.Max(WheelRadius, 0.05f);
        wheelSpin = (wheelSpin + ForwardSpeed / radius * World.Time.Delta) % (MathF.PI * 2f);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, wheelSpin);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -steerAngle * MathUtil.DegToRad);
        foreach (var (wheel, rest, front) in wheels)
        {
            wheel.LocalRotation = front ? rest * steer * spin : rest * spin;
        }
    }

    /// <summary>Takes the wheel lists (or the children named WheelFL, WheelFR, WheelRL, WheelRR) as they are now.</summary>
    public void RefreshWheels()
    {
        foreach (var (wheel, rest, _) in wheels)
        {
            wheel.LocalRotation = rest;
        }

        wheels.Clear();
        if (FrontWheels.Count == 0 && RearWheels.Count == 0)
        {
            AddNamed(FrontWheels, "WheelFL", "WheelFR");
            AddNamed(RearWheels, "WheelRL", "WheelRR");
        }

        foreach (var wheel in FrontWheels)
        {
            wheels.Add((wheel, wheel.LocalRotation, true));
        }

        foreach (var wheel in RearWheels)
        {
            wheels.Add((wheel, wheel.LocalRotation, false));
        }
    }

    private float Drive(float speed, DriveInput input, float top, float share, float dt)
    {
        var throttle = input.Throttle;
        if (throttle > 0.01f)
        {
            speed = speed < -0.3f
                ? MathUtil.MoveTowards(speed, 0, BrakeDeceleration * throttle * dt)
                : speed + Acceleration * throttle * (1f - 0.5f * share) * dt;
        }
        else if (throttle < -0.01f)
        {
            speed = speed > 0.3f
                ? MathUtil.MoveTowards(speed, 0, BrakeDeceleration * -throttle * dt)
                : MathF.Max(speed + Acceleration * 0.6f * throttle * dt, -ReverseSpeed / 3.6f);
        }
        else
        {
            speed = MathUtil.MoveTowards(speed, 0, CoastDeceleration * dt);
        }

        if (input.Brake > 0)
        {
            speed = MathUtil.MoveTowards(speed, 0, BrakeDeceleration * input.Brake * dt);
        }

        if (input.Handbrake)
        {
            speed = MathUtil.MoveTowards(speed, 0, HandbrakeDeceleration * dt);
        }

        if (speed > top)
        {
            speed = MathUtil.MoveTowards(speed, top, BrakeDeceleration * dt);
        }

        return speed;
    }

    private void AddNamed(List<Transform> into, params string[] names)
    {
        foreach (var name in names)
        {
            if (Transform.FindDeep(name) is { } wheel)
            {
                into.Add(wheel);
            }
        }
    }
}
