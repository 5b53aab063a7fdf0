using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Platform.Vehicles;

/// <summary>
/// Things that hide a car from the chase camera without being solid, such as tree crowns: each is a ball
/// round its object. The camera asks how far along its line of sight the first one begins.
/// </summary>
public sealed class ViewBlockers : WorldSystem
{
    private readonly List<ViewBlocker> blockers = [];

    public int Count => blockers.Count;

    internal void Add(ViewBlocker blocker)
    {
        if (!blockers.Contains(blocker))
        {
            blockers.Add(blocker);
        }
    }

    internal void Remove(ViewBlocker blocker) => blockers.Remove(blocker);

    /// <summary>
    /// The distance along the ray (<paramref name="direction"/> of unit length) at which it first enters a
    /// blocker, within <paramref name="maxDistance"/>; null when none is in the way. Balls the ray starts in are passed through.
    /// </summary>
    public float? FirstHit(Vector3 origin, Vector3 direction, float maxDistance)
    {
        float? best = null;
        for (var i = 0; i < blockers.Count; i++)
        {
            var (centre, radius) = blockers[i].Ball;
            var offset = centre - origin;
            var along = Vector3.Dot(offset, direction);
            var squared = offset.LengthSquared();
            var r2 = radius * radius;
            if (squared <= r2 || along < 0)
            {
                continue;
            }

            var miss = squared - along * along;
            if (miss > r2)
            {
                continue;
            }

            var enter = along - MathF.Sqrt(r2 - miss);
            if (enter <= maxDistance && (best is null || enter < best))
            {
                best = enter;
            }
        }

        return best;
    }

    protected override void SceneUnloaded() => blockers.RemoveAll(b => b.IsRemoved || b.Object.IsDestroyed);
}

/// <summary>
/// Marks its object as hiding a car from the chase camera: a ball that fills most of the object's drawn
/// size (a unit primitive scaled), or <see cref="Radius"/> when set.
/// </summary>
public sealed class ViewBlocker : Component
{
    /// <summary>The ball's radius in metres; left at 0, 45% of the object's largest scale.</summary>
    public float Radius;

    /// <summary>The ball in world space now.</summary>
    public (Vector3 Centre, float Radius) Ball
    {
        get
        {
            var scale = Transform.LossyScale;
            var radius = Radius > 0 ? Radius : 0.45f * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            return (Transform.Position, radius);
        }
    }

    protected override void OnEnabled() => World.GetSystem<ViewBlockers>().Add(this);

    protected override void OnDisabled() => World.GetSystem<ViewBlockers>().Remove(this);
}
