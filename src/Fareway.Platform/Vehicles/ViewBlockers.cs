using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Platform.Vehicles;

/// <summary>
/// Things that hide a car from the chase camera without being solid, such as tree crowns: each is a ball
/// round its object. The camera asks how far along its line of sight the first one begins. Blockers on
/// static objects are filed in a grid of the ground, so a question looks only at the cells along the line,
/// however many trees the city has; the others are looked at one by one, where they are now. Static objects
/// do not move (the renderer merges them too), but should one move or lose its mark all the same, the world
/// counts it and the grid is filed anew before the next question.
/// </summary>
public sealed class ViewBlockers : WorldSystem
{
    private const float CellSize = 16f;

    private readonly List<ViewBlocker> moving = [];
    private readonly Dictionary<(int X, int Z), List<ViewBlocker>> cells = [];
    private readonly List<ViewBlocker> refiling = [];
    private float largestFiledRadius;
    private long filedAt = -1;

    public int Count { get; private set; }

    internal void Add(ViewBlocker blocker)
    {
        if (blocker.Cell is not null || moving.Contains(blocker))
        {
            return;
        }

        if (blocker.Object.IsStatic)
        {
            var ball = blocker.Ball;
            var cell = CellOf(ball.Centre.X, ball.Centre.Z);
            if (!cells.TryGetValue(cell, out var filed))
            {
                filed = [];
                cells.Add(cell, filed);
            }

            filed.Add(blocker);
            blocker.Cell = cell;
            blocker.FiledBall = ball;
            largestFiledRadius = MathF.Max(largestFiledRadius, ball.Radius);
        }
        else
        {
            moving.Add(blocker);
        }

        Count++;
    }

    internal void Remove(ViewBlocker blocker)
    {
        if (blocker.Cell is { } cell)
        {
            cells[cell].Remove(blocker);
            blocker.Cell = null;
            Count--;
        }
        else if (moving.Remove(blocker))
        {
            Count--;
        }
    }

    /// <summary>
    /// The distance along the ray (<paramref name="direction"/> of unit length) at which it first enters a
    /// blocker, within <paramref name="maxDistance"/>; null when none is in the way. Balls the ray starts in are passed through.
    /// </summary>
    public float? FirstHit(Vector3 origin, Vector3 direction, float maxDistance)
    {
        if (World.StaticPoseChanges != filedAt)
        {
            Refile();
        }

        float? best = null;
        for (var i = 0; i < moving.Count; i++)
        {
            var (centre, radius) = moving[i].Ball;
            Test(origin, direction, maxDistance, centre, radius, ref best);
        }

        if (cells.Count == 0)
        {
            return best;
        }

        // Every filed ball the ray can enter within maxDistance has its centre within its radius of the segment.
        var end = origin + direction * (float.IsFinite(maxDistance) ? maxDistance : 1e6f);
        var margin = largestFiledRadius;
        var (x0, z0) = CellOf(MathF.Min(origin.X, end.X) - margin, MathF.Min(origin.Z, end.Z) - margin);
        var (x1, z1) = CellOf(MathF.Max(origin.X, end.X) + margin, MathF.Max(origin.Z, end.Z) + margin);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > cells.Count)
        {
            // A line longer than the filed ground: every filed cell is nearer than walking the empty ones.
            foreach (var filed in cells.Values)
            {
                TestAll(filed, origin, direction, maxDistance, ref best);
            }

            return best;
        }

        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (cells.TryGetValue((x, z), out var filed))
                {
                    TestAll(filed, origin, direction, maxDistance, ref best);
                }
            }
        }

        return best;
    }

    protected override void SceneUnloaded()
    {
        moving.RemoveAll(b => b.IsRemoved || b.Object.IsDestroyed);
        foreach (var filed in cells.Values)
        {
            foreach (var blocker in filed)
            {
                if (blocker.IsRemoved || blocker.Object.IsDestroyed)
                {
                    blocker.Cell = null;
                }
            }

            filed.RemoveAll(b => b.Cell is null);
        }

        Count = moving.Count;
        foreach (var filed in cells.Values)
        {
            Count += filed.Count;
        }
    }

    private void Refile()
    {
        refiling.Clear();
        refiling.AddRange(moving);
        foreach (var filed in cells.Values)
        {
            foreach (var blocker in filed)
            {
                blocker.Cell = null;
                refiling.Add(blocker);
            }

            filed.Clear();
        }

        moving.Clear();
        largestFiledRadius = 0;
        Count = 0;
        foreach (var blocker in refiling)
        {
            Add(blocker);
        }

        refiling.Clear();
        filedAt = World.StaticPoseChanges;
    }

    private static (int X, int Z) CellOf(float x, float z) =>
        ((int)Math.Clamp(MathF.Floor(x / CellSize), -1e8f, 1e8f), (int)Math.Clamp(MathF.Floor(z / CellSize), -1e8f, 1e8f));

    private static void TestAll(List<ViewBlocker> filed, Vector3 origin, Vector3 direction, float maxDistance, ref float? best)
    {
        for (var i = 0; i < filed.Count; i++)
        {
            var (centre, radius) = filed[i].FiledBall;
            Test(origin, direction, maxDistance, centre, radius, ref best);
        }
    }

    private static void Test(Vector3 origin, Vector3 direction, float maxDistance, Vector3 centre, float radius, ref float? best)
    {
        var offset = centre - origin;
        var along = Vector3.Dot(offset, direction);
        var squared = offset.LengthSquared();
        var r2 = radius * radius;
        if (squared <= r2 || along < 0)
        {
            return;
        }

        var miss = squared - along * along;
        if (miss > r2)
        {
            return;
        }

        var enter = along - MathF.Sqrt(r2 - miss);
        if (enter <= maxDistance && (best is null || enter < best))
        {
            best = enter;
        }
    }
}

/// <summary>
/// Marks its object as hiding a car from the chase camera: a ball that fills most of the object's drawn
/// size (a unit primitive scaled), or <see cref="Radius"/> when set.
/// </summary>
public sealed class ViewBlocker : Component
{
    /// <summary>The ball's radius in metres; left at 0, 45% of the object's largest scale.</summary>
    public float Radius;

    /// <summary>The grid cell a static blocker is filed in, and its ball there; null while not filed.</summary>
    internal (int X, int Z)? Cell;

    internal (Vector3 Centre, float Radius) FiledBall;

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
