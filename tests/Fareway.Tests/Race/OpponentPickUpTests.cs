using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Vehicles;
using Fareway.Scenes;

namespace Fareway.Tests.Race;

/// <summary>The opponent's pick-up in the real race scene: it takes the time it has spent in its zone, over every visit, to stop there.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class OpponentPickUpTests
{
    [Fact]
    public void Visits_shorter_than_the_dwell_add_up_and_the_pick_up_comes_on_the_step_that_passes_it()
    {
        var run = new RaceRun(level: 0, autopilot: false);
        run.Game.Step(2);
        var opponent = AIgamePlay.Instance!;
        var taxi = opponent.Object;
        // The test moves the taxi itself: in and out of the zone, then in again.
        taxi.Get<AiDriver>()!.Enabled = false;
        var pick = RaceLevels.Plans[0].OpponentPick;
        var fare = run.Game.World.Find("opponentPassenger")!;

        Place(taxi, pick.Lane);
        run.Game.Step(6);
        var firstVisit = opponent.sitWaitTime;
        Assert.InRange(firstVisit, 0.01f, AIgamePlay.PickUpDwell);
        Assert.False(opponent.isSit);

        Place(taxi, pick.Lane - pick.Heading * 20);
        run.Game.Step(6);
        Assert.Equal(firstVisit, opponent.sitWaitTime);
        Assert.False(opponent.isSit);
        Assert.False(fare.Get<AIpassengerMoveAndSit>()!.Enabled);

        Place(taxi, pick.Lane);
        var before = opponent.sitWaitTime;
        for (var frame = 0; frame < 60 && !opponent.isSit; frame++)
        {
            before = opponent.sitWaitTime;
            run.Game.Step();
        }

        Assert.True(opponent.isSit);
        Assert.True(opponent.sitWaitTime > AIgamePlay.PickUpDwell);
        // Picked up on the first step past the dwell: the steps before it had not passed it.
        Assert.True(opponent.sitWaitTime - Platform.Timing.GameTime.FixedStep <= AIgamePlay.PickUpDwell, $"picked up at {opponent.sitWaitTime} s in the zone");
        Assert.True(before <= AIgamePlay.PickUpDwell);
        Assert.True(taxi.Get<RigidBody>()!.IsKinematic);
        Assert.False(taxi.Get<VehicleController>()!.Enabled);
        Assert.True(fare.Get<AIpassengerMoveAndSit>()!.Enabled);
        Assert.False(fare.Get<AIlookAt>()!.Enabled);
        Assert.False(fare.Get<Platform.Animation.AnimationController>()!.GetBool("idle"));
        Assert.True(opponent.stopTime);

        // The zone goes a second later; the time spent in it is never reset.
        var zone = run.Game.World.FindWithTag("opponentpick")!;
        run.Game.StepSeconds(1.1);
        Assert.True(zone.IsDestroyed);
        Assert.True(opponent.sitWaitTime > AIgamePlay.PickUpDwell);
    }

    [Fact]
    public void The_seated_fare_releases_the_opponent_which_drives_on_to_its_drop()
    {
        // The player stays at the start, with time enough for the opponent's whole job.
        var run = new RaceRun(level: 0, autopilot: false, countdown: 300);
        var opponent = (AIgamePlay?)null;
        Assert.True(run.Game.StepUntil(() => (opponent = AIgamePlay.Instance) is { isSit: true }, 60));
        var fare = run.Game.World.Find("opponentPassenger")!;
        var driver = opponent!.Get<AiDriver>()!;

        Assert.True(run.Game.StepUntil(() => fare.Get<AIpassengerMoveAndSit>()!.playerCarStatus == 4, 15));
        Assert.False(opponent.stopTime);
        Assert.True(opponent.Get<VehicleController>()!.Enabled);
        Assert.False(opponent.Get<RigidBody>()!.IsKinematic);
        Assert.Null(fare.Get<RigidBody>());
        Assert.True(fare.Transform.IsChildOf(opponent.Transform));
        run.Game.Step();
        Assert.Equal(run.Game.World.Find("Level 0")!.FindChild(RaceRoute.ToDropName), driver.Route);

        Assert.True(run.Game.StepUntil(() => opponent.isDrop, 90));
        Assert.True(AIgamePlay.iswin);
        Assert.True(AIpassengerMoveAndSit.AIisdrop);
    }

    [Fact]
    public void The_opponent_brakes_for_the_players_taxi_standing_in_its_lane_and_drives_on_once_it_has_gone()
    {
        var run = new RaceRun(level: 2, autopilot: false);
        // Past its first turn, on the straight street to its fare.
        run.Game.StepSeconds(7);
        var opponent = AIgamePlay.Instance!;
        var driver = opponent.Get<AiDriver>()!;
        var player = gamePlay.Instance!.Object;
        Assert.True(opponent.Get<VehicleController>()!.ForwardSpeed > 4, "the opponent was not under way");

        // The player's taxi stands across the opponent's lane 20 m ahead of it.
        var ahead = opponent.Transform.Position + opponent.Transform.Forward * 20;
        Place(player, ahead);
        player.Transform.Rotation = Platform.Core.MathUtil.LookRotation(opponent.Transform.Right, System.Numerics.Vector3.UnitY);
        run.Game.StepSeconds(4);

        Assert.True(driver.ObstacleAhead is not null, $"the opponent at {opponent.Transform.Position} saw nothing ahead; the taxi is at {player.Transform.Position}");
        Assert.InRange(opponent.Get<VehicleController>()!.ForwardSpeed, -0.3f, 0.3f);
        var gap = System.Numerics.Vector3.Distance(opponent.Transform.Position, player.Transform.Position);
        Assert.True(gap > 3.5f, $"the opponent came within {gap:F1} m of the taxi in its way");
        Assert.True(System.Numerics.Vector3.Distance(player.Transform.Position, ahead) < 0.5f, "the opponent pushed the player's taxi");

        Place(player, ahead + opponent.Transform.Right * 30);
        run.Game.StepSeconds(3);
        Assert.Null(driver.ObstacleAhead);
        Assert.True(opponent.Get<VehicleController>()!.ForwardSpeed > 3, "the opponent did not drive on");
    }

    private static void Place(SceneObject taxi, System.Numerics.Vector3 at)
    {
        taxi.Transform.Position = at;
        taxi.Get<RigidBody>()!.Velocity = System.Numerics.Vector3.Zero;
    }
}
