/*
 * Checks how static renderers are merged into batches by material and place, how those batches
 * follow moves, removals and scene loads, and how moving renderers are grouped instead. `Load`
 * builds `City` through a scene definition, so merging happens as part of loading, and returns the
 * `RenderScene` whose batches and groups are inspected. Changes made afterwards show once
 * `PrepareFrame` or `StaticBatcher.Combine` has run. The last tests cover the primitive meshes
 * that the batches are built from, and the camera's projection.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.Scenes;

namespace Fareway.Platform.Tests.Rendering;

public class BatchingTests
{
    /// <summary>
    /// Batches are looked up by comparing materials, so builders and assertions must share these
    /// two instances.
    /// </summary>
    private static readonly Material Brick = new("Brick", Color.Red);
    private static readonly Material Glass = new("Glass", Color.Blue);

    private static void City(World world, int boxes)
    {
        for (var i = 0; i < boxes; i++)
        {
            var box = world.Create("Box " + i);
            box.IsStatic = true;
            box.Transform.Position = new Vector3(i * 3, 0, 0);
            // Indices divisible by three are glass, the others brick: 30 boxes give 10 glass and
            // 20 brick.
            box.Add<MeshRenderer>().Set(PrimitiveShape.Box, i % 3 == 0 ? Glass : Brick);
        }

        // The cars are not static, so they stay out of the brick batch although they share its
        // material and mesh.
        var car = world.Create("Car");
        car.Add<MeshRenderer>().Set(PrimitiveShape.Box, Brick);
        world.Create("Other Car").Add<MeshRenderer>().Set(PrimitiveShape.Box, Brick);
    }

    private static RenderScene Load(TestWorld t, int boxes)
    {
        var scene = new SceneDefinition(1, ["City"], w => City(w, boxes));
        t.World.Scenes.Register(scene);
        t.World.Scenes.LoadNow(scene);
        return t.World.GetSystem<RenderScene>();
    }

    [Fact]
    public void A_built_scene_merges_its_statics_into_one_mesh_per_material_in_world_space()
    {
        var t = new TestWorld();
        var scene = Load(t, 30);
        // Nothing is left waiting: loading has already merged the statics before it returns.
        Assert.Equal(0, scene.PendingStaticCount);
        Assert.Equal(2, scene.StaticBatches.Count);
        var brick = scene.StaticBatches.Single(b => b.Material == Brick);
        Assert.Equal(20, brick.Renderers.Count);
        Assert.Equal(20 * Primitives.Box.VertexCount, brick.Mesh.VertexCount);
        Assert.Equal(20 * Primitives.Box.TriangleCount, brick.Mesh.TriangleCount);
        Assert.All(scene.StaticBatches.SelectMany(b => b.Renderers), r => Assert.True(r.IsBatched));
        // Box 29 (brick) reaches x = 87.5.
        Assert.Equal(87.5f, brick.Mesh.Bounds.Max.X, 3);

        // The two moving cars share mesh and material: one group, drawn in one instanced call.
        var group = Assert.Single(scene.Groups, g => g.Count > 0);
        Assert.Equal(2, group.Count);
    }

    [Fact]
    public void Moving_or_removing_a_static_object_rebuilds_its_batch()
    {
        var t = new TestWorld();
        var scene = Load(t, 6);
        // Of six boxes only 0 and 3 are glass, so this batch holds exactly the two that the test
        // moves and destroys.
        var glass = scene.StaticBatches.Single(b => b.Material == Glass);
        var version = glass.Mesh.Version;
        t.World.Find("Box 3")!.Transform.Position += new Vector3(0, 10, 0);
        // The move alone is not enough for the check; preparing the frame brings the batch up to
        // date. The same batch object keeps its mesh, whose version changes.
        scene.PrepareFrame();
        Assert.NotEqual(version, glass.Mesh.Version);
        // Box 3 now has its centre at y = 10 and its top half a metre higher.
        Assert.Equal(10.5f, glass.Mesh.Bounds.Max.Y, 3);

        t.World.DestroyImmediately(t.World.Find("Box 0"));
        scene.PrepareFrame();
        // With Box 0 gone, the vertices of a single box remain.
        Assert.Equal(Primitives.Box.VertexCount, glass.Mesh.VertexCount);
        t.World.DestroyImmediately(t.World.Find("Box 3"));
        scene.PrepareFrame();
        // Removing the last renderer drops the batch itself instead of keeping an empty one.
        Assert.DoesNotContain(glass, scene.StaticBatches);
    }

    [Fact]
    public void Loading_a_scene_again_and_again_keeps_the_same_batches_and_drops_the_emptied_ones()
    {
        var t = new TestWorld();
        // Enough boxes that each material splits by place into several batches.
        var scene = Load(t, 600);
        var first = scene.StaticBatches.Count;
        // Two materials would give two batches without splitting, so more than two proves that the
        // case really covers split batches.
        Assert.True(first > 2);
        var definition = t.World.Scenes.Lookup("City")!;
        for (var load = 0; load < 20; load++)
        {
            t.World.Scenes.LoadNow(definition);
            t.Step();
        }

        Assert.Equal(first, scene.StaticBatches.Count);
        Assert.All(scene.StaticBatches, b => Assert.NotEmpty(b.Renderers));
        // A total of 600 after 20 reloads shows that renderers of earlier loads are neither kept
        // nor counted twice.
        Assert.Equal(600, scene.StaticBatches.Sum(b => b.Renderers.Count));
    }

    [Fact]
    public void Unloading_a_scene_leaves_no_batch_behind()
    {
        var t = new TestWorld();
        var scene = Load(t, 30);
        // Copies the list, because the scene's own is empty after the next load and the old
        // batches are still needed for the check.
        var before = scene.StaticBatches.ToList();
        Assert.NotEmpty(before);
        Assert.All(before, b => Assert.False(b.Mesh.IsRetired));
        t.World.Scenes.Register(new SceneDefinition(2, ["Empty"], _ => { }));
        t.World.Scenes.LoadNow(t.World.Scenes.Lookup("Empty")!);
        Assert.Empty(scene.StaticBatches);

        // The dropped batches' meshes say they are done with, and hold no data, so a backend frees its copies now.
        Assert.All(before, b => Assert.True(b.Mesh.IsRetired && b.Mesh.VertexCount == 0));
        // A further frame must not bring the dropped batches back.
        t.Step();
        Assert.Empty(scene.StaticBatches);
    }

    [Fact]
    public void Renderers_with_a_far_mesh_merge_apart_from_the_others_and_carry_their_far_meshes_merged_alike()
    {
        var t = new TestWorld();
        var scene = new SceneDefinition(1, ["Park"], w =>
        {
            for (var i = 0; i < 12; i++)
            {
                var crown = w.Create("Crown " + i);
                crown.IsStatic = true;
                crown.Transform.Position = new Vector3(i * 4, 3, 0);
                var renderer = crown.Add<MeshRenderer>().Set(PrimitiveShape.Sphere, Brick);
                // Even indices get a far mesh, so six of the twelve crowns have one. All share one
                // mesh and material, which leaves the far mesh and the fog setting as the only
                // differences that can separate them.
                if (i % 2 == 0)
                {
                    renderer.FarMesh = Primitives.Coarse(PrimitiveShape.Sphere);
                    renderer.HideInFog = true;
                }
            }

            var walker = w.Create("Walker");
            walker.Add<MeshRenderer>().Set(PrimitiveShape.Capsule, Brick).FarMesh = Primitives.Coarse(PrimitiveShape.Capsule);
        });
        t.World.Scenes.Register(scene);
        t.World.Scenes.LoadNow(scene);
        var render = t.World.GetSystem<RenderScene>();

        var withFar = Assert.Single(render.StaticBatches, b => b.FarMesh is not null);
        var without = Assert.Single(render.StaticBatches, b => b.FarMesh is null);
        Assert.True(withFar.HideInFog);
        Assert.False(without.HideInFog);
        Assert.Equal(6, withFar.Renderers.Count);
        Assert.Equal(6 * Primitives.Coarse(PrimitiveShape.Sphere).TriangleCount, withFar.FarMesh!.TriangleCount);
        // The merged far mesh must lie in the same place as the full one. Both end at the last
        // crown with a far mesh, number 10 at x = 40.
        Assert.Equal(withFar.Mesh.Bounds.Max.X, withFar.FarMesh.Bounds.Max.X, 3);

        // The walker is not static, so it is drawn from a group, which has to carry the far mesh
        // too.
        var group = Assert.Single(render.Groups, g => g.Count > 0);
        Assert.Same(Primitives.Coarse(PrimitiveShape.Capsule), group.FarMesh);
    }

    [Fact]
    public void Renderers_with_a_far_mesh_split_into_smaller_batches_than_the_others()
    {
        var t = new TestWorld();
        var scene = new SceneDefinition(1, ["Avenue"], w =>
        {
            for (var i = 0; i < 80; i++)
            {
                var tree = w.Create("Tree " + i);
                tree.IsStatic = true;
                tree.Transform.Position = new Vector3(i * 5, 0, i % 2 * 20);
                // Trees and houses use the same sphere and come in equal numbers, so a difference
                // in batch size comes from the limit applied and not from heavier meshes.
                tree.Add<MeshRenderer>().Set(PrimitiveShape.Sphere, Glass).FarMesh = Primitives.Coarse(PrimitiveShape.Sphere);
                var house = w.Create("House " + i);
                house.IsStatic = true;
                house.Transform.Position = new Vector3(i * 5, 0, 40);
                house.Add<MeshRenderer>().Set(PrimitiveShape.Sphere, Brick);
            }
        });
        t.World.Scenes.Register(scene);
        t.World.Scenes.LoadNow(scene);
        var render = t.World.GetSystem<RenderScene>();

        var trees = render.StaticBatches.Where(b => b.FarMesh is not null).ToList();
        var houses = render.StaticBatches.Where(b => b.FarMesh is null).ToList();
        Assert.All(trees, b => Assert.InRange(b.Mesh.VertexCount, 1, render.FarSplitVertices));
        Assert.All(houses, b => Assert.InRange(b.Mesh.VertexCount, 1, render.SplitVertices));
        // At least one house batch exceeds the limit for trees. Without this check the test would
        // also pass if both kinds were split at the smaller limit.
        Assert.Contains(houses, b => b.Mesh.VertexCount > render.FarSplitVertices);
        Assert.Equal(80, trees.Sum(b => b.Renderers.Count));
    }

    [Theory]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Cone)]
    public void A_coarse_primitive_has_at_most_two_thirds_of_the_triangles_within_the_same_bounds(PrimitiveShape shape)
    {
        var fine = Primitives.Get(shape);
        var coarse = Primitives.Coarse(shape);
        // Multiplied out to stay in whole numbers: 60 against 100 triangles passes, as 180 <= 200,
        // while 67 fails, as 201 > 200.
        Assert.True(coarse.TriangleCount * 3 <= fine.TriangleCount * 2, $"{coarse.TriangleCount} against {fine.TriangleCount}");
        Assert.Equal(fine.Bounds.Max.Y, coarse.Bounds.Max.Y, 3);
        Assert.Equal(fine.Bounds.Min.Y, coarse.Bounds.Min.Y, 3);
        Assert.Equal(shape, Primitives.ShapeOf(fine));
        // Only the full mesh is recognised as its shape; the coarse one gives null.
        Assert.Null(Primitives.ShapeOf(coarse));
    }

    [Fact]
    public void Large_cities_split_into_batches_below_the_sixteen_bit_vertex_limit_and_late_statics_join_them()
    {
        var t = new TestWorld();
        var scene = Load(t, 6_000);
        var bricks = scene.StaticBatches.Where(b => b.Material == Brick).ToList();
        // 4,000 of the 6,000 boxes are brick, too many for one batch.
        Assert.True(bricks.Count >= 2);
        Assert.All(scene.StaticBatches, b => Assert.InRange(b.Mesh.VertexCount, 1, StaticBatcher.MaxVertices));
        // The vertex total matches the boxes exactly, so splitting neither loses nor repeats any.
        Assert.Equal(6_000 * Primitives.Box.VertexCount, scene.StaticBatches.Sum(b => b.Mesh.VertexCount));

        var late = t.World.Create("Late");
        late.IsStatic = true;
        late.Add<MeshRenderer>().Set(PrimitiveShape.Sphere, Glass);
        // A static created after loading waits in the pending count until `Combine` is called.
        Assert.Equal(1, scene.PendingStaticCount);
        StaticBatcher.Combine(t.World);
        Assert.True(late.Get<MeshRenderer>()!.IsBatched);
    }

    [Theory]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cone)]
    [InlineData(PrimitiveShape.Plane)]
    public void Primitive_triangles_face_outwards_and_are_read_only(PrimitiveShape shape)
    {
        var mesh = Primitives.Get(shape);
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        var volume = 0f;
        for (var i = 0; i < idx.Length; i += 3)
        {
            // The cross product of two edges points to the side given by the winding, and must
            // agree with the sum of the corner normals. Zero is accepted, so a triangle without
            // area does not fail.
            var face = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            Assert.True(Vector3.Dot(face, n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]]) >= 0, $"{shape} triangle {i / 3} faces inwards");
            // Adds the signed volume of the tetrahedron between the origin and the triangle. Over
            // a closed mesh wound outwards the sum is the enclosed volume; wound inwards it would
            // be negative.
            volume += Vector3.Dot(p[idx[i]], Vector3.Cross(p[idx[i + 1]], p[idx[i + 2]])) / 6;
        }

        // A plane encloses nothing, so its sum says nothing about its winding.
        if (shape != PrimitiveShape.Plane)
        {
            Assert.True(volume > 0, $"{shape} encloses a positive volume");
        }

        Assert.True(mesh.IsReadOnly);
        Assert.Throws<InvalidOperationException>(() => mesh.SetData([], [], null, null, []));
        // The shared primitives refuse changes, so code that wants to alter one has to work on a
        // clone.
        Assert.False(mesh.Clone().IsReadOnly);
    }

    [Fact]
    public void Cameras_project_ahead_to_the_centre_and_their_right_hand_to_the_right()
    {
        var t = new TestWorld();
        var obj = t.World.Create("Camera");
        obj.Transform.Position = new Vector3(0, 2, 0);
        var camera = obj.Add<Camera>();
        var screen = new Vector2(1280, 720);
        // The point is level with the camera and straight ahead along +Z, so it falls on the
        // middle of a 1280 x 720 screen.
        Assert.Equal(new Vector2(640, 360), camera.WorldToScreen(new Vector3(0, 2, 10), screen, out var ahead), new UI.Tolerance(0.01f));
        Assert.True(ahead);
        Assert.True(camera.WorldToScreen(obj.Transform.Position + obj.Transform.Right * 2 + new Vector3(0, 0, 10), screen, out _).X > 640);
        camera.WorldToScreen(new Vector3(0, 2, -10), screen, out var behind);
        Assert.False(behind);

        var (origin, direction) = camera.ScreenPointToRay(new Vector2(1000, 200), screen);
        // A round trip: any point along the ray through a pixel must project back to that pixel,
        // here one 25 m out.
        var back = camera.WorldToScreen(origin + direction * 25, screen, out _);
        Assert.Equal(new Vector2(1000, 200), back, new UI.Tolerance(0.05f));
        Assert.Same(camera, t.World.GetSystem<RenderScene>().MainCamera);
    }
}
