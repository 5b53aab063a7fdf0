using System.Numerics;
using Fareway.City;
using Fareway.Desktop.Backend;
using Fareway.Hud;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Rendering;
using Fareway.Platform.Scenes;
using Fareway.Platform.Vehicles;
using Fareway.Scenes.City;
using Fareway.Scenes.Kit;

namespace Fareway.Bench;

/// <summary>
/// The taxi city in the window from the chase camera: a taxi driven along the route line of the first
/// job at 54 km/h (moved by hand, so the figure is the city's drawing and the route line's following, not
/// the physics), through downtown, over a bridge and into the harbour. With FAREWAY_CITYMAP_SHOTS=DIR it
/// also writes the pictures of the route line at a junction, the river and its bridges, and the city from above.
/// </summary>
public static class CityMapRenderBenchmark
{
    public static void Run()
    {
        const string name = "render-citymap";
        if (RenderBenchmarks.SharedWindow(out var why) is not { } window)
        {
            Console.WriteLine($"bench {name} skipped: {why}");
            return;
        }

        var world = new World();
        window.Attach(world);
        Rig? rig = null;
        var scene = new SceneDefinition(-1, [name], w => rig = Build(w));
        world.Scenes.Register(scene);
        world.Scenes.LoadNow(scene);
        void Frame()
        {
            window.PollInput(world.Input);
            world.Tick(1f / 60f);
        }

        var stats = FrameStats.Measure(Frame, RenderBenchmarks.Frames, RenderBenchmarks.Warmup);
        var fps = 1000.0 / Math.Max(stats.Median, 1e-6);
        var objects = world.Objects.Count;
        var batches = world.GetSystem<RenderScene>().StaticBatches.Count;
        Console.WriteLine(stats.Line(name, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"fps={fps:F0} draw_calls={window.DrawCalls} triangles={window.Triangles} objects={objects} static_batches={batches} load={Load()}")));

        if (Environment.GetEnvironmentVariable("FAREWAY_CITYMAP_SHOTS") is { Length: > 0 } folder && rig is not null)
        {
            Directory.CreateDirectory(folder);
            Shots(window, world, rig, folder, Frame);
        }
    }

    /// <summary>The same drive without a window: the world's frame alone (the route line following the car, the chase camera, physics).</summary>
    public static void Headless()
    {
        var world = new World();
        var scene = new SceneDefinition(-1, ["frame-citymap"], w => Build(w));
        world.Scenes.Register(scene);
        world.Scenes.LoadNow(scene);
        var stats = FrameStats.Measure(() => world.Tick(1f / 60f), frames: 1_200, warmup: 120);
        Console.WriteLine(stats.Line("frame-citymap", $"objects={world.Objects.Count}"));
    }

    /// <summary>The same drive with the 3D pass's savings none, far detail only, all but far detail, and all, in turns.</summary>
    public static void Compare()
    {
        RenderTuning none = RenderTuning.None, all = RenderTuning.Default;
        RenderBenchmarks.Compare("render-citymap-compare", world => Build(world),
        [
            ("none", none),
            ("far-only", none with { FarDetail = true }),
            ("all-but-far", all with { FarDetail = false }),
            ("all", all),
        ]);
    }

    private sealed record Rig(SceneObject Car, FollowCamera Follow, RouteLine Line, Driver Driver, TaxiMapLayout Layout, CityPlan Plan);

    private static Rig Build(World world)
    {
        var palette = new Palette();
        var map = CityTaxiMap.Build(world, palette);
        var layout = map.Layout;
        var car = world.Create("Taxi");
        TaxiBuilder.Build(world, car, TaxiBuilder.Models[0], palette);
        car.Get<RigidBody>()!.IsKinematic = true;
        car.Get<VehicleController>()!.Enabled = false;
        var job = layout.Jobs[9];
        var start = layout.StartingPoints[0];
        car.Transform.Position = start.Position;
        car.Transform.Rotation = MathUtil.LookRotation(start.Heading, Vector3.UnitY);

        var cameraObject = world.Create("Main camera");
        cameraObject.Tag = "camera";
        cameraObject.Add(new Camera { FieldOfView = 62, FarPlane = 700 });
        var follow = cameraObject.Add<FollowCamera>();
        follow.Target = car;

        var hud = world.Create("HUD");
        var line = hud.Add(new RouteLine { roads = layout.Roads, car = car });
        line.RouteTo(job.Pick.Position, job.Pick.Heading);
        var driver = car.Add(new Driver { line = line });
        return new Rig(car, follow, line, driver, layout, map.City.Plan);
    }

    private static void Shots(Fareway.Desktop.Backend.RaylibWindow window, World world, Rig rig, string folder, Action frame)
    {
        void Shoot(string file)
        {
            for (var i = 0; i < 90; i++)
            {
                frame();
            }

            window.RequestScreenshot(Path.Combine(folder, file));
            for (var i = 0; i < 4; i++)
            {
                frame();
            }
        }

        // The route line at a junction: the taxi a few metres before a crossing where the way turns.
        rig.Driver.Enabled = false;
        var spot = new StreetSpot((3, 6), (4, 6), 0.42f);
        Put(rig.Car, spot.Lane, spot.Heading);
        rig.Line.RouteTo(CityPlan.LanePoint((4, 7), (4, 8), 0.5f), Vector3.UnitZ);
        Shoot("citymap-route-junction.png");
        // The same from a little higher behind the car, where the whole turn shows.
        (rig.Follow.Height, rig.Follow.Distance) = (7f, 11f);
        Shoot("citymap-route-junction-high.png");

        // The river from the south quay, looking along it at a bridge, and the harbour's open quay.
        var camera = rig.Follow.Object;
        rig.Follow.Enabled = false;
        rig.Line.Clear();
        Put(rig.Car, CityPlan.LanePoint((3, 4), (4, 4), 0.8f), Vector3.UnitX);
        camera.Transform.Position = new Vector3(150, 9, 196);
        camera.Transform.LookAt(new Vector3(205, 0, 226));
        Shoot("citymap-river.png");
        camera.Transform.Position = new Vector3(401, 7, 128);
        camera.Transform.LookAt(new Vector3(372, -1, 196));
        Shoot("citymap-harbour.png");
        // From above, with the fog pushed back so the whole city shows.
        var render = world.GetSystem<RenderSettings>();
        (render.FogStart, render.FogEnd) = (600, 1400);
        camera.Transform.Position = new Vector3(250, 420, -120);
        camera.Transform.LookAt(new Vector3(250, 0, 215));
        Shoot("citymap-overview.png");
    }

    private static void Put(SceneObject car, Vector3 position, Vector3 heading)
    {
        car.Transform.Position = position;
        car.Transform.Rotation = MathUtil.LookRotation(heading, Vector3.UnitY);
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

    /// <summary>Drives the car along the route line's way at a steady speed, turning to face along it.</summary>
    private sealed class Driver : Behaviour
    {
        public RouteLine? line;
        public float speed = 15f;

        protected override void OnFrame()
        {
            if (line is null || line.Path.Count < 2)
            {
                return;
            }

            var path = line.Path;
            var p = Transform.Position;
            var next = Math.Min(line.Progress + 1, path.Count - 1);
            var to = (path[next] - p) with { Y = 0 };
            if (to.Length() < 0.5f && next + 1 < path.Count)
            {
                to = (path[next + 1] - p) with { Y = 0 };
            }

            if (to.Length() < 0.3f)
            {
                return;
            }

            var direction = Vector3.Normalize(to);
            Transform.Position = p + direction * speed * World.Time.Delta;
            Transform.Rotation = MathUtil.LookRotation(direction, Vector3.UnitY);
        }
    }
}
