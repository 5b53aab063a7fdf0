/*
 * Checks the terrain renderer on a small analytic landscape: chunk meshes at several detail
 * levels, the choice of chunks for a view, and the splat and colour maps made from layer weights.
 * All tests but the last start from Build, which puts a renderer on the surface's own object; the
 * last reads slopes straight from a surface. Changes go in through the surface's setters and come
 * back through the renderer, so the tests also pin when a kept mesh or colour map must be made
 * anew.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.Terrain;
using Fareway.Platform.Tests.Physics;

namespace Fareway.Platform.Tests.Terrain;

/// <summary>
/// Test classes naming the same xunit collection do not run in parallel with each other, which
/// matters to the test here that counts allocated bytes.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public class TerrainRendererTests
{
    /// <summary>
    /// Heights stay between 3 and 9 and vary differently along x and z, so a mesh with its axes
    /// swapped would miss the ground.
    /// </summary>
    private static float Hills(float x, float z) => 6f + 3f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.07f);

    private static (TerrainSurface Surface, TerrainRenderer Renderer) Build(World world)
    {
        // 129 samples over 256 m: four chunks of 32 cells a side.
        var surface = TerrainColliderTests.Terrain(world, Hills, new Vector3(100, 0, -50), resolution: 129, side: 256f, range: 20f);
        var renderer = surface.Object.Add(new TerrainRenderer { ChunkCells = 32, LodDistance = 40f, LodLevels = 3 });
        return (surface, renderer);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 2)]
    [InlineData(15, 8)]
    public void A_chunk_mesh_lies_on_the_grid_at_every_detail_and_its_skirt_hangs_below(int chunk, int step)
    {
        var world = new World();
        var (surface, renderer) = Build(world);
        // Level n keeps every 2^n-th sample: step 8 is level 3 and leaves 32 / 8 + 1 = 5 vertices
        // a side.
        var level = step switch { 1 => 0, 2 => 1, _ => 3 };
        var mesh = renderer.ChunkMesh(chunk, level);
        var grid = 32 / step + 1;
        var origin = surface.Transform.Position;

        var top = 0;
        foreach (var p in mesh.Positions)
        {
            // Mesh positions are relative to the terrain's origin but GroundHeight works in world
            // space, so the origin is added going in and its height taken off coming out.
            var ground = surface.GroundHeight(p + origin) - origin.Y;
            if (MathF.Abs(p.Y - ground) < 1e-3f)
            {
                top++;
            }
            else
            {
                // A vertex that is not on the ground must belong to the skirt, hanging SkirtDepth
                // under the ground at the same x and z.
                Assert.Equal(ground - renderer.SkirtDepth, p.Y, 3);
            }
        }

        Assert.Equal(grid * grid, top);
        // Two triangles per cell on top and two per edge segment along four skirts: at step 8 that
        // is 4 * 4 * 2 + 4 * 4 * 2 = 64.
        Assert.Equal((grid - 1) * (grid - 1) * 2 + 4 * (grid - 1) * 2, mesh.TriangleCount);

        // Every face of the top looks up.
        var indices = mesh.Indices;
        // This relies on the index list holding the top's triangles before the skirt's; the
        // skirt's faces are upright and would fail the check.
        for (var i = 0; i < (grid - 1) * (grid - 1) * 6; i += 3)
        {
            var a = mesh.Positions[indices[i]];
            Assert.True(Vector3.Cross(mesh.Positions[indices[i + 1]] - a, mesh.Positions[indices[i + 2]] - a).Y > 0);
        }
    }

    [Fact]
    public void The_view_selects_the_chunks_it_touches_nearest_first_coarser_with_distance()
    {
        var world = new World();
        var (_, renderer) = Build(world);
        var views = new List<TerrainChunkView>();

        // No view volume: every chunk, the one under the eye finest.
        var eye = new Vector3(110, 10, -40);
        renderer.Select(null, eye, 10_000f, views);
        Assert.Equal(16, views.Count);
        Assert.Equal(0, views[0].Chunk);
        Assert.Equal(0, views[0].Level);
        // The chunk in the opposite corner begins about 257 m from the eye, far past the
        // LodDistance of 40, so it gets level 3.
        Assert.Equal(3, views[^1].Level);
        for (var i = 1; i < views.Count; i++)
        {
            Assert.True(views[i].Distance >= views[i - 1].Distance);
            Assert.True(views[i].Level >= renderer.LevelAt(views[i].Distance) && views[i].Level == renderer.LevelAt(views[i].Distance));
        }

        // A camera over the low corner looking out along +x sees the chunks in front of it, not all of them;
        // turned round to look away from the terrain it sees none.
        var cameraObject = world.Create("Camera", new Vector3(101, 30, 0));
        cameraObject.Transform.Rotation = MathUtil.LookRotation(new Vector3(1, -0.2f, 0), Vector3.UnitY);
        var camera = cameraObject.Add(new Camera { FieldOfView = 40, FarPlane = 1000 });
        // The same list is passed to each call and must be refilled rather than added to, or the
        // emptiness checks below would find old entries.
        renderer.Select(Frustum.Of(camera, 16f / 9f, 0.3f, 1000f), cameraObject.Transform.Position, 10_000f, views);
        Assert.Contains(views, v => v.Chunk == 0);
        Assert.True(views.Count < 16);
        // The terrain begins at x = 100, so from x = 60 looking along -x all of it lies behind the
        // camera.
        cameraObject.Transform.Position = new Vector3(60, 30, 0);
        cameraObject.Transform.Rotation = MathUtil.LookRotation(new Vector3(-1, -0.2f, 0), Vector3.UnitY);
        renderer.Select(Frustum.Of(camera, 16f / 9f, 0.3f, 1000f), cameraObject.Transform.Position, 10_000f, views);
        Assert.Empty(views);

        // Nothing beyond the distance asked for.
        renderer.Select(null, new Vector3(-2000, 0, 0), 100f, views);
        Assert.Empty(views);
    }

    [Fact]
    public void Selecting_the_same_view_again_allocates_nothing()
    {
        var world = new World();
        var (_, renderer) = Build(world);
        // Room for 64 views is more than the 16 chunks, so the list itself has no need to grow.
        var views = new List<TerrainChunkView>(64);
        var eye = new Vector3(150, 20, 10);
        // One call before measuring lets first-use work, such as compiling the method, happen
        // outside the counted stretch.
        renderer.Select(null, eye, 10_000f, views);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            renderer.Select(null, eye, 10_000f, views);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void New_heights_rebuild_the_chunks_and_the_splat_textures_hold_the_weights()
    {
        var world = new World();
        var (surface, renderer) = Build(world);
        var first = renderer.ChunkMesh(3, 0);
        // Asking twice for the same chunk and level returns the kept mesh, not an equal copy.
        Assert.Same(first, renderer.ChunkMesh(3, 0));

        surface.SetHeights(0, 0, new float[129, 129]);
        var second = renderer.ChunkMesh(3, 0);
        Assert.NotSame(first, second);
        // The ground is now flat at zero, so top vertices sit at 0 and skirt vertices below it.
        Assert.All(second.Positions.ToArray(), p => Assert.True(p.Y <= 1e-4f));

        surface.AlphamapResolution = 8;
        // Each splat texture carries four layers in its colour channels, so five layers need two
        // textures.
        surface.SetSplatLayers([new SplatLayer(null, Vector2.One), new SplatLayer(null, Vector2.One), new SplatLayer(null, Vector2.One), new SplatLayer(null, Vector2.One), new SplatLayer(null, Vector2.One)]);
        var weights = new float[8, 8, 5];
        // Weights are indexed row, column, layer, while GetPixel takes column first: [2, 5] is
        // read back as (5, 2).
        weights[2, 5, 0] = 1f;
        weights[2, 5, 4] = 0.5f;
        surface.SetAlphamaps(0, 0, weights);
        var splats = renderer.SplatTextures();
        Assert.Equal(2, splats.Count);
        Assert.Equal(new Color32(255, 0, 0, 0), splats[0].GetPixel(5, 2));
        // Layer 4 lands in the second texture's red channel, and 0.5 * 255 = 127.5 rounds to 128.
        Assert.Equal(new Color32(128, 0, 0, 0), splats[1].GetPixel(5, 2));
        Assert.Equal(new Color32(0, 0, 0, 0), splats[0].GetPixel(2, 5));
    }

    [Fact]
    public void The_baked_colour_map_holds_the_layers_mean_colours_weighed_by_the_splat_map()
    {
        var world = new World();
        var (surface, renderer) = Build(world);
        // Without splat layers there is nothing to bake and the map is null.
        Assert.Null(renderer.ColorMap());

        // Red and blue pictures; the low-x half all red, the high-x half a quarter red and three quarters blue.
        var red = new Texture(4, 4, new Color32(200, 0, 0));
        var blue = new Texture(4, 4, new Color32(0, 0, 160));
        surface.AlphamapResolution = 16;
        surface.SetSplatLayers([new SplatLayer(red, Vector2.One), new SplatLayer(blue, Vector2.One)]);
        var weights = new float[16, 16, 2];
        for (var r = 0; r < 16; r++)
        {
            for (var c = 0; c < 16; c++)
            {
                (weights[r, c, 0], weights[r, c, 1]) = c < 8 ? (1f, 0f) : (0.5f, 1.5f);
            }
        }

        surface.SetAlphamaps(0, 0, weights);
        renderer.ColorMapResolution = 64;
        var map = renderer.ColorMap()!;
        Assert.Equal(new Color32(200, 0, 0), map.GetPixel(3, 40));
        // The weights 0.5 and 1.5 are divided by their sum of 2, giving 0.25 * 200 = 50 red and
        // 0.75 * 160 = 120 blue.
        Assert.Equal(new Color32(50, 0, 120), map.GetPixel(60, 10));
        Assert.Same(map, renderer.ColorMap());

        // With no weight anywhere there is no mean to take, so the map falls back to the
        // material's colour; new weights also replace the kept map.
        surface.SetAlphamaps(0, 0, new float[16, 16, 2]);
        Assert.Equal(new Color32(renderer.Material.Color.ToColor32().R, renderer.Material.Color.ToColor32().G, renderer.Material.Color.ToColor32().B), renderer.ColorMap()!.GetPixel(3, 40));
    }

    [Fact]
    public void Steepness_and_normals_read_the_slope_of_the_ground()
    {
        var world = new World();

        // A plane rising 1 m for every 2 m along x: 26.57 degrees everywhere.
        var surface = TerrainColliderTests.Terrain(world, (x, _) => 1f + x * 0.5f, resolution: 33, side: 64f, range: 40f);
        // The points include both extreme corners and places between samples, such as 0.93 * 32 =
        // 29.76 cells along x.
        foreach (var (u, v) in new[] { (0f, 0f), (0.5f, 0.5f), (0.93f, 0.21f), (1f, 1f) })
        {
            Assert.Equal(26.565f, surface.GetSteepness(u, v), 2);
            var n = surface.GetInterpolatedNormal(u, v);
            Assert.Equal(Vector3.Normalize(new Vector3(-0.5f, 1, 0)).X, n.X, 4);
            Assert.Equal(1f + u * 64f * 0.5f, surface.GetInterpolatedHeight(u, v), 3);
        }
    }
}
