using Fareway.Platform.Core;

namespace Fareway.Mission;

/// <summary>
/// Keeps a waiting or arrived passenger turned towards the active mark tagged "lookat", looked up anew
/// every frame so the mark can change (the pick-up's mark while waiting, the drop point's at the end).
/// </summary>
public sealed class lookAt : Behaviour
{
    public SceneObject? target;

    protected override void OnFirstFrame() => Face();

    protected override void OnFrame() => Face();

    private void Face()
    {
        target = World.FindWithTag("lookat");
        MarkWalk.Face(Transform, target!.Transform.Position);
    }
}
