/*
 * Puts single behaviours on bare objects in a GameWorld, steps it a few frames and reads back
 * transforms, active flags and logged errors. There is no taxi scene here: each test creates just
 * the objects its behaviour looks for, by tag, by trigger contact or through its fields. Failures
 * inside a behaviour are collected in game.Errors, which is where a test has to look for them.
 */
using System.Numerics;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;

namespace Fareway.Tests.Mission;

/// <summary>The small behaviours on cameras, markers and wheels: followers, spinners, the splash at the wheels and the taxi spawner.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class VehicleBehaviourTests
{
    [Fact]
    public void A_follower_keeps_its_height_over_the_player_and_takes_up_a_replacement_player()
    {
        var game = new GameWorld();
        var world = game.World;
        var player = world.Create("Player car", new Vector3(5, 0, 7));
        player.Tag = "Player";
        var follower = world.Create("Map view", new Vector3(0, 50, 0));
        follower.Add<followPlayer>();
        game.Step();
        // X and z come from the player, while y stays at the follower's own 50.
        Assert.Equal(new Vector3(5, 50, 7), follower.Transform.Position);

        world.Destroy(player);
        // A frame with no player at all. The follower has to get through it without an error and
        // then find the new object by its tag.
        game.Step();
        var next = world.Create("Next car", new Vector3(-3, 1, 2));
        next.Tag = "Player";
        game.Step();
        Assert.Equal(new Vector3(-3, 50, 2), follower.Transform.Position);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_wheel_turns_its_speed_in_degrees_every_frame()
    {
        var game = new GameWorld();
        var wheel = game.World.Create("Wheel");
        wheel.Add(new WheelRotate { speed = 10 });
        // Three frames at speed 10 give 30 degrees. The angle alone would accept any axis, so the
        // second check also requires the turn to be about +X.
        game.Step(3);
        Assert.Equal(30, MathUtil.Angle(Quaternion.Identity, wheel.Transform.Rotation), 2);
        Assert.Equal(wheel.Transform.Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathUtil.DegToRad), new QuaternionTolerance());
    }

    [Fact]
    public void Wheels_in_the_shallows_show_their_splash_until_they_leave()
    {
        var game = new GameWorld();
        var world = game.World;
        var shallows = world.Create("Shallows", new Vector3(0, 0, 20));
        shallows.Tag = "watersplash";
        shallows.Add(new BoxCollider { Size = new Vector3(10, 4, 10), IsTrigger = true });
        var car = world.Create("Car");
        car.Add(new RigidBody { UseGravity = false });
        car.Add(new BoxCollider { Size = new Vector3(2, 1, 4) });
        // Makes a child of the car that starts switched off, so that an active part later on can
        // only be the work of the behaviour.
        SceneObject Part(string name)
        {
            var part = world.Create(name, car);
            part.SetActive(false);
            return part;
        }

        var splash = car.Add(new BikeWhele { tyre1 = Part("Tyre 1"), tyre2 = Part("Tyre 2"), tyre1splash = Part("Splash 1"), tyre2splash = Part("Splash 2") });
        game.Step(2);
        Assert.False(splash.tyre1!.ActiveSelf);

        // The trigger covers z 15 to 25, so the car is moved straight into its middle. At z 60,
        // further down, it is well clear again and the parts must switch off.
        car.Transform.Position = new Vector3(0, 0, 20);
        game.Step(3);
        Assert.True(splash.tyre1.ActiveSelf && splash.tyre2!.ActiveSelf && splash.tyre1splash!.ActiveSelf && splash.tyre2splash!.ActiveSelf);
        Assert.Equal(5, MathUtil.Angle(Quaternion.Identity, splash.tyre1.Transform.Rotation), 1);

        car.Transform.Position = new Vector3(0, 0, 60);
        game.Step(3);
        Assert.False(splash.tyre1.ActiveSelf || splash.tyre2.ActiveSelf || splash.tyre1splash.ActiveSelf || splash.tyre2splash.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_taxi_spawner_shows_the_saved_model_on_the_spawn_pose(int saved)
    {
        var game = new GameWorld();
        var world = game.World;
        // The saved number is an index into the model list. All three models start inactive, so
        // exactly that one may be active after the step.
        world.Store.WriteInt("Player", saved);
        var parent = world.Create("Taxi parent");
        var models = Enumerable.Range(0, 3).Select(i =>
        {
            var model = world.Create("Model " + i, parent);
            model.SetActive(false);
            return model;
        }).ToList();
        var point = world.Create("Spawn", new Vector3(12, 0, -4));
        point.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, 90, 0));
        world.Create("Spawner").Add(new TaxiSpawn { taxi = models, taxiParent = parent, point = point });
        game.Step();

        Assert.Equal([saved], models.Select((m, i) => (m, i)).Where(p => p.m.ActiveSelf).Select(p => p.i));
        // The parent is what moves to the spawn pose; the models are its children and go with it.
        Assert.Equal(point.Transform.Position, parent.Transform.Position);
        Assert.Equal(point.Transform.Rotation, parent.Transform.Rotation);
    }

    [Fact]
    public void A_taxi_spawner_without_models_fails_and_leaves_the_parent_where_it_was()
    {
        var game = new GameWorld();
        var world = game.World;
        var parent = world.Create("Taxi parent", new Vector3(1, 2, 3));
        var point = world.Create("Spawn", new Vector3(12, 0, -4));
        // The model list is left unset. The error has to come before the parent is placed, or the
        // parent would end up at the spawn point.
        world.Create("Spawner").Add(new TaxiSpawn { taxiParent = parent, point = point });
        game.Step();
        Assert.Equal(new Vector3(1, 2, 3), parent.Transform.Position);
        Assert.NotEmpty(game.Errors);
    }

    private sealed class QuaternionTolerance : IEqualityComparer<Quaternion>
    {
        /// <summary>
        /// The absolute value is needed because q and -q describe the same rotation. A dot product
        /// of 0.9999 allows a difference of about 1.6 degrees.
        /// </summary>
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;

        public int GetHashCode(Quaternion q) => 0;
    }
}
