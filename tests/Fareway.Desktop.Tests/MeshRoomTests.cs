/*
 * Builds a world of static props, moving objects and, when asked, a terrain, prepares one frame,
 * and gathers the distinct meshes that its batches, groups, chunks, grass and trees refer to.
 * SceneRenderer.MeshesDrawable must count at least as many, and a GpuCache told to reserve that
 * count must have room for the whole set. Nothing is drawn.
 */
using System.Numerics;
using Fareway.Desktop.Backend;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.Terrain;

namespace Fareway.Desktop.Tests;

/// <summary>
/// The GPU cache's table of mesh copies is given room up front for every mesh the scene can have drawn, so
/// batches and far meshes first seen as the taxi drives on join it without the table growing mid-drive.
/// </summary>
public class MeshRoomTests
{
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(40, 0, false)] // static props only, half with far meshes
    [InlineData(40, 25, false)] // and moving ones
    [InlineData(40, 25, true)] // and a terrain with its chunks, grass and trees
    public void Every_mesh_a_scene_can_draw_is_counted_and_the_cache_makes_room_for_them(int statics, int moving, bool terrain)
    {
        var world = new World();
        Material[] looks = [new("A", Color.White), new("B", Color.FromHex("#E0705A")), new("C", Color.FromHex("#3D9A9B"))];
        var far = Primitives.Box;
        for (var i = 0; i < statics; i++)
        {
            var prop = world.Create("Prop " + i, new Vector3(i * 30f, 0, (i % 7) * 40f));
            prop.IsStatic = true;
            // Shape and look both follow i % 3, so the props come in three kinds: spheres in look
            // A, and boxes in B and in C.
            var renderer = prop.Add<MeshRenderer>().Set(i % 3 == 0 ? PrimitiveShape.Sphere : PrimitiveShape.Box, looks[i % looks.Length]);
            if (i % 2 == 0)
            {
                renderer.FarMesh = far;
            }
        }

        for (var i = 0; i < moving; i++)
        {
            var mover = world.Create("Mover " + i, new Vector3(i * 3f, 1, 0));
            var renderer = mover.Add<MeshRenderer>().Set(i % 2 == 0 ? PrimitiveShape.Box : PrimitiveShape.Capsule, looks[i % looks.Length]);
            // Every fourth mover gets the far mesh; those have even numbers, so they are all
            // boxes.
            if (i % 4 == 0)
            {
                renderer.FarMesh = far;
            }
        }

        TerrainRenderer? ground = null;
        TerrainSurface? surface = null;
        if (terrain)
        {
            var obj = world.Create("Terrain");
            surface = obj.Add(new TerrainSurface { Size = new Vector3(256, 20, 256) });
            surface.HeightmapResolution = 129;
            surface.SetTreeTemplates([new TreeTemplate("Tree", Primitives.Box, looks[0], Primitives.Sphere)]);
            surface.SetTreeInstances([new TreeInstance { Position = new Vector3(0.5f, 0, 0.5f), WidthScale = 1, HeightScale = 1 }]);
            ground = obj.Add(new TerrainRenderer { ChunkCells = 32, LodLevels = 3 });
        }

        var scene = world.GetSystem<RenderScene>();
        scene.PrepareFrame();

        // Compared by reference, so a mesh shared by many objects, such as the one far mesh used
        // here, counts once, while two separate meshes with equal contents count twice.
        var drawable = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var batch in scene.StaticBatches)
        {
            drawable.Add(batch.Mesh);
            AddIf(drawable, batch.FarMesh);
        }

        foreach (var group in scene.Groups)
        {
            drawable.Add(group.Mesh);
            AddIf(drawable, group.FarMesh);
        }

        if (ground is not null)
        {
            for (var chunk = 0; chunk < ground.ChunkCount; chunk++)
            {
                // The upper bound is included: with LodLevels at 3, each chunk is asked for levels
                // 0, 1, 2 and 3.
                for (var level = 0; level <= ground.LodLevels; level++)
                {
                    drawable.Add(ground.ChunkMesh(chunk, level));
                }

                AddIf(drawable, ground.GrassMesh(chunk));
            }

            foreach (var template in surface!.TreeTemplates)
            {
                AddIf(drawable, template.Mesh);
                AddIf(drawable, template.FarMesh);
            }
        }

        var counted = SceneRenderer.MeshesDrawable(scene);
        // The count may be too high but not too low, since a mesh left out of it would have no
        // room reserved.
        Assert.InRange(drawable.Count, 0, counted);
        // Without this, props that never reached a batch would leave the set smaller and the check
        // above would pass for the wrong reason. A scene with no props has nothing to merge.
        Assert.True(statics == 0 || scene.StaticBatches.Count > 0, "the props were merged");

        using var cache = new GpuCache();
        cache.ReserveMeshes(counted);
        Assert.True(cache.MeshRoom >= drawable.Count, $"room for {cache.MeshRoom} of {drawable.Count} meshes");
    }

    /// <summary>
    /// Far meshes, grass and tree meshes can be absent, and a null in the set would count as one
    /// more mesh.
    /// </summary>
    private static void AddIf(HashSet<Mesh> meshes, Mesh? mesh)
    {
        if (mesh is not null)
        {
            meshes.Add(mesh);
        }
    }
}
