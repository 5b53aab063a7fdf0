/*
 * Drives a single PAthFollow through a StreetFixture and reads its waypoint index, position, stops
 * and horns after stepping. Follower builds the walker at the origin with a body, collider and
 * sound source, and each test picks the waypoints and look-ahead to suit. Tests about stopping put
 * the only waypoint 100 m away, so that arriving cannot interfere.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Street;

namespace Fareway.Tests.Street;

/// <summary>The position-list follower: exact landings, immediate facing, its walker tags and its voice.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PathFollowTests
{
    /// <summary>
    /// The body is kinematic and without gravity, so the follower's own steps decide its position,
    /// not the physics.
    /// </summary>
    private static PAthFollow Follower(StreetFixture street, float lookAhead, params Vector3[] points)
    {
        var obj = street.World.Create("Follower");
        obj.Add(new RigidBody { IsKinematic = true, UseGravity = false });
        obj.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        obj.Add(new Fareway.Platform.Audio.SoundSource());
        return obj.Add(new PAthFollow { wayPointList = [.. points], distanceToTruck = lookAhead, speed = 3 });
    }

    [Fact]
    public void It_lands_exactly_on_each_waypoint_faces_the_next_at_once_and_loops()
    {
        var street = new StreetFixture();
        var follower = Follower(street, 2f, new Vector3(0, 0, 3), new Vector3(3, 0, 3));

        Assert.True(street.Game.StepUntil(() => follower.currentWayPoint == 1, 5));
        Assert.InRange(Vector3.Distance(new Vector3(0, 0, 3), follower.Transform.Position), 0, 1e-5f);
        // The index has already moved on, but the turn towards the new waypoint is checked one
        // frame later.
        street.Game.Step();
        Assert.Equal(1, Vector3.Dot(follower.Transform.Forward, Vector3.UnitX), 3);

        // Index 0 after the second of two waypoints shows that the list wraps round.
        Assert.True(street.Game.StepUntil(() => follower.currentWayPoint == 0, 5));
        Assert.InRange(Vector3.Distance(new Vector3(3, 0, 3), follower.Transform.Position), 0, 1e-5f);
    }

    [Theory]
    [InlineData("civilian", false)]
    [InlineData("passenger", false)]
    [InlineData("traffic", true)]
    [InlineData("Player", true)]
    public void As_a_walker_it_stops_only_for_the_players_car_and_traffic(string tag, bool stops)
    {
        var street = new StreetFixture();
        var follower = Follower(street, 3f, new Vector3(0, 0, 100));
        // At 2.5 m the obstacle lies inside the 3 m look-ahead from the start.
        street.Obstacle(tag, new Vector3(0, 0, 2.5f));

        street.Game.StepSeconds(0.2);

        Assert.Equal(stops, !follower.nowMove);
    }

    [Fact]
    public void As_a_walker_it_speaks_up_from_the_third_stop_of_a_cycle()
    {
        var street = new StreetFixture();
        var follower = Follower(street, 3f, new Vector3(0, 0, 100));
        street.Obstacle("Player", new Vector3(0, 0, 2.5f));

        // Without an animation it waits the vehicle's half second between stops.
        street.Game.StepUntil(() => follower.Stops == 4 && !follower.nowMove, 10);

        // Of four stops, the third and the fourth sound the horn, which makes two.
        Assert.Equal(2, follower.HornsSounded);
    }

    [Fact]
    public void Water_does_not_remove_it()
    {
        var street = new StreetFixture();
        var follower = Follower(street, 2f, new Vector3(0, 0, 10));
        var pool = street.World.Create("Pool", new Vector3(0, 0, 4));
        pool.Tag = "paani";
        pool.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(6, 2, 2), Center = new Vector3(0, 1, 0) });

        // The pool covers z = 3 to 5 on the way to z = 10. Four seconds at speed 3 are enough for
        // 12 m, so the follower has crossed the water and arrived.
        street.Game.StepSeconds(4);

        Assert.False(follower.Object.IsDestroyed);
        Assert.InRange(Vector3.Distance(new Vector3(0, 0, 10), follower.Transform.Position), 0, 1e-4f);
    }
}
