using System.Globalization;
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Rendering;
using Fareway.Platform.Scenes;
using Fareway.Platform.Vehicles;
using Fareway.Scenes;
using Fareway.Terrain;

namespace Fareway.Bench;

/// <summary>
/// The off-road map's country with the taxi driving a wide loop on it. render-terrain: whole frames in the
/// window from the chase camera (ground chunks, splat blending, trees, grass, water, fog); with
/// FAREWAY_TERRAIN_SHOTS=DIR it also writes pictures of the valley with the tarn, a forest edge and the
/// land from above. frame-terrain: the same drive without a window, the world's whole frame; then
/// frame-terrain-flat, the same drive with the terrain's ground swapped for a flat box at the car's
/// height, so the difference is what the height field costs the physics.
/// </summary>
public static class TerrainBenchmarks
{
    private const float Throttle = 0.5f;
    private const float Steer = 0.3f;

    public static void Render()
    {
        const string name = "render-terrain";
        if (RenderBenchmarks.SharedWindow(out var why) is not { } window)
        {
            Console.WriteLine($"bench {name} skipped: {why}");
            return;
        }

        var world = new World();
        window.Attach(world);
        TerrainViewScene.Parts? parts = null;
        var scene = new SceneDefinition(-1, [name], w => parts = Drive(w));
        world.Scenes.Register(scene);
        world.Scenes.LoadNow(scene);
        void Frame()
        {
            window.PollInput(world.Input);
            world.Tick(1f / 60f);
        }

        var loadBefore = Load();
        var stats = FrameStats.Measure(Frame, RenderBenchmarks.Frames, RenderBenchmarks.Warmup);
        var fps = 1000.0 / Math.Max(stats.Median, 1e-6);
        var trees = parts?.Terrain.Surface.TreeInstanceCount ?? 0;
        Console.WriteLine(stats.Line(name, string.Create(CultureInfo.InvariantCulture, $"fps={fps:F0} draw_calls={window.DrawCalls} triangles={window.Triangles} trees={trees} load={loadBefore}-{Load()}")));

        if (Environment.GetEnvironmentVariable("FAREWAY_TERRAIN_SHOTS") is { Length: > 0 } folder && parts is not null)
        {
            Directory.CreateDirectory(folder);
            Shots(window, world, parts, folder, Frame);
        }
    }

    /// <summary>
    /// The drive of render-terrain with each of the terrain's parts switched off in turn (and the ground at
    /// full detail everywhere), in short stretches taken in turns so every variant meets the same load.
    /// </summary>
    public static void RenderCompare()
    {
        const string name = "render-terrain-compare";
        if (RenderBenchmarks.SharedWindow(out var why) is not { } window)
        {
            Console.WriteLine($"bench {name} skipped: {why}");
            return;
        }

        var world = new World();
        window.Attach(world);
        var scene = new SceneDefinition(-1, [name], w => Drive(w));
        world.Scenes.Register(scene);
        world.Scenes.LoadNow(scene);
        void Frame()
        {
            window.PollInput(world.Input);
            world.Tick(1f / 60f);
        }

        var all = Fareway.Desktop.Backend.RenderTuning.Default;
        (string Name, Fareway.Desktop.Backend.RenderTuning Tuning)[] variants =
        [
            ("all", all),
            ("layers-blended", all with { TerrainBaked = false }),
            ("no-splat", all with { TerrainSplat = false }),
            ("no-lod", all with { TerrainLod = false }),
            ("no-trees", all with { TerrainTrees = false }),
            ("no-grass", all with { TerrainGrass = false }),
            ("plain-ground-only", all with { TerrainSplat = false, TerrainTrees = false, TerrainGrass = false }),
        ];
        var times = variants.Select(_ => new List<double>()).ToArray();
        var triangles = new long[variants.Length];
        var calls = new int[variants.Length];
        var loadBefore = Load();
        FrameStats.Measure(Frame, 60, 60);
        for (var round = 0; round < 8; round++)
        {
            for (var v = 0; v < variants.Length; v++)
            {
                window.RenderTuning = variants[v].Tuning;
                var stats = FrameStats.Measure(Frame, 60, 10);
                times[v].AddRange(stats.Samples);
                triangles[v] = window.Triangles;
                calls[v] = window.DrawCalls;
            }
        }

        window.RenderTuning = all;
        var baseline = Median(times[0]);
        for (var v = 0; v < variants.Length; v++)
        {
            var sorted = times[v].Order().ToArray();
            var median = Median(times[v]);
            var p99 = sorted[Math.Min(sorted.Length - 1, (int)(0.99 * sorted.Length))];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench {name} variant={variants[v].Name} median_ms={median:F4} p99_ms={p99:F4} fps={1000 / median:F0} of_all={median / baseline:F2} draw_calls={calls[v]} triangles={triangles[v]}"));
        }

        Console.WriteLine($"bench {name} load_before={loadBefore} load_after={Load()}");
    }

    private static double Median(List<double> samples)
    {
        var sorted = samples.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    public static void Frame() => Headless("frame-terrain", flat: false);

    public static void FrameFlat() => Headless("frame-terrain-flat", flat: true);

    private static void Headless(string name, bool flat)
    {
        GameStatics.Reset();
        var world = new World();
        TerrainViewScene.Parts? parts = null;
        var scene = new SceneDefinition(-1, [name], w =>
        {
            parts = Drive(w);
            if (flat)
            {
                FlattenUnderCar(w, parts);
            }
        });
        world.Scenes.Register(scene);
        world.Scenes.LoadNow(scene);
        var physics = world.GetSystem<PhysicsSystem>();
        var car = parts!.Car;
        for (var i = 0; i < 120; i++)
        {
            world.Tick(1f / 60f);
        }

        var grounded = 0;
        var stats = FrameStats.Measure(() =>
        {
            world.Tick(1f / 60f);
            grounded += car.IsGrounded ? 1 : 0;
        }, frames: 1_200, warmup: 60);
        Console.WriteLine(stats.Line(name, string.Create(CultureInfo.InvariantCulture, $"grounded={grounded} speed_kmh={car.CurrentSpeed:F0} terrains={physics.TerrainCount}")));
    }

    /// <summary>The view scene with the taxi driven round a wide loop on its own pedals.</summary>
    private static TerrainViewScene.Parts Drive(World world)
    {
        var parts = TerrainViewScene.Build(world, new TerrainOptions());

        // The loop's ground cleared of trees, so the taxi keeps driving instead of resting against a trunk.
        parts.Terrain.ClearTrees(tree => Vector3.DistanceSquared(tree with { Y = 0 }, parts.Start with { Y = 0 }) < 70f * 70f);
        parts.Car.UsePlayerInput = false;
        parts.Car.ExternalInput = new DriveInput(Throttle, Steer);
        return parts;
    }

    /// <summary>The terrain's ground out of physics and a flat box in its place at the height of the car's start.</summary>
    private static void FlattenUnderCar(World world, TerrainViewScene.Parts parts)
    {
        var car = parts.Car.Object;
        parts.Terrain.Collider.Enabled = false;
        var ground = world.Create("Flat ground", car.Transform.Position - new Vector3(0, 0.8f, 0));
        ground.Add(new BoxCollider { Size = new Vector3(600, 1, 600) });
    }

    private static void Shots(Fareway.Desktop.Backend.RaylibWindow window, World world, TerrainViewScene.Parts parts, string folder, Action frame)
    {
        void Shoot(string file)
        {
            for (var i = 0; i < 60; i++)
            {
                frame();
            }

            window.RequestScreenshot(Path.Combine(folder, file));
            for (var i = 0; i < 4; i++)
            {
                frame();
            }
        }

        // The trees cleared off the loop grow back for the pictures, but for the taxi's own meadow.
        var terrain = parts.Terrain;
        terrain.Redress();
        terrain.ClearTrees(tree => Vector3.DistanceSquared(tree, parts.Start) < 15f * 15f);
        parts.Car.ExternalInput = default;
        var cameraObject = parts.Follow.Object;
        parts.Follow.Enabled = false;
        var camera = cameraObject.Transform;

        // The valley with the tarn, from the slope above its western shore.
        camera.Position = terrain.GroundAt(236, 232) + new Vector3(0, 14, 0);
        camera.LookAt(new Vector3(315, terrain.WaterLevel, 178));
        Shoot("terrain-valley-lake.png");

        // A forest edge: the taxi back at its meadow, seen from the chase camera with the wood beyond.
        var car = parts.Car.Object.Get<RigidBody>()!;
        car.Velocity = Vector3.Zero;
        car.AngularVelocity = Vector3.Zero;
        parts.Car.Object.Transform.Position = parts.Start;
        parts.Car.Object.Transform.Rotation = parts.Heading;
        parts.Follow.Enabled = true;
        Shoot("terrain-forest-edge.png");
        parts.Follow.Enabled = false;

        // The whole island from above, the fog pushed back.
        var render = world.GetSystem<RenderSettings>();
        (render.FogStart, render.FogEnd) = (700, 1500);
        cameraObject.Get<Camera>()!.FarPlane = 1600;
        terrain.Renderer.TreeDistance = 1600;
        camera.Position = new Vector3(256, 420, -190);
        camera.LookAt(new Vector3(256, 40, 270));
        Shoot("terrain-overview.png");
    }

    private static string Load()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
