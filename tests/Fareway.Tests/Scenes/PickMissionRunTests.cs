/*
 * Plays pick-and-drop levels from load to result with the autopilot driving, then checks panels,
 * clock, coins and saved progress. MissionRun seeds the store, loads the scene and turns the
 * autopilot on; Play steps it until an outcome is set. The results are partly read from the
 * statics gamePlay.Instance and gamePlay.time, so they must be read after Play and before another
 * world is loaded.
 */
using Fareway.Hud;
using Fareway.Launch;
using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Scenes;

namespace Fareway.Tests.Scenes;

/// <summary>Whole pick-and-drop missions in the "GamePlay" district, driven by the autopilot through the car's own controls.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PickMissionRunTests
{
    /// <summary>Simulated seconds a run may take before the test gives up (the longest countdown is 150 s).</summary>
    private const double RunLimit = 240;

    /// <summary>
    /// Not zero, so a win is checked as a gain over it and a loss as an unchanged balance.
    /// </summary>
    private const int StartBalance = 250;

    /// <summary>
    /// One case for each plan, numbered from 0, so a new plan is tested without a change here.
    /// </summary>
    public static TheoryData<int> Levels() => [.. Enumerable.Range(0, GamePlayLevels.Plans.Length)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_is_won_within_its_countdown(int level)
    {
        var run = new MissionRun(level);

        Assert.Equal(AutoplayOutcome.Won, run.Play());

        var mission = gamePlay.Instance!;
        var store = run.Game.World.Store;
        Assert.True(mission.LevelCompletPannel!.ActiveSelf);
        Assert.False(mission.levelFailedPanel!.ActiveSelf);
        Assert.False(mission.driveControls!.ActiveSelf);
        Assert.Equal(0.001f, run.Game.World.Time.Scale);
        // At least a second must be left and at least a second used: a 150 s countdown accepts 1
        // to 149.
        Assert.InRange(gamePlay.time, 1, GamePlayLevels.PickModeLevelsTime[level] - 1);
        // The run starts with this value equal to the level, so winning level 3 moves it from 3 to
        // 4.
        Assert.Equal(level + 1, store.ReadInt("PickLevelPassed"));
        Assert.InRange(store.ReadInt("TotalCoins") - StartBalance, 800, 1199);

        Assert.Empty(run.Game.Errors);
    }

    [Fact]
    public void A_countdown_too_short_for_the_job_loses_the_mission_without_pay()
    {
        var run = new MissionRun(level: 2, countdown: 6);

        Assert.Equal(AutoplayOutcome.Lost, run.Play());

        var mission = gamePlay.Instance!;
        var world = run.Game.World;
        var listener = world.GetSystem<AudioSystem>();
        Assert.True(mission.levelFailedPanel!.ActiveSelf);
        Assert.False(mission.LevelCompletPannel!.ActiveSelf);
        Assert.False(mission.driveControls!.ActiveSelf);
        Assert.Equal(0, gamePlay.time);
        Assert.Equal("00:00", mission.timeText!.Value);
        Assert.Equal(0.001f, world.Time.Scale);
        Assert.True(listener.Paused);
        Assert.Equal(0, listener.Volume);
        Assert.Equal(StartBalance, world.Store.ReadInt("TotalCoins"));
        // Still the value the constructor stored for level 2, so a loss unlocks nothing.
        Assert.Equal(2, world.Store.ReadInt("PickLevelPassed"));
    }

    /// <summary>One level of the real scene with the autopilot on: one world, stepped until the mission ends.</summary>
    private sealed class MissionRun
    {
        public MissionRun(int level, int? countdown = null)
        {
            Game = new GameWorld();
            var world = Game.World;
            GameScenes.Register(world);
            world.Store.WriteInt("Level", level);
            world.Store.WriteString("ModeSelected", "Pick");
            world.Store.WriteInt("PickLevelPassed", level);
            world.Store.WriteInt("TotalCoins", StartBalance);
            world.GetSystem<AutoplayState>().Enabled = true;
            world.Scenes.LoadNow(world.Scenes.Lookup(SceneNames.GamePlay)!);
            // The component exists only once the scene is loaded, so the countdown is replaced
            // after LoadNow and before the first step.
            if (countdown is { } seconds)
            {
                // Each entry gets the same value, so the override holds whichever level is played.
                world.FindComponent<playUICityTAxi>()!.PickModeLevelsTime = [.. Enumerable.Repeat(seconds, GamePlayLevels.Plans.Length)];
            }
        }

        public GameWorld Game { get; }

        public AutoplayOutcome? Play()
        {
            var state = Game.World.GetSystem<AutoplayState>();
            // The result is ignored on purpose: a run that hits the limit leaves the outcome null,
            // which fails the caller's comparison.
            Game.StepUntil(() => state.Outcome is not null, RunLimit);
            return state.Outcome;
        }
    }
}
