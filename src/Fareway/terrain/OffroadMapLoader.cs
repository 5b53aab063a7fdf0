using Fareway.City;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Terrain;

/// <summary>
/// Brings the off-road map in while the loading screen shows: the height map is made on its worker thread
/// (the generator's job), then the roads and villages on another, and every frame meanwhile the bar shows
/// how far they are. Only a finished job's result is used: the heights go into the terrain when the first is
/// done, the carved ground when the second is, and then <see cref="onReady"/> builds the rest of the scene
/// and the loading screen goes. Leaving the scene early aborts whatever still runs, and nothing of it is used.
/// </summary>
public sealed class OffroadMapLoader : Behaviour
{
    /// <summary>
    /// The least real time a frame of the loading screen lasts, milliseconds, unless the work is done sooner:
    /// a headless run steps frames as fast as the CPU allows and would otherwise race through its simulated
    /// time limit (and every grace period counted in it) while the workers are still at it. A window's frame
    /// takes longer than this anyway.
    /// </summary>
    public const int LeastFrameMilliseconds = 8;

    /// <summary>Share of the bar the height map fills; the roads fill the rest.</summary>
    public const float HeightShare = 0.6f;

    public TerrainGeneration? generation;

    /// <summary>The bar's fill.</summary>
    public Image? bar;

    /// <summary>The line under the bar saying what is being made.</summary>
    public Text? stage;

    /// <summary>Shown until the map is ready.</summary>
    public SceneObject? loadingScreen;

    /// <summary>Shown if the map cannot be made: the way back to the menu.</summary>
    public SceneObject? homeButton;

    /// <summary>Builds what stands on the map, once it is in.</summary>
    public Action<DirtRoadMap, TaxiMapLayout>? onReady;

    private OffroadMapJob? roads;
    private bool failed;

    /// <summary>The map once it is in, null before.</summary>
    public DirtRoadMap? Map { get; private set; }

    public TaxiMapLayout? Layout { get; private set; }

    public bool IsReady => Map is not null;

    /// <summary>How far the loading is, 0..1.</summary>
    public float Progress => IsReady ? 1f
        : roads is not null ? HeightShare + (1f - HeightShare) * roads.Progress
        : HeightShare * (generation?.terrainbuilder?.Progress ?? 0f);

    protected override void OnFirstFrame()
    {
        if (generation!.terrainbuilder is null)
        {
            generation.makeHeightmap();
        }
    }

    protected override void OnFrame()
    {
        if (IsReady || failed)
        {
            return;
        }

        WaitForWorkers();
        if (roads is null)
        {
            var heights = generation!.terrainbuilder!;
            if (heights.Failure is { } thrown)
            {
                Fail("the height map could not be made", thrown);
                return;
            }

            if (generation.ApplyWhenDone())
            {
                var surface = generation.terrain!;
                roads = new OffroadMapJob(heights.Heightmap, surface.Size, TerrainGeneration.Waterlevel);
                roads.Start();
                SetStage("LAYING THE ROADS");
            }
        }
        else if (roads.Failure is { } thrown)
        {
            Fail("the roads could not be laid", thrown);
            return;
        }
        else if (roads.Update())
        {
            Map = roads.Map;
            Layout = roads.Layout;
            generation!.terrain!.SetHeights(0, 0, Map!.Ground.Heights);
            World.Log.Info($"Off-road map ready: {Map.Villages.Count} villages, {Map.Roads.Count} roads, {Layout!.Water.Count} water areas");
            onReady?.Invoke(Map, Layout);
            loadingScreen?.SetActive(false);
        }

        if (bar is not null)
        {
            bar.FillAmount = Progress;
        }
    }

    protected override void OnRemoved()
    {
        // The scene is going: stop the workers, so nothing half-made outlives it or is ever handed on.
        generation?.terrainbuilder?.Abort();
        roads?.Abort();
    }

    /// <summary>Gives the running job the rest of <see cref="LeastFrameMilliseconds"/>, returning as soon as it is done or has failed.</summary>
    private void WaitForWorkers()
    {
        ThreadedJob? job = roads is null ? generation!.terrainbuilder : roads;
        if (job is null)
        {
            return;
        }

        var until = System.Diagnostics.Stopwatch.GetTimestamp() + System.Diagnostics.Stopwatch.Frequency * LeastFrameMilliseconds / 1000;
        while (!job.IsDone && job.Failure is null && System.Diagnostics.Stopwatch.GetTimestamp() < until)
        {
            Thread.Sleep(1);
        }
    }

    private void Fail(string what, Exception thrown)
    {
        failed = true;
        World.Log.Error($"Off-road map: {what}: {thrown}");
        SetStage("THE MAP COULD NOT BE MADE");
        homeButton?.SetActive(true);
    }

    private void SetStage(string text)
    {
        if (stage is not null)
        {
            stage.Value = text;
        }
    }
}
