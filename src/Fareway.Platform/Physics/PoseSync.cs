using System.Numerics;
using Fareway.Platform.Core;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Fareway.Platform.Physics;

/// <summary>
/// Keeps engine bodies and transforms in step. Before the engine steps, static colliders and kinematic
/// bodies follow their transforms (a kinematic body is given the velocity that takes it there, so it pushes
/// what it meets) and dynamic bodies moved by game code are placed; after it, dynamic bodies write their
/// poses back. A transform's version tells whether game code moved it since the last sync.
/// </summary>
internal sealed class PoseSync(BodyRegistry registry)
{
    // Every body but the colliders of static objects, which stay where they were unless the world counts a
    // static pose change: then, or when bodies come and go, every body is looked at again and this is remade.
    private readonly List<BodyEntry> mayMove = [];
    private int mayMoveOf = -1;
    private long staticPosesSeen = -1;

    public void PlaceBodies(float dt)
    {
        var world = registry.World;
        var all = registry.EntriesVersion != mayMoveOf || world.StaticPoseChanges != staticPosesSeen;
        if (all)
        {
            mayMove.Clear();
        }

        foreach (var e in all ? registry.Entries : mayMove)
        {
            var t = e.Owner.Transform;
            var body = e.Body;
            if (e.Component is not { } rb)
            {
                if (t.Version != e.SyncedVersion)
                {
                    PlaceOwnEntry(e);
                }

                if (all && !e.Owner.IsStatic)
                {
                    mayMove.Add(e);
                }

                continue;
            }

            if (all)
            {
                mayMove.Add(e);
            }

            if (rb.IsKinematic)
            {
                if (t.Version != e.SyncedVersion)
                {
                    e.SyncedVersion = t.Version;
                    JVector target = t.Position;
                    var delta = target - body.Position;
                    var rotation = t.Rotation;
                    if (delta.LengthSquared() > PhysicsSystem.KinematicTeleportDistance * PhysicsSystem.KinematicTeleportDistance)
                    {
                        body.Position = target;
                        body.Orientation = rotation;
                        body.Velocity = JVector.Zero;
                        body.AngularVelocity = JVector.Zero;
                    }
                    else
                    {
                        body.Velocity = delta * (1f / dt);
                        body.AngularVelocity = AngularVelocityBetween(body.Orientation, rotation, dt);
                        e.KinematicMoving = true;
                    }
                }
                else if (e.KinematicMoving)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                    e.KinematicMoving = false;
                }
            }
            else
            {
                if (t.Version != e.SyncedVersion)
                {
                    e.SyncedVersion = t.Version;
                    Vector3 position = t.Position;
                    var rotation = t.Rotation;
                    if (Vector3.DistanceSquared(position, body.Position) > 1e-12f)
                    {
                        body.Position = position;
                    }

                    if (MathF.Abs(Quaternion.Dot(rotation, body.Orientation)) < 1f - 1e-7f)
                    {
                        body.Orientation = rotation;
                    }
                }

                if (rb.HeldBrake > 0 && body.IsActive)
                {
                    HoldBrake(body, rb.HeldBrake * dt);
                }
            }

            CheckChildColliders(e);
        }

        if (all)
        {
            mayMoveOf = registry.EntriesVersion;
            staticPosesSeen = world.StaticPoseChanges;
        }
    }

    public void WriteBackBodies()
    {
        foreach (var e in registry.EntriesVersion == mayMoveOf ? mayMove : registry.Entries)
        {
            if (e.Component is { IsKinematic: false } && e.Body.IsActive)
            {
                var t = e.Owner.Transform;
                t.Position = e.Body.Position;
                t.Rotation = e.Body.Orientation;
                e.SyncedVersion = t.Version;
            }
        }

        // Triggers riding on bodies that just moved follow them before the overlap test.
        foreach (var c in registry.Triggers)
        {
            if (c.Entry is { } e && e.Owner.Transform.Version != e.SyncedVersion)
            {
                PlaceOwnEntry(e);
            }
        }
    }

    /// <summary>Where a collider sits in the space of the object that owns its body.</summary>
    public static void RelativePose(Collider c, SceneObject owner, out Vector3 offset, out Quaternion rotation)
    {
        var ownerTransform = owner.Transform;
        var inverse = Quaternion.Inverse(ownerTransform.Rotation);
        var t = c.Transform;
        var world = t.TransformPoint(c.Center);
        offset = Vector3.Transform(world - ownerTransform.Position, inverse);
        rotation = Quaternion.Normalize(inverse * t.Rotation);
    }

    private void PlaceOwnEntry(BodyEntry e)
    {
        var t = e.Owner.Transform;
        e.SyncedVersion = t.Version;
        var c = e.OwnCollider!;
        if (c.BuiltScale != t.LossyScale || BodyRegistry.ResolveRigidBody(c) != c.Attached)
        {
            c.ShapeDirty = true;
            registry.MarkStructureDirty();
        }

        JVector position = t.Position;
        var rotation = t.Rotation;
        if ((position - e.Body.Position).LengthSquared() > 1e-12f)
        {
            e.Body.Position = position;
        }

        if (MathF.Abs(Quaternion.Dot(rotation, e.Body.Orientation)) < 1f - 1e-7f)
        {
            e.Body.Orientation = rotation;
        }
    }

    /// <summary>Colliders on children of a rigid body's object: they may have moved on the body or been moved to another parent.</summary>
    private void CheckChildColliders(BodyEntry e)
    {
        if (!e.HasChildColliders)
        {
            return;
        }

        foreach (var c in e.Colliders)
        {
            if (c.Object == e.Owner)
            {
                continue;
            }

            if (BodyRegistry.ResolveRigidBody(c) != c.Attached || c.BuiltScale != c.Transform.LossyScale)
            {
                c.ShapeDirty = true;
                registry.MarkStructureDirty();
                continue;
            }

            RelativePose(c, e.Owner, out var offset, out var rotation);
            if (Vector3.DistanceSquared(offset, c.LocalOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(rotation, c.LocalRotation)) < 1f - 1e-7f)
            {
                c.ShapeDirty = true;
                registry.MarkStructureDirty();
            }
        }
    }

    private static void HoldBrake(JRigidBody body, float amount)
    {
        var v = body.Velocity;
        var horizontal = new Vector3(v.X, 0, v.Z);
        var speed = horizontal.Length();
        var reduced = speed <= amount ? Vector3.Zero : horizontal * ((speed - amount) / speed);
        body.Velocity = new JVector(reduced.X, v.Y, reduced.Z);
        var w = body.AngularVelocity;
        body.AngularVelocity = new JVector(w.X, MathUtil.MoveTowards(w.Y, 0, amount), w.Z);
    }

    private static JVector AngularVelocityBetween(JQuaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0)
        {
            delta = -delta;
        }

        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f)
        {
            return JVector.Zero;
        }

        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        var axis = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf;
        return axis * (angle / dt);
    }
}
