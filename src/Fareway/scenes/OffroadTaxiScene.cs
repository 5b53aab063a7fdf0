using Fareway.City;
using Fareway.Platform.Core;
using Fareway.Scenes.Kit;
using Fareway.Platform.Rendering;
using Fareway.Scenes.Offroad;
using Fareway.Scenes.Taxi;
using Fareway.Terrain;

namespace Fareway.Scenes;

/// <summary>
/// Builds the fifteen taxi missions on the generated terrain. The map is made while the loading screen
/// shows (<see cref="OffroadMapLoader"/>); once it is in, the dirt roads, the villages and the taxi game
/// on its layout are built over it.
/// </summary>
public static class OffroadTaxiScene
{
    /// <summary>
    /// Samples a side of the map the scene makes: the game's size unless a test asks for a smaller one
    /// (the same 512 m, coarser), which builds in a fraction of the time.
    /// </summary>
    public static int Resolution { get; set; } = OffroadTerrain.Resolution;

    public static void Build(World world)
    {
        var root = world.Create("Offroad map");
        var generation = OffroadTerrain.Generator(world, root, Resolution);
        var (screen, bar, stage, home) = OffroadLoadingScreen.Build(world);
        var loader = world.Create("Map loader").Add<OffroadMapLoader>();
        loader.generation = generation;
        loader.bar = bar;
        loader.stage = stage;
        loader.loadingScreen = screen;
        loader.homeButton = home;
        loader.onReady = (map, layout) => BuildOnMap(world, root, map, layout);

        // Start the worker now rather than on the loader's first frame: the map is under way while the scene finishes building.
        generation.makeHeightmap();
    }

    private static void BuildOnMap(World world, SceneObject root, DirtRoadMap map, TaxiMapLayout layout)
    {
        var palette = new Palette();
        var terrain = TerrainBuilder.Build(world, map.Ground.Heights, new TerrainOptions
        {
            Seed = OffroadTerrain.SeedText,
            Size = OffroadTerrain.Size,
            HeightmapResolution = map.Ground.Resolution,
            WaterLevel = OffroadTerrain.WaterLevel,
            // A grass cell every 4 m rather than 2: a quarter of the blades, which were most of the frame's cost.
            DetailResolution = 128,
        });
        RoadPaint.Paint(terrain.Surface, map);
        var clear = new ClearedGround(map);
        // Every other tree of the forests is left out: the woods still read as woods, at half the frame's biggest cost.
        terrain.ClearTrees(at => clear.Contains(at) || Thinned(at));
        foreach (var road in map.Roads)
        {
            for (var i = 0; i < road.Line.Count; i += 2)
            {
                terrain.ClearGrass(road.Line[i], map.HalfWidth + 1.5f);
            }
        }

        foreach (var village in map.Villages)
        {
            terrain.ClearGrass(village.Centre, 9f);
        }

        Sun(world);
        DirtRoadMeshBuilder.Build(world, root, map, palette.Solid("#9C7A52"), palette.Solid("#8E8A4E"));
        var houses = new List<HouseFootprint>();
        VillageBuilder.Build(world, root, map, palette, houses);
        TaxiSceneBuilder.Build(world, layout, palette);
        VillageWalkers.Build(world, root, map, layout, houses, terrain.HeightAt, palette);
    }

    /// <summary>Half the trees, chosen by where they stand, so the same map always keeps the same ones.</summary>
    private static bool Thinned(System.Numerics.Vector3 at)
    {
        var cell = unchecked((uint)((int)MathF.Floor(at.X * 4f) * 73856093 ^ (int)MathF.Floor(at.Z * 4f) * 19349663));
        return (cell * 2654435761u >> 31) == 1;
    }

    private static void Sun(World world)
    {
        if (world.FindComponent<DirectionalLight>() is not null)
        {
            return;
        }

        var sun = world.Create("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new System.Numerics.Vector3(0.45f, -0.8f, 0.4f), System.Numerics.Vector3.UnitY);
        sun.Add<DirectionalLight>();
    }
}
