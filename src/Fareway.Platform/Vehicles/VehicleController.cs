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
/// The car stands on its wheels: a ray down at each wheel finds the ground, and the body is held so that
/// its origin sits on the ground under them. A step no higher than <see cref="StepHeight"/> (a kerb) is
/// ridden over, as long as the collider clears it; anything taller is a wall for the body. When the body
/// hits a wall, the push the wall gave shows up in the velocity read back: the car loses the part of its
/// speed into the wall, keeps the part along it and turns its nose along the wall (it glances off rather
/// than sticking), and <see cref="Knocked"/> reports the hit for sound, sparks and a camera shake.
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

    /// <summary>How fast the front wheels turn for an AI or the autopilot, degrees per second (a player's steering follows <see cref="PlayerSteering"/>).</summary>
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

    /// <summary>The highest step the wheels climb, metres (a kerb); the ground under a wheel higher than this is not driven on.</summary>
    public float StepHeight = 0.3f;

    /// <summary>How quickly the body rises onto the ground under its wheels, seconds (a stiff spring).</summary>
    public float SuspensionTime = 0.06f;

    /// <summary>Time the nose takes to turn along a wall it glanced off, seconds.</summary>
    public float GlanceTime = 0.1f;

    /// <summary>A wall met more head-on than this (degrees between the nose and the wall) stops the car instead of turning it.</summary>
    public float GlanceLimit = 70f;

    /// <summary>Speed lost into a wall in one step (m/s) from which a hit is reported as a knock.</summary>
    public float KnockThreshold = 1.2f;

    /// <summary>Distance from the origin down to the bottom of the body; worked out from a box collider when left negative.</summary>
    public float GroundClearance = -1f;

    /// <summary>Drive from the player's controls; off, the car follows <see cref="ExternalInput"/>.</summary>
    public bool UsePlayerInput = true;

    /// <summary>The AI's or autopilot's pedals and steering, read each physics step while <see cref="UsePlayerInput"/> is off.</summary>
    public DriveInput ExternalInput;

    public readonly List<Transform> FrontWheels = [];
    public readonly List<Transform> RearWheels = [];

    private readonly List<(Transform Wheel, Quaternion RestPose, bool Front)> wheels = [];
    private readonly List<Vector3> feet = [];
    private readonly SteeringCurve playerSteering = new();
    private RigidBody? body;
    private float steerAngle;
    private float wheelSpin;
    private Vector3 velocitySet;
    private bool velocityKnown;
    private float sinceKnock = float.PositiveInfinity;

    /// <summary>Raised on the physics step the body hits something hard enough (a wall, a post, another car).</summary>
    public event Action<VehicleController, VehicleKnock>? Knocked;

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

            velocityKnown = false;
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

    /// <summary>How the player's steering is eased in and out and softened with speed.</summary>
    public SteeringCurve PlayerSteering => playerSteering;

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
        velocityKnown = false;
        playerSteering.Reset();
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
            velocityKnown = false;
            return;
        }

        var dt = World.Time.FixedDelta;
        var digitalSteer = false;
        var settings = UsePlayerInput ? World.GetSystem<VehicleSettings>() : null;
        var input = (settings is not null ? settings.ReadPlayer(World.Input, out digitalSteer) : ExternalInput).Clamped();
        LastInput = input;

        var t = Transform;
        var forward = t.Forward;
        var up = t.Up;
        var right = t.Right;
        var v = rb.Velocity;
        var physics = World.GetSystem<PhysicsSystem>();
        var gravity = rb.UseGravity ? physics.Gravity : Vector3.Zero;
        sinceKnock += dt;

        // What the world did to the car since the last step, besides gravity: a wall's push shows up here.
        var push = velocityKnown ? v - (velocitySet + gravity * dt) : Vector3.Zero;
        push -= up * Vector3.Dot(push, up);
        var pushed = push.Length();
        var wallNormal = pushed > 0.2f ? push / pushed : Vector3.Zero;

        var lift = FindGround(physics, t, up, out var groundUp);
        var speed = Vector3.Dot(v, forward);
        var side = Vector3.Dot(v, right);
        var rise = Vector3.Dot(v, up);

        var top = TopSpeed / 3.6f;
        var share = Math.Clamp(MathF.Abs(speed) / MathF.Max(top, 0.1f), 0f, 1f);
        var limit = MaxSteerAngle * MathUtil.Lerp(1f, 0.4f, share);
        if (settings is not null)
        {
            // A player's keys, buttons and stick go through the steering curve: eased in and out, gentler with speed.
            playerSteering.Step(input.Steer, digitalSteer, dt);
            steerAngle = playerSteering.Angle(MathF.Abs(speed), Wheelbase, limit, settings.Sensitivity);
        }
        else
        {
            playerSteering.Reset();
            steerAngle = MathUtil.MoveTowards(steerAngle, input.Steer * limit, SteerRate * dt);
        }

        var w = rb.AngularVelocity;
        var spin = Vector3.Dot(w, up);
        var tilt = w - up * spin;
        var glance = 0f;
        if (wallNormal != Vector3.Zero)
        {
            glance = Glance(ref v, forward, up, wallNormal, pushed, dt);
            speed = Vector3.Dot(v, forward);
            side = Vector3.Dot(v, right);
        }

        if (IsGrounded)
        {
            speed = Drive(speed, input, top, share, dt);
            // Sliding along a wall the tyres do not fight the slide; the nose comes round instead.
            side *= glance != 0 ? 1f : MathF.Exp(-(input.Handbrake ? HandbrakeGrip : Grip) * dt);
            spin = -speed * MathF.Tan(steerAngle * MathUtil.DegToRad) / MathF.Max(Wheelbase, 0.5f);

            // Hold the body on its wheels: rise onto the ground under them, settle gently onto it, and
            // stand against gravity while there; well above it the car falls freely.
            if (lift > -0.03f)
            {
                rise = Math.Clamp(lift / MathF.Max(SuspensionTime, dt), -1f, 3f) - Vector3.Dot(gravity, up) * dt;
            }
        }
        else
        {
            spin *= MathF.Exp(-dt);
        }

        spin += glance;
        v = forward * speed + right * side + up * rise;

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
        velocitySet = rb.Velocity;
        velocityKnown = true;
    }

    /// <summary>
    /// The body was pushed back by a wall with <paramref name="normal"/> (pointing away from it): keep the
    /// speed along the wall, turn the nose along it unless the wall was met nearly head-on, and report a
    /// hard enough hit. Returns the extra yaw rate that turns the nose.
    /// </summary>
    private float Glance(ref Vector3 v, Vector3 forward, Vector3 up, Vector3 normal, float pushed, float dt)
    {
        if (pushed > KnockThreshold && sinceKnock > 0.25f)
        {
            sinceKnock = 0;
            var centre = Transform.Position + up * 0.6f;
            var physics = World.GetSystem<PhysicsSystem>();
            var point = physics.Raycast(centre, -normal, out var hit, 4f, PhysicsLayers.Default, Object) ? hit.Point : centre - normal;
            var handlers = Knocked;
            if (handlers is not null)
            {
                try
                {
                    handlers(this, new VehicleKnock(point, normal, pushed));
                }
                catch (Exception ex)
                {
                    World.ReportError(this, "Knocked", ex);
                }
            }
        }

        // Which way the car is travelling decides which end meets the wall.
        var reversing = Vector3.Dot(v, forward) < 0;
        var travel = reversing ? -forward : forward;
        var into = -Vector3.Dot(travel, normal);
        if (into <= 0.02f || into > MathF.Sin(GlanceLimit * MathUtil.DegToRad))
        {
            return 0;
        }

        var along = travel + normal * into;
        along -= up * Vector3.Dot(along, up);
        if (along.LengthSquared() < 1e-6f)
        {
            return 0;
        }

        along = Vector3.Normalize(along);
        var flat = v - up * Vector3.Dot(v, up);
        var kept = MathF.Max(Vector3.Dot(flat, along), 0);
        var heading = reversing ? -along : along;
        v = along * kept + normal * MathF.Min(pushed * 0.1f, 0.5f) + up * Vector3.Dot(v, up);
        var angle = MathUtil.SignedAngle(forward, heading, up) * MathUtil.DegToRad;
        return angle / MathF.Max(GlanceTime, dt);
    }

    /// <summary>
    /// Casts a ray down at each wheel: <see cref="IsGrounded"/> when any finds ground within reach; returns how far
    /// the ground under the wheels lies above the car's origin (negative below), and the ground's up direction.
    /// </summary>
    private float FindGround(PhysicsSystem physics, Transform t, Vector3 up, out Vector3 groundUp)
    {
        if (feet.Count == 0)
        {
            FindFeet();
        }

        var top = MathF.Max(StepHeight, 0) + 0.05f;
        var reach = top + MathF.Max(GroundClearance, 0) + GroundProbe;
        var hits = 0;
        var lift = 0f;
        var normal = Vector3.Zero;
        Span<Vector3> points = stackalloc Vector3[4];
        Span<bool> found = stackalloc bool[4];
        for (var i = 0; i < feet.Count && i < 4; i++)
        {
            var origin = t.TransformPoint(feet[i]) + up * top;
            found[i] = physics.Raycast(origin, -up, out var hit, reach, PhysicsLayers.Default, Object) && hit.Normal.Y > 0.3f;
            if (found[i])
            {
                points[i] = hit.Point;
                lift += top - hit.Distance;
                normal += hit.Normal;
                hits++;
            }
        }

        IsGrounded = hits > 0;
        groundUp = Vector3.UnitY;
        if (hits == 0)
        {
            return 0;
        }

        groundUp = Vector3.Normalize(normal);
        if (hits == 4)
        {
            // The plane through the four wheels (front-left, front-right, rear-left, rear-right) tilts the car over a kerb.
            var plane = Vector3.Cross(points[1] - points[2], points[0] - points[3]);
            if (plane.LengthSquared() > 1e-8f)
            {
                plane = Vector3.Normalize(plane);
                groundUp = Vector3.Dot(plane, up) < 0 ? -plane : plane;
            }
        }

        return lift / hits;
    }

    /// <summary>Where the wheels touch the ground, in the car's own space: under the wheels, or near the corners of the body.</summary>
    private void FindFeet()
    {
        feet.Clear();
        var fronts = wheels.Where(w => w.Front).Select(w => w.Wheel).ToList();
        var rears = wheels.Where(w => !w.Front).Select(w => w.Wheel).ToList();
        if (fronts.Count == 2 && rears.Count == 2)
        {
            foreach (var wheel in new[] { Leftmost(fronts, true), Leftmost(fronts, false), Leftmost(rears, true), Leftmost(rears, false) })
            {
                feet.Add(Transform.InverseTransformPoint(wheel.Position) with { Y = 0 });
            }

            return;
        }

        var box = Get<BoxCollider>();
        var half = box is null ? new Vector3(0.8f, 0, 2f) : new Vector3(box.Size.X * 0.5f - 0.2f, 0, box.Size.Z * 0.5f - 0.6f);
        half = Vector3.Max(half, new Vector3(0.1f, 0, 0.1f));
        var centre = box is null ? Vector3.Zero : box.Center with { Y = 0 };
        feet.Add(centre + new Vector3(half.X, 0, half.Z));
        feet.Add(centre + new Vector3(-half.X, 0, half.Z));
        feet.Add(centre + new Vector3(half.X, 0, -half.Z));
        feet.Add(centre + new Vector3(-half.X, 0, -half.Z));
    }

    /// <summary>The wheel further to the car's left (its +X side) or right of a pair.</summary>
    private Transform Leftmost(List<Transform> pair, bool left)
    {
        var a = Transform.InverseTransformPoint(pair[0].Position).X;
        var b = Transform.InverseTransformPoint(pair[1].Position).X;
        return (a >= b) == left ? pair[0] : pair[1];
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
        feet.Clear();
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
