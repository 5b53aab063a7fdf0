/*
 * Builds whole terrains with TerrainBuilder and checks that their answers agree: heights, normals
 * and water against physics rays, trees and grass against the options. GameStatics.Reset comes
 * before each build because a build publishes its generator in the static
 * TerrainGeneration.current. The sample points come from a fixed seed, so a failure repeats.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Terrain;

namespace Fareway.Tests.Terrain;

[Collection(GameStaticsCollection.Name)]
public sealed class TerrainBuilderTests
{
    /// <summary>The off-road map's land and water at a quarter of its samples.</summary>
    private static TerrainOptions Small() => new()
    {
        HeightmapResolution = 257,
        AlphamapResolution = 129,
        DetailResolution = 64,
        WaterLevel = 45f,
    };

    [Fact]
    public void A_built_terrain_answers_height_normal_and_water_as_the_car_meets_the_ground()
    {
        GameStatics.Reset();
        var world = new World();
        var terrain = TerrainBuilder.Build(world, Small());
        var physics = world.GetSystem<PhysicsSystem>();

        Assert.Same(terrain.Generation, TerrainGeneration.current);
        Assert.Equal(45f, TerrainGeneration.Waterlevel);
        Assert.Equal(45f, terrain.WaterLevel);
        Assert.Equal(5, terrain.Surface.AlphamapLayers);
        Assert.True(terrain.Surface.TreeInstanceCount > 0);
        Assert.Equal(2, terrain.Surface.GrassLayers.Count);

        var random = new RandomSource(3);
        var land = 0;
        for (var i = 0; i < 200; i++)
        {
            var x = random.Range(1f, 511f);
            var z = random.Range(1f, 511f);
            // The ray starts at 500 m and runs 1000 m straight down, so it covers heights from 500
            // m to -500 m.
            Assert.True(physics.Raycast(new Vector3(x, 500, z), -Vector3.UnitY, out var hit, 1000f));
            Assert.Equal(terrain.HeightAt(x, z), hit.Point.Y, 2);
            // The smooth up direction of the ground against the face the ray met: close, not equal, on rough ground.
            Assert.True(Vector3.Dot(terrain.NormalAt(x, z), hit.Normal) > 0.7f);
            Assert.Equal(hit.Point.Y < 45f, terrain.IsWater(x, z));
            land += terrain.IsWater(x, z) ? 0 : 1;
        }

        // At least 40 of the 200 points must be land and at least 10 water, so both answers of
        // IsWater were compared above.
        Assert.InRange(land, 40, 190);
        // A point off the terrain's edge counts as water.
        Assert.True(terrain.IsWater(-5f, 100f));
        foreach (var tree in terrain.Surface.TreeInstances)
        {
            // Tree positions are fractions of the terrain's size, so Y is scaled to metres before
            // it is held against the shore.
            Assert.True(tree.Position.Y * terrain.Surface.Size.Y > 45f + terrain.Options.TreeShoreMargin);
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
        Assert.Equal(first.HeightAt(200, 300), second.HeightAt(200, 300));

        var spot = first.FindLand(new Vector3(256, 0, 256), 2f, 30f, 10f);
        Assert.NotNull(spot);
        Assert.InRange(spot.Value.Y - 45f, 2f, 30f);
        Assert.True(first.SteepnessAt(spot.Value.X, spot.Value.Z) < 10f);

        var before = first.Surface.TreeInstanceCount;
        // The predicate gets world metres while the stored X is a fraction: on the 512 m side, 256
        // m is 0.5.
        var removed = first.ClearTrees(at => at.X < 256f);
        Assert.True(removed > 0);
        Assert.Equal(before - removed, first.Surface.TreeInstanceCount);
        Assert.DoesNotContain(first.Surface.TreeInstances.ToArray(), t => t.Position.X * 512f < 256f);

        first.ClearGrass(new Vector3(256, 0, 256), 20f);
        // With 64 detail cells over 512 m, a cell is 8 m wide: cell 32 starts at 256 m, inside the
        // cleared circle, and cell 5 at 40 m, far outside it.
        Assert.Equal(0, first.Surface.GetDetailDensity(0, 32, 32));
        Assert.Equal(10, first.Surface.GetDetailDensity(0, 5, 5));
    }
}
