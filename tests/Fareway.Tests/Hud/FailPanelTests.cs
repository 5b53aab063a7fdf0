/*
 * Loses fares in a running level and reads what the fail panel then shows. The crash theory gets a
 * hazard's place and street heading from Hazard, sets the taxi down short of it and drives until
 * the panel comes up, while the timeout test starts with a short countdown and waits. Both compare
 * the recorded FareLoss with the drawn text and check that the drive controls are gone. The
 * endings differ in time scale: it stays at 1 after a crash and drops to 0.001 after a timeout.
 */
using System.Numerics;
using Fareway.Hud;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Input;
using Fareway.Platform.Vehicles;
using Fareway.Scenes;

namespace Fareway.Tests.Hud;

/// <summary>The fail panel says why the fare was lost and takes the on-screen controls away, after real crashes and a real timeout.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FailPanelTests
{
    /// <summary>
    /// The first value picks the arm in Hazard, whose last arm takes any other name, so a new row
    /// without an arm of its own would run as the person case.
    /// </summary>
    public static TheoryData<string, FareLoss, string> Crashes() => new()
    {
        { "road works", FareLoss.Crash, "You crashed into the road works. The fare is lost." },
        { "parked car", FareLoss.HitCar, "You crashed into a parked car. The fare is lost." },
        { "person", FareLoss.PersonHit, "You hit a person. The fare is lost." },
    };

    [Theory]
    [MemberData(nameof(Crashes))]
    public void Driving_into_a_hazard_shows_the_cause_on_the_fail_panel_and_hides_the_controls(string hazard, FareLoss loss, string text)
    {
        var level = new GamePlayLevel(level: 0);
        var (target, heading) = Hazard(hazard);
        // Starting 12 units back along the street and facing down it, the taxi needs no steering:
        // holding W alone brings it to the hazard.
        level.Car.Transform.SetPositionAndRotation(target - heading * 12 + new Vector3(0, 0.4f, 0), MathUtil.LookRotation(heading, Vector3.UnitY));
        var panel = level.Mission.levelFailedPanel!;
        var controls = level.Mission.driveControls!;
        Assert.True(controls.ActiveSelf);

        level.World.Input.SetHeld(Key.W, true);
        Assert.True(level.Game.StepUntil(() => panel.ActiveSelf, 10), $"the taxi never ended the level at the {hazard}");
        level.World.Input.SetHeld(Key.W, false);
        level.Game.Step();

        var reason = panel.Get<FailReason>()!;
        Assert.Equal(loss, reason.Shown);
        Assert.Equal(text, level.Game.Widget("HUD/Level failed panel/Fail reason").Get<Fareway.Platform.UI.Text>()!.Value);
        Assert.False(controls.ActiveSelf);
        Assert.False(level.World.GetSystem<VehicleSettings>().GasButton);

        // The rules underneath are unchanged: the level runs on at full speed and the keyboard still drives.
        Assert.Equal(1f, level.World.Time.Scale);
        // The countdown is static state shared by the whole process, which is why this class
        // belongs to the collection that never runs in parallel.
        var countdown = gamePlay.time;
        var before = level.Car.Transform.Position;
        // S backs the taxi away, since the hazard it has just hit stands in front of it.
        level.World.Input.SetHeld(Key.S, true);
        level.Game.StepSeconds(2.1);
        level.World.Input.SetHeld(Key.S, false);
        Assert.True(gamePlay.time < countdown, "the countdown runs on behind the panel");
        Assert.True(Vector3.Distance(before, level.Car.Transform.Position) > 0.5f, "the keyboard still drives behind the panel");
        Assert.True(panel.ActiveSelf);
        Assert.False(controls.ActiveSelf);
    }

    [Fact]
    public void When_the_countdown_runs_out_the_panel_says_time_is_up()
    {
        var level = new GamePlayLevel(level: 2, countdown: 3);

        level.WaitForFailPanel();

        var panel = level.Mission.levelFailedPanel!;
        Assert.Equal(FareLoss.TimeUp, panel.Get<FailReason>()!.Shown);
        Assert.Equal("Time is up: the fare did not arrive in time.", level.Game.Widget("HUD/Level failed panel/Fail reason").Get<Fareway.Platform.UI.Text>()!.Value);
        Assert.False(level.Mission.driveControls!.ActiveSelf);
        // Time is slowed to a thousandth here, not stopped, so a check for a scale of zero would
        // fail.
        Assert.Equal(0.001f, level.World.Time.Scale);
    }

    /// <summary>Where a hazard of the district stands, and the way along its street.</summary>
    private static (Vector3 Position, Vector3 Heading) Hazard(string hazard) => hazard switch
    {
        "road works" => (GamePlayHazards.RoadWorks[0].Lane, GamePlayHazards.RoadWorks[0].Heading),
        "parked car" => (GamePlayHazards.ParkedCars[0].Kerbside(0.6f) with { Y = 0 }, GamePlayHazards.ParkedCars[0].Heading),
        _ => (GamePlayHazards.Bystanders[0].Spot.Kerbside(1.4f) with { Y = 0 }, GamePlayHazards.Bystanders[0].Spot.Heading),
    };
}
