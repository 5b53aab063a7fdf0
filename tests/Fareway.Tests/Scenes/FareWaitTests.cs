using Fareway.Launch;
using Fareway.Mission;
using Fareway.Platform.Physics;
using Fareway.Scenes;
using Xunit.Abstractions;

namespace Fareway.Tests.Scenes;

/// <summary>
/// How long the player waits on the fare in the "GamePlay" district, in simulated seconds, with the autopilot
/// driving: from the stop at the pick-up to the fare seated, and from the stop at the drop point to the result
/// panel. The door sequence keeps its full length; the walks to and from the door are a few steps.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FareWaitTests(ITestOutputHelper output)
{
    /// <summary>Opening the door, getting in and shutting it: the lengths of the three motions.</summary>
    private const double BoardingMotions = 1.6 + 2.0 + 1.2;

    /// <summary>Getting out, and half of pushing the door shut, after which the fare walks off.</summary>
    private const double AlightingMotions = 2.0 + 0.6;

    public static TheoryData<int> Levels() => [.. Enumerable.Range(0, GamePlayLevels.Plans.Length)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_fare_walks_a_few_steps_to_the_door_and_away_and_the_result_follows_at_once(int level)
    {
        var game = new GameWorld();
        var world = game.World;
        GameScenes.Register(world);
        world.Store.WriteInt("Level", level);
        world.Store.WriteString("ModeSelected", "Pick");
        world.GetSystem<AutoplayState>().Enabled = true;
        world.Scenes.LoadNow(world.Scenes.Lookup(SceneNames.GamePlay)!);
        var state = world.GetSystem<AutoplayState>();
        passengerMoveAndSite? fare = null;
        double? stopped = null, atDoor = null, seated = null, dropped = null, outOfCar = null, result = null;

        game.StepUntil(
            () =>
            {
                var mission = gamePlay.Instance;
                if (mission is null || !mission.IsLive)
                {
                    return false;
                }

                var now = world.Time.Now;
                fare ??= world.FindComponent<passengerMoveAndSite>();
                stopped ??= mission.Get<RigidBody>()!.IsKinematic ? now : null;
                atDoor ??= fare is { playerCarStatus: >= 1 } ? now : null;
                seated ??= mission.dropPoint[level].ActiveSelf ? now : null;
                dropped ??= passengerMoveAndSite.isdrop ? now : null;
                outOfCar ??= dropped is not null && fare is { passengerSitInCar: false } ? now : null;
                result ??= mission.LevelCompletPannel!.ActiveSelf ? now : null;
                return state.Outcome is not null;
            },
            240);

        Assert.Equal(AutoplayOutcome.Won, state.Outcome);
        var walkToDoor = atDoor!.Value - stopped!.Value;
        var boarding = seated!.Value - stopped.Value;
        var walkAway = result!.Value - outOfCar!.Value;
        var toResult = result.Value - dropped!.Value;
        output.WriteLine($"level {level}: boarding {boarding:F2} s (walk {walkToDoor:F2} s), drop to result {toResult:F2} s (walk away {walkAway:F2} s)");

        Assert.InRange(walkToDoor, 0, 1.6);
        Assert.InRange(boarding, BoardingMotions, BoardingMotions + 2);
        Assert.InRange(walkAway, 0, 1.6);
        Assert.InRange(toResult, AlightingMotions, AlightingMotions + 2);
    }
}
