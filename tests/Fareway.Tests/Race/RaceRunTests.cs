/*
 * Plays races through RaceRun, which loads the scene with a chosen level, driver pace and
 * countdown, and then reads the mission's static state, the panels and the saved store. Two win
 * flags matter: one for the player's taxi and one for the opponent's, and whichever arrives first
 * decides the race. The autopilot's outcome comes later, once the player's own job or the
 * countdown has ended, so several tests check that it is still null after a flag is set. That
 * static state is shared, so the class belongs to the game statics collection.
 */
using System.Numerics;
using Fareway.Hud;
using Fareway.Mission;
using Fareway.Platform.Vehicles;
using Fareway.Scenes;

namespace Fareway.Tests.Race;

/// <summary>Whole races in the "gameplayRacing" scene: the autopilot drives the player's taxi through its own controls, the AI taxi runs its own job.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RaceRunTests
{
    /// <summary>
    /// A balance other than zero lets a win be measured as a difference and a loss be shown to
    /// leave the coins untouched.
    /// </summary>
    private const int StartBalance = 250;

    public static TheoryData<int> Levels() => [.. Enumerable.Range(0, RaceLevels.Plans.Length)];

    /// <summary>The later races, which a slow driver loses to the opponent.</summary>
    public static TheoryData<int> LaterLevels() => [.. Enumerable.Range(3, RaceLevels.Plans.Length - 3)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_is_won_by_a_driver_who_keeps_moving(int level)
    {
        var run = new RaceRun(level);
        // Written after the constructor has loaded the scene but before any frame is stepped, so
        // the reward is added on top of it.
        run.Game.World.Store.WriteInt("TotalCoins", StartBalance);

        Assert.Equal(AutoplayOutcome.Won, run.Play());

        var mission = gamePlay.Instance!;
        var store = run.Game.World.Store;
        Assert.True(gamePlay.iswin);
        Assert.False(AIgamePlay.iswin);
        Assert.True(mission.LevelCompletPannel!.ActiveSelf);
        Assert.False(mission.levelFailedPanel!.ActiveSelf);
        // Bounds of one second at each end show that the countdown ran and that it did not run
        // out.
        Assert.InRange(gamePlay.time, 1, RaceLevels.RaceModeLevelsTime[level] - 1);
        // RaceRun stores the level number itself as the progress, so a win must raise it by
        // exactly one, while the progress of the other mode stays at zero.
        Assert.Equal(level + 1, store.ReadInt("RaceLevelPassed"));
        Assert.Equal(0, store.ReadInt("PickLevelPassed"));
        Assert.InRange(store.ReadInt("TotalCoins") - StartBalance, 800, 1199);
        Assert.Empty(run.Game.Errors);
    }

    [Theory]
    [MemberData(nameof(LaterLevels))]
    public void A_slow_driver_loses_the_later_races_to_the_opponent(int level)
    {
        var run = new RaceRun(level, slow: true);
        run.Game.World.Store.WriteInt("TotalCoins", StartBalance);

        Assert.Equal(AutoplayOutcome.Lost, run.Play());

        var mission = gamePlay.Instance!;
        var world = run.Game.World;
        Assert.True(AIgamePlay.iswin);
        Assert.False(gamePlay.iswin);
        // The player still delivered their fare: the panel comes up once they have walked away, and it says who won.
        Assert.True(mission.Delivered);
        Assert.True(mission.levelFailedPanel!.ActiveSelf);
        Assert.False(mission.LevelCompletPannel!.ActiveSelf);
        // The run stops on the frame the outcome appears; one more frame is stepped before the
        // reason on the panel is read.
        run.Game.Step();
        Assert.Equal(FareLoss.Beaten, world.FindComponent<FailReason>()!.Shown);
        Assert.Equal("The other taxi reached its drop first.", world.FindComponent<FailReason>()!.label!.Value);
        Assert.Equal(StartBalance, world.Store.ReadInt("TotalCoins"));
        // Still the value RaceRun stored at the start: a lost race does not unlock the next level.
        Assert.Equal(level, world.Store.ReadInt("RaceLevelPassed"));
        Assert.Empty(run.Game.Errors);
    }

    [Fact]
    public void The_opponent_wins_the_moment_it_enters_its_drop_zone_long_before_its_fare_has_walked_away()
    {
        var run = new RaceRun(level: 5, slow: true);
        var state = run.Game.World.GetSystem<AutoplayState>();

        // The condition ends the stepping as soon as the flag is seen, which is what lets the
        // checks below look at the moment of arrival.
        Assert.True(run.Game.StepUntil(() => AIgamePlay.iswin, RaceRun.RunLimit));

        var opponent = AIgamePlay.Instance!;
        var fare = run.Game.World.Find("opponentPassenger")!;
        Assert.True(opponent.isDrop);
        // Still in the taxi: the frame of entry has at most begun the getting out.
        Assert.InRange(fare.Get<AIpassengerMoveAndSit>()!.playerCarStatus, 4, 5);
        Assert.True(fare.Transform.IsChildOf(opponent.Transform));
        Assert.False(fare.Get<AIpassengerDrop>()!.Enabled);
        Assert.False(gamePlay.iswin);
        // The opponent's win alone does not end the run; the player can still finish the job.
        Assert.Null(state.Outcome);

        // The fare gets out and walks away, and leaves the scene ten seconds after arriving; the race is still the player's to finish.
        Assert.True(run.Game.StepUntil(() => fare.Get<AIpassengerDrop>()!.ReachAtShip, 30));
        Assert.False(fare.Transform.IsChildOf(opponent.Transform));
        // A tenth of a second over the ten gives the removal time to happen.
        run.Game.StepSeconds(10.1);
        Assert.True(fare.IsDestroyed);
        Assert.Null(state.Outcome);
    }

    [Fact]
    public void Arriving_first_wins_even_when_the_opponent_finishes_its_own_drop_before_the_fare_has_walked_away()
    {
        var run = new RaceRun(level: 9);
        var world = run.Game.World;
        var state = world.GetSystem<AutoplayState>();
        // Delivered turns true before the outcome is set, which leaves a gap in which the opponent
        // can still arrive.
        Assert.True(run.Game.StepUntil(() => gamePlay.Instance is { Delivered: true }, RaceRun.RunLimit));
        Assert.True(gamePlay.iswin);
        Assert.False(AIgamePlay.iswin);
        var opponent = AIgamePlay.Instance!;
        // The opponent must have its fare aboard and not yet dropped, or moving it to the drop
        // zone would prove nothing.
        Assert.True(opponent.isSit);
        Assert.False(opponent.isDrop);

        // The opponent is put just short of its drop zone, heading in, while the player's fare gets out.
        var drop = RaceLevels.Plans[9].OpponentDrop;
        // Nine units back along the zone's heading, facing it, so the taxi drives in by itself
        // within the three seconds allowed below.
        opponent.Transform.Position = drop.Lane - drop.Heading * 9;
        opponent.Transform.Rotation = global::Fareway.Scenes.Kit.Shapes.Facing(drop.Heading);
        Assert.True(run.Game.StepUntil(() => AIgamePlay.iswin, 3));
        Assert.Null(state.Outcome);

        Assert.True(run.Game.StepUntil(() => state.Outcome is not null, 30));
        Assert.Equal(AutoplayOutcome.Won, state.Outcome);
        Assert.True(gamePlay.iswin);
        Assert.True(gamePlay.Instance!.LevelCompletPannel!.ActiveSelf);
        // Level index 9 is the last one, so winning it stores 10, the number of levels.
        Assert.Equal(10, world.Store.ReadInt("RaceLevelPassed"));
    }

    [Fact]
    public void A_countdown_that_runs_out_mid_race_loses_it_on_time()
    {
        // The countdown is replaced for every level after the scene has loaded, so 12 seconds
        // apply whichever level is played.
        var run = new RaceRun(level: 6, countdown: 12);
        run.Game.World.Store.WriteInt("TotalCoins", StartBalance);

        Assert.Equal(AutoplayOutcome.Lost, run.Play());

        var mission = gamePlay.Instance!;
        var world = run.Game.World;
        Assert.Equal(0, gamePlay.time);
        Assert.Equal("00:00", mission.timeText!.Value);
        // A fare aboard but not delivered shows that time ran out on the way to the drop, not
        // before the pick-up.
        Assert.True(mission.HasFare);
        Assert.False(mission.Delivered);
        Assert.False(AIgamePlay.iswin);
        Assert.True(mission.levelFailedPanel!.ActiveSelf);
        // The scale is tiny but not zero, so the world all but stands still behind the panel.
        Assert.Equal(0.001f, world.Time.Scale);
        run.Game.Step();
        Assert.Equal(FareLoss.TimeUp, world.FindComponent<FailReason>()!.Shown);
        Assert.Equal(StartBalance, world.Store.ReadInt("TotalCoins"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_opponent_drives_the_model_of_the_players_taxi_from_the_mark_beside_it(int car)
    {
        var run = new RaceRun(level: 4, playerCar: car);
        var hud = run.Hud;
        run.Game.Step();

        var player = hud.Jeep[car];
        var opponent = hud.AIJeep[car];
        Assert.True(player.ActiveSelf);
        Assert.True(opponent.ActiveSelf);
        // Each list holds one taxi per model; exactly one may be active, and the checks above show
        // it is the one at the chosen index.
        Assert.Single(hud.Jeep, j => j.ActiveSelf);
        Assert.Single(hud.AIJeep, j => j.ActiveSelf);
        Assert.Same(opponent, AIgamePlay.Instance!.Object);
        // With their suffixes removed, both names must come down to the same model name.
        Assert.Equal(player.Name.Replace(" taxi", ""), opponent.Name.Replace(" opponent taxi", ""));
        Assert.Equal(player.Get<VehicleController>()!.TopSpeed, opponent.Get<VehicleController>()!.TopSpeed);
        Assert.Equal("Opponent", opponent.Tag);
        Assert.Equal(global::Fareway.Scenes.Kit.TaxiBuilder.Models[car].Width, opponent.Get<Platform.Physics.BoxCollider>()!.Size.X, 3);

        var driver = opponent.Get<AiDriver>()!;
        Assert.True(driver.SpeedLimitEnabled);
        Assert.Equal(RaceLevels.EnemyCarSpeed[4], driver.MaxSpeed);
        // After a single frame the countdown still shows its full length.
        Assert.Equal(RaceLevels.RaceModeLevelsTime[4], gamePlay.time);
        var start = hud.levels[4].FindChild("position1")!.Transform.Position;
        // Half a unit of slack covers what the taxi may have moved or settled in the one frame
        // stepped.
        Assert.True(Vector3.Distance(start, opponent.Transform.Position) < 0.5f);
        Assert.Equal(1, run.Game.Logged($"Player car: {car}"));
        Assert.DoesNotContain(run.Game.LogSink.Messages, m => m.All(char.IsDigit));
    }
}
