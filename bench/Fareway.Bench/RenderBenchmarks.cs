using System.Numerics;
using Fareway.Desktop.Backend;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.Scenes;
using Fareway.Platform.UI;
using Fareway.Scenes;

namespace Fareway.Bench;

/// <summary>
/// Whole frames in the real window (input, the world's frame, drawing, buffer swap): the sandbox scene,
/// and a stress scene of 2,000 static boxes and 200 moving ones. Needs a display (run under xvfb-run);
/// without one the line says it was skipped.
/// </summary>
public static class RenderBenchmarks
{
    public const int Frames = 600;
    public const int Warmup = 120;

    // One window for every render benchmark of the run: raylib cannot open a second one in the same process.
    private static RaylibWindow? window;
    private static string? problem;

    public static void Sandbox() => Run("render-sandbox", SandboxScene.Build);

    public static void Stress() => Run("render-stress", BuildStress);

    /// <summary>The pick-and-drop district at its first level: the whole city, the HUD, a taxi and its fare.</summary>
    public static void GamePlay() => Run("render-gameplay", GamePlayScene.Build);

    /// <summary>
    /// The pick-and-drop district drawn with each of the 3D pass's savings on its own, none, and all, then all
    /// with other flush intervals: short stretches in turn, several rounds, so every variant meets the same
    /// load on the machine. One line per variant.
    /// </summary>
    public static void GamePlayCompare()
    {
        RenderTuning none = RenderTuning.None, all = RenderTuning.Default;
        Compare("render-gameplay-compare", GamePlayScene.Build,
        [
            ("none", none),
            ("flush-only", none with { FlushEvery = all.FlushEvery }),
            ("lean-only", none with { LeanShader = true }),
            ("sort-only", none with { OpaqueNearestFirst = true }),
            ("far-only", none with { FarDetail = true }),
            ("cull-only", none with { CullMembers = true }),
            ("all-but-flush", all with { FlushEvery = 0 }),
            ("all-flush-2", all with { FlushEvery = 2 }),
            ("all-flush-4", all with { FlushEvery = 4 }),
            ("all-flush-8", all with { FlushEvery = 8 }),
            ("all-flush-16", all with { FlushEvery = 16 }),
            ("all", all),
            ("all-flush-64", all with { FlushEvery = 64 }),
        ]);
    }

    /// <summary>The taxi city while the autopilot drives job 10: the whole city, the HUD, the taxi.</summary>
    public static void CityTaxi() => Run("render-citytaxi", world =>
    {
        CityTaxiBenchmark.Prepare(world);
        CityTaxiScene.Build(world);
    });

    /// <summary>The pick-and-drop district with the street-life crowd of bench frame-street, from the taxi at the start.</summary>
    public static void Street() => Run("render-street", world => CityTaxiScene.Build(world, (StreetFrameBenchmark.Cars, StreetFrameBenchmark.Walkers)), StreetFrameBenchmark.OnTaxiJob);

    /// <summary>The pick-and-drop district with the same crowd, from the taxi at the start.</summary>
    public static void StreetDistrict() => Run("render-street-district", world => GamePlayScene.Build(world, GamePlayScene.DistrictBlocks, (StreetFrameBenchmark.Cars, StreetFrameBenchmark.Walkers)));

    /// <summary>The same scene on the 10x10 district: its frame, and the savings it owes most to.</summary>
    public static void GamePlayLarge() => Run("render-gameplay-large", LargeDistrict);

    public static void GamePlayLargeCompare()
    {
        RenderTuning none = RenderTuning.None, all = RenderTuning.Default;
        Compare("render-gameplay-large-compare", LargeDistrict,
        [
            ("none", none),
            ("far-only", none with { FarDetail = true }),
            ("all-but-far", all with { FarDetail = false }),
            ("all", all),
        ]);
    }

    private static void LargeDistrict(World world) => GamePlayScene.Build(world, 10);

    internal static void Compare(string name, Action<World> build, (string Name, RenderTuning Tuning)[] variants)
    {
        if (Prepare(name, build) is not { } prepared)
        {
            return;
        }

        var (shown, _, frame) = prepared;

        const int rounds = 10, framesPerRound = 90, warmupPerRound = 10;
        var times = variants.Select(_ => new List<double>()).ToArray();
        var triangles = new long[variants.Length];
        var calls = new int[variants.Length];
        var loadBefore = Load();
        for (var round = 0; round < rounds; round++)
        {
            for (var v = 0; v < variants.Length; v++)
            {
                shown.RenderTuning = variants[v].Tuning;
                var stats = FrameStats.Measure(frame, framesPerRound, warmupPerRound);
                times[v].AddRange(stats.Samples);
                triangles[v] = shown.Triangles;
                calls[v] = shown.DrawCalls;
            }
        }

        shown.RenderTuning = RenderTuning.Default;
        var loadAfter = Load();
        var baseline = Median(times[0]);
        for (var v = 0; v < variants.Length; v++)
        {
            var median = Median(times[v]);
            var sorted = times[v].Order().ToArray();
            var p99 = sorted[Math.Min(sorted.Length - 1, (int)(0.99 * sorted.Length))];
            Console.WriteLine(string.Create(
                System.Globalization.CultureInfo.InvariantCulture,
                $"bench {name} variant={variants[v].Name} median_ms={median:F4} p99_ms={p99:F4} fps={1000 / median:F0} of_none={median / baseline:F2} draw_calls={calls[v]} triangles={triangles[v]}"));
        }

        Console.WriteLine($"bench {name} load_before={loadBefore} load_after={loadAfter}");
    }

    private static double Median(List<double> samples)
    {
        var sorted = samples.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }

    private static string Load()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static void Run(string name, Action<World> build, Action<World>? before = null)
    {
        if (Prepare(name, build, before) is not { } prepared)
        {
            return;
        }

        var (shown, _, frame) = prepared;
        var stats = FrameStats.Measure(frame, Frames, Warmup);
        var fps = 1000.0 / Math.Max(stats.Median, 1e-6);
        Console.WriteLine(stats.Line(name, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"fps={fps:F0} draw_calls={shown.DrawCalls} triangles={shown.Triangles}")));
    }

    /// <summary>The window every benchmark of the run draws in, opened on first use; null, saying why, without a display.</summary>
    public static RaylibWindow? SharedWindow(out string? why)
    {
        if (window is null && problem is null)
        {
            window = RaylibWindow.TryOpen(new WindowOptions { TargetFps = 0, Audio = false }, out var opened);
            problem = window is null ? opened : null;
        }

        why = problem;
        return window;
    }

    /// <summary>The shared window with a new world showing the scene <paramref name="build"/> makes, and one whole frame of it; null (and a line saying why) without a display.</summary>
    private static (RaylibWindow Window, World World, Action Frame)? Prepare(string name, Action<World> build, Action<World>? before = null)
    {
        if (SharedWindow(out var why) is not { } open)
        {
            Console.WriteLine($"bench {name} skipped: {why}");
            return null;
        }

        var world = new World();
        open.Attach(world);
        var scene = new SceneDefinition(-1, [name], build);
        world.Scenes.Register(scene);
        before?.Invoke(world);
        world.Scenes.LoadNow(scene);
        return (open, world, () =>
        {
            open.PollInput(world.Input);
            world.Tick(1f / 60f);
        });
    }

    private static void BuildStress(World world)
    {
        var sun = world.Create("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.4f, -0.9f, 0.5f), Vector3.UnitY);
        sun.Add<DirectionalLight>();

        Material[] walls = [new("A", Color.FromHex("#E0705A")), new("B", Color.FromHex("#F2CC8F")), new("C", Color.FromHex("#3D9A9B")), new("D", Color.FromHex("#9A8FC9")), new("E", Color.FromHex("#5B8DEF"))];
        Material[] movers = [new("M1", Color.FromHex("#FFC928")), new("M2", Color.FromHex("#E5484D")), new("M3", Color.FromHex("#46C46E")), new("M4", Color.White)];
        var ground = world.Create("Ground");
        ground.IsStatic = true;
        ground.Transform.LocalScale = new Vector3(300, 1, 300);
        ground.Add<MeshRenderer>().Set(PrimitiveShape.Plane, new Material("Grass", Color.FromHex("#7CC36B")));

        var rng = new RandomSource(3);
        for (var i = 0; i < 2_000; i++)
        {
            var box = world.Create("Static " + i);
            box.IsStatic = true;
            var height = rng.Range(1f, 12f);
            box.Transform.Position = new Vector3((i % 50 - 25) * 4f, height / 2, (i / 50 - 20) * 4f + 40);
            box.Transform.LocalScale = new Vector3(2.5f, height, 2.5f);
            box.Add<MeshRenderer>().Set(PrimitiveShape.Box, walls[i % walls.Length]);
        }

        for (var i = 0; i < 200; i++)
        {
            var mover = world.Create("Mover " + i);
            mover.Transform.Position = new Vector3((i % 20 - 10) * 5f, 14, (i / 20) * 5f + 20);
            mover.Add<MeshRenderer>().Set(i % 5 == 0 ? PrimitiveShape.Sphere : PrimitiveShape.Box, movers[i % movers.Length]);
            mover.Add<Spinner>().Phase = i * 0.37f;
        }

        var camera = world.Create("Camera");
        camera.Transform.Position = new Vector3(0, 45, -45);
        camera.Transform.LookAt(new Vector3(0, 0, 40));
        camera.Add<Camera>().FarPlane = 500;

        var canvas = Ui.Canvas(world, "Stress UI");
        var panel = Ui.Panel(canvas.Object, "Panel");
        panel.Layout.Place(Anchor.TopLeft, new Vector2(20, 20), new Vector2(360, 120));
        Ui.Text(panel.Object, "Title", "2,000 static and 200 moving boxes", 22).Layout.Stretch(16, 16, 16, 60);
        Ui.FillBar(panel.Object, "Bar", 0.6f).Layout.ParentLayout()!.Place(Anchor.BottomLeft, new Vector2(16, -20), new Vector2(328, 22));
    }

    private sealed class Spinner : Behaviour
    {
        public float Phase;

        protected override void OnFrame()
        {
            Phase += World.Time.Delta;
            var p = Transform.Position;
            Transform.Position = p with { Y = 14 + MathF.Sin(Phase * 2) * 3 };
            Transform.Rotate(Vector3.UnitY, 90 * World.Time.Delta, worldSpace: true);
        }
    }
}
