using Fareway.Platform.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Fareway.Platform.Physics;

/// <summary>One engine body: a rigid body with the colliders attached to it, or one static collider or trigger.</summary>
internal sealed class BodyEntry(PhysicsSystem system, int id, JRigidBody body, SceneObject owner)
{
    public PhysicsSystem System { get; } = system;

    public int Id { get; private set; } = id;

    public JRigidBody Body { get; } = body;

    /// <summary>The object whose transform the body follows or writes.</summary>
    public SceneObject Owner { get; private set; } = owner;

    public RigidBody? Component { get; set; }

    /// <summary>For a static collider or a trigger: the collider that has this body to itself.</summary>
    public Collider? OwnCollider { get; set; }

    public List<Collider> Colliders { get; } = [];

    public int SyncedVersion { get; set; }

    public bool KinematicMoving { get; set; }

    public bool MassDirty { get; set; }

    public bool HasChildColliders { get; set; }

    /// <summary>Makes a spare entry (its body stripped of shapes) a new one, under a new id so no old pair applies to it.</summary>
    public void Reuse(int newId, SceneObject newOwner)
    {
        Id = newId;
        Owner = newOwner;
        Component = null;
        OwnCollider = null;
        Colliders.Clear();
        SyncedVersion = 0;
        KinematicMoving = false;
        MassDirty = false;
        HasChildColliders = false;
    }
}
