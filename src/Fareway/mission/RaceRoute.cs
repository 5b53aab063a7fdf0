using Fareway.Platform.Core;
using Fareway.Platform.Vehicles;

namespace Fareway.Mission;

/// <summary>
/// Hands the opponent's AI driver the route of the level being raced: the leg laid out in the level to
/// its pick-up zone, where the driver pulls up and waits, then, once its passenger is seated and the taxi
/// released, the leg on to its drop zone.
/// </summary>
public sealed class RaceRoute : Behaviour
{
    public const string ToPickName = "Opponent route to pick";
    public const string ToDropName = "Opponent route to drop";

    /// <summary>Level roots by the saved "Level", each holding the opponent's two legs.</summary>
    public List<SceneObject> levels = [];

    private AiDriver? driver;
    private SceneObject? toDrop;
    private bool onDropLeg;

    protected override void OnFirstFrame()
    {
        var level = levels[SavedKeys.Level.Read(World.Store)];
        driver = Get<AiDriver>()!;
        driver.Route = level.FindChild(ToPickName);
        driver.Restart();
        toDrop = level.FindChild(ToDropName);
    }

    protected override void OnFrame()
    {
        if (onDropLeg || AIgamePlay.Instance is not { isSit: true } opponent || opponent.Object != Object || !Get<VehicleController>()!.Enabled)
        {
            return;
        }

        onDropLeg = true;
        driver!.Route = toDrop;
        driver.Restart();
    }
}
