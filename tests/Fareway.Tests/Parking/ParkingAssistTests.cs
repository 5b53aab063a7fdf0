/*
 * Loads the real parking scene through ParkingLevel and reads what ParkingAssist reports for the
 * car: its guide line points, its fit against the bay and its beep interval and count. Only the
 * first test goes through the pause panel's button; the others set On directly. The car is then
 * either steered through its controller's external input or put at an exact spot with Hold, and a
 * few frames are stepped before reading, because the assist works out its figures as the world
 * runs.
 */
using System.Numerics;
using Fareway.Hud;
using Fareway.Platform.Vehicles;

namespace Fareway.Tests.Parking;

/// <summary>The parking assist: switched on from the pause panel, its guide lines, its outline against the bay and its beeps.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ParkingAssistTests
{
    [Fact]
    public void The_assist_is_off_until_the_pause_panel_s_button_switches_it_on()
    {
        var level = new ParkingLevel();
        level.Game.StepSeconds(1);
        var assist = level.Car.Get<ParkingAssist>()!;
        Assert.False(level.Car.FindChild("Guide lines")!.ActiveSelf);

        level.Game.Click("HUD/Play panel/Pause button");
        level.Game.StepSeconds(1);
        level.Game.Click("HUD/Pause panel/Assist");
        Assert.Equal("PARKING ASSIST: ON", level.Game.Widget("HUD/Pause panel/Assist/Label").Get<Platform.UI.Text>()!.Value);
        level.Game.Click("HUD/Pause panel/Resume");
        level.Game.Step();

        Assert.True(assist.On);
        Assert.True(level.Car.FindChild("Guide lines")!.ActiveSelf);
        Assert.True(level.Car.FindChild("Footprint outline")!.ActiveSelf);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, -1f)]
    [InlineData(-1f, 1f)]
    public void The_guide_lines_bend_the_way_the_wheels_are_steered(float steer, float bendSign)
    {
        var level = new ParkingLevel();
        var assist = level.Car.Get<ParkingAssist>()!;
        assist.On = true;
        var controller = level.Car.Get<VehicleController>()!;
        // External input has to replace the player's, or the steering set next would not reach the
        // wheels.
        controller.UsePlayerInput = false;
        controller.ExternalInput = new DriveInput(0, steer, 1);
        level.Game.StepSeconds(0.5);

        var car = level.Car.Transform;
        // Both ends of the line are taken into the car's own space, so the result does not depend
        // on where the car stands or faces.
        var far = car.InverseTransformPoint(assist.LeftLine[^1].Position);
        var near = car.InverseTransformPoint(assist.LeftLine[0].Position);
        // Positive local x is the car's left.
        var bend = far.X - near.X;
        // Straight wheels may bend the line by 5 cm at most. Otherwise the sign must match and the
        // bend pass half a metre: steer 1 is to the right, so a bend of -0.6 times -1 gives 0.6
        // and passes.
        if (bendSign == 0)
        {
            Assert.InRange(bend, -0.05f, 0.05f);
        }
        else
        {
            Assert.True(bend * bendSign > 0.5f, $"the line bent by {bend:F2} m");
        }

        Assert.True(far.Z > near.Z + 3, "the line should run ahead of a car about to go forwards");
    }

    [Fact]
    public void The_outline_is_green_wholly_in_the_bay_amber_half_in_and_red_outside()
    {
        var level = new ParkingLevel();
        var assist = level.Car.Get<ParkingAssist>()!;
        assist.On = true;
        var bay = level.Bay.Transform.Position;

        level.Hold(bay, 0);
        level.Game.Step(2);
        Assert.Equal(BayFit.Inside, assist.Fit);
        Assert.Same(assist.green, level.Car.FindChild("Footprint outline")!.Transform.GetChild(0).Object.Get<Platform.Rendering.MeshRenderer>()!.Material);

        // Moved 1.2 m sideways, the car crosses the bay's edge while part of it stays inside.
        level.Hold(bay + new Vector3(1.2f, 0, 0), 0);
        level.Game.Step(2);
        Assert.Equal(BayFit.Partly, assist.Fit);

        // Twelve metres short of the bay's centre nothing overlaps any more.
        level.Hold(bay + new Vector3(0, 0, -12), 0);
        level.Game.Step(2);
        Assert.Equal(BayFit.Outside, assist.Fit);
        Assert.Same(assist.red, level.Car.FindChild("Footprint outline")!.Transform.GetChild(0).Object.Get<Platform.Rendering.MeshRenderer>()!.Material);
    }

    [Fact]
    public void The_beeps_quicken_as_the_back_wall_nears_and_run_together_at_a_hand_s_breadth()
    {
        var level = new ParkingLevel();
        var assist = level.Car.Get<ParkingAssist>()!;
        assist.On = true;
        var bay = level.Bay.Transform.Position;
        var intervals = new List<float>();
        // Level 0's back wall stands 5.5 m beyond the bay's centre; the car's nose is 2.25 m ahead of its centre.
        foreach (var gap in new[] { 3.5f, 2f, 1f, 0.2f })
        {
            // Solves for the car's centre that leaves the wanted gap ahead of the nose. A gap of 1
            // puts it 5.5 - 0.2 - 2.25 - 1 = 2.05 m past the bay's centre; a gap of 3.5 puts it
            // 0.45 m before it.
            level.Hold(bay + new Vector3(0, 0, 5.5f - 0.2f - 2.25f - gap), 0);
            level.Game.Step(3);
            intervals.Add(assist.BeepInterval);
        }

        // Infinity means no beeping at all, as at 3.5 m; 0 means no pause between beeps, as at 0.2
        // m. Between them the interval must shrink with the gap.
        Assert.True(float.IsPositiveInfinity(intervals[0]));
        Assert.True(intervals[1] > intervals[2], string.Join(", ", intervals));
        Assert.Equal(0, intervals[3]);

        var before = assist.Beeps;
        level.Game.StepSeconds(1);
        // With an interval of 0 the beeps are still counted one by one, at least ten in a second.
        Assert.True(assist.Beeps - before >= 10, $"{assist.Beeps - before} beeps in a second at the wall");
    }
}
