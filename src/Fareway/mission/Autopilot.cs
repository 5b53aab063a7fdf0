using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Vehicles;
using Fareway.City;

namespace Fareway.Mission;

/// <summary>
/// Plays a pick-and-drop level by itself when the run was started with the autopilot: it puts an AI
/// driver on the player's car with a route on the road graph to the pick-up, lets the mission stop the
/// car and board the fare, then routes to the drop point that opens. It drives through the car's own
/// controller, as a player does, and reports the mission's ending (the complete or the fail panel).
/// </summary>
public sealed class Autopilot : Behaviour
{
    /// <summary>
    /// The mission starts on the scene's first frame; if it has not started after this many unscaled
    /// seconds (its car could not be placed), it never will, and the autopilot gives up.
    /// </summary>
    public const double StartGraceSeconds = 5;

    /// <summary>The top speed of the slow driver the autopilot plays when asked to (km/h): it keeps moving but never hurries.</summary>
    public const float SlowSpeed = 24f;

    public CityPlan? plan;
    public RoadGraph? roads;
    public List<PickLevelPlan> levels = [];

    private AutoplayState? state;
    private AiDriver? driver;
    private List<Vector3>? toDrop;
    private bool headingToDrop;
    private double startedAt;
    private bool opponentSeen;
    private bool arrivalSeen;

    protected override void OnFirstFrame()
    {
        state = World.GetSystem<AutoplayState>();
        startedAt = World.Time.UnscaledNow;
        if (!state.Enabled)
        {
            Enabled = false;
        }
    }

    protected override void OnFrame()
    {
        var index = SavedKeys.Level.Read(World.Store);
        if (index < 0 || index >= levels.Count)
        {
            GiveUp($"there is no level {index} here (levels 0 to {levels.Count - 1})");
            return;
        }

        var mission = gamePlay.Instance;
        if (mission is null || !mission.IsLive)
        {
            if (World.Time.UnscaledNow - startedAt >= StartGraceSeconds)
            {
                GiveUp($"the mission did not start within {StartGraceSeconds:0} s");
            }

            return;
        }

        var level = levels[index];
        if (driver is null)
        {
            driver = mission.Object.Get<AiDriver>() ?? mission.Object.Add<AiDriver>();
            // Both legs are planned now rather than when the fare is aboard, so the drive makes no garbage on the way.
            var toPick = CityRoutes.Plan(plan!, roads!, level.Start, level.Pick);
            toDrop = CityRoutes.Plan(plan!, roads!, level.Pick, level.Drop);
            driver.ReserveRoute(Math.Max(toPick.Count, toDrop.Count));
            driver.SetRoute(toPick);
            if (state!.Slow)
            {
                driver.SpeedLimitEnabled = true;
                driver.MaxSpeed = SlowSpeed;
            }

            World.Log.Info(state.Slow ? "autopilot: driving slowly to the pick-up" : "autopilot: driving to the pick-up");
        }

        if (!headingToDrop && World.FindWithTag("drop") is not null)
        {
            headingToDrop = true;
            driver.SetRoute(toDrop!);
            World.Log.Info("autopilot: fare aboard, driving to the drop point");
        }

        if (!arrivalSeen && mission.Delivered)
        {
            arrivalSeen = true;
            World.Log.Info($"autopilot: reached the drop point at {World.Time.Now:F1} s");
        }

        if (!opponentSeen && AIgamePlay.iswin)
        {
            opponentSeen = true;
            World.Log.Info($"autopilot: the opponent reached its drop point at {World.Time.Now:F1} s");
        }

        if (mission.LevelCompletPannel is { ActiveSelf: true })
        {
            state!.Report(AutoplayOutcome.Won);
        }
        else if (mission.levelFailedPanel is { ActiveSelf: true })
        {
            state!.Report(AutoplayOutcome.Lost);
        }
    }

    /// <summary>A level that cannot start is a lost run, said once, not a run that waits for its time limit.</summary>
    private void GiveUp(string reason)
    {
        World.Log.Error($"autopilot: giving up, {reason}.");
        state!.Report(AutoplayOutcome.Lost);
        Enabled = false;
    }
}
