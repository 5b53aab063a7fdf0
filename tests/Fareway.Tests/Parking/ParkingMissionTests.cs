/*
 * Plays gamePlayParking on the real scene, from the count in the bay to the panels, the pay and
 * the unlocking. Most tests use ParkingLevel.Hold to fix the car's place and speed, then step
 * until the mission's progress or win flag changes. The count goes up by one for each physics step
 * spent slow enough in the bay and wins at 100, so exact checks step by PhysicsStep and not by
 * frames. Stored coins or open levels are written before the scene loads. A win slows time to
 * almost nothing, so a test that goes on afterwards must first set the scale back to 1.
 */
using Fareway.Mission;
using Fareway.Platform.UI;

namespace Fareway.Tests.Parking;

/// <summary>The bay's count, the crash rule, the reward and the unlocking of the next level, on the real parking scene.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ParkingMissionTests
{
    [Fact]
    public void Leaving_the_bay_hides_the_bar_and_keeps_the_count_which_resumes_on_the_next_stop()
    {
        var level = new ParkingLevel();
        var bay = level.Bay.Transform.Position;
        level.Hold(bay, 0);
        level.Game.StepUntil(() => level.Mission.Progress >= 60, 10);
        Assert.Equal(60, level.Mission.Progress);
        Assert.True(level.Mission.slider!.ActiveSelf);
        Assert.Equal("60 %", level.Mission.perText!.Value);
        Assert.Equal(60, level.Mission.completeSlider!.Value);

        // Fourteen metres short of the bay the car is clear of it, and 30 physics steps give the
        // mission time to notice.
        level.Hold(bay + new System.Numerics.Vector3(0, 0, -14), 0);
        level.PhysicsStep(30);
        Assert.False(level.Mission.slider!.ActiveSelf);
        Assert.Equal(60, level.Mission.Progress);

        level.Hold(bay, 0);
        // Picks up from 60: 39 steps make 99 with no win yet, and the single step after that makes
        // 100.
        level.PhysicsStep(39);
        Assert.Equal(99, level.Mission.Progress);
        Assert.False(level.Mission.LevelCompletPannel!.ActiveSelf);
        level.PhysicsStep(1);
        Assert.Equal(100, level.Mission.Progress);
        Assert.True(level.Mission.LevelCompletPannel!.ActiveSelf);
        Assert.Equal("100 %", level.Mission.perText!.Value);
    }

    /// <summary>
    /// The limit is strict and in km/h: 0.99 counts, exactly 1 does not.
    /// </summary>
    [Theory]
    [InlineData(0.99f, true)]
    [InlineData(0f, true)]
    [InlineData(1.01f, false)]
    [InlineData(1f, false)]
    public void Only_a_car_slower_than_1_counts_in_the_bay(float kmh, bool counts)
    {
        var level = new ParkingLevel();
        level.Hold(level.Bay.Transform.Position, kmh);
        level.PhysicsStep(40);

        if (counts)
        {
            // Forty steps should count about 40; one either way is allowed for the step on which
            // the car is first seen in the bay.
            Assert.InRange(level.Mission.Progress, 39, 41);
        }
        else
        {
            Assert.Equal(0, level.Mission.Progress);
            Assert.False(level.Mission.slider!.ActiveSelf);
        }
    }

    [Fact]
    public void The_count_completes_once_at_100_pays_once_and_stops_time()
    {
        var level = new ParkingLevel(beforeLoad: w => w.Store.WriteInt("TotalCoins", 250));
        level.Hold(level.Bay.Transform.Position, 0);
        Assert.True(level.Game.StepUntil(() => level.Mission.IsWon, 10));
        // Read at the moment of the win, to be compared after further steps in the bay.
        var paid = level.World.Store.ReadInt("TotalCoins");
        Assert.Equal(0.001f, level.World.Time.Scale);
        Assert.False(level.Mission.driveControls!.ActiveSelf);

        // Time runs again (as after a resume) and the car stays in the bay: nothing more is counted or paid.
        level.World.Time.Scale = 1;
        level.PhysicsStep(60);
        Assert.Equal(100, level.Mission.Progress);
        Assert.Equal(paid, level.World.Store.ReadInt("TotalCoins"));
        Assert.Equal(250 + level.Mission.Reward, paid);
        // Nothing was stored under this key, which counts as one level open, so winning level 0
        // opens the second.
        Assert.Equal(2, level.World.Store.ReadInt("levelNumParking"));
    }

    [Fact]
    public void A_crash_after_the_win_still_shows_the_fail_panel_and_leaves_the_rest_alone()
    {
        var level = new ParkingLevel();
        level.Hold(level.Bay.Transform.Position, 0);
        Assert.True(level.Game.StepUntil(() => level.Mission.IsWon, 10));
        Assert.False(level.Mission.levelFailedPanel!.ActiveSelf);

        // Level 0's back wall stands 5.5 m beyond the bay's centre.
        level.World.Time.Scale = 1;
        var body = level.Car.Get<Platform.Physics.RigidBody>()!;
        // The car has to be given back its freedom by hand before it can crash: the body moves by
        // physics again, the controller runs on external throttle, and SpeedHold is switched off
        // because it would set the speed to 0 on each physics step.
        body.IsKinematic = false;
        level.Car.Get<Platform.Vehicles.VehicleController>()!.Enabled = true;
        level.Car.Get<Platform.Vehicles.VehicleController>()!.UsePlayerInput = false;
        level.Car.Get<Platform.Vehicles.VehicleController>()!.ExternalInput = new Platform.Vehicles.DriveInput(1, 0);
        level.Car.Get<SpeedHold>()!.Enabled = false;
        Assert.True(level.Game.StepUntil(() => level.Mission.levelFailedPanel!.ActiveSelf, 10));

        // The complete panel stays up behind the fail panel, and the crash leaves progress and
        // time scale as they were.
        Assert.True(level.Mission.LevelCompletPannel!.ActiveSelf);
        Assert.Equal(100, level.Mission.Progress);
        Assert.Equal(1f, level.World.Time.Scale);
    }

    [Fact]
    public void A_crash_shows_the_fail_panel_but_a_car_that_then_stands_in_the_bay_still_wins()
    {
        var level = new ParkingLevel();
        var controller = level.Car.Get<Platform.Vehicles.VehicleController>()!;
        controller.UsePlayerInput = false;
        // Straight at the parked car beside level 0's bay.
        level.Car.Transform.Position = level.Bay.Transform.Position + new System.Numerics.Vector3(4.2f, 0, -7);
        controller.ExternalInput = new Platform.Vehicles.DriveInput(0.6f, 0);
        Assert.True(level.Game.StepUntil(() => level.Mission.levelFailedPanel!.ActiveSelf, 10));
        // A crash only shows the panel: time runs on and the car still drives, which is what makes
        // the later win possible.
        Assert.Equal(1f, level.World.Time.Scale);
        Assert.True(controller.Enabled);

        level.Hold(level.Bay.Transform.Position, 0);
        Assert.True(level.Game.StepUntil(() => level.Mission.IsWon, 10));
        Assert.True(level.Mission.LevelCompletPannel!.ActiveSelf);
    }

    /// <summary>
    /// The key counts open levels from 1 while the played index starts at 0. It goes up by one only
    /// when it equals the index plus 1, a missing key counting as 1, and it stops at 10. So 3 open
    /// with level 2 played gives 4, while 4 open with level 2 played stays at 4.
    /// </summary>
    [Theory]
    // "levelNumParking" stored (null: nothing), the "level" played, what is stored afterwards (null: still nothing).
    [InlineData(3, 2, 4)]
    [InlineData(4, 2, 4)]
    [InlineData(10, 9, 10)]
    [InlineData(9, 8, 10)]
    [InlineData(null, 0, 2)]
    [InlineData(null, 3, null)]
    [InlineData(2, 5, 2)]
    public void Winning_opens_the_next_level_only_from_the_furthest_one_open(int? open, int played, int? after)
    {
        var level = new ParkingLevel(level: played, beforeLoad: w =>
        {
            if (open is { } n)
            {
                w.Store.WriteInt("levelNumParking", n);
            }
        });

        // Runs the win's unlocking step directly, so no parking is needed for each row.
        level.Game.Press(level.Mission.levelManager);

        if (after is { } expected)
        {
            Assert.Equal(expected, level.World.Store.ReadInt("levelNumParking"));
        }
        else
        {
            Assert.False(level.World.Store.Contains("levelNumParking"));
        }
    }

    /// <summary>
    /// The reward is drawn at random from the world's seed, so several seeds try the range.
    /// </summary>
    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    public void A_new_player_s_first_win_pays_700_to_999_on_top_of_the_500_they_were_shown(ulong seed)
    {
        var level = new ParkingLevel(seed: seed);
        level.Hold(level.Bay.Transform.Position, 0);
        Assert.True(level.Game.StepUntil(() => level.Mission.IsWon, 10));

        Assert.InRange(level.Mission.Reward, 700, 999);
        // The store held no coins, yet the pay is added to the 500 shown and not to 0: a reward of
        // 700 must store 1200.
        Assert.Equal(500 + level.Mission.Reward, level.World.Store.ReadInt("TotalCoins"));
        Assert.Equal("+" + level.Mission.Reward, level.Mission.rewardText!.Value);
    }
}
