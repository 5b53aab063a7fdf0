using Fareway.Platform.Core;
using Fareway.Platform.Hosting;
using Fareway.Platform.Logging;
using Fareway.Platform.Scenes;

namespace Fareway.Tests;

/// <summary>
/// Tests that touch the game's statics (the countdown, the mission instance, the drop and win flags, the
/// wallet instance, the return flags) run one at a time, never beside each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}

/// <summary>
/// A fresh run of the game for one test: the statics reset, a world with its log captured, and a headless
/// host stepping fixed frames of 1/60 s.
/// </summary>
internal sealed class GameWorld
{
    public const float FrameDelta = 1f / 60f;

    private FramePresser? presser;

    public GameWorld(ulong seed = 0, Platform.Storage.KeyValueStore? store = null)
    {
        GameStatics.Reset();
        World = new World(store, seed);
        World.Log.AddSink(LogSink);
        Host = new HeadlessHost(World, FrameDelta);
    }

    public World World { get; }

    public HeadlessHost Host { get; }

    public MemorySink LogSink { get; } = new();

    public IEnumerable<string> Errors => LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, double maxSeconds) => Host.StepUntil(condition, maxSeconds);

    /// <summary>
    /// Runs <paramref name="action"/> inside the next frame, as a button click is handled, and steps that
    /// frame. Routines the action starts then resume on the frames after it, as they do in play.
    /// </summary>
    public void Press(Action action)
    {
        presser ??= World.Create("Test presser").Add<FramePresser>();
        presser.Pending.Add(action);
        Step();
    }

    /// <summary>How often a message was logged, exactly as written.</summary>
    public int Logged(string message) => LogSink.Messages.Count(m => m == message);

    /// <summary>Registers a scene at <paramref name="buildIndex"/> that <paramref name="build"/> fills, and loads it now.</summary>
    public void LoadScene(int buildIndex, string name, Action<World> build)
    {
        var scene = new SceneDefinition(buildIndex, [name], build);
        World.Scenes.Register(scene);
        World.Scenes.LoadNow(scene);
    }

    /// <summary>Registers an empty scene that only answers to its names and index (a place to load into).</summary>
    public void RegisterEmptyScene(int buildIndex, params string[] names) =>
        World.Scenes.Register(new SceneDefinition(buildIndex, names, _ => { }));
}

/// <summary>Runs the actions queued for it during its next per-frame step.</summary>
internal sealed class FramePresser : Behaviour
{
    public List<Action> Pending { get; } = [];

    protected override void OnFrame()
    {
        var due = Pending.ToList();
        Pending.Clear();
        foreach (var action in due)
        {
            action();
        }
    }
}
