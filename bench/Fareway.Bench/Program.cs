/*
 * Maps benchmark names to the methods that run them and runs the chosen ones in turn, on one
 * thread and in one process. Static state therefore carries over from one benchmark to the next,
 * such as the flags that make some of them warm up only once. Each benchmark prints its own
 * results; Main only looks up names and sets the exit code.
 */
namespace Fareway.Bench;

/// <summary>Runs the benchmarks named on the command line (all when none is named) and prints one line per figure.</summary>
public static class Program
{
    /// <summary>
    /// The keys are what the command line accepts, matched with exact case. An entry added here
    /// also joins the run made when no name is given.
    /// </summary>
    private static readonly Dictionary<string, Action> Benchmarks = new(StringComparer.Ordinal)
    {
        ["frame-core"] = FrameCoreBenchmark.Run,
        ["frame-gameplay"] = GamePlayFrameBenchmark.Run,
        ["frame-gameplay-large"] = GamePlayFrameBenchmark.RunLarge,
        ["frame-street"] = StreetFrameBenchmark.Run,
        ["frame-racing"] = RaceFrameBenchmark.Run,
        ["frame-citytaxi"] = CityTaxiBenchmark.Run,
        ["render-citytaxi"] = RenderBenchmarks.CityTaxi,
        ["render-street"] = RenderBenchmarks.Street,
        ["render-street-district"] = RenderBenchmarks.StreetDistrict,
        ["physics-town"] = PhysicsTownBenchmark.Run,
        ["startup"] = StartupBenchmark.Run,
        ["soak-levels"] = SoakLevelsBenchmark.Run,
        ["soak-levels-window"] = SoakLevelsBenchmark.RunInWindow,
        ["render-sandbox"] = RenderBenchmarks.Sandbox, ["render-stress"] = RenderBenchmarks.Stress, ["render-gameplay"] = RenderBenchmarks.GamePlay,
        ["render-gameplay-compare"] = RenderBenchmarks.GamePlayCompare,
        ["render-gameplay-large"] = RenderBenchmarks.GamePlayLarge,
        ["render-gameplay-large-compare"] = RenderBenchmarks.GamePlayLargeCompare,
        ["render-citymap"] = CityMapRenderBenchmark.Run,
        ["render-offroad"] = OffroadRenderBenchmark.Run,
        ["frame-citymap"] = CityMapRenderBenchmark.Headless,
        ["render-citymap-compare"] = CityMapRenderBenchmark.Compare,
        ["heightmap"] = HeightmapBenchmark.Run,
        ["heightmap-scalar"] = HeightmapBenchmark.RunScalar,
        ["render-terrain"] = TerrainBenchmarks.Render,
        ["render-terrain-compare"] = TerrainBenchmarks.RenderCompare,
        ["frame-terrain"] = TerrainBenchmarks.Frame,
        ["frame-terrain-flat"] = TerrainBenchmarks.FrameFlat,
    };

    /// <summary>
    /// Returns 0 once the named benchmarks have run, even if one printed that it was skipped, and 2
    /// for an unknown name. An exception from a benchmark is not caught here and ends the run.
    /// </summary>
    public static int Main(string[] args)
    {
        var names = args.Length == 0 ? Benchmarks.Keys.ToArray() : args;
        foreach (var name in names)
        {
            // Names are checked only as they are reached: "heightmap nope frame-core" runs
            // heightmap, then stops with 2 and does not run frame-core.
            if (!Benchmarks.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", Benchmarks.Keys)}");
                return 2;
            }

            run();
        }

        return 0;
    }
}
