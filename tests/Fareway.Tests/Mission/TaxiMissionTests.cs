/*
 * Runs a full taxi scene through TaxiRig and checks what the player sees, what is stored and which
 * analytics events are recorded. The job tests share one path: build the rig with mode 1 and a
 * level, call AcceptJob, Put the car on the pick-up pose, step until Boarded, then wait for the
 * level's DropPoint to become active. Mode 0 is the free ride, which has no call panel to accept.
 * Level numbers start at 1 while Layout.Jobs and Scene.Levels are indexed from 0, so level 4 uses
 * entry 3. Game time advances through the rig's steps, so the order of steps and checks matters.
 */
using System.Numerics;
using Fareway.Mission;
using Fareway.Platform.Animation;
using Fareway.Platform.Vehicles;
using Fareway.Scenes.Taxi;

namespace Fareway.Tests.Mission;

/// <summary>The taxi controller's job: the call panel, the level table, boarding in the zone, water, the drop and the progress it keeps.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TaxiMissionTests
{
    /// <summary>
    /// The columns are the level, its countdown in seconds and the text after one tick. Level 1
    /// starts at 180, and 179 seconds is 2 × 60 + 59, shown as 02:59.
    /// </summary>
    public static TheoryData<int, int, string> Table() => new()
    {
        { 1, 180, "02:59" },
        { 2, 240, "03:59" },
        { 6, 200, "03:19" },
        { 10, 360, "05:59" },
        { 15, 180, "02:59" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Accepting_the_job_opens_the_level_and_starts_its_countdown(int level, int countdown, string afterOneSecond)
    {
        var rig = new TaxiRig(mode: 1, level);
        Assert.True(rig.CallPanel.ActiveSelf);
        Assert.False(rig.TimeBar.ActiveSelf);
        Assert.All(rig.Scene.Levels, l => Assert.False(l.ActiveSelf));

        rig.AcceptJob();

        Assert.False(rig.CallPanel.ActiveSelf);
        Assert.True(rig.PlayUI.ActiveSelf);
        Assert.True(rig.TimeBar.ActiveSelf);
        Assert.Equal(countdown, rig.Taxi.TimeLeftSeconds);
        // Collects the indexes of the active levels, so the check fails both when the wrong level
        // opens and when a second one opens beside it.
        Assert.Equal([level - 1], rig.Scene.Levels.Select((l, i) => (l, i)).Where(p => p.l.ActiveSelf).Select(p => p.i));
        var start = Assert.Single(rig.Events("LevelStart"));
        Assert.Equal(level, start.Data["Level"]);
        Assert.Equal("Taxi", start.Data["Mode"]);

        // Slightly more than a second, so that exactly one tick of the countdown has passed when
        // the text is read.
        rig.Game.StepSeconds(1.05);
        Assert.Equal(afterOneSecond, rig.Countdown);
        Assert.Equal(countdown - 1, rig.Taxi.TimeLeftSeconds);
        Assert.Empty(rig.Game.Errors);
    }

    /// <summary>
    /// Levels 16 and 0 fall just outside the levels 1 to 15 sampled above. The countdown stays at
    /// 0, so the first tick takes it to -1, which fails the job with the reason "Timer" and stops
    /// game time.
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(0)]
    public void An_unknown_level_opens_nothing_and_fails_at_the_first_tick(int level)
    {
        var rig = new TaxiRig(mode: 1, level);
        rig.AcceptJob();
        Assert.Equal(0, rig.Taxi.TimeLeftSeconds);
        Assert.All(rig.Scene.Levels, l => Assert.False(l.ActiveSelf));

        rig.Game.StepSeconds(1.05);

        Assert.Equal("-01:-01", rig.Countdown);
        Assert.True(rig.Taxi.LevelFailedPanel!.ActiveSelf);
        Assert.False(rig.PlayUI.ActiveSelf);
        Assert.Equal(0, rig.World.Time.Scale);
        var fail = Assert.Single(rig.Events("LevelFail"));
        Assert.Equal("Timer", fail.Data["FailReason"]);
    }

    [Fact]
    public void The_fare_boards_only_after_the_taxi_has_spent_more_than_150_steps_in_the_zone()
    {
        var rig = new TaxiRig(mode: 1, level: 3);
        rig.AcceptJob();
        rig.Put(rig.Layout.Jobs[2].Pick);
        // Checks after each change of the count that the fare is still outside, including at 151.
        // The next change must give 152, and that is where boarding starts and driving is switched
        // off.
        while (rig.Taxi.ParkingWait < 151)
        {
            rig.StepUntilParkingWaitMoves();
            Assert.False(rig.Boarded);
        }

        Assert.Equal(152, rig.StepUntilParkingWaitMoves());
        Assert.True(rig.Boarded);
        Assert.False(rig.Car.Get<VehicleController>()!.Enabled);
        Assert.False(rig.PlayUI.ActiveSelf);
    }

    [Fact]
    public void Steps_in_the_zone_add_up_across_visits()
    {
        var rig = new TaxiRig(mode: 1, level: 3);
        rig.AcceptJob();
        var pick = rig.Layout.Jobs[2].Pick;
        rig.Put(pick);
        // Stops partway, near 100 counts, so that the fare needs a second visit to board.
        while (rig.Taxi.ParkingWait < 100)
        {
            rig.StepUntilParkingWaitMoves();
        }

        // Out of the zone, nothing counts and nobody boards.
        rig.Put(pick.Position + pick.Heading * 30);
        var left = rig.Taxi.ParkingWait;
        rig.Game.StepSeconds(3);
        // One extra count is tolerated because the zone may still register the car once after it
        // has been moved out. Three seconds inside would have added far more.
        Assert.InRange(rig.Taxi.ParkingWait, left, left + 1);
        Assert.False(rig.Boarded);

        rig.Put(pick);
        Assert.True(rig.Game.StepUntil(() => rig.Boarded, 2));
        // The total is the same 152 as for a single stay, which shows that the count carried on
        // from the first visit instead of starting again.
        Assert.Equal(152, rig.Taxi.ParkingWait);
    }

    [Fact]
    public void The_boarded_fare_sits_down_and_the_drop_point_opens_with_the_countdown_running_again()
    {
        var rig = new TaxiRig(mode: 1, level: 4);
        rig.AcceptJob();
        rig.Put(rig.Layout.Jobs[3].Pick);
        Assert.True(rig.Game.StepUntil(() => rig.Boarded, 5));
        var dropPoint = rig.Scene.Levels[3].FindChild("DropPoint")!;
        // Remembered at the moment of boarding so that the end of the test can tell whether the
        // countdown ran while the fare was getting in.
        var stopped = rig.Taxi.TimeLeftSeconds;
        Assert.False(dropPoint.ActiveSelf);

        Assert.True(rig.Game.StepUntil(() => dropPoint.ActiveSelf, 15));

        // Boarding switched the controller off. Both the controller and the body's physics must be
        // back before the drop point is of use, or the player could not drive there.
        Assert.True(rig.Car.Get<VehicleController>()!.Enabled);
        Assert.False(rig.Car.Get<Platform.Physics.RigidBody>()!.IsKinematic);
        Assert.True(rig.PlayUI.ActiveSelf);
        // Switched on again, the driving HUD comes back into view rather than waiting off screen.
        Assert.True(rig.Game.StepUntil(() => rig.PlayUI.Get<Platform.UI.PanelAnimation>()!.State == Platform.UI.PanelAnimationState.Shown, 1));
        Assert.Equal(4, rig.Car.Transform.FindDeep("MalePassenger")!.Object.Get<passengerMoveAndSite>()!.playerCarStatus);
        rig.Game.StepSeconds(2.05);
        // In 2.05 seconds one or two ticks can fall, depending on where in a second the countdown
        // resumed. Time spent seating the fare must not count: opening the drop point is allowed
        // up to 15 seconds, yet at most 2 may be missing here.
        Assert.InRange(rig.Taxi.TimeLeftSeconds, stopped - 2, stopped - 1);
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public void The_route_line_leads_to_the_fare_then_to_the_drop_point()
    {
        var rig = new TaxiRig(mode: 1, level: 4);
        var line = rig.Scene.Hud.Canvas.Object.Get<Fareway.Hud.RouteLine>()!;
        rig.Game.StepSeconds(0.5);
        // No job has been accepted yet, so there is no target and the line must stay hidden.
        Assert.False(line.IsShown);

        rig.AcceptJob();
        rig.Game.Step();
        var job = rig.Layout.Jobs[3];
        Assert.True(line.IsShown);
        // The last point of the path may lie up to 3 m from the pose, so the test does not depend
        // on exactly where the line ends.
        Assert.InRange(Vector3.Distance(line.Path[^1], job.Pick.Position), 0, 3);

        rig.Put(job.Pick);
        Assert.True(rig.Game.StepUntil(() => rig.Boarded, 5));
        // Lets the line react to the boarding. It has to disappear while the fare gets in and
        // return with the drop as its new end.
        rig.Game.Step(2);
        Assert.False(line.IsShown);

        Assert.True(rig.Game.StepUntil(() => line.IsShown, 15));
        Assert.InRange(Vector3.Distance(line.Path[^1], job.Drop.Position), 0, 3);
    }

    /// <summary>
    /// Progress is the higher of the stored value and the level just finished: with level 3 a
    /// stored 5 stays 5, while a stored 2 becomes 3. Build index 2 writes the city key and 3 the
    /// off-road key.
    /// </summary>
    [Theory]
    [InlineData(2, "cityLevelPassed", 5, 5)]
    [InlineData(2, "cityLevelPassed", 2, 3)]
    [InlineData(3, "offroadLevelPassed", 5, 5)]
    [InlineData(3, "offroadLevelPassed", 2, 3)]
    public void A_delivered_job_keeps_the_scenes_progress_and_pays_the_offered_fare(int buildIndex, string key, int stored, int expected)
    {
        var rig = new TaxiRig(mode: 1, level: 3, buildIndex, coins: 1000);
        rig.World.Store.WriteInt(key, stored);
        // The key of the other map, never written here, must still read 0 at the end, so progress
        // on one map does not leak into the other.
        var other = key == "cityLevelPassed" ? "offroadLevelPassed" : "cityLevelPassed";
        rig.AcceptJob();
        var job = rig.Layout.Jobs[2];
        rig.Put(job.Pick);
        var dropPoint = rig.Scene.Levels[2].FindChild("DropPoint")!;
        Assert.True(rig.Game.StepUntil(() => dropPoint.ActiveSelf, 20));

        rig.Put(job.Drop);
        // Long enough for the rear door to be told to open, but too short for the completion
        // panel, which has to wait until the fare has left.
        rig.Game.StepSeconds(0.2);
        Assert.True(rig.Car.FindChild("Body")!.FindChild("DoorRL")!.Get<AnimationController>()!.GetBool("AnimatorTrue"));
        Assert.False(rig.Taxi.LevelCompletePanel!.ActiveSelf);
        Assert.False(rig.Scene.Hud.Canvas.Object.Get<Fareway.Hud.RouteLine>()!.IsShown);

        // A second after the stop the fare is out on foot, walking off from the door.
        rig.Game.StepSeconds(1.2);
        var fare = rig.World.Find("MalePassenger")!;
        Assert.Null(fare.Transform.Parent);
        Assert.Equal(HumanoidPoses.Walk, fare.Get<AnimationController>()!.CurrentState);
        Assert.True(fare.Get<passengerDrop>()!.Enabled);
        Assert.NotNull(fare.Get<Platform.Physics.RigidBody>());
        Assert.True(rig.Game.StepUntil(() => rig.Taxi.LevelCompletePanel!.ActiveSelf, 4));

        Assert.InRange(rig.World.Time.Now, 0, 60);
        Assert.Equal(expected, rig.World.Store.ReadInt(key));
        Assert.Equal(0, rig.World.Store.ReadInt(other));
        // An exact sum, so paying the fare twice or from another level's entry would fail. Level 3
        // takes Fares[2], on top of the 1000 coins stored by the rig.
        Assert.Equal(1000 + TaxiJobs.Fares[2], rig.World.Store.ReadInt("TotalCoins"));
        Assert.Null(rig.World.Find("MalePassenger"));
        Assert.Single(rig.Events("LevelComplete"));
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public void The_city_starts_a_job_at_a_random_start_point_and_the_off_road_map_at_the_levels_mark()
    {
        var city = new TaxiRig(mode: 1, level: 5, buildIndex: 2);
        // The point is random, so the test asks the controller which one it took and compares the
        // car with that.
        var point = city.Taxi.StartingPoint!;
        Assert.Equal("StartingPoints", point.Tag);
        Assert.Equal(point.Transform.Position, city.Car.Transform.Position, new Vector3Tolerance(0.5f));

        // Off-road there is no start point to choose. The car stands at the Start pose of its own
        // level, entry 4 for level 5.
        var offroad = new TaxiRig(mode: 1, level: 5, buildIndex: 3);
        Assert.Null(offroad.Taxi.StartingPoint);
        Assert.Equal(offroad.Layout.Jobs[4].Start.Position, offroad.Car.Transform.Position, new Vector3Tolerance(0.5f));
    }

    [Fact]
    public void Water_during_a_job_fails_it_at_a_ten_thousandth_of_the_time()
    {
        var rig = new TaxiRig(mode: 1, level: 2);
        rig.AcceptJob();
        // The overload that takes a bare position faces the car along +Z and clears its
        // velocities, so it is the water that fails the job, not a moving car hitting something.
        rig.Put(rig.Layout.Water[0].Centre);
        rig.Game.Step(3);

        Assert.True(rig.Taxi.LevelFailedPanel!.ActiveSelf);
        Assert.False(rig.PlayUI.ActiveSelf);
        // Tells this failure apart from a run-out countdown, which sets the time scale to 0 and
        // gives the reason "Timer".
        Assert.Equal(PlayerController.WaterTimeScale, rig.World.Time.Scale);
        Assert.Equal("Collider", Assert.Single(rig.Events("LevelFail")).Data["FailReason"]);
    }

    [Fact]
    public void Water_on_a_free_ride_fails_the_ride_too()
    {
        // No job is accepted and no countdown runs, so the failure must come from the water alone.
        var rig = new TaxiRig(mode: 0, level: 0);
        rig.Game.StepSeconds(0.5);
        rig.Put(rig.Layout.Water[0].Centre);
        rig.Game.Step(3);

        Assert.True(rig.Taxi.LevelFailedPanel!.ActiveSelf);
        Assert.Equal(PlayerController.WaterTimeScale, rig.World.Time.Scale);
    }

    [Fact]
    public void After_a_drop_the_pick_up_hint_shows_alone_though_the_drop_hint_stays_switched_on()
    {
        var rig = new TaxiRig(mode: 0, level: 0);
        rig.Game.StepSeconds(1);
        var hints = rig.PlayUI.FindChild("Route hints")!;
        // While the brief is up the hints, which sit where it does, wait behind it.
        Assert.Equal(0, hints.Get<Fareway.Platform.UI.WidgetGroup>()!.Alpha);
        // Eleven seconds into the ride the brief has gone and the hints are fully visible, which
        // the alpha checks below rely on.
        rig.Game.StepSeconds(10);
        Assert.Equal(1, hints.Get<Fareway.Platform.UI.WidgetGroup>()!.Alpha);
        var drop = hints.FindChild("Drop hint")!;
        var pick = hints.FindChild("Pick hint")!;

        // What the route's marker switch leaves after a pick-up, then after the drop that follows.
        drop.SetActive(true);
        rig.Game.Step();
        Assert.Equal(1, drop.Get<Fareway.Platform.UI.WidgetGroup>()!.Alpha);
        pick.SetActive(true);
        rig.Game.Step();
        // The drop hint is hidden through its alpha and not by being switched off, so a check of
        // ActiveSelf alone would wrongly count it as visible.
        Assert.True(drop.ActiveSelf);
        Assert.Equal(0, drop.Get<Fareway.Platform.UI.WidgetGroup>()!.Alpha);
    }

    [Fact]
    public void A_free_ride_hides_the_call_panel_starts_no_countdown_and_starts_at_a_start_point()
    {
        var rig = new TaxiRig(mode: 0, level: 0);
        // Time for several ticks. A countdown started from 0 would fail at its first one, so the
        // closed failure panel also shows that none ran.
        rig.Game.StepSeconds(5);

        Assert.False(rig.CallPanel.ActiveSelf);
        Assert.True(rig.PlayUI.ActiveSelf);
        Assert.False(rig.TimeBar.ActiveSelf);
        Assert.Equal(0, rig.Taxi.TimeLeftSeconds);
        Assert.False(rig.Taxi.LevelFailedPanel!.ActiveSelf);
        Assert.Equal("StartingPoints", rig.Taxi.StartingPoint!.Tag);
        Assert.True(rig.Scene.Route.Root.ActiveSelf);
        Assert.Empty(rig.Events("LevelStart"));
    }

    [Fact]
    public void R_puts_the_taxi_back_on_the_lane_it_left()
    {
        var rig = new TaxiRig(mode: 0, level: 0);
        rig.Game.StepSeconds(1);
        var lane = rig.Layout.Jobs[0].Pick;
        // Up on the pavement beside the lane, turned half across it.
        var left = Fareway.City.CityPlan.LeftOf(lane.Heading);
        // Adding 0.8 of the left direction to the heading turns the car about 39 degrees off the
        // lane, and the position lies 4.5 m to its side. A reset that did nothing would fail both
        // checks below.
        rig.Put(new Fareway.City.MapPose(lane.Position + left * 4.5f, Vector3.Normalize(lane.Heading + left * 0.8f)));
        rig.Game.Step(2);

        rig.World.Input.Tap(Platform.Input.Key.R);
        rig.Game.Step();

        // Heights are dropped from both points because the lane check concerns the ground plane.
        // The dot product of 0.99 below allows roughly 8 degrees of error in the heading.
        Assert.InRange(Vector3.Distance(rig.Car.Transform.Position with { Y = 0 }, lane.Position with { Y = 0 }), 0, 1.5f);
        Assert.InRange(Vector3.Dot(rig.Car.Transform.Forward, lane.Heading), 0.99f, 1.01f);
        Assert.Equal(1, rig.Game.Logged("Car put back on the road."));
    }

    [Fact]
    public void A_job_has_no_city_route()
    {
        // On a free ride the same route root is active, so its state here follows from the mode.
        var rig = new TaxiRig(mode: 1, level: 1);
        Assert.False(rig.Scene.Route.Root.ActiveInHierarchy);
        Assert.Null(rig.World.FindWithTag("pickm1"));
    }

    /// <summary>
    /// A fare seated on a free ride (a pick-up zone live there) must not start the countdown: at 0 it would
    /// fail the ride at its first tick.
    /// </summary>
    [Fact]
    public void A_fare_seated_on_a_free_ride_starts_no_countdown()
    {
        var rig = new TaxiRig(mode: 0, level: 0);
        // A free ride opens no level by itself, so the first one is switched on by hand to provide
        // a pick-up zone with a waiting fare.
        rig.Scene.Levels[0].SetActive(true);
        rig.Put(rig.Layout.Jobs[0].Pick);
        Assert.True(rig.Game.StepUntil(() => rig.Boarded, 5));
        // The controller coming back on marks the end of the seating, the point at which a job's
        // countdown would resume.
        Assert.True(rig.Game.StepUntil(() => rig.Car.Get<VehicleController>()!.Enabled, 15));

        rig.Game.StepSeconds(3);

        Assert.False(rig.Taxi.LevelFailedPanel!.ActiveSelf);
        Assert.False(rig.TimeBar.ActiveSelf);
        Assert.Equal(1, rig.World.Time.Scale);
        Assert.Empty(rig.Events("LevelFail"));
    }

    /// <summary>
    /// Value 0 selects the wheel, 2 selects tilt and 1 leaves both switches off.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    public void The_saved_control_sets_the_steering_switches(int control, bool wheel, bool tilt)
    {
        var game = new GameWorld();
        // Stored before the controller is added and stepped, because the saved value has to be
        // there when it starts up. A bare object is enough; no taxi scene is needed.
        game.World.Store.WriteInt("Control", control);
        var car = game.World.Create("Taxi");
        car.Add(new PlayerController());
        game.Step();
        var settings = game.World.GetSystem<VehicleSettings>();
        Assert.Equal((wheel, tilt), (settings.SteerWithWheel, settings.SteerWithTilt));
    }

    /// <summary>
    /// Level 1 sets the mark, and sets it to the same 1 if it is already there. Level 2 leaves a 0
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 0, 0)]
    public void Starting_level_one_marks_the_first_mission(int level, int before, int after)
    {
        var game = new GameWorld();
        game.World.Store.WriteInt("Level", level);
        game.World.Store.WriteInt("MissionCheck", before);
        game.World.Create("Taxi").Add(new PlayerController());
        game.Step();
        Assert.Equal(after, game.World.Store.ReadInt("MissionCheck"));
    }

    /// <summary>
    /// 65 splits into 1 minute and 5 seconds. For -1 both parts come out as -1 and each carries its
    /// own sign, the text an unknown level shows after its first tick.
    /// </summary>
    [Theory]
    [InlineData(359, "05:59")]
    [InlineData(65, "01:05")]
    [InlineData(0, "00:00")]
    [InlineData(-1, "-01:-01")]
    public void The_countdown_reads_minutes_and_seconds(float seconds, string shown) => Assert.Equal(shown, PlayerController.FormatTime(seconds));

    /// <summary>
    /// Treats two positions as equal when they are within the tolerance on the ground plane,
    /// ignoring height.
    /// </summary>
    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a with { Y = 0 }, b with { Y = 0 }) <= tolerance;

        /// <summary>
        /// A constant, because two positions that count as equal through the tolerance must also
        /// share a hash code.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
