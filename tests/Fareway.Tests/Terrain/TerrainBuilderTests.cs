using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Terrain;

namespace Fareway.Tests.Terrain;

[Collection(GameStaticsCollection.Name)]
public sealed class TerrainBuilderTests
{
    private static TerrainOptions Small() => new()
    {
        Seed = "test",
        Size = new Vector3(1024f, 120f, 1024f),
        HeightmapResolution = 129,
        AlphamapResolution = 129,
        DetailResolution = 64,
        WaterLevel = 30f,
    };

    [Fact]
    public void A_built_terrain_answers_height_normal_and_water_as_the_car_meets_the_ground()
    {
        GameStatics.Reset();
        var world = new World();
        var terrain = TerrainBuilder.Build(world, Small());
        var physics = world.GetSystem<PhysicsSystem>();

        Assert.Same(terrain.Generation, TerrainGeneration.current);
        Assert.Equal(30f, TerrainGeneration.Waterlevel);
        Assert.Equal(30f, terrain.WaterLevel);
        Assert.Equal(5, terrain.Surface.AlphamapLayers);
        Assert.True(terrain.Surface.TreeInstanceCount > 0);
        Assert.Equal(2, terrain.Surface.GrassLayers.Count);

        var random = new RandomSource(3);
        var land = 0;
        for (var i = 0; i < 200; i++)
        {
            var x = random.Range(1f, 1023f);
            var z = random.Range(1f, 1023f);
            Assert.True(physics.Raycast(new Vector3(x, 500, z), -Vector3.UnitY, out var hit, 1000f));
            Assert.Equal(terrain.HeightAt(x, z), hit.Point.Y, 2);
            Assert.True(Vector3.Dot(terrain.NormalAt(x, z), hit.Normal) > 0.9f);
            Assert.Equal(hit.Point.Y < 30f, terrain.IsWater(x, z));
            land += terrain.IsWater(x, z) ? 0 : 1;
        }

        Assert.InRange(land, 40, 190);
        Assert.True(terrain.IsWater(-5f, 100f));
        foreach (var tree in terrain.Surface.TreeInstances)
        {
            Assert.True(tree.Position.Y * 120f > 30f + terrain.Options.TreeShoreMargin);
            Assert.True(terrain.Surface.GetSteepness(tree.Position.X, tree.Position.Z) < terrain.Options.TreeMaxSteepness);
        }
    }

    [Fact]
    public void The_same_options_build_the_same_land_and_trees_and_cleared_places_lose_theirs()
    {
        GameStatics.Reset();
        var first = TerrainBuilder.Build(new World(), Small());
        GameStatics.Reset();
        var second = TerrainBuilder.Build(new World(), Small());

        Assert.Equal(first.Surface.TreeInstances.ToArray(), second.Surface.TreeInstances.ToArray());
        Assert.Equal(first.HeightAt(400, 600), second.HeightAt(400, 600));

        var spot = first.FindLand(new Vector3(512, 0, 512), 2f, 30f, 10f);
        Assert.NotNull(spot);
        Assert.InRange(spot.Value.Y - 30f, 2f, 30f);
        Assert.True(first.SteepnessAt(spot.Value.X, spot.Value.Z) < 10f);

        var before = first.Surface.TreeInstanceCount;
        var removed = first.ClearTrees(at => at.X < 512f);
        Assert.True(removed > 0);
        Assert.Equal(before - removed, first.Surface.TreeInstanceCount);
        Assert.DoesNotContain(first.Surface.TreeInstances.ToArray(), t => t.Position.X * 1024f < 512f);

        first.ClearGrass(new Vector3(512, 0, 512), 40f);
        Assert.Equal(0, first.Surface.GetDetailDensity(0, 32, 32));
        Assert.Equal(10, first.Surface.GetDetailDensity(0, 5, 5));
    }
}
