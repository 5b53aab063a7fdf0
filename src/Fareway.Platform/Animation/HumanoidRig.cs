using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Platform.Animation;

/// <summary>
/// Poses a person built from parts: child objects named for body parts (at any depth) turn as the pose
/// says. Each part's object is its joint (a shoulder, hip, elbow, knee, neck) with its mesh hanging from it
/// along -Y (limbs) or standing on it along +Y (body, head), facing +Z like the person. Names looked for:
/// "Hips" (or "Pelvis"), "Body" ("Spine", "Torso"), "Head", "UpperArmL", "LowerArmL", "UpperArmR", "LowerArmR",
/// "UpperLegL", "LowerLegL", "UpperLegR", "LowerLegR" ("Left"/"Right" before the part works too, as in
/// "LeftUpperArm"). Missing parts are skipped. The pose comes from <see cref="Source"/>, or else from the
/// <see cref="AnimationController"/> or <see cref="ClipPlayer"/> on the object or a parent.
/// </summary>
public sealed class HumanoidRig : Component
{
    private static readonly string[][] Names =
    [
        ["Hips", "Pelvis"],
        ["Body", "Spine", "Torso", "Chest"],
        ["Head"],
        ["UpperArmL", "LeftUpperArm", "UpperArm.L", "ArmL"],
        ["LowerArmL", "LeftLowerArm", "LowerArm.L", "ForearmL"],
        ["UpperArmR", "RightUpperArm", "UpperArm.R", "ArmR"],
        ["LowerArmR", "RightLowerArm", "LowerArm.R", "ForearmR"],
        ["UpperLegL", "LeftUpperLeg", "UpperLeg.L", "ThighL", "LegL"],
        ["LowerLegL", "LeftLowerLeg", "LowerLeg.L", "ShinL"],
        ["UpperLegR", "RightUpperLeg", "UpperLeg.R", "ThighR", "LegR"],
        ["LowerLegR", "RightLowerLeg", "LowerLeg.R", "ShinR"],
    ];

    private readonly Transform?[] joints = new Transform?[Names.Length];
    private readonly Quaternion[] restRotation = new Quaternion[Names.Length];
    private Vector3 hipsRest;
    private bool bound;
    private HumanoidPose pose;

    /// <summary>Where the pose comes from: an <see cref="AnimationController"/> or a <see cref="ClipPlayer"/>.</summary>
    public Component? Source { get; set; }

    /// <summary>While set, the rig keeps the pose it has and does no work (someone out of sight, or far off between steps).</summary>
    public bool PoseFrozen { get; set; }

    /// <summary>The pose applied on the last frame.</summary>
    public HumanoidPose CurrentPose => pose;

    /// <summary>How many of the body parts were found.</summary>
    public int BoundParts
    {
        get
        {
            Bind();
            return joints.Count(j => j is not null);
        }
    }

    /// <summary>Looks for the parts again (after building or replacing them).</summary>
    public void Rebind()
    {
        Unbind();
        Bind();
    }

    protected override void OnEnabled() => World.GetSystem<AnimationSystem>().Add(this);

    protected override void OnDisabled() => World.GetSystem<AnimationSystem>().Remove(this);

    internal void Apply()
    {
        if (PoseFrozen)
        {
            return;
        }

        var source = Source as IAnimated ?? FindSource();
        if (source is null)
        {
            return;
        }

        Bind();
        source.Sample(out pose);
        var p = pose;
        if (joints[0] is { } hips)
        {
            hips.LocalPosition = hipsRest + new Vector3(0, p.HipsHeight, p.HipsForward);
        }

        Turn(1, X(p.BodyLean) * Y(p.BodyTwist) * Z(p.BodySway));
        Turn(2, Y(p.HeadTurn) * X(p.HeadNod));
        Turn(3, Z(p.LeftArmRaise) * X(-p.LeftArmSwing));
        Turn(4, X(-p.LeftElbow));
        Turn(5, Z(-p.RightArmRaise) * X(-p.RightArmSwing));
        Turn(6, X(-p.RightElbow));
        Turn(7, X(-p.LeftLegSwing));
        Turn(8, X(p.LeftKnee));
        Turn(9, X(-p.RightLegSwing));
        Turn(10, X(p.RightKnee));
    }

    private void Turn(int joint, Quaternion rotation)
    {
        if (joints[joint] is { } t)
        {
            t.LocalRotation = restRotation[joint] * rotation;
        }
    }

    private IAnimated? FindSource()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var components = t.Object.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IAnimated animated && components[i].IsLive)
                {
                    return animated;
                }
            }
        }

        return null;
    }

    private void Bind()
    {
        if (bound)
        {
            return;
        }

        bound = true;
        for (var i = 0; i < Names.Length; i++)
        {
            joints[i] = null;
            foreach (var name in Names[i])
            {
                if (Transform.FindDeep(name) is { } found)
                {
                    joints[i] = found;
                    restRotation[i] = found.LocalRotation;
                    break;
                }
            }
        }

        hipsRest = joints[0]?.LocalPosition ?? Vector3.Zero;
    }

    private void Unbind()
    {
        if (!bound)
        {
            return;
        }

        for (var i = 0; i < joints.Length; i++)
        {
            if (joints[i] is { } t)
            {
                t.LocalRotation = restRotation[i];
            }
        }

        if (joints[0] is { } hips)
        {
            hips.LocalPosition = hipsRest;
        }

        bound = false;
    }

    private static Quaternion X(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.DegToRad);

    private static Quaternion Y(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.DegToRad);

    private static Quaternion Z(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.DegToRad);
}
