using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Terrain;

namespace Fareway.Terrain;

/// <summary>
/// A terrain <see cref="TerrainBuilder"/> made: its object with the surface, the physics ground and the
/// renderer, the water plane, and the questions the scenes on it ask: the ground's height, up direction and
/// slope at a place, and whether it is under water. Heights and directions are those the car drives on.
/// </summary>
public sealed class BuiltTerrain
{
    internal BuiltTerrain(SceneObject obj, TerrainSurface surface, TerrainCollider collider, TerrainRenderer renderer, SceneObject water, TerrainGeneration generation, TerrainOptions options)
    {
        Object = obj;
        Surface = surface;
        Collider = collider;
        Renderer = renderer;
        Water = water;
        Generation = generation;
        Options = options;
    }

    public SceneObject Object { get; }

    public TerrainSurface Surface { get; }

    public TerrainCollider Collider { get; }

    public TerrainRenderer Renderer { get; }

    /// <summary>The water plane; its height is the water level.</summary>
    public SceneObject Water { get; }

    /// <summary>The generator settings (the scene's <see cref="TerrainGeneration.current"/>).</summary>
    public TerrainGeneration Generation { get; }

    public TerrainOptions Options { get; }

    public float WaterLevel => Water.Transform.Position.Y;

    /// <summary>The world box of the land: from the terrain's low corner to its far corner at the top of its height range.</summary>
    public (Vector3 Min, Vector3 Max) Bounds => (Object.Transform.Position, Object.Transform.Position + Surface.Size);

    /// <summary>The ground's world height at (x, z); off the terrain, that of its nearest edge.</summary>
    public float HeightAt(float x, float z) => Surface.GroundHeight(new Vector3(x, 0, z));

    /// <summary>The point on the ground at (x, z).</summary>
    public Vector3 GroundAt(float x, float z) => new(x, HeightAt(x, z), z);

    /// <summary>The ground's up direction at (x, z).</summary>
    public Vector3 NormalAt(float x, float z) => Surface.GroundNormal(new Vector3(x, 0, z));

    /// <summary>The slope at (x, z), degrees.</summary>
    public float SteepnessAt(float x, float z)
    {
        var n = NormalAt(x, z);
        return MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) * (180f / MathF.PI);
    }

    /// <summary>Whether the ground at (x, z) lies under the water (off the terrain counts as water: it is the sea).</summary>
    public bool IsWater(float x, float z) => !Surface.Covers(new Vector3(x, 0, z)) || HeightAt(x, z) < WaterLevel;

    /// <summary>
    /// The nearest point to <paramref name="near"/> (searched ring by ring, every <paramref name="spacing"/>
    /// metres, out to the terrain's edge) where the ground stands between <paramref name="minAboveWater"/>
    /// and <paramref name="maxAboveWater"/> metres above the water and slopes less than <paramref name="maxSlope"/>
    /// degrees; null when there is none.
    /// </summary>
    public Vector3? FindLand(Vector3 near, float minAboveWater, float maxAboveWater, float maxSlope, float spacing = 8f)
    {
        var (min, max) = Bounds;
        var reach = MathF.Max(max.X - min.X, max.Z - min.Z);
        for (var ring = 0f; ring <= reach; ring += spacing)
        {
            var steps = Math.Max(1, (int)(MathF.Tau * ring / spacing));
            for (var k = 0; k < steps; k++)
            {
                var angle = k * MathF.Tau / steps;
                var x = near.X + MathF.Cos(angle) * ring;
                var z = near.Z + MathF.Sin(angle) * ring;
                if (x < min.X || z < min.Z || x > max.X || z > max.Z)
                {
                    continue;
                }

                var above = HeightAt(x, z) - WaterLevel;
                if (above >= minAboveWater && above <= maxAboveWater && SteepnessAt(x, z) < maxSlope)
                {
                    return GroundAt(x, z);
                }
            }
        }

        return null;
    }

    /// <summary>The nearest water within <paramref name="radius"/> metres of a point (searched every 8 m), or null.</summary>
    public Vector3? FindWaterNear(Vector3 near, float radius = 400f)
    {
        for (var ring = 8f; ring <= radius; ring += 8f)
        {
            var steps = Math.Max(8, (int)(MathF.Tau * ring / 8f));
            for (var k = 0; k < steps; k++)
            {
                var angle = k * MathF.Tau / steps;
                var x = near.X + MathF.Cos(angle) * ring;
                var z = near.Z + MathF.Sin(angle) * ring;
                if (IsWater(x, z))
                {
                    return new Vector3(x, WaterLevel, z);
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Takes away every tree standing where <paramref name="cleared"/> says (given the tree's world point on
    /// the ground), for roads and villages laid over the land after it was dressed.
    /// </summary>
    public int ClearTrees(Func<Vector3, bool> cleared)
    {
        ArgumentNullException.ThrowIfNull(cleared);
        var origin = Object.Transform.Position;
        var size = Surface.Size;
        var kept = new List<TreeInstance>(Surface.TreeInstanceCount);
        foreach (var tree in Surface.TreeInstances)
        {
            var at = origin + new Vector3(tree.Position.X * size.X, Surface.GetInterpolatedHeight(tree.Position.X, tree.Position.Z), tree.Position.Z * size.Z);
            if (!cleared(at))
            {
                kept.Add(tree);
            }
        }

        var removed = Surface.TreeInstanceCount - kept.Count;
        if (removed > 0)
        {
            Surface.SetTreeInstances(kept.ToArray());
        }

        return removed;
    }

    /// <summary>
    /// Takes away the grass within <paramref name="radius"/> metres of a world point on every grass layer
    /// (a road's or a house's footprint).
    /// </summary>
    public void ClearGrass(Vector3 at, float radius)
    {
        var res = Surface.DetailResolution;
        var uv = Surface.Normalise(at);
        var size = Surface.Size;
        var c0 = Math.Clamp((int)((uv.X - radius / size.X) * res), 0, res - 1);
        var c1 = Math.Clamp((int)((uv.X + radius / size.X) * res), 0, res - 1);
        var r0 = Math.Clamp((int)((uv.Y - radius / size.Z) * res), 0, res - 1);
        var r1 = Math.Clamp((int)((uv.Y + radius / size.Z) * res), 0, res - 1);
        for (var layer = 0; layer < Surface.GrassLayers.Count; layer++)
        {
            var block = Surface.GetDetailLayer(c0, r0, c1 - c0 + 1, r1 - r0 + 1, layer);
            for (var r = r0; r <= r1; r++)
            {
                for (var c = c0; c <= c1; c++)
                {
                    var x = ((c + 0.5f) / res - uv.X) * size.X;
                    var z = ((r + 0.5f) / res - uv.Y) * size.Z;
                    if (x * x + z * z <= radius * radius)
                    {
                        block[r - r0, c - c0] = 0;
                    }
                }
            }

            Surface.SetDetailLayer(c0, r0, layer, block);
        }
    }

    /// <summary>
    /// Paints the land again and grows its trees and grass again from the options, after its heights were
    /// changed (a road levelled into a hillside, say). Trees cleared before are back afterwards.
    /// </summary>
    public void Redress() => TerrainBuilder.Dress(this);
}
