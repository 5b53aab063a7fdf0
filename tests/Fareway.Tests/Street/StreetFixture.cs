using System.Numerics;
using Fareway.Platform.Animation;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Street;

namespace Fareway.Tests.Street;

/// <summary>A bare test ground for movers: waypoints along +Z, obstacles to put in their way.</summary>
internal sealed class StreetFixture
{

    public GameWorld Game { get; } = new();

    public World World => Game.World;

    /// <summary>A container of waypoints at <paramref name="points"/>, in child order.</summary>
    public SceneObject Route(params Vector3[] points)
    {
        var container = World.Create("Route");
        for (var i = 0; i < points.Length; i++)
        {
            World.Create("Waypoint " + i, points[i], container);
        }

        return container;
    }

    /// <summary>A mover at the origin facing +Z with a kinematic body, on a long straight route north.</summary>
    public trafficNew Mover(float lookAhead, bool walkMan = false, string tag = "traffic", Vector3? at = null, SceneObject? route = null, float speed = 4f)
    {
        var obj = World.Create(walkMan ? "Walker" : "Vehicle", at ?? Vector3.Zero);
        obj.Tag = tag;
        obj.Add(new RigidBody { IsKinematic = true, UseGravity = false });
        obj.Add(new BoxCollider { Size = new Vector3(1.8f, 1.4f, 4f), Center = new Vector3(0, 0.7f, 0) });
        if (walkMan)
        {
            obj.Add(new AnimationController { Graph = CharacterAnimations.Walker() });
        }

        obj.Add(new Fareway.Platform.Audio.SoundSource());
        return obj.Add(new trafficNew
        {
            wayPointContainer = route ?? Route(new Vector3(0, 0, 500), new Vector3(0, 0, 1000)),
            distanceToTruck = lookAhead,
            walkMan = walkMan,
            speed = speed,
        });
    }

    /// <summary>A solid box tagged <paramref name="tag"/> standing at <paramref name="at"/>.</summary>
    public SceneObject Obstacle(string tag, Vector3 at)
    {
        var obj = World.Create("Obstacle " + tag, at);
        obj.Tag = tag;
        obj.Add(new BoxCollider { Size = new Vector3(2, 2, 1), Center = new Vector3(0, 1, 0) });
        return obj;
    }

}
