using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Navigation;

namespace Fareway.Scenes.City;

/// <summary>A round thing on open ground that nobody stands in: a tree, a pond, a fountain.</summary>
public readonly record struct GroundObstacle(Vector2 Centre, float Radius);

/// <summary>
/// Lays open ground (a park's lawn and paths, a square's paving) into the navigation mesh as one area, with
/// the round things on it cut out. The ground is cut into square cells; a cell any part of which is within an
/// obstacle's reach is left out, and each row's runs of free cells go in as one rectangle, so the mesh holds
/// a few polygons a row and a point sampled on it is never inside a tree or a pond.
/// </summary>
public static class OpenGround
{
    public const float Cell = 1f;

    /// <summary>How far from an obstacle's edge people keep (a tree's low crown, a pond's rim).</summary>
    public const float Margin = 0.8f;

    /// <summary>Adds the free part of the rectangle <paramref name="min"/>..<paramref name="max"/> (x, z) to <paramref name="area"/> at height <paramref name="y"/>; returns the free area in m².</summary>
    public static float Add(NavMesh nav, string area, Vector2 min, Vector2 max, float y, IReadOnlyList<GroundObstacle> obstacles)
    {
        var columns = (int)MathF.Floor((max.X - min.X) / Cell);
        var rows = (int)MathF.Floor((max.Y - min.Y) / Cell);
        var free = 0f;
        for (var row = 0; row < rows; row++)
        {
            var z0 = min.Y + row * Cell;
            var runStart = -1;
            for (var column = 0; column <= columns; column++)
            {
                var open = column < columns && IsOpen(min.X + column * Cell, z0, obstacles);
                if (open && runStart < 0)
                {
                    runStart = column;
                }
                else if (!open && runStart >= 0)
                {
                    nav.AddRectangle(area, new Vector2(min.X + runStart * Cell, z0), new Vector2(min.X + column * Cell, z0 + Cell), y);
                    free += (column - runStart) * Cell * Cell;
                    runStart = -1;
                }
            }
        }

        return free;
    }

    /// <summary>
    /// The obstacles among <paramref name="root"/>'s descendants: objects named or tagged one of
    /// <paramref name="kinds"/>, each as wide as its footprint.
    /// </summary>
    public static List<GroundObstacle> Find(SceneObject root, params string[] kinds)
    {
        var found = new List<GroundObstacle>();
        Collect(root.Transform, kinds, found);
        return found;
    }

    private static void Collect(Transform transform, string[] kinds, List<GroundObstacle> found)
    {
        if (Array.IndexOf(kinds, transform.Object.Tag) >= 0 || Array.IndexOf(kinds, transform.Object.Name) >= 0)
        {
            var scale = transform.LossyScale;
            var p = transform.Position;
            found.Add(new GroundObstacle(new Vector2(p.X, p.Z), MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)) / 2));
        }

        foreach (var child in transform.Children)
        {
            Collect(child, kinds, found);
        }
    }

    private static bool IsOpen(float x0, float z0, IReadOnlyList<GroundObstacle> obstacles)
    {
        foreach (var obstacle in obstacles)
        {
            // The nearest point of the cell to the obstacle's centre.
            var nx = Math.Clamp(obstacle.Centre.X, x0, x0 + Cell);
            var nz = Math.Clamp(obstacle.Centre.Y, z0, z0 + Cell);
            var dx = nx - obstacle.Centre.X;
            var dz = nz - obstacle.Centre.Y;
            var reach = obstacle.Radius + Margin;
            if (dx * dx + dz * dz < reach * reach)
            {
                return false;
            }
        }

        return true;
    }
}
