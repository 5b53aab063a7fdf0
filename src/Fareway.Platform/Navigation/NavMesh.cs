using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Platform.Navigation;

/// <summary>A point found on the navigation mesh.</summary>
public readonly record struct NavMeshHit(Vector3 Position, float Distance, string Area);

/// <summary>
/// The walkable ground of the current scene: convex polygons (pavements, squares, parks), each in a named
/// area. <see cref="SamplePosition"/> finds the nearest walkable point to a position, optionally only in one
/// area. The scene builds it; it is emptied when the scene is unloaded.
/// </summary>
public sealed class NavMesh : WorldSystem
{
    private readonly List<string> areas = [];
    private readonly List<Triangle> triangles = [];

    public IReadOnlyList<string> Areas => areas;

    public int PolygonCount { get; private set; }

    /// <summary>Adds a convex polygon (three or more corners in order, around either way) to <paramref name="area"/>.</summary>
    public void AddPolygon(string area, IReadOnlyList<Vector3> corners)
    {
        if (corners.Count < 3)
        {
            throw new ArgumentException("A polygon needs three corners or more.", nameof(corners));
        }

        var areaIndex = areas.IndexOf(area);
        if (areaIndex < 0)
        {
            areas.Add(area);
            areaIndex = areas.Count - 1;
        }

        for (var i = 1; i + 1 < corners.Count; i++)
        {
            triangles.Add(new Triangle(corners[0], corners[i], corners[i + 1], areaIndex));
        }

        PolygonCount++;
    }

    /// <summary>Adds a flat rectangle from <paramref name="min"/> to <paramref name="max"/> on the ground plane at height <paramref name="y"/>.</summary>
    public void AddRectangle(string area, Vector2 min, Vector2 max, float y = 0) =>
        AddPolygon(area, [new Vector3(min.X, y, min.Y), new Vector3(max.X, y, min.Y), new Vector3(max.X, y, max.Y), new Vector3(min.X, y, max.Y)]);

    public void Clear()
    {
        areas.Clear();
        triangles.Clear();
        PolygonCount = 0;
    }

    /// <summary>
    /// The nearest point of the mesh to <paramref name="position"/> no further than <paramref name="maxDistance"/>,
    /// in <paramref name="area"/> only, or in any area when it is null. False when there is none.
    /// </summary>
    public bool SamplePosition(Vector3 position, float maxDistance, string? area, out NavMeshHit hit)
    {
        hit = default;
        var areaIndex = -1;
        if (area is not null && (areaIndex = areas.IndexOf(area)) < 0)
        {
            return false;
        }

        var best = -1;
        var bestDistance = maxDistance * maxDistance;
        var bestPoint = Vector3.Zero;
        for (var i = 0; i < triangles.Count; i++)
        {
            var triangle = triangles[i];
            if ((areaIndex >= 0 && triangle.Area != areaIndex) || triangle.BoxDistanceSquared(position) > bestDistance)
            {
                continue;
            }

            var point = triangle.ClosestPoint(position);
            var d = Vector3.DistanceSquared(point, position);
            // Ties go to the polygon added first.
            if (best < 0 ? d <= bestDistance : d < bestDistance)
            {
                bestDistance = d;
                best = i;
                bestPoint = point;
            }
        }

        if (best < 0)
        {
            return false;
        }

        hit = new NavMeshHit(bestPoint, MathF.Sqrt(bestDistance), areas[triangles[best].Area]);
        return true;
    }

    /// <summary>The nearest point in any area, or null.</summary>
    public Vector3? Sample(Vector3 position, float maxDistance, string? area = null) =>
        SamplePosition(position, maxDistance, area, out var hit) ? hit.Position : null;

    protected override void SceneUnloaded() => Clear();

    private readonly struct Triangle
    {
        private readonly Vector3 a;
        private readonly Vector3 b;
        private readonly Vector3 c;
        private readonly Vector3 min;
        private readonly Vector3 max;

        public Triangle(Vector3 a, Vector3 b, Vector3 c, int area)
        {
            this.a = a;
            this.b = b;
            this.c = c;
            Area = area;
            min = Vector3.Min(a, Vector3.Min(b, c));
            max = Vector3.Max(a, Vector3.Max(b, c));
        }

        public int Area { get; }

        public float BoxDistanceSquared(Vector3 p) => Vector3.DistanceSquared(p, Vector3.Clamp(p, min, max));

        /// <summary>The closest point of the triangle to <paramref name="p"/>, by the regions of its corners and edges.</summary>
        public Vector3 ClosestPoint(Vector3 p)
        {
            var ab = b - a;
            var ac = c - a;
            var ap = p - a;
            var d1 = Vector3.Dot(ab, ap);
            var d2 = Vector3.Dot(ac, ap);
            if (d1 <= 0 && d2 <= 0)
            {
                return a;
            }

            var bp = p - b;
            var d3 = Vector3.Dot(ab, bp);
            var d4 = Vector3.Dot(ac, bp);
            if (d3 >= 0 && d4 <= d3)
            {
                return b;
            }

            var vc = d1 * d4 - d3 * d2;
            if (vc <= 0 && d1 >= 0 && d3 <= 0)
            {
                return a + ab * (d1 / (d1 - d3));
            }

            var cp = p - c;
            var d5 = Vector3.Dot(ab, cp);
            var d6 = Vector3.Dot(ac, cp);
            if (d6 >= 0 && d5 <= d6)
            {
                return c;
            }

            var vb = d5 * d2 - d1 * d6;
            if (vb <= 0 && d2 >= 0 && d6 <= 0)
            {
                return a + ac * (d2 / (d2 - d6));
            }

            var va = d3 * d6 - d5 * d4;
            if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0)
            {
                return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
            }

            var denominator = 1f / (va + vb + vc);
            return a + ab * (vb * denominator) + ac * (vc * denominator);
        }
    }
}
