/*
 * Checks which boxes a camera's frustum touches, and that one material with many static renderers
 * is split into compact batches. The first test asks the frustum directly through `Touches`; the
 * second loads a scene and inspects the batches and their bounds.
 */
using System.Numerics;
using Fareway.Platform.Rendering;
using Fareway.Platform.Scenes;

namespace Fareway.Platform.Tests.Rendering;

public class CullingTests
{
    private static readonly Material Stone = new("Stone", Color.Gray);

    [Fact]
    public void A_camera_sees_boxes_ahead_within_its_range_and_not_those_behind_beside_or_past_it()
    {
        var t = new TestWorld();
        var camera = t.World.Create("Camera").Add(new Camera { FieldOfView = 60, NearPlane = 0.3f, FarPlane = 100 });
        var view = Frustum.Of(camera, 16f / 9f, 0.3f, 100);
        // Gives the corners of a 2 m cube around a point. At z = 99.5 it reaches from 98.5 to
        // 100.5 and so straddles the far plane at 100.
        static (Vector3, Vector3) At(float x, float y, float z) => (new Vector3(x, y, z) - Vector3.One, new Vector3(x, y, z) + Vector3.One);

        Assert.True(Touches(view, At(0, 0, 20)));
        Assert.True(Touches(view, At(0, 0, 99.5f)));
        // All corners of this box lie outside the view, yet its middle crosses it, so testing
        // corners alone would miss it.
        Assert.True(Touches(view, (new Vector3(-500, -1, 10), new Vector3(500, 1, 12))));
        Assert.False(Touches(view, At(0, 0, -5)));
        Assert.False(Touches(view, At(0, 0, 110)));
        Assert.False(Touches(view, At(60, 0, 20)));
        Assert.False(Touches(view, At(0, 30, 20)));
        // The cube starts at z = 109, 9 m past the range, and a margin of 20 brings it in.
        Assert.True(Touches(view, At(0, 0, 110), margin: 20));
    }

    [Fact]
    public void A_large_material_is_split_by_place_into_batches_of_neighbours_below_the_limit()
    {
        var t = new TestWorld();
        var scene = new SceneDefinition(1, ["Street"], world =>
        {
            // Set while the scene is being built, so the limit is in place when loading merges the
            // statics.
            world.GetSystem<RenderScene>().SplitVertices = 1_000;
            for (var i = 0; i < 400; i++)
            {
                var post = world.Create("Post " + i);
                post.IsStatic = true;
                // Lays the posts out 20 to a row, 10 m apart: post 45 stands at x = 50, z = 20.
                post.Transform.Position = new Vector3(i % 20 * 10, 0, i / 20 * 10);
                post.Add<MeshRenderer>().Set(PrimitiveShape.Box, Stone);
            }
        });
        t.World.Scenes.Register(scene);
        t.World.Scenes.LoadNow(scene);

        var batches = t.World.GetSystem<RenderScene>().StaticBatches;
        Assert.True(batches.Count >= 10);
        Assert.Equal(400 * Primitives.Box.VertexCount, batches.Sum(b => b.Mesh.VertexCount));
        Assert.All(batches, b => Assert.InRange(b.Mesh.VertexCount, 1, 1_000));
        Assert.All(batches, b =>
        {
            var (min, max) = b.Mesh.Bounds;
            // The whole grid is about 191 m wide, so a batch that took posts in no order of place
            // would exceed 120 m.
            Assert.True(max.X - min.X < 120 && max.Z - min.Z < 120, $"a batch spreads over {max - min}");
        });
    }

    private static bool Touches(Frustum view, (Vector3 Min, Vector3 Max) box, float margin = 0) => view.Touches(box.Min, box.Max, margin);
}
