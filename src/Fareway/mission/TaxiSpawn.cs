using Fareway.Platform.Core;

namespace Fareway.Mission;

/// <summary>Shows the taxi model of the saved "Player" and puts the taxi's parent on the spawn pose.</summary>
public sealed class TaxiSpawn : Behaviour
{
    public List<SceneObject> taxi = [];
    public SceneObject? taxiParent;
    public SceneObject? point;

    protected override void OnFirstFrame()
    {
        taxi[SavedKeys.Player.Read(World.Store)].SetActive(true);
        taxiParent!.Transform.Position = point!.Transform.Position;
        taxiParent.Transform.Rotation = point.Transform.Rotation;
    }
}
