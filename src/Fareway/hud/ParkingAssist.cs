using System.Numerics;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Rendering;
using Fareway.Platform.Vehicles;

namespace Fareway.Hud;

/// <summary>How the car's footprint stands against the bay.</summary>
public enum BayFit
{
    /// <summary>The car's centre is outside the painted bay.</summary>
    Outside,

    /// <summary>The centre is in the bay but a corner is over a line.</summary>
    Partly,

    /// <summary>All four corners are inside the lines.</summary>
    Inside,
}

/// <summary>
/// A parking aid on the player's car, switched on from the pause panel. Guide lines on the ground run
/// back (or ahead, when driving forwards) from the rear wheels along the path the car would take with the
/// wheels as they are steered now; rays from both bumpers find the nearest obstacle and beep, faster as it
/// nears, continuously at a hand's breadth; and an outline round the car's footprint shows red, amber or
/// green for outside, partly in or wholly inside the bay's lines.
/// </summary>
public sealed class ParkingAssist : Behaviour
{
    /// <summary>Points along each guide line.</summary>
    public const int Segments = 12;

    /// <summary>How far ahead the guide lines reach, metres.</summary>
    public const float Reach = 5f;

    /// <summary>How far the bumpers' rays look, metres.</summary>
    public const float Range = 2.5f;

    /// <summary>Nearer than this the beep is continuous.</summary>
    public const float Touching = 0.3f;

    public bool On;

    /// <summary>The bay (the object tagged "Parking") and its painted half width and half length, in its own space; found when the level opens.</summary>
    public Vector2 bayHalf;
    public Transform? bay;
    public SoundSource? beeper;
    public SceneObject? lines;
    public SceneObject? outline;
    public Material? red;
    public Material? amber;
    public Material? green;

    private static readonly (int X, int Z)[] Corners = [(1, 1), (1, -1), (-1, 1), (-1, -1)];
    private static readonly float[] Ends = [1f, -1f];
    private static readonly float[] Sides = [-0.8f, 0f, 0.8f];

    private readonly List<Transform> left = [];
    private readonly List<Transform> right = [];
    private readonly List<MeshRenderer> edges = [];
    private VehicleController? controller;
    private float sinceBeep;

    /// <summary>Distance from a bumper to the nearest obstacle its rays see, or infinity.</summary>
    public float Nearest { get; private set; } = float.PositiveInfinity;

    /// <summary>Seconds between beeps now (0: continuous; infinity: silent).</summary>
    public float BeepInterval { get; private set; } = float.PositiveInfinity;

    /// <summary>Beeps sounded since the car started.</summary>
    public int Beeps { get; private set; }

    public BayFit Fit { get; private set; }

    /// <summary>The guide line points of the left and right rear wheels, on the floor.</summary>
    public IReadOnlyList<Transform> LeftLine => left;

    public IReadOnlyList<Transform> RightLine => right;

    /// <summary>The seconds between beeps for an obstacle <paramref name="distance"/> away.</summary>
    public static float IntervalFor(float distance) =>
        distance <= Touching ? 0 : distance >= Range ? float.PositiveInfinity : 0.08f + 0.5f * (distance - Touching);

    protected override void OnFirstFrame()
    {
        controller = Get<VehicleController>();
        foreach (Transform child in lines!.Transform.Children)
        {
            (child.Object.Name.StartsWith("Left", StringComparison.Ordinal) ? left : right).Add(child);
        }

        outline!.GetAllInChildren(edges, includeInactive: true);
    }

    protected override void OnLateFrame()
    {
        lines!.SetActive(On);
        outline!.SetActive(On);
        if (!On || controller is null)
        {
            BeepInterval = float.PositiveInfinity;
            return;
        }

        Guide();
        Outline();
        Listen();
    }

    /// <summary>Lays the guide lines along the arc the car's origin follows with the wheels' present angle.</summary>
    private void Guide()
    {
        var t = Transform;
        var direction = controller!.ForwardSpeed < -0.1f || controller.LastInput.Throttle < -0.01f ? -1f : 1f;
        var turn = -MathF.Tan(controller.SteerAngle * MathUtil.DegToRad) / MathF.Max(controller.Wheelbase, 0.5f);
        var position = t.Position;
        var forward = t.Forward with { Y = 0 };
        var heading = MathF.Atan2(forward.X, forward.Z);
        var wheels = controller.RearWheels;
        var leftWheel = wheels.Count > 0 ? t.InverseTransformPoint(wheels[0].Position) with { Y = 0 } : new Vector3(0.8f, 0, -1.4f);
        var rightWheel = wheels.Count > 1 ? t.InverseTransformPoint(wheels[1].Position) with { Y = 0 } : new Vector3(-0.8f, 0, -1.4f);
        if (leftWheel.X < rightWheel.X)
        {
            (leftWheel, rightWheel) = (rightWheel, leftWheel);
        }

        var step = Reach / Segments * direction;
        for (var i = 0; i < Segments; i++)
        {
            var mid = heading + step * turn / 2;
            position += new Vector3(MathF.Sin(mid), 0, MathF.Cos(mid)) * step;
            heading += step * turn;
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
            Place(left, i, position + Vector3.Transform(leftWheel, rotation), rotation);
            Place(right, i, position + Vector3.Transform(rightWheel, rotation), rotation);
        }
    }

    private static void Place(List<Transform> line, int i, Vector3 at, Quaternion rotation)
    {
        if (i < line.Count)
        {
            line[i].Position = at + Vector3.UnitY * 0.04f;
            line[i].Rotation = rotation;
        }
    }

    private void Outline()
    {
        Fit = FitNow();
        var material = Fit switch { BayFit.Inside => green, BayFit.Partly => amber, _ => red };
        foreach (var edge in edges)
        {
            edge.Material = material;
        }
    }

    private BayFit FitNow()
    {
        if (bay is null && World.FindWithTag("Parking") is { } found)
        {
            bay = found.Transform;
            var floor = found.FindChild("Bay floor");
            bayHalf = floor is null ? new Vector2(1.5f, 3f) : new Vector2(floor.Transform.LocalScale.X, floor.Transform.LocalScale.Z) / 2;
        }

        if (bay is null || Get<BoxCollider>() is not { } box)
        {
            return BayFit.Outside;
        }

        var half = box.Size * Transform.LossyScale / 2;
        var centre = bay.InverseTransformPoint(Transform.Position);
        if (MathF.Abs(centre.X) > bayHalf.X || MathF.Abs(centre.Z) > bayHalf.Y)
        {
            return BayFit.Outside;
        }

        foreach (var (x, z) in Corners)
        {
            var corner = bay.InverseTransformPoint(Transform.TransformPoint(new Vector3(half.X * x, 0, half.Z * z)));
            if (MathF.Abs(corner.X) > bayHalf.X || MathF.Abs(corner.Z) > bayHalf.Y)
            {
                return BayFit.Partly;
            }
        }

        return BayFit.Inside;
    }

    /// <summary>Three rays from each bumper, at bumper height, straight out from the car's ends.</summary>
    private void Listen()
    {
        var t = Transform;
        var physics = World.GetSystem<PhysicsSystem>();
        var half = Get<BoxCollider>() is { } box ? box.Size * t.LossyScale / 2 : new Vector3(0.9f, 0.7f, 2.2f);
        var nearest = float.PositiveInfinity;
        foreach (var end in Ends)
        {
            foreach (var side in Sides)
            {
                var origin = t.TransformPoint(new Vector3(half.X * side, 0.55f, half.Z * end));
                if (physics.Raycast(origin, t.Forward * end, out var hit, Range, PhysicsLayers.Default, Object))
                {
                    nearest = MathF.Min(nearest, hit.Distance);
                }
            }
        }

        Nearest = nearest;
        BeepInterval = IntervalFor(nearest);
        sinceBeep += World.Time.Delta;
        if (float.IsFinite(BeepInterval) && sinceBeep >= MathF.Max(BeepInterval, 0.06f))
        {
            sinceBeep = 0;
            Beeps++;
            beeper?.Play();
        }
    }

    /// <summary>Switches the aid on or off (the pause panel's button).</summary>
    public void Toggle() => On = !On;
}
