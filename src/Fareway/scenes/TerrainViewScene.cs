using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.Vehicles;
using Fareway.Scenes.Kit;
using Fareway.Terrain;

namespace Fareway.Scenes;

/// <summary>
/// A development scene: the off-road map's generated country with its lakes, forests and hills under a summer sky,
/// and the game's taxi standing on a meadow near the water, to drive with the chase camera. Where the taxi
/// starts and where the camera looks are kept here so the screenshots and benchmarks see the same views.
/// </summary>
public static class TerrainViewScene
{
    /// <summary>Where the search for the taxi's meadow starts: the middle of the off-road map.</summary>
    public static readonly Vector3 StartSearch = new(256f, 0f, 256f);

    /// <summary>What the scene is made of, for the benchmarks and pictures that drive and look round it.</summary>
    public sealed record Parts(BuiltTerrain Terrain, VehicleController Car, FollowCamera Follow, Vector3 Start, Quaternion Heading);

    public static void Build(World world) => Build(world, new TerrainOptions());

    public static Parts Build(World world, TerrainOptions options)
    {
        var palette = new Palette();
        var settings = world.GetSystem<RenderSettings>();
        // Below the horizon the sky shows the sea's haze, so the water runs on into the fog.
        settings.Sky = new SkyMaterial("Open country sky", Color.FromHex("#3F8FDB"), Color.FromHex("#C9E4F2"), Color.FromHex("#BFD8E2"));
        settings.AmbientColor = new Color(0.62f, 0.64f, 0.7f);
        settings.FogStart = 260;
        settings.FogEnd = 900;
        settings.FarDetailDistance = 120;

        var sun = world.Create("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.45f, -0.75f, 0.5f), Vector3.UnitY);
        sun.Add(new DirectionalLight { Intensity = 0.78f });

        var terrain = TerrainBuilder.Build(world, options);
        var start = terrain.FindLand(StartSearch, 2f, 12f, 6f) ?? terrain.GroundAt(options.Position.X + options.Size.X * 0.5f, options.Position.Z + options.Size.Z * 0.5f);
        terrain.ClearTrees(tree => Vector3.DistanceSquared(tree, start) < 15f * 15f);

        var car = world.Create("Player taxi");
        car.Transform.Position = start + new Vector3(0, 0.3f, 0);
        var water = terrain.FindWaterNear(start);
        var facing = water is { } w ? new Vector3(w.X - start.X, 0, w.Z - start.Z) : Vector3.UnitZ;
        car.Transform.Rotation = Shapes.Facing(facing.LengthSquared() > 1e-4f ? facing : Vector3.UnitZ);
        TaxiBuilder.Build(world, car, TaxiBuilder.Models[0], palette);

        var cameraObject = world.Create("Main camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Add(new Camera { FieldOfView = 55, FarPlane = 950 });
        var follow = cameraObject.Add(new FollowCamera { Target = car, Distance = 10, Height = 4.6f, LookHeight = 1 });

        var canvas = Platform.UI.Ui.Canvas(world, "Terrain UI");
        DriveControlsBuilder.Build(canvas.Object, "Drive controls");
        return new Parts(terrain, car.Get<VehicleController>()!, follow, car.Transform.Position, car.Transform.Rotation);
    }
}
