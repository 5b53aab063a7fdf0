/*
 * Steps a race with the player's taxi standing in the opponent's way, and checks when AiDriver
 * passes and when it waits. Each test first waits until the driver reports an obstacle and has
 * almost stopped, then reads Overtakes to see whether a pass was begun. Three tests start from
 * RaceWithParkedTaxi; the one near a turn sets up its own level. RoadWatch sees only the frame it
 * is called in, so it is called inside the stepping loops.
 */
using System.Numerics;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Vehicles;
using Fareway.Scenes;

namespace Fareway.Tests.Race;

/// <summary>
/// The opponent on level 6's straight street to its fare (eastwards in the lane at z = 147.5, the other
/// lane at z = 152.5, kerbs at 145 and 155): held behind the player's taxi parked in its lane, it drives
/// round it where the other lane is clear, and never leaves the road.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class OpponentOvertakeTests
{
    private const int Level = 6;
    private static readonly Vector3 Parked = new(28, 0, 147.5f);

    [Fact]
    public void Held_behind_the_players_parked_taxi_it_drives_round_it_and_reaches_its_fare()
    {
        var (run, opponent, driver) = RaceWithParkedTaxi();
        var player = gamePlay.Instance!.Object;
        var road = new RoadWatch(run, opponent);

        // The condition also runs the road check, so the approach is watched frame by frame.
        // Seeing the taxi is not enough: the speed must also be under 0.3, or the opponent could
        // still be braking.
        Assert.True(run.Game.StepUntil(() => { road.Check(); return driver.ObstacleAhead is not null && opponent.Get<VehicleController>()!.ForwardSpeed < 0.3f; }, 20), "the opponent never stopped behind the taxi");
        // With the taxi at x = 28, the opponent's centre must have stopped short of x = 19.
        Assert.True(opponent.Transform.Position.X < Parked.X - 9, $"the opponent stopped at {opponent.Transform.Position}");
        Assert.Equal(0, driver.Overtakes);
        // Taken once the opponent has stopped, so the later comparison measures only what the pass
        // does to the taxi.
        var standing = player.Transform.Position;

        var widest = 0f;
        Assert.True(run.Game.StepUntil(() =>
        {
            road.Check();
            widest = MathF.Max(widest, opponent.Transform.Position.Z);
            return opponent.isSit;
        }, 40), $"the opponent never picked up its fare; it is at {opponent.Transform.Position}");

        Assert.Equal(1, driver.Overtakes);
        Assert.False(driver.Overtaking);
        // The street's middle is at z = 150 and the far kerb at 155: the centre must have crossed
        // into the other lane, yet stayed at least a metre from that kerb.
        Assert.InRange(widest, 150.5f, 154f);
        Assert.True(Vector3.Distance(player.Transform.Position, standing) < 0.05f, $"the opponent pushed the parked taxi from {standing} to {player.Transform.Position}");
        // Guards against a road watch that hardly ran, which would let the test pass without
        // proof.
        Assert.True(road.Frames > 100);
    }

    [Fact]
    public void With_something_in_the_other_lane_it_waits_and_passes_once_that_has_gone()
    {
        var (run, opponent, driver) = RaceWithParkedTaxi();
        var road = new RoadWatch(run, opponent);

        // A van standing in the other lane, a little past the taxi: no room to pull out.
        var van = run.Game.World.Create("Van in the other lane");
        van.Transform.Position = new Vector3(Parked.X + 14, 0, 152.5f);
        van.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitX, Vector3.UnitY);
        // The box is 2.2 high and its centre is raised by half of that, so its underside lies at
        // the van's own height, y = 0.
        van.Add(new BoxCollider { Size = new Vector3(2f, 2.2f, 5f), Center = new Vector3(0, 1.1f, 0) });

        Assert.True(run.Game.StepUntil(() => { road.Check(); return driver.ObstacleAhead is not null && opponent.Get<VehicleController>()!.ForwardSpeed < 0.3f; }, 20));
        // Steps 480 frames singly rather than in one call, so that the road is checked after each.
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            run.Game.Step();
            road.Check();
        }

        Assert.Equal(0, driver.Overtakes);
        Assert.False(driver.Overtaking);
        // Still behind the taxi (x below 24) and still on its own side of the street's middle at z
        // = 150.
        Assert.True(opponent.Transform.Position.X < Parked.X - 4 && opponent.Transform.Position.Z < 149, $"the opponent moved to {opponent.Transform.Position}");

        run.Game.World.Destroy(van);
        Assert.True(run.Game.StepUntil(() => { road.Check(); return opponent.isSit; }, 40), $"the opponent never picked up its fare; it is at {opponent.Transform.Position}");
        Assert.Equal(1, driver.Overtakes);
    }

    [Fact]
    public void A_car_coming_the_other_way_is_let_by_before_it_pulls_out()
    {
        var (run, opponent, driver) = RaceWithParkedTaxi();
        var road = new RoadWatch(run, opponent);
        Assert.True(run.Game.StepUntil(() => { road.Check(); return driver.ObstacleAhead is not null && opponent.Get<VehicleController>()!.ForwardSpeed < 0.3f; }, 20));

        // A car comes down the other lane at 8 m/s from 45 m past the taxi.
        var oncoming = run.Game.World.Create("Oncoming car");
        oncoming.Transform.Position = new Vector3(Parked.X + 45, 0, 152.5f);
        oncoming.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitX, Vector3.UnitY);
        oncoming.Add(new BoxCollider { Size = new Vector3(1.9f, 1.6f, 4.4f), Center = new Vector3(0, 0.8f, 0) });
        // Kinematic, because the loop below sets the position itself and forces must not move the
        // car.
        oncoming.Add(new RigidBody { IsKinematic = true });
        var closest = float.MaxValue;
        while (!oncoming.IsDestroyed)
        {
            // One fixed step's share of 8 m/s, paired with exactly one Step per pass of the loop;
            // a second Step here would halve the car's speed. The move comes first, so that the
            // step already sees the new position.
            oncoming.Transform.Position -= Vector3.UnitX * (8f * (float)Platform.Timing.GameTime.FixedStep);
            run.Game.Step();
            road.Check();
            closest = MathF.Min(closest, Vector3.Distance(oncoming.Transform.Position, opponent.Transform.Position));
            // With the opponent at x = 18, no pass may begin while the car is beyond x = 15.
            // Between 15 and -2 either choice is accepted, and below -2 the car is removed, which
            // ends the loop through IsDestroyed.
            if (oncoming.Transform.Position.X > opponent.Transform.Position.X - 3)
            {
                Assert.Equal(0, driver.Overtakes);
            }
            else if (oncoming.Transform.Position.X < opponent.Transform.Position.X - 20)
            {
                run.Game.World.DestroyImmediately(oncoming);
            }
        }

        Assert.True(closest > 4f, $"the opponent came within {closest:F1} m of the oncoming car");
        Assert.True(run.Game.StepUntil(() => { road.Check(); return opponent.isSit; }, 40), $"the opponent never picked up its fare; it is at {opponent.Transform.Position}");
        Assert.Equal(1, driver.Overtakes);
    }

    [Fact]
    public void A_taxi_parked_too_near_the_turn_is_waited_behind()
    {
        // Level 2's street to the fare turns at x = 55.5: a taxi just before it leaves no room to get back in lane.
        var run = new RaceRun(level: 2, autopilot: false);
        run.Game.Step(2);
        var opponent = AIgamePlay.Instance!;
        var driver = opponent.Get<AiDriver>()!;
        // The taxi faces west, towards the turn, with 4.5 m left between its centre and x = 55.5.
        Park(gamePlay.Instance!.Object, new Vector3(60, 0, 52.5f), -Vector3.UnitX);

        // The opponent comes from higher x, so the bound of 75 accepts only a stop within 15 m of
        // the taxi, not one made earlier on its route.
        Assert.True(run.Game.StepUntil(() => driver.ObstacleAhead is not null && opponent.Get<VehicleController>()!.ForwardSpeed < 0.3f && opponent.Transform.Position.X < 75, 30));
        run.Game.StepSeconds(8);
        Assert.Equal(0, driver.Overtakes);
        // Within a metre of the lane's centre at z = 52.5, so it has not even begun to swing out.
        Assert.InRange(opponent.Transform.Position.Z, 51.5f, 53.5f);
        Assert.InRange(opponent.Get<VehicleController>()!.ForwardSpeed, -0.3f, 0.3f);
    }

    private static (RaceRun Run, AIgamePlay Opponent, AiDriver Driver) RaceWithParkedTaxi()
    {
        // The autopilot is off so that the player's taxi stays where it is parked, and the long
        // countdown leaves time for the waiting.
        var run = new RaceRun(level: Level, autopilot: false, countdown: 300);
        run.Game.Step(2);
        Park(gamePlay.Instance!.Object, Parked, Vector3.UnitX);
        var opponent = AIgamePlay.Instance!;
        return (run, opponent, opponent.Get<AiDriver>()!);
    }

    private static void Park(SceneObject taxi, Vector3 at, Vector3 facing)
    {
        taxi.Transform.Position = at;
        taxi.Transform.Rotation = MathUtil.LookRotation(facing, Vector3.UnitY);
        // Without this the taxi would keep the speed it had before it was moved and roll away from
        // its place.
        taxi.Get<RigidBody>()!.Velocity = Vector3.Zero;
    }

    /// <summary>Asserts, each frame it is called, that the surface under the opponent's centre is the street's asphalt, not a pavement or anything on it.</summary>
    private sealed class RoadWatch(RaceRun run, AIgamePlay opponent)
    {
        /// <summary>
        /// Counts only checks that passed, as a failed assertion throws before the count goes up.
        /// </summary>
        public int Frames { get; private set; }

        public void Check()
        {
            var physics = run.Game.World.GetSystem<PhysicsSystem>();
            var centre = opponent.Transform.Position;
            // The ray starts 2 m above the centre and reaches 2 m below it. It has to ignore the
            // opponent, whose own body it would otherwise hit first.
            Assert.True(physics.Raycast(centre + Vector3.UnitY * 2, -Vector3.UnitY, out var hit, 4, ignore: opponent.Object), $"nothing under the opponent at {centre}");
            Assert.True(hit.Object.Name == "Asphalt", $"the opponent's centre at {centre} is over {hit.Object.Name}");
            Frames++;
        }
    }
}
