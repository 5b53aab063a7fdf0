using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.Scenes;

namespace Fareway.Platform.Tests.Rendering;

public class FarDetailTests
{
    private static readonly Material Leaves = new("Leaves", Color.Green);

    /// <summary>A row of crowns from x = 0 to x = 8 that hide in the fog, and a walker of coarse limbs.</summary>
    private static RenderScene Park(TestWorld t)
    {
        var scene = new SceneDefinition(1, ["Park"], w =>
        {
            for (var i = 0; i < 3; i++)
            {
                var crown = w.Create("Crown " + i);
                crown.IsStatic = true;
                crown.Transform.Position = new Vector3(i * 4, 0, 0);
                var renderer = crown.Add<MeshRenderer>().Set(PrimitiveShape.Sphere, Leaves);
                renderer.FarMesh = Primitives.Coarse(PrimitiveShape.Sphere);
                renderer.HideInFog = true;
            }

            var walker = w.Create("Walker");
            w.Create("Arm", walker).Add<MeshRenderer>().Set(PrimitiveShape.Capsule, Leaves);
            w.Create("Shoe", walker).Add<MeshRenderer>().Set(PrimitiveShape.Box, Leaves);
            FarDetail.UseCoarsePrimitives(walker, hideInFog: true);
        });
        t.World.Scenes.Register(scene);
        t.World.Scenes.LoadNow(scene);
        return t.World.GetSystem<RenderScene>();
    }

    public static TheoryData<float, string> Distances => new()
    {
        // How far the eye stands before the row's nearest point (x = -0.5), and what the batch is drawn with.
        { 10, "near" },
        { 79.9f, "near" },
        { 80, "far" },
        { 419, "far" },
        { 420, "hidden" },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void A_batch_switches_to_its_far_mesh_at_the_far_distance_and_goes_in_the_fog_by_its_nearest_point(float away, string expected)
    {
        var t = new TestWorld();
        var batch = Assert.Single(Park(t).StaticBatches);
        var eye = new Vector3(-0.5f - away, 0, 0);

        var mesh = FarDetail.MeshAt(batch, eye, farFrom: 80, hideFrom: 420, out var distance);

        Assert.Equal(away, distance, 3);
        Assert.Equal(expected, mesh is null ? "hidden" : mesh == batch.FarMesh ? "far" : mesh == batch.Mesh ? "near" : "other");
    }

    [Fact]
    public void Coarse_primitives_go_to_the_parts_that_have_one_and_every_part_hides_in_the_fog()
    {
        var t = new TestWorld();
        var scene = Park(t);
        var arm = t.World.Find("Arm")!.Get<MeshRenderer>()!;
        var shoe = t.World.Find("Shoe")!.Get<MeshRenderer>()!;
        Assert.Same(Primitives.Coarse(PrimitiveShape.Capsule), arm.FarMesh);
        Assert.Null(shoe.FarMesh);
        Assert.True(arm.HideInFog && shoe.HideInFog);

        var arms = Assert.Single(scene.Groups, g => g.Renderers.Contains(arm));
        Assert.Same(arms.Mesh, FarDetail.MeshAt(arms, 50, farFrom: 80, hideFrom: 420));
        Assert.Same(arms.FarMesh, FarDetail.MeshAt(arms, 100, farFrom: 80, hideFrom: 420));
        Assert.Null(FarDetail.MeshAt(arms, 500, farFrom: 80, hideFrom: 420));
        var shoes = Assert.Single(scene.Groups, g => g.Renderers.Contains(shoe));
        Assert.Same(shoes.Mesh, FarDetail.MeshAt(shoes, 100, farFrom: 80, hideFrom: 420));
    }
}
