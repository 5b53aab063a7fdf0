/*
 * Drives one or two movers along waypoint routes in a bare world from StreetFixture and checks how
 * they react to tagged boxes ahead of or behind them. Unless a test sets otherwise, a mover starts
 * at the origin, faces +Z and does 4 m/s. Stopping places therefore follow from the look-ahead and
 * the box's near face, half a metre before its centre. StepUntil catches a change of state at the
 * step where it happens, and some tests destroy an obstacle in mid-run to tell a timed wait from
 * one that depends on the way being clear.
 */
using System.Numerics;
using Fareway.Platform.Animation;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Street;

namespace Fareway.Tests.Street;

/// <summary>Traffic vehicles and walkers on their waypoint loops: stopping, waiting, the horn, hurrying, water.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TrafficMoverTests
{
    [Theory]
    [InlineData(5f, false)]
    [InlineData(4.9f, true)]
    [InlineData(5.1f, true)]
    public void Only_a_look_ahead_of_exactly_five_stands_still(float lookAhead, bool moves)
    {
        var street = new StreetFixture();
        var mover = street.Mover(lookAhead);
        // Something it would stop for, further off than any of these look-aheads but close enough to stop a longer one.
        street.Obstacle("Player", new Vector3(0, 0, 30));

        street.Game.StepSeconds(2);

        // In 2 s a mover covers 8 m at most, and 8 + 5.1 is far short of the box's face at 29.5,
        // so the look-ahead value alone decides. The mover that stands still is not stopped in the
        // usual sense: its nowMove stays true and Stops stays 0, as for the two that drive.
        Assert.Equal(moves, mover.Transform.Position.Z > 1);
        Assert.Equal(0, mover.Stops);
        Assert.True(mover.nowMove);
    }

    [Fact]
    public void A_vehicle_stops_for_the_players_car_and_drives_on_when_it_has_gone()
    {
        var street = new StreetFixture();
        var vehicle = street.Mover(10f);
        var player = street.Obstacle("Player", new Vector3(0, 0, 12));

        Assert.True(street.Game.StepUntil(() => !vehicle.nowMove, 5));
        var stoppedAt = vehicle.Transform.Position.Z;
        Assert.True(vehicle.pauseTyre);
        // The box's near face is at 11.5. The look-ahead of 10 counts from the mover's position
        // and not from its front end, 2 m further on, so the vehicle halts near 1.5.
        Assert.InRange(stoppedAt, 12 - 0.5f - 10 - 0.2f, 12 - 0.5f - 10 + 0.2f);

        // Three seconds span several half-second waits, and the vehicle must not creep forward
        // between them.
        street.Game.StepSeconds(3);
        Assert.Equal(stoppedAt, vehicle.Transform.Position.Z, 3);

        street.World.Destroy(player);
        street.Game.StepSeconds(1);
        Assert.True(vehicle.nowMove);
        Assert.False(vehicle.pauseTyre);
        Assert.True(vehicle.Transform.Position.Z > stoppedAt + 1);
    }

    [Fact]
    public void A_held_up_vehicle_stops_again_after_each_half_second_and_sounds_its_horn_on_three_stops_of_every_four()
    {
        var street = new StreetFixture();
        var vehicle = street.Mover(10f);
        street.Obstacle("Player", new Vector3(0, 0, 8));

        var horns = new List<int>();
        var stopsSeen = new List<int>();
        var last = -1;
        street.Game.StepUntil(() =>
        {
            // One wait lasts many steps, so a stop is noted only when the counter has changed. The
            // horn total is read at the same moment and already includes the horn of that stop.
            if (!vehicle.nowMove && vehicle.Stops != last)
            {
                last = vehicle.Stops;
                stopsSeen.Add(last);
                horns.Add(vehicle.HornsSounded);
            }

            return stopsSeen.Count == 8;
        }, 10);

        // Stops counts from 1 to 4 and begins again at 1, while the horn total keeps growing. The
        // first stop of each round is silent, so the total is 3 after the fourth stop and still 3
        // after the fifth. The box is within reach from the start, so the eighth stop comes after
        // seven waits, about 3.5 s.
        Assert.Equal([1, 2, 3, 4, 1, 2, 3, 4], stopsSeen);
        Assert.Equal([0, 1, 2, 3, 3, 4, 5, 6], horns);
        // Eight stops of half a second each: the wait, not the frame rate, sets the pace.
        Assert.InRange(street.World.Time.Now, 3.4, 4.1);
    }

    [Fact]
    public void A_walker_blocked_by_a_civilian_stops_walking_for_three_seconds_then_walks_again()
    {
        var street = new StreetFixture();
        var walker = street.Mover(3f, walkMan: true, tag: "civilian");
        var animator = walker.Object.Get<AnimationController>()!;
        var other = street.Obstacle("civilian", new Vector3(0, 0, 5));

        street.Game.Step();
        Assert.True(animator.GetBool("walk"));
        Assert.True(street.Game.StepUntil(() => !walker.nowMove, 5));
        Assert.False(animator.GetBool("walk"));
        var stoppedAt = street.World.Time.Now;
        // With the obstacle gone at once, the three seconds measured below are the walker's own
        // wait and not the time its way was blocked.
        street.World.Destroy(other);

        Assert.True(street.Game.StepUntil(() => walker.nowMove, 5));
        Assert.InRange(street.World.Time.Now - stoppedAt, 2.98, 3.04);
        Assert.True(animator.GetBool("walk"));
        Assert.Equal(0, walker.HornsSounded);
    }

    [Fact]
    public void A_walker_does_not_stop_for_what_only_vehicles_stop_for()
    {
        var street = new StreetFixture();
        var walker = street.Mover(3f, walkMan: true, tag: "civilian");
        walker.vehicleStopTags = ["Lamp"];
        street.Obstacle("Lamp", new Vector3(0, 0, 5)).Get<BoxCollider>()!.Center = new Vector3(3, 1, 0);

        // At 4 m/s this brings the walker to about 12 m, well past the lamp at 5 m.
        street.Game.StepSeconds(3);

        Assert.True(walker.nowMove);
        Assert.True(walker.Transform.Position.Z > 8);
    }

    [Fact]
    public void The_players_car_close_behind_doubles_a_vehicles_speed_for_four_point_two_seconds_even_while_it_is_stopped()
    {
        var street = new StreetFixture();
        var vehicle = street.Mover(10f, speed: 4f);
        var chaser = street.Obstacle("Player", new Vector3(0, 0, -6));

        street.Game.Step();
        Assert.True(vehicle.IsSpeedingUp);
        Assert.Equal(8f, vehicle.speed);
        var began = street.World.Time.Now;
        street.World.Destroy(chaser);
        // Held up meanwhile: the speed-up still ends on time.
        street.Obstacle("Player", new Vector3(0, 0, 16));
        // The new box's face is at 15.5, so the vehicle is held near 5.5 m, which it reaches in
        // under a second at 8 m/s. While it stands, speed keeps the doubled value; nowMove is what
        // shows that it is waiting.
        street.Game.StepSeconds(2);
        Assert.False(vehicle.nowMove);
        Assert.Equal(8f, vehicle.speed);

        Assert.True(street.Game.StepUntil(() => !vehicle.IsSpeedingUp, 5));
        Assert.InRange(street.World.Time.Now - began, 4.18, 4.24);
        Assert.Equal(4f, vehicle.speed);
        Assert.Equal(vehicle.CruiseSpeed, vehicle.speed);
    }

    [Fact]
    public void A_second_hit_behind_during_a_speed_up_does_not_double_it_again()
    {
        var street = new StreetFixture();
        var vehicle = street.Mover(10f, speed: 3f);
        street.Obstacle("traffic", new Vector3(0, 0, -6));

        // One second is well inside the speed-up of 4.2 s, so the speed is still raised; a second
        // doubling would show as 12. The box is tagged traffic, so a vehicle is hurried by more
        // than the player's car.
        street.Game.StepSeconds(1);

        Assert.Equal(6f, vehicle.speed);
    }

    [Fact]
    public void After_the_last_waypoint_the_route_goes_on_with_the_first()
    {
        var street = new StreetFixture();
        var route = street.Route(new Vector3(0, 0, 6), new Vector3(6, 0, 6), new Vector3(6, 0, 0), new Vector3(0, 0, 0));
        var walker = street.Mover(2f, walkMan: true, route: route, speed: 3f);

        var seen = new List<int>();
        // Six legs of 6 m at 3 m/s take about 12 s, which leaves ample time. Repeated values are
        // skipped, so the list holds the order of targets and not one entry a step.
        street.Game.StepUntil(() =>
        {
            if (seen.Count == 0 || seen[^1] != walker.currentWayPoint)
            {
                seen.Add(walker.currentWayPoint);
            }

            return seen.Count == 7;
        }, 30);

        Assert.Equal([0, 1, 2, 3, 0, 1, 2], seen);
    }

    [Fact]
    public void A_waypoint_takes_the_height_of_whichever_mover_stepped_towards_it_last()
    {
        var street = new StreetFixture();
        var route = street.Route(new Vector3(0, 0, 40));
        // A mover writes its own height into the waypoint it heads for. Both movers here share one
        // route, and so one waypoint object, which means the later writer's height holds for both.
        street.Mover(2f, walkMan: true, route: route, at: new Vector3(0, 1.5f, 0));
        street.Game.Step();
        Assert.Equal(1.5f, route.Transform.Children[0].Position.Y, 4);

        street.Mover(2f, walkMan: true, route: route, at: new Vector3(3, 0.2f, 0));
        street.Game.Step();

        Assert.Equal(0.2f, route.Transform.Children[0].Position.Y, 4);
    }

    [Fact]
    public void An_empty_route_leaves_the_mover_standing()
    {
        // The container has no children, so there is no waypoint to aim at; the mover must neither
        // move nor raise an error.
        var street = new StreetFixture();
        var mover = street.Mover(8f, route: street.Route());

        street.Game.StepSeconds(1);

        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        Assert.Empty(street.Game.Errors);
    }

    [Theory]
    [InlineData("paani", true)]
    [InlineData("water", true)]
    [InlineData("Pavement", false)]
    public void A_traffic_mover_entering_water_is_removed_at_once(string tag, bool removed)
    {
        var street = new StreetFixture();
        var vehicle = street.Mover(8f, speed: 6f);
        var pool = street.World.Create("Pool", new Vector3(0, 0, 6));
        pool.Tag = tag;
        pool.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(6, 2, 2), Center = new Vector3(0, 1, 0) });

        // The pool begins at 5 and the vehicle's collider reaches 2 m ahead of it, so at 6 m/s
        // they meet after about half a second. The Pavement case uses the same trigger and shows
        // that the tag decides.
        street.Game.StepSeconds(2);

        Assert.Equal(removed, vehicle.Object.IsDestroyed);
    }

    [Fact]
    public void The_wheels_stand_still_while_the_vehicle_waits()
    {
        var street = new StreetFixture();
        var vehicle = street.Mover(10f);
        var wheel = street.World.Create("Wheel", vehicle.Object);
        wheel.Add(new busRot { speed = 10 });
        street.Obstacle("Player", new Vector3(0, 0, 14));

        Assert.True(street.Game.StepUntil(() => vehicle.pauseTyre, 5));
        var held = wheel.Transform.LocalRotation;
        // These ten steps have to end before the half-second wait does, or the wheel would rightly
        // turn again.
        street.Game.Step(10);
        Assert.Equal(held, wheel.Transform.LocalRotation);

        // The obstacle is still there, so this catches the short gap between two waits.
        street.Game.StepUntil(() => !vehicle.pauseTyre, 1);
        street.Game.Step();
        Assert.NotEqual(held, wheel.Transform.LocalRotation);
    }

    [Fact]
    public void Two_vehicles_holding_each_other_up_do_not_wait_for_good_the_lower_rank_goes_on()
    {
        var street = new StreetFixture();
        // The two face each other 9 m apart, each within the other's look-ahead of 10, so both are
        // blocked from the start.
        var north = street.Mover(10f, route: street.Route(new Vector3(0, 0, 60)));
        var south = street.Mover(10f, at: new Vector3(0, 0, 9), route: street.Route(new Vector3(0, 0, -60)));
        south.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        north.giveWayRank = 1;
        south.giveWayRank = 2;

        street.Game.StepSeconds(8);

        // The two pass through each other (kinematic bodies), the lower rank first.
        Assert.True(north.Transform.Position.Z > 12);
        // Both limits lie beyond the place where the other vehicle began, 9 for the one and 0 for
        // the other, so each must really have got past.
        Assert.True(south.Transform.Position.Z < -3);
    }
}
