using Fareway.Platform.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Fareway.Platform.Physics;

/// <summary>One engine body: a rigid body with the colliders attached to it, or one static collider or trigger.</summary>
internal sealed class BodyEntry(PhysicsSystem system, int id, JRigidBody body, SceneObject owner)
{
    public PhysicsSystem System { get; } = system;

    public int Id { get; } = id;

    public JRigidBody Body { get; } = body;

    /// <summary>The object whose transform the body follows or writes.</summary>
    public SceneObject Owner { get; } = owner;

    public RigidBody? Component { get; init; }

    /// <summary>For a static collider or a trigger: the collider that has this body to itself.</summary>
    public Collider? OwnCollider { get; init; }

    public List<Collider> Colliders { get; } = [];

    public int SyncedVersion { get; set; }

    public bool KinematicMoving { get; set; }

    public bool MassDirty { get; set; }

    public bool HasChildColliders { get; set; }
}
