/*
 * Runs the tree and grass passes of TerrainFoliage over small made-up landscapes and reads the
 * result back from the TerrainSurface. The passes take no terrain argument: a test first makes a
 * terrain active, puts the art into TerrainResources, sets the static water level, steepness limit
 * or random source it cares about, and only then generates. Because those settings are static, the
 * class belongs to the game-statics collection, whose tests do not run in parallel with one
 * another.
 */
using System.Numerics;
using Fareway.Platform.Rendering;
using Fareway.Platform.Terrain;
using Fareway.Terrain;
using static Fareway.Tests.Terrain.DressFixtures;

namespace Fareway.Tests.Terrain;

[Collection(GameStaticsCollection.Name)]
public sealed class TerrainFoliageTests
{
    /// <summary>Ground everywhere in the clumps: a pink-noise field this dense leaves few cells bare.</summary>
    private static TerrainSurface Country(Func<float, float, float> metres, int resolution = 65, float side = 256f)
    {
        // The 60 is the height range in metres; tree heights are stored as a fraction of it.
        var terrain = ActiveTerrain(metres, resolution, side, 60f);
        TerrainArt.PutResources();
        return terrain;
    }

    /// <summary>A lake below 8 m in the low-x third, meadows at 12 m, and a cliff rising 40 m over 16 m beyond x = 200.</summary>
    private static float LakeMeadowCliff(float x, float z) => x < 80 ? 4f : x < 200 ? 12f : Math.Min(12f + (x - 200) * 2.5f, 52f);

    [Fact]
    public void Trees_grow_in_clumps_and_never_on_water_or_on_slopes_at_or_above_the_limit()
    {
        var terrain = Country(LakeMeadowCliff);
        TerrainFoliage.waterLevel = 8f;
        // A fixed seed makes the scatter, and so any failure, repeatable.
        TerrainFoliage.random = new Platform.Core.RandomSource(7);
        TerrainFoliage.GenerateTrees();

        // The test never sets this limit, so 70 degrees is the value in force. The cliff climbs
        // 2.5 m per metre, about 68 degrees, and so stays just under it.
        Assert.Equal(70f, TerrainFoliage.maxSteepness);
        Assert.Equal(["BigTree", "Tree"], terrain.TreeTemplates.Select(t => t.Name));
        var trees = terrain.TreeInstances.ToArray();
        Assert.NotEmpty(trees);
        // The bound is the number a tree in every alphamap cell would give.
        Assert.True(trees.Length < terrain.AlphamapWidth * terrain.AlphamapHeight, "clumps leave gaps");
        foreach (var tree in trees)
        {
            var ground = terrain.GetInterpolatedHeight(tree.Position.X, tree.Position.Z);
            Assert.True(ground > 8f, $"a tree at {tree.Position} stands in the lake");
            Assert.Equal(ground / 60f, tree.Position.Y, 5);
            Assert.True(terrain.GetSteepness(tree.Position.X, tree.Position.Z) < 70f);
            Assert.InRange(tree.HeightScale, 0.75f, 1.5f);
            Assert.InRange(tree.WidthScale, 0.5f, 1.25f);
            Assert.InRange(tree.PrototypeIndex, 0, 1);
            Assert.Equal(0f, tree.Rotation);
            Assert.Equal(Color.White, tree.Color);
        }

        // Heightmap samples are 256 / 64 = 4 m apart, so the step from 4 m at x = 76 to 12 m at x
        // = 80 becomes a ramp. It crosses the 8 m water level at x = 78, the first place a tree
        // could stand.
        Assert.DoesNotContain(trees, t => t.Position.X * 256f < 78f);
        Assert.Contains(trees, t => t.PrototypeIndex == 0);
        Assert.Contains(trees, t => t.PrototypeIndex == 1);
    }

    [Fact]
    public void A_lower_steepness_limit_keeps_trees_off_the_cliff_and_the_same_seed_grows_the_same_trees()
    {
        // Each call starts from a fresh terrain and sets the water level, limit and random source
        // again, so the seed is the only input that differs between the three runs.
        TreeInstance[] Grow(ulong seed)
        {
            var terrain = Country(LakeMeadowCliff);
            TerrainFoliage.waterLevel = 8f;
            TerrainFoliage.maxSteepness = 30f;
            TerrainFoliage.random = new Platform.Core.RandomSource(seed);
            TerrainFoliage.GenerateTrees();
            foreach (var tree in terrain.TreeInstances)
            {
                Assert.True(terrain.GetSteepness(tree.Position.X, tree.Position.Z) < 30f);
            }

            // The cliff runs from x = 200 to 216 at about 68 degrees, well over the 30 set here.
            // The range checked stays 2 m inside both ends, clear of the bends where the slope
            // meets the flats.
            Assert.DoesNotContain(terrain.TreeInstances.ToArray(), t => t.Position.X * 256f > 202f && t.Position.X * 256f < 214f);
            return terrain.TreeInstances.ToArray();
        }

        var first = Grow(11);
        var again = Grow(11);
        var other = Grow(12);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void Ground_at_the_water_level_grows_no_tree()
    {
        var terrain = Country((_, _) => 8f);
        TerrainFoliage.waterLevel = 8f;
        TerrainFoliage.GenerateFoliage();
        Assert.Equal(0, terrain.TreeInstanceCount);

        // One centimetre less water and the same flat ground grows trees, so it was the water
        // level that kept it bare: ground must lie strictly above it.
        TerrainFoliage.waterLevel = 7.99f;
        TerrainFoliage.GenerateFoliage();
        Assert.True(terrain.TreeInstanceCount > 0);
    }

    [Fact]
    public void Missing_templates_are_left_empty_and_a_resource_of_the_wrong_kind_stops_the_pass_before_the_templates_are_set()
    {
        // ActiveTerrain is called directly rather than through Country, so the art is not put into
        // the resources and the pass finds no templates.
        var terrain = ActiveTerrain(LakeMeadowCliff, 33, 128f, 60f);
        TerrainFoliage.GenerateTrees();
        Assert.All(terrain.TreeTemplates, t => Assert.True(t.IsEmpty));

        TerrainResources.Put("Tree", new Texture(2, 2));
        TerrainResources.Put("BigTree", TerrainArt.BigTree);
        // The version is taken after the first pass, so an unchanged value shows that the failing
        // pass threw before it touched the trees.
        var versionBefore = terrain.TreeVersion;
        Assert.Throws<InvalidOperationException>(TerrainFoliage.GenerateTrees);
        Assert.Equal(versionBefore, terrain.TreeVersion);
        Assert.All(terrain.TreeTemplates, t => Assert.True(t.IsEmpty));
    }

    [Fact]
    public void Clearing_the_trees_takes_the_templates_and_trees_away()
    {
        var terrain = Country(LakeMeadowCliff);
        TerrainFoliage.GenerateTrees();
        Assert.True(terrain.TreeInstanceCount > 0);

        TerrainFoliage.ClearTrees();
        Assert.Empty(terrain.TreeTemplates);
        Assert.Equal(0, terrain.TreeInstanceCount);
    }

    /// <summary>
    /// A density of 0 is replaced by 5 during the pass, while 3 is kept. Neither value reaches the
    /// cells, which hold 10 in both cases.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 3)]
    public void Every_grass_cell_of_both_layers_holds_ten_whatever_the_density_setting(int density, int densityAfter)
    {
        var terrain = Country(LakeMeadowCliff);
        terrain.DetailResolution = 40;
        TerrainFoliage.grassDensity = density;
        TerrainFoliage.GenerateGrass();

        Assert.Equal(densityAfter, TerrainFoliage.grassDensity);
        Assert.Equal(2, terrain.GrassLayers.Count);
        Assert.Same(TerrainArt.GrassBlades, terrain.GrassLayers[0].Texture);
        Assert.Same(TerrainArt.DryGrassBlades, terrain.GrassLayers[1].Texture);
        for (var layer = 0; layer < 2; layer++)
        {
            var cells = terrain.GetDetailLayer(0, 0, 40, 40, layer);
            foreach (var cell in cells)
            {
                Assert.Equal(10, cell);
            }
        }

        TerrainFoliage.ClearGrass();
        Assert.Empty(terrain.GrassLayers);
    }

    [Fact]
    public void A_grass_resource_that_is_not_a_texture_leaves_its_layer_without_one()
    {
        var terrain = Country(LakeMeadowCliff);
        // Unlike a wrong tree resource, which throws, a wrong grass resource is tolerated: the
        // second layer still exists, only with a null texture.
        TerrainResources.Put("Grass2", TerrainArt.Tree);
        TerrainFoliage.GenerateGrass();
        Assert.NotNull(terrain.GrassLayers[0].Texture);
        Assert.Null(terrain.GrassLayers[1].Texture);
    }
}
