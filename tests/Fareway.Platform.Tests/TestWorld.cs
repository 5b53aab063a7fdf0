using Fareway.Platform.Core;
using Fareway.Platform.Hosting;
using Fareway.Platform.Logging;

namespace Fareway.Platform.Tests;

/// <summary>A world on the headless host at 60 frames a second, with its log captured.</summary>
internal sealed class TestWorld
{
    public TestWorld(float frameDelta = 1f / 60f)
    {
        World = new World();
        World.Log.AddSink(LogSink);
        Host = new HeadlessHost(World, frameDelta);
    }

    public World World { get; }

    public HeadlessHost Host { get; }

    public MemorySink LogSink { get; } = new();

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);
}

/// <summary>Writes every lifecycle step it receives into a shared journal, prefixed with its label.</summary>
internal class Recorder : Behaviour
{
    public string Label = "";
    public List<string> Journal = [];

    public Action<Recorder>? OnFrameAction;

    protected override void OnCreate() => Journal.Add(Label + ":create");

    protected override void OnEnabled() => Journal.Add(Label + ":enable");

    protected override void OnDisabled() => Journal.Add(Label + ":disable");

    protected override void OnFirstFrame() => Journal.Add(Label + ":first");

    protected override void OnFrame()
    {
        Journal.Add(Label + ":frame");
        OnFrameAction?.Invoke(this);
    }

    protected override void OnLateFrame() => Journal.Add(Label + ":late");

    protected override void OnRemoved() => Journal.Add(Label + ":remove");
}
