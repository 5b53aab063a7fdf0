/*
 * Checks nearest-point queries on a small navigation mesh and that a scene load empties it. Town
 * builds two flat squares with a gap between them and one sloping triangle; the sampling theory
 * then asks for points on, above, beside and far from them, with and without an area name.
 */
using System.Numerics;
using Fareway.Platform.Navigation;

namespace Fareway.Platform.Tests.Navigation;

public class NavMeshTests
{
    private static NavMesh Town()
    {
        var mesh = new TestWorld().World.GetSystem<NavMesh>();
        // The second coordinate of each corner is z, and the rectangle lies at height 0.
        mesh.AddRectangle("Enviro", new Vector2(0, 0), new Vector2(10, 10));
        mesh.AddRectangle("Road", new Vector2(20, 0), new Vector2(30, 10));
        // A raised, sloping pavement: a triangle from (0, 1, 20) to (10, 3, 20) to (0, 1, 30).
        mesh.AddPolygon("Enviro", [new Vector3(0, 1, 20), new Vector3(10, 3, 20), new Vector3(0, 1, 30)]);
        return mesh;
    }

    /// <summary>
    /// From x = 15 both squares are 5 away and the first one added is expected. From x = 16 the
    /// distances are 6 and 4, so Road wins. From x = 25 Enviro is 15 away: a reach of 30 finds it,
    /// 14 does not.
    /// </summary>
    [Theory]
    // point, max distance, area (null: any), expected point (NaN x: none)
    [InlineData(5f, 0f, 5f, 1f, null, 5f, 0f, 5f)]
    [InlineData(5f, 4f, 5f, 5f, "Enviro", 5f, 0f, 5f)]
    [InlineData(15f, 0f, 5f, 10f, null, 10f, 0f, 5f)]
    [InlineData(16f, 0f, 5f, 10f, null, 20f, 0f, 5f)]
    [InlineData(25f, 0f, 5f, 30f, "Enviro", 10f, 0f, 5f)]
    [InlineData(25f, 0f, 5f, 14f, "Enviro", float.NaN, 0f, 0f)]
    [InlineData(5f, 0f, 5f, 30f, "Road", 20f, 0f, 5f)]
    [InlineData(5f, 0f, 5f, 30f, "Pavement", float.NaN, 0f, 0f)]
    [InlineData(-5f, 1f, 25f, 10f, "Enviro", 0f, 1f, 25f)]
    [InlineData(500f, 0f, -500f, 2000f, "Enviro", 10f, 0f, 0f)]
    [InlineData(500f, 0f, -500f, 100f, null, float.NaN, 0f, 0f)]
    public void Sampling_finds_the_nearest_point_within_reach_in_the_area_asked_for(
        float x, float y, float z, float maxDistance, string? area, float ex, float ey, float ez)
    {
        var mesh = Town();
        var found = mesh.SamplePosition(new Vector3(x, y, z), maxDistance, area, out var hit);
        Assert.Equal(!float.IsNaN(ex), found);
        if (found)
        {
            Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), hit.Position) < 1e-3f, $"got {hit.Position}");
            // The reported distance must belong to the reported point, to three decimals.
            Assert.Equal(Vector3.Distance(new Vector3(x, y, z), hit.Position), hit.Distance, 3);
            Assert.True(area is null || hit.Area == area);
        }
    }

    [Fact]
    public void The_mesh_is_emptied_with_its_scene()
    {
        var world = new TestWorld().World;
        var mesh = world.GetSystem<NavMesh>();
        mesh.AddRectangle("Enviro", Vector2.Zero, Vector2.One);
        // Proves the mesh had something to find, so the null further down comes from the scene
        // load.
        Assert.NotNull(mesh.Sample(Vector3.Zero, 1));
        world.Scenes.Register(new Fareway.Platform.Scenes.SceneDefinition(-1, ["Empty"], _ => { }));
        world.Scenes.Load("Empty");
        // The load takes effect in the tick, not in the call to Load.
        world.Tick(1f / 60f);
        Assert.Null(mesh.Sample(Vector3.Zero, 1));
        Assert.Empty(mesh.Areas);
    }
}
