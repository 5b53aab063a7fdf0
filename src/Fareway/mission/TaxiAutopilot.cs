using System.Numerics;
using Fareway.City;
using Fareway.Platform.Core;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;

namespace Fareway.Mission;

/// <summary>
/// Plays a taxi scene by itself when the run was started with the autopilot. On a job it clicks Yes on
/// the call panel with the pointer, drives to the fare through the car's own controller, stops in the
/// pick-up zone and waits there while the fare boards, then drives to the drop point that opens. On a
/// free ride it serves the city route's fares, nearest stop first, stopping at each pick-up while the fare
/// walks over, and drives on past each delivery's panel until every fare is home.
/// </summary>
public sealed class TaxiAutopilot : Behaviour
{
    /// <summary>Seconds (unscaled) a click or a start may be waited for before the run is given up as lost.</summary>
    public const double GraceSeconds = 30;

    /// <summary>How far past a zone's pose a leg ends, so that the car comes to rest in the middle of it.</summary>
    public const float StopBeyond = 4.5f;

    public TaxiMapLayout? layout;

    /// <summary>The button that carries on after a delivery's panel in a free ride.</summary>
    public SceneObject? driveOn;

    private AutoplayState? state;
    private RoadRouter? router;
    private PlayerController? taxi;
    private AiDriver? driver;
    private readonly List<List<Vector3>> legs = [];
    private readonly List<int> legFare = [];
    private readonly List<bool> legIsPick = [];
    private readonly List<string> legStop = [];
    private List<PassengerScript> routeFares = [];
    private int leg = -1;
    private double waitingSince;
    private int clickPhase;
    private Vector2 clickPoint;
    private int deliveriesSeen;
    private bool completeSeen;

    protected override void OnFirstFrame()
    {
        state = World.GetSystem<AutoplayState>();
        waitingSince = World.Time.UnscaledNow;
        if (!state.Enabled)
        {
            Enabled = false;
        }
    }

    protected override void OnDisabled() => World.Input.ReleasePointer();

    protected override void OnFrame()
    {
        // A click: the button goes down on one frame and up on the next; the interface hears the release
        // after this step, so one more frame passes before the click's effect is looked for.
        if (clickPhase > 0)
        {
            World.Input.DrivePointer(clickPoint, leftDown: clickPhase == 1);
            clickPhase = clickPhase switch { 1 => 2, 2 => 3, _ => 0 };
            return;
        }

        taxi ??= World.FindWithTag("Player")?.Get<PlayerController>();
        if (taxi is null || !taxi.IsLive)
        {
            GiveUpAfterGrace("the taxi did not start");
            return;
        }

        if (taxi.LevelFailedPanel is { ActiveSelf: true })
        {
            state!.Report(AutoplayOutcome.Lost);
            return;
        }

        if (taxi.FreeRide)
        {
            FreeRide();
        }
        else
        {
            Job();
        }
    }

    private void Job()
    {
        if (taxi!.LevelCompletePanel is { ActiveSelf: true })
        {
            state!.Report(AutoplayOutcome.Won);
            return;
        }

        if (!taxi.JobAccepted)
        {
            if (!Click(taxi.YesButton!.Object))
            {
                GiveUpAfterGrace("the call panel's Yes could not be clicked");
            }

            return;
        }

        var level = SavedKeys.Level.Read(World.Store);
        if (driver is null)
        {
            if (level is < 1 or > TaxiMapLayout.JobCount)
            {
                return;
            }

            var job = layout!.Jobs[level - 1];
            var start = Pose();
            PlanLeg(start, job.Pick, -1, true);
            PlanLeg(job.Pick, job.Drop, -1, false);
            StartDriving();
            World.Log.Info("autopilot: driving to the fare");
        }

        if (leg == 0 && World.FindWithTag("passengerDrop") is not null)
        {
            NextLeg();
            World.Log.Info("autopilot: fare aboard, driving to the drop point");
        }
    }

    private void FreeRide()
    {
        if (driver is null)
        {
            PlanFreeRide();
            StartDriving();
            World.Log.Info($"autopilot: serving {legs.Count / 2} fares of the city route");
        }

        var complete = taxi!.LevelCompletePanel is { ActiveSelf: true };
        if (complete && !completeSeen)
        {
            completeSeen = true;
            deliveriesSeen++;
            waitingSince = World.Time.UnscaledNow;
            World.Log.Info($"autopilot: fare {deliveriesSeen} delivered at {World.Time.Now:F1} s");
            if (deliveriesSeen * 2 >= legs.Count)
            {
                state!.Report(AutoplayOutcome.Won);
                return;
            }
        }

        if (complete)
        {
            // The panel of a delivery: drive on for the next fare.
            if (driveOn is not null && !Click(driveOn))
            {
                GiveUpAfterGrace("the delivery panel could not be closed");
            }

            return;
        }

        completeSeen = false;
        if (leg >= legs.Count)
        {
            return;
        }

        // A pick-up leg is done once its fare has gone into the car; a drop leg once the stop has been driven into.
        var stopTag = legStop[leg];
        if (driver!.Arrived || World.FindWithTag(stopTag) is null)
        {
            if (legIsPick[leg] && FareWalking())
            {
                return;
            }

            if (World.FindWithTag(stopTag) is null || driver.Arrived)
            {
                World.Log.Info(legIsPick[leg] ? "autopilot: route fare aboard" : "autopilot: route fare let off");
                NextLeg();
            }
        }
    }

    // A route fare walking to the car holds it where it stands: the autopilot waits for them.
    private bool FareWalking()
    {
        foreach (var fare in routeFares)
        {
            if (fare.Enabled && !fare.inBus && fare.Object.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    private void PlanFreeRide()
    {
        var fares = layout!.RouteFares;
        routeFares = World.FindComponents<PassengerScript>();
        var picked = new bool[fares.Count];
        var dropped = new bool[fares.Count];
        var at = Pose();
        for (var served = 0; served < fares.Count * 2; served++)
        {
            // The nearest stop that can be served now: a waiting fare's pick-up, or a riding fare's drop.
            var best = -1;
            var bestPick = false;
            var bestLength = float.PositiveInfinity;
            List<Vector3>? bestRoute = null;
            for (var i = 0; i < fares.Count; i++)
            {
                if (dropped[i])
                {
                    continue;
                }

                var pick = !picked[i];
                var target = pick ? fares[i].PickStop : fares[i].DropStop;
                var route = Route(at, target, out var length);
                if (length < bestLength)
                {
                    (best, bestPick, bestLength, bestRoute) = (i, pick, length, route);
                }
            }

            if (best < 0 || bestRoute is null)
            {
                break;
            }

            legs.Add(bestRoute);
            legFare.Add(best);
            legIsPick.Add(bestPick);
            var fare = fares[best];
            legStop.Add((bestPick ? "pick" : "drop") + (fare.Female ? "f" : "m") + fare.Number.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (bestPick)
            {
                picked[best] = true;
            }
            else
            {
                dropped[best] = true;
            }

            at = bestPick ? fares[best].PickStop : fares[best].DropStop;
        }
    }

    // The drive from one pose to another along the lanes, on past the target so the car comes to rest in its middle.
    private List<Vector3> Route(MapPose from, MapPose to, out float length)
    {
        router ??= new RoadRouter(layout!.Roads);
        var points = new List<Vector3>();
        length = router.Plan(from.Position, from.Heading, to.Position, to.Heading, points);
        if (length < 0)
        {
            length = float.PositiveInfinity;
            World.Log.Error("autopilot: no road leads to the next stop.");
            return points;
        }

        points.Add(to.Position + to.Heading * StopBeyond);
        return points;
    }

    private void PlanLeg(MapPose from, MapPose to, int fare, bool pick)
    {
        legs.Add(Route(from, to, out _));
        legFare.Add(fare);
        legIsPick.Add(pick);
        legStop.Add("");
    }

    private void StartDriving()
    {
        driver = taxi!.Object.Get<AiDriver>() ?? taxi.Object.Add<AiDriver>();
        var longest = 0;
        foreach (var route in legs)
        {
            longest = Math.Max(longest, route.Count);
        }

        driver.ReserveRoute(longest);
        NextLeg();
    }

    private void NextLeg()
    {
        leg++;
        if (leg < legs.Count)
        {
            driver!.SetRoute(legs[leg]);
        }
    }

    private MapPose Pose()
    {
        var t = taxi!.Transform;
        var forward = t.Forward with { Y = 0 };
        return new MapPose(t.Position, forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ);
    }

    /// <summary>Starts a click on the widget when one there would reach it; false while it cannot be clicked yet.</summary>
    private bool Click(SceneObject widget)
    {
        if (!widget.ActiveInHierarchy || widget.Get<Selectable>() is not { } selectable || !selectable.IsInteractable() || Moving(widget))
        {
            return false;
        }

        var ui = World.GetSystem<UiSystem>();
        ui.UpdateLayout();
        if (selectable.Layout.Canvas is not { } canvas)
        {
            return false;
        }

        var (a, b, c, d) = selectable.Layout.CanvasCorners();
        var screen = canvas.CanvasToScreen((a + b + c + d) / 4);
        var hit = ui.HitTest(screen);
        if (hit is null || !ReferenceEquals(UiSystem.FindHandler(hit.Object), selectable))
        {
            return false;
        }

        clickPoint = screen;
        World.Input.DrivePointer(clickPoint, leftDown: false);
        clickPhase = 1;
        waitingSince = World.Time.UnscaledNow;
        World.Log.Info($"autopilot: clicking {widget.Name}");
        return true;
    }

    // A panel still playing in (or out) would move the button from under the pointer.
    private static bool Moving(SceneObject widget)
    {
        for (var t = widget.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.Get<PanelAnimation>() is { } animation && animation.State != PanelAnimationState.Shown)
            {
                return true;
            }
        }

        return false;
    }

    private void GiveUpAfterGrace(string reason)
    {
        if (World.Time.UnscaledNow - waitingSince < GraceSeconds)
        {
            return;
        }

        World.Log.Error($"autopilot: giving up, {reason}.");
        state!.Report(AutoplayOutcome.Lost);
        Enabled = false;
    }
}
