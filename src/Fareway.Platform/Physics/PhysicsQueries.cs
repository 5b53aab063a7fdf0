/*
 * Answers ray casts and ball overlaps from the engine's dynamic tree, using IColliderShape to get
 * from a proxy back to its collider. A ray is filtered by layer, trigger and ignored object while
 * the tree is searched; an overlap gathers candidates by box first, then filters and tests each
 * exactly. Both reuse fields of the instance as scratch state, so calls must not nest or run in
 * parallel.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Fareway.Platform.Physics;

/// <summary>Rays and overlap tests against the engine's broad phase, mapped back to colliders.</summary>
internal sealed class PhysicsQueries
{
    private readonly JWorld engine;
    private readonly List<IDynamicTreeProxy> proxies = new(64);
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    /// <summary>
    /// Set by Raycast for the length of one cast and read by RayAccepts, so a single cached
    /// delegate serves casts with different arguments.
    /// </summary>
    private int rayMask;
    private Transform? rayIgnore;

    public PhysicsQueries(JWorld engine)
    {
        this.engine = engine;
        rayPre = RayAccepts;
        // A hit without a normal has no surface to report, as when the ray starts inside a shape;
        // dropping it lets the ray go on.
        rayPost = static result => result.Normal.LengthSquared() > 0;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, SceneObject? ignore)
    {
        hit = default;
        var length = direction.Length();
        // The negated comparisons also turn away NaN, which a plain "<=" would let through.
        if (!(length > 1e-9f) || !(maxDistance > 0) || !IsFinite(origin))
        {
            return false;
        }

        // With a unit direction lambda is a distance: (0, 0, 5) becomes (0, 0, 1), and lambda 12
        // is a hit 12 units away.
        var dir = direction / length;
        rayMask = layerMask;
        rayIgnore = ignore?.Transform;
        var limit = float.IsFinite(maxDistance) ? maxDistance : 1e9f;
        var found = engine.DynamicTree.RayCast(origin, dir, limit, rayPre, rayPost, out var proxy, out var normal, out var lambda);
        rayIgnore = null;
        if (!found || proxy is not IColliderShape shape)
        {
            return false;
        }

        hit = new RaycastHit(shape.Collider, origin + dir * lambda, normal, lambda);
        return true;
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool includeTriggers)
    {
        if (!(radius >= 0) || !IsFinite(center))
        {
            return 0;
        }

        var r = MathF.Max(radius, 1e-4f);
        var box = new JBoundingBox(center - new Vector3(r), center + new Vector3(r));
        proxies.Clear();
        engine.DynamicTree.Query(proxies, box);
        var sphere = SupportPrimitives.CreateSphere(r);
        var identity = JQuaternion.Identity;
        JVector position = center;
        var added = 0;
        foreach (var proxy in proxies)
        {
            // Terrain grounds drop out here: their proxy has a collider but is no RigidBodyShape.
            if (proxy is not IColliderShape cs || proxy is not RigidBodyShape shape || shape.RigidBody is not { } body)
            {
                continue;
            }

            var c = cs.Collider;
            // Layers wrap at 32: layer 3 tests bit 8 of the mask, and so would layer 35.
            if ((!includeTriggers && c.IsTrigger) || ((1 << (c.Object.Layer & 31)) & layerMask) == 0)
            {
                continue;
            }

            var orientation = body.Orientation;
            var bodyPosition = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, orientation, position, bodyPosition))
            {
                results.Add(c);
                added++;
            }
        }

        return added;
    }

    private bool RayAccepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs)
        {
            return false;
        }

        var c = cs.Collider;
        return !c.IsTrigger
            && ((1 << (c.Object.Layer & 31)) & rayMask) != 0
            && (rayIgnore is null || !c.Transform.IsChildOf(rayIgnore));
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
