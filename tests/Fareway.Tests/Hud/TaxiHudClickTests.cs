/*
 * Plays the taxi scene through its HUD, by pointer and once by keyboard: taking a call, finishing
 * a job, driving on after a free ride. TaxiRig loads the scene in mode 1 for numbered jobs or mode
 * 0 for the free ride. The car is put straight at its stops instead of being driven, and StepUntil
 * waits, within a limit, for the game to react.
 */
using Fareway.Mission;
using Fareway.Scenes.Taxi;
using Fareway.Tests.Mission;

namespace Fareway.Tests.Hud;

/// <summary>The taxi HUD played with the pointer: the call panel, the end of a job and of a free ride's delivery.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TaxiHudClickTests
{
    [Fact]
    public void The_call_panel_names_the_caller_and_the_fare_and_accept_starts_the_job()
    {
        var rig = new TaxiRig(mode: 1, level: 7);
        rig.Game.StepSeconds(0.6);
        // Jobs are numbered from 1 but the lists start at 0, so level 7 uses entry 6.
        Assert.Equal(TaxiJobs.Callers[6], rig.Game.Widget("HUD/PassengerCallPanel/Caller").Get<Platform.UI.Text>()!.Value);
        Assert.Equal($"+{TaxiJobs.Fares[6]} coins", rig.Game.Widget("HUD/PassengerCallPanel/Fare").Get<Platform.UI.Text>()!.Value);

        rig.Game.Click("HUD/PassengerCallPanel/Yes");

        Assert.True(rig.Taxi.JobAccepted);
        Assert.False(rig.CallPanel.ActiveSelf);
        Assert.True(rig.TimeBar.ActiveInHierarchy);
        Assert.True(rig.Scene.Levels[6].ActiveSelf);
    }

    [Fact]
    public void The_call_is_taken_from_the_keyboard_too()
    {
        var rig = new TaxiRig(mode: 1, level: 2);
        rig.Game.StepSeconds(0.8);
        var focus = rig.World.GetSystem<Platform.UI.UiSystem>();
        // Tries Right at most four times. The limit keeps a lost focus from looping for ever, and
        // the check after the loop then reports it.
        for (var i = 0; i < 4 && focus.Focused?.Object.Name != "Yes"; i++)
        {
            rig.World.Input.Tap(Platform.Input.Key.Right);
            rig.Game.Step();
        }

        Assert.Equal("Yes", focus.Focused?.Object.Name);
        rig.World.Input.Tap(Platform.Input.Key.Enter);
        rig.Game.Step(2);
        Assert.True(rig.Taxi.JobAccepted);
    }

    /// <summary>
    /// Job 4 leads to job 5 in the same scene, build index 2. Job 15 is the last, so the saved
    /// level stays 15 and the menu, index 1, opens.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 2)]
    [InlineData(15, 15, 1)]
    public void Next_after_a_job_opens_the_next_job_and_after_the_last_goes_to_the_menu(int level, int after, int scene)
    {
        var rig = new TaxiRig(mode: 1, level);
        rig.AcceptJob();
        var job = rig.Layout.Jobs[level - 1];
        rig.Put(job.Pick);
        var drop = rig.Scene.Levels[level - 1].FindChild("DropPoint")!;
        // The drop point is switched on only after the pick-up is done, so the car must wait here
        // before it is moved to the drop.
        Assert.True(rig.Game.StepUntil(() => drop.ActiveSelf, 20));
        rig.Put(job.Drop);
        Assert.True(rig.Game.StepUntil(() => rig.Taxi.LevelCompletePanel!.ActiveSelf, 5));
        rig.Game.StepSeconds(1);

        rig.Game.Click("HUD/Level complete panel/Next");
        rig.Game.Step(2);

        Assert.Equal(after, rig.World.Store.ReadInt("Level"));
        Assert.Equal(scene, rig.World.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void Drive_on_closes_a_free_rides_delivery_panel_and_the_ride_goes_on()
    {
        var rig = new TaxiRig(mode: 0, level: 0);
        rig.Game.StepSeconds(0.5);
        var fare = rig.Scene.Route.Fares[0];
        // Switching the stop on by hand skips the pick-up, so the test begins at the delivery.
        fare.DropStop.SetActive(true);
        rig.Put(fare.Plan.DropStop);
        var complete = rig.Taxi.LevelCompletePanel!;
        Assert.True(rig.Game.StepUntil(() => complete.ActiveSelf, 4));
        rig.Game.StepSeconds(1);
        Assert.Equal("DRIVE ON", rig.Game.Widget("HUD/Level complete panel/Next").GetInChildren<Platform.UI.Text>()!.Value);

        rig.Game.Click("HUD/Level complete panel/Next");

        Assert.False(complete.ActiveSelf);
        // The ride goes on in the same scene, with the next passenger waiting and the car's
        // controller enabled.
        Assert.Equal(2, rig.World.Scenes.ActiveBuildIndex);
        Assert.NotNull(rig.World.FindWithTag("pickm2"));
        Assert.True(rig.Car.Get<Platform.Vehicles.VehicleController>()!.Enabled);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(90)]
    [InlineData(180)]
    [InlineData(-135)]
    public void The_target_arrow_stays_on_the_screen_whichever_way_it_points(float bearing)
    {
        var rig = new TaxiRig(mode: 0, level: 0);
        rig.Game.StepSeconds(3);
        var arrow = rig.Game.Widget("HUD/PlayUI/Target/Arrow").Get<Platform.UI.RectLayout>()!;
        arrow.Rotation = bearing;
        // The layout is updated directly, without stepping a frame, so the game gets no chance to
        // turn the arrow away from the bearing under test.
        rig.World.GetSystem<Platform.UI.UiSystem>().UpdateLayout();
        var (a, b, c, d) = arrow.CanvasCorners();
        // All four corners are checked, because turning the arrow changes which of them reaches
        // furthest up or down.
        Assert.All(new[] { a, b, c, d }, corner => Assert.InRange(corner.Y, 0, 200));
    }
}
