using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Scenes.Sandbox;

/// <summary>Keeps the camera behind and above a target, easing after it, looking a little ahead of it.</summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? Target;
    public float Distance = 10f;
    public float Height = 4.6f;
    public float LookHeight = 1.2f;

    /// <summary>How quickly the camera catches up, per second.</summary>
    public float Stiffness = 4f;

    protected override void OnFirstFrame() => Snap();

    protected override void OnLateFrame()
    {
        if (Target is null)
        {
            return;
        }

        var k = 1 - MathF.Exp(-Stiffness * World.Time.Delta);
        Transform.Position = Vector3.Lerp(Transform.Position, Wanted(), k);
        Transform.LookAt(Target.Position + new Vector3(0, LookHeight, 0));
    }

    /// <summary>Jumps to the resting place behind the target.</summary>
    public void Snap()
    {
        if (Target is null)
        {
            return;
        }

        Transform.Position = Wanted();
        Transform.LookAt(Target.Position + new Vector3(0, LookHeight, 0));
    }

    private Vector3 Wanted()
    {
        var back = Target!.Forward;
        back = new Vector3(back.X, 0, back.Z);
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        return Target.Position - back * Distance + new Vector3(0, Height, 0);
    }
}
