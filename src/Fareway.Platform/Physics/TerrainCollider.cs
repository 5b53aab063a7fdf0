using Fareway.Platform.Terrain;
using Jitter2.Collision.Shapes;

namespace Fareway.Platform.Physics;

/// <summary>
/// The solid ground of a <see cref="TerrainSurface"/> on the same object: rays meet its triangles (two per
/// grid cell, split along the cell's diagonal from its first sample to the opposite one, as the terrain's
/// mesh is), and dynamic bodies rest on it and are stopped by its slopes. The ground is read from the
/// surface itself, so new heights take effect at the next physics step. It is static and never moves with
/// its object once it has joined physics, except that a changed <see cref="TerrainSurface.Version"/> or
/// position is taken up at the next step.
/// </summary>
public sealed class TerrainCollider : Collider
{
    internal HeightFieldProxy? Proxy;

    /// <summary>The surface whose ground this is; the one on the same object when left unset.</summary>
    public TerrainSurface? Surface { get; set; }

    internal TerrainSurface? ResolvedSurface => Surface ?? Get<TerrainSurface>();

    protected override void OnEnabled() => World.GetSystem<PhysicsSystem>().AddTerrain(this);

    protected override void OnDisabled() => World.GetSystem<PhysicsSystem>().RemoveTerrain(this);

    protected override void OnRemoved() => World.GetSystem<PhysicsSystem>().RemoveTerrain(this);

    internal override RigidBodyShape CreateShape(System.Numerics.Vector3 scale) =>
        throw new NotSupportedException("a terrain's ground is a height field, not a body shape");
}
