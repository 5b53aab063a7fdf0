/*
 * Paints splat maps with TerrainTexturing.GenerateTexture on the active terrain and reads the
 * weights back per cell and layer. A layer's index picks its rule: 0 reads heightCurve with the
 * height as a fraction of the range, 1 reads angleCurve with the slope as a fraction of 90
 * degrees. Layers are laid in order, and a layer of weight w leaves those before it 1 - w of what
 * they had. The same call hands each layer's colour and bump texture to the shader through the
 * global RenderSettings.
 */
using System.Numerics;
using Fareway.Platform.Rendering;
using Fareway.Platform.Terrain;
using Fareway.Terrain;
using static Fareway.Tests.Terrain.DressFixtures;

namespace Fareway.Tests.Terrain;

[Collection(GameStaticsCollection.Name)]
public sealed class TerrainTexturingTests
{
    private static TTexture ByHeight(FloatCurve curve) => new() { index = 0, heightCurve = curve };

    private static TTexture BySteepness(FloatCurve curve) => new() { index = 1, angleCurve = curve };

    [Fact]
    public void One_layer_by_height_that_is_one_everywhere_paints_the_whole_terrain()
    {
        // Bank is a low flat at 10 m, a 45 degree bank and a high flat at 26 m, within a 50 m
        // height range.
        var terrain = ActiveTerrain(Bank);
        TerrainTexturing.GenerateTexture([ByHeight(FloatCurve.Constant(1f))]);

        Assert.Equal(1, terrain.AlphamapLayers);
        Assert.Single(terrain.SplatLayers);
        for (var r = 0; r < terrain.AlphamapHeight; r++)
        {
            for (var c = 0; c < terrain.AlphamapWidth; c++)
            {
                Assert.Equal(1f, terrain.GetAlphamap(r, c, 0));
            }
        }
    }

    [Fact]
    public void A_later_layer_by_steepness_leaves_the_earlier_one_its_share_on_the_slope_only()
    {
        var terrain = ActiveTerrain(Bank);

        // A quarter of the weight from 30 degrees on: the bank (45 degrees) but not the flats.
        var rock = BySteepness(new FloatCurve((30f / 90f - 0.001f, 0f), (30f / 90f, 0.25f)));
        TerrainTexturing.GenerateTexture([ByHeight(FloatCurve.Constant(1f)), rock]);

        // Columns are 2 m apart: column 16 (x = 32 m) lies in the bank's middle, 5 and 28 on the flats.
        Assert.Equal(0.75f, terrain.GetAlphamap(10, 16, 0), 5);
        Assert.Equal(0.25f, terrain.GetAlphamap(10, 16, 1), 5);
        // On the flats the rock weighs 0, so the first layer keeps its whole weight and can be
        // compared exactly.
        Assert.Equal(1f, terrain.GetAlphamap(10, 5, 0));
        Assert.Equal(0f, terrain.GetAlphamap(10, 5, 1));
        Assert.Equal(1f, terrain.GetAlphamap(10, 28, 0));
        Assert.Equal(0f, terrain.GetAlphamap(10, 28, 1));
    }

    public static TheoryData<float, float, float> HeightThresholds() => new()
    {
        // Snow from half the height range (25 m) up: the low flat at 10 m, the bank rising from 10 m at
        // x = 24 m to 26 m at x = 40 m, and the high flat at 26 m.
        { 6f, 0f, 1f },
        { 28f, 0f, 1f },
        { 38f, 0f, 1f },
        { 40f, 1f, 0f },
        { 60f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(HeightThresholds))]
    public void A_layer_by_height_paints_from_its_threshold_up(float x, float snow, float grass)
    {
        var terrain = ActiveTerrain(Bank);
        // The bank passes the threshold between two cases: x = 38 m lies at 24 m, or 0.48 of the
        // range, and stays grass, while x = 40 m lies at 26 m, or 0.52, and turns to snow.
        var snowLayer = ByHeight(new FloatCurve((0.5f - 1e-4f, 0f), (0.5f, 1f)));
        TerrainTexturing.GenerateTexture([ByHeight(FloatCurve.Constant(1f)), snowLayer]);

        // Splat cells are 2 m apart, so x = 38 m is column 19.
        var column = (int)(x / 2f);
        Assert.Equal(snow, terrain.GetAlphamap(3, column, 1));
        Assert.Equal(grass, terrain.GetAlphamap(3, column, 0));
    }

    [Fact]
    public void The_threshold_of_a_steepness_rule_is_read_on_the_slope_in_degrees()
    {
        // Slopes of 29 and 31 degrees on either half: a rule from 30 degrees paints only the steeper.
        var gentle = MathF.Tan(29f * MathF.PI / 180f);
        var steep = MathF.Tan(31f * MathF.PI / 180f);
        // The steep half climbs from 40 m to about 78 m across the 64 m side, so it needs the
        // larger range of 120 m to fit.
        var terrain = ActiveTerrain((x, z) => z < 32 ? 5f + x * gentle : 40f + x * steep, range: 120f);
        var rock = BySteepness(new FloatCurve((30f / 90f - 1e-4f, 0f), (30f / 90f, 1f)));
        TerrainTexturing.GenerateTexture([ByHeight(FloatCurve.Constant(1f)), rock]);

        // Rows run along z at 2 m each: row 5 is z = 10 m on the gentle half and row 28 is z = 56
        // m on the steep one, both well away from the jump at z = 32.
        Assert.Equal(0f, terrain.GetAlphamap(5, 10, 1));
        Assert.Equal(1f, terrain.GetAlphamap(5, 10, 0));
        Assert.Equal(1f, terrain.GetAlphamap(28, 10, 1));
        Assert.Equal(0f, terrain.GetAlphamap(28, 10, 0));
    }

    [Fact]
    public void A_layer_with_another_index_is_never_painted_and_takes_nothing_from_the_layers_below()
    {
        var terrain = ActiveTerrain(Bank);
        // Both curves are 1 everywhere, so if either were read this layer would cover the whole
        // terrain.
        var unused = new TTexture { index = 2, heightCurve = FloatCurve.Constant(1f), angleCurve = FloatCurve.Constant(1f) };
        TerrainTexturing.GenerateTexture([ByHeight(FloatCurve.Constant(0.6f)), unused, ByHeight(FloatCurve.Constant(0.5f))]);

        for (var c = 0; c < terrain.AlphamapWidth; c += 7)
        {
            Assert.Equal(0f, terrain.GetAlphamap(4, c, 1));
            // The last layer's 0.5 halves the first one's 0.6 to 0.3, and the middle layer changes
            // nothing. The weights add up to 0.8, so they are not scaled to a sum of 1.
            Assert.Equal(0.3f, terrain.GetAlphamap(4, c, 0), 5);
            Assert.Equal(0.5f, terrain.GetAlphamap(4, c, 2), 5);
        }
    }

    [Fact]
    public void Each_layer_hands_the_shader_its_colour_and_a_bump_texture_blank_unless_it_uses_its_own()
    {
        var terrain = ActiveTerrain(Bank);
        var bump = new Texture(4, 4, new Color32(128, 128, 255), "bump");
        TerrainTexturing.GenerateTexture(
        [
            new TTexture { color = Color.Red, useBump = false, bumpmap = bump },
            new TTexture { color = Color.Blue, useBump = true, bumpmap = bump },
            new TTexture { color = Color.Green, useBump = true, bumpmap = null },
        ]);

        var settings = terrain.World.GetSystem<RenderSettings>();
        Assert.Equal(Color.Red, settings.GetGlobalColor("_Color0"));
        Assert.Equal(Color.Blue, settings.GetGlobalColor("_Color1"));
        Assert.Equal(Color.Green, settings.GetGlobalColor("_Color2"));
        Assert.Same(bump, settings.GetGlobalTexture("_Bump1"));
        // Layer 0 has a bump map but does not use it, and layer 2 wants one but has none. Both get
        // a blank the size of the splat map with every pixel zero, so the shader still finds a
        // texture under each name.
        foreach (var blank in new[] { settings.GetGlobalTexture("_Bump0")!, settings.GetGlobalTexture("_Bump2")! })
        {
            Assert.NotSame(bump, blank);
            Assert.Equal((terrain.AlphamapWidth, terrain.AlphamapHeight), (blank.Width, blank.Height));
            Assert.All(blank.Pixels.ToArray(), p => Assert.Equal(default, p));
        }
    }

    [Fact]
    public void A_splat_map_finer_than_the_height_map_is_weighed_from_the_ground_at_each_cells_place()
    {
        var terrain = ActiveTerrain(Bank);
        // 65 cells over 64 m put a cell at each metre, twice as fine as the height samples, so
        // every second cell falls between two of them.
        terrain.AlphamapResolution = 65;
        var snowLayer = ByHeight(new FloatCurve((0.5f - 1e-4f, 0f), (0.5f, 1f)));
        TerrainTexturing.GenerateTexture([ByHeight(FloatCurve.Constant(1f)), snowLayer]);

        // A cell every metre: snow where the bank passes 25 m, 15 m into it (x = 39 m).
        Assert.Equal(0f, terrain.GetAlphamap(9, 38, 1));
        Assert.Equal(1f, terrain.GetAlphamap(9, 40, 1));
        // The tile size comes out as 8 on both axes at this resolution.
        Assert.Equal(new Vector2(1, 1), terrain.SplatLayers[1].TileSize / 8f);
    }
}
