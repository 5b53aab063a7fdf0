using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Terrain;

namespace Fareway.Terrain;

/// <summary>
/// The generated map the off-road taxi missions are played on: its seed text, size and water. The seed
/// text was picked for its land: an island of low fells with a tarn in a marshy valley, bays on two coasts
/// and room for seven villages. The height range makes the noise's gentle swells into hills a car climbs
/// in second gear; the water stands at the same share of it as the rim's shallows.
/// </summary>
public static class OffroadTerrain
{
    public const string SeedText = "fells";

    /// <summary>Samples a side of the game's map: half a metre apart over 512 m.</summary>
    public const int Resolution = 1025;

    public static readonly Vector3 Size = new(512f, 300f, 512f);

    /// <summary>The water's height as a share of the height range.</summary>
    public const float WaterShare = 0.151f;

    public static float WaterLevel => WaterShare * Size.Y;

    /// <summary>
    /// A generator for the map at <paramref name="resolution"/> samples a side, made the current one. Its
    /// terrain surface stands apart from the scene (the loader makes the heights into it, and the scene's
    /// terrain is built from the finished map); its water plane, under <paramref name="parent"/>, marks the
    /// water level. The job is not started.
    /// </summary>
    public static TerrainGeneration Generator(World world, SceneObject? parent, int resolution = Resolution)
    {
        var surface = new TerrainSurface { Size = Size };
        surface.HeightmapResolution = resolution;
        var water = world.Create("Water level", parent);
        water.Transform.Position = new Vector3(Size.X / 2, WaterLevel, Size.Z / 2);
        var generation = new TerrainGeneration
        {
            TerrainSeed = SeedText,
            terrain = surface,
            waterplane = water,
            SetWaterlevel = WaterShare,
        };
        TerrainGeneration.current = generation;
        return generation;
    }
}
