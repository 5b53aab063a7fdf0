/*
 * Builds the boxes, balls and ground that the physics tests share, and counts the callbacks an
 * object receives. Box, Ball and Ground return the scene object, so a call to Count can be chained
 * on to attach a ContactCounter. That counter adds up totals from the moment it is attached and
 * never resets them.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;

namespace Fareway.Platform.Tests.Physics;

/// <summary>Small builders for physics scenes, and a behaviour that counts what physics tells it.</summary>
internal static class PhysicsTestKit
{
    /// <summary>
    /// The object gets a collider but no body, so it stays static until a test adds a RigidBody.
    /// </summary>
    public static SceneObject Box(World world, string name, Vector3 position, Vector3 size, bool trigger = false, Quaternion? rotation = null)
    {
        world.BeginBuild();
        var obj = world.Create(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        var box = obj.Add<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        world.EndBuild();
        return obj;
    }

    /// <summary>
    /// Centre -0.5 plus half the height of 1 puts the top face at y = 0.
    /// </summary>
    public static SceneObject Ground(World world) => Box(world, "Ground", new Vector3(0, -0.5f, 0), new Vector3(400, 1, 400));

    public static SceneObject Ball(World world, string name, Vector3 position, float radius = 0.5f, bool kinematic = false, bool gravity = true)
    {
        world.BeginBuild();
        var obj = world.Create(name);
        obj.Transform.Position = position;
        obj.Add<SphereCollider>().Radius = radius;
        var rb = obj.Add<RigidBody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        world.EndBuild();
        return obj;
    }

    /// <summary>
    /// Reuses a counter that is already there, so a second call returns the same totals instead of
    /// starting new ones.
    /// </summary>
    public static ContactCounter Count(this SceneObject obj) => obj.Get<ContactCounter>() ?? obj.Add<ContactCounter>();
}

internal sealed class ContactCounter : Behaviour, ITriggerListener, ICollisionListener
{
    public int Entered;
    public int Stayed;
    public int Exited;
    /// <summary>
    /// Keeps each collision, so tests can check the other object and the normal as well as the
    /// number.
    /// </summary>
    public readonly List<Collision> Collisions = [];
    public readonly List<Collider> Others = [];

    void ITriggerListener.OnTriggerEntered(Collider other)
    {
        Entered++;
        Others.Add(other);
    }

    void ITriggerListener.OnTriggerStaying(Collider other) => Stayed++;

    void ITriggerListener.OnTriggerExited(Collider other) => Exited++;

    void ICollisionListener.OnCollisionBegan(Collision collision) => Collisions.Add(collision);
}
