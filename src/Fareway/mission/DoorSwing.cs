using System.Numerics;
using Fareway.Platform.Animation;
using Fareway.Platform.Core;

namespace Fareway.Mission;

/// <summary>
/// The taxi's rear door as its animation controller's "AnimatorTrue" says: once the controller is switched
/// on and the bool set, the door swings open. Otherwise the door is left where the boarding fare puts it.
/// </summary>
public sealed class DoorSwing : Behaviour
{
    /// <summary>Degrees a second the door swings.</summary>
    public float speed = 250f;

    private static readonly Quaternion Open = MathUtil.FromEulerDegrees(new Vector3(0, 45, 0));

    private AnimationController? animator;

    protected override void OnFirstFrame() => animator = Get<AnimationController>();

    protected override void OnFrame()
    {
        if (animator is { Enabled: true } a && a.GetBool("AnimatorTrue"))
        {
            Transform.LocalRotation = MathUtil.RotateTowards(Transform.LocalRotation, Open, speed * World.Time.Delta);
        }
    }

    /// <summary>The door's animation graph: the one bool the taxi controller sets.</summary>
    public static AnimationGraph Graph()
    {
        var graph = new AnimationGraph("Rear door").AddBool("AnimatorTrue");
        graph.AddState("Closed", 1f, loop: true);
        return graph;
    }
}
