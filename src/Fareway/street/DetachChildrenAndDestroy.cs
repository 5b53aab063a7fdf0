using Fareway.Platform.Core;

namespace Fareway.Street;

/// <summary>
/// Removes one level of grouping when its object starts: the children move up to the object's parent (or
/// become top-level objects when it has none), keeping their world poses, and the object itself goes.
/// </summary>
public sealed class DetachChildrenAndDestroy : Behaviour
{
    protected override void OnFirstFrame()
    {
        var parent = Transform.Parent;
        while (Transform.ChildCount > 0)
        {
            Transform.GetChild(Transform.ChildCount - 1).SetParent(parent, keepWorldPose: true);
        }

        World.Destroy(Object);
    }
}
