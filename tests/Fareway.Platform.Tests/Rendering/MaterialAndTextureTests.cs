using Fareway.Platform.Core;
using Fareway.Platform.Rendering;

namespace Fareway.Platform.Tests.Rendering;

public class MaterialAndTextureTests
{
    [Fact]
    public void Renderers_share_their_material_so_a_new_texture_shows_on_all_of_them_in_later_scenes_too()
    {
        var t = new TestWorld();
        var road = new Material("Road", Color.White, new Texture(4, 4, Color32.White, "summer"));
        var winter = new Texture(4, 4, new Color32(230, 240, 255), "winter");
        var a = t.World.Create("A").Add<MeshRenderer>().Set(PrimitiveShape.Box, road);
        var staticObject = t.World.Create("B");
        staticObject.IsStatic = true;
        var b = staticObject.Add<MeshRenderer>().Set(PrimitiveShape.Plane, road);
        t.World.GetSystem<RenderScene>().PrepareFrame();

        road.MainTexture = winter;
        Assert.Same(winter, a.Material!.MainTexture);
        Assert.Same(winter, b.Material!.MainTexture);
        var batch = Assert.Single(t.World.GetSystem<RenderScene>().StaticBatches);
        Assert.Same(road, batch.Material);
        Assert.Same(winter, batch.Material.MainTexture);
    }

    [Fact]
    public void Every_change_of_pixels_or_size_bumps_the_version_and_reads_back()
    {
        var texture = Texture.Blank(8, 4);
        Assert.Equal(Color32.Clear, texture.GetPixel(7, 3));
        var versions = new List<int> { texture.Version };
        void Changed() => versions.Add(texture.Version);

        texture.SetPixel(1, 2, new Color32(10, 20, 30));
        Changed();
        texture.Fill(Color32.White);
        Changed();
        texture.SetPixels(Enumerable.Repeat(new Color32(1, 2, 3, 4), 32).ToArray());
        Changed();
        texture.LoadRgba(new byte[] { 9, 8, 7, 6, 5, 4, 3, 2 }, 2, 1);
        Changed();
        texture.PixelData[0] = new Color32(0, 0, 0);
        texture.MarkChanged();
        Changed();
        texture.Resize(3, 3);
        Changed();

        Assert.Equal(versions.Distinct().Count(), versions.Count);
        Assert.True(versions.SequenceEqual(versions.Order()));
        Assert.Equal((3, 3), (texture.Width, texture.Height));
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new Color32[4]));
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(3, 0));
    }

    [Fact]
    public void Loaded_rgba_bytes_keep_their_order_top_row_first()
    {
        var texture = new Texture(1, 1);
        texture.LoadRgba(new byte[] { 255, 0, 0, 255, 0, 255, 0, 128 }, 1, 2);
        Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 255, 0, 128), texture.GetPixel(0, 1));
    }

    [Fact]
    public void The_sky_and_fog_go_back_to_defaults_on_a_new_scene_while_global_values_stay()
    {
        var t = new TestWorld();
        var winterSky = new SkyMaterial("Winter", Color.White, Color.Gray, Color.White);
        t.World.Scenes.Register(new Platform.Scenes.SceneDefinition(1, ["One"], w => w.GetSystem<RenderSettings>().Sky = winterSky));
        t.World.Scenes.Register(new Platform.Scenes.SceneDefinition(2, ["Two"], _ => { }));
        t.World.Scenes.LoadNow(t.World.Scenes.Lookup("One")!);
        var settings = t.World.GetSystem<RenderSettings>();
        settings.SetGlobalColor("_SnowColor", Color.White);
        settings.SetGlobalTexture("_Noise", Texture.Blank(2, 2));
        Assert.Same(winterSky, settings.Sky);

        t.World.Scenes.LoadNow(t.World.Scenes.Lookup("Two")!);
        Assert.NotSame(winterSky, settings.Sky);
        Assert.Equal(Color.White, settings.GetGlobalColor("_SnowColor"));
        Assert.NotNull(settings.GetGlobalTexture("_Noise"));
        Assert.Equal(Color.Clear, settings.GetGlobalColor("_Unknown"));
    }

    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("00000080", 0f, 0f, 0f, 128 / 255f)]
    public void Colours_parse_from_hex(string hex, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), Color.FromHex(hex));
}
