using Fareway.Platform.Core;

namespace Fareway.Platform.Scenes;

/// <summary>
/// The build list and the active scene. Loads asked for during a frame happen at its end: the current
/// scene's objects are removed (objects kept across loads stay), then the new scene's builder runs.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly List<SceneDefinition> scenes = [];
    private SceneLoad? pending;

    internal SceneManager(World world)
    {
        this.world = world;
    }

    /// <summary>Every registered scene, build list and development scenes alike.</summary>
    public IReadOnlyList<SceneDefinition> All => scenes;

    /// <summary>The scenes players can reach, ordered by build index.</summary>
    public IEnumerable<SceneDefinition> BuildList => scenes.Where(s => s.BuildIndex >= 0).OrderBy(s => s.BuildIndex);

    public SceneDefinition? Active { get; private set; }

    /// <summary>The active scene's build index, or -1 when none is loaded.</summary>
    public int ActiveBuildIndex => Active?.BuildIndex ?? -1;

    public string ActiveName => Active?.Name ?? "";

    /// <summary>Raised after a scene was built.</summary>
    public event Action<SceneDefinition>? Loaded;

    public void Register(SceneDefinition scene)
    {
        foreach (var existing in scenes)
        {
            if (scene.BuildIndex >= 0 && existing.BuildIndex == scene.BuildIndex)
            {
                throw new InvalidOperationException($"Build index {scene.BuildIndex} is taken by {existing}.");
            }

            if (existing.Names.Any(scene.Answers))
            {
                throw new InvalidOperationException($"A scene named '{scene.Name}' is already registered.");
            }
        }

        scenes.Add(scene);
    }

    public SceneDefinition? Lookup(string name) => scenes.FirstOrDefault(s => s.Answers(name));

    public SceneDefinition? Lookup(int buildIndex) => buildIndex < 0 ? null : scenes.FirstOrDefault(s => s.BuildIndex == buildIndex);

    /// <summary>Resolves a name, or a build index written as digits.</summary>
    public SceneDefinition? LookupNameOrIndex(string text) =>
        Lookup(text) ?? (int.TryParse(text, out var index) ? Lookup(index) : null);

    /// <summary>Loads the scene at the end of this frame. An unknown name is logged and changes nothing.</summary>
    public SceneLoad? Load(string name) => Request(Lookup(name), name);

    public SceneLoad? Load(int buildIndex) => Request(Lookup(buildIndex), "#" + buildIndex);

    /// <summary>Like <see cref="Load(string)"/>, returning the operation so a loading screen can follow its progress.</summary>
    public SceneLoad? LoadInBackground(string name) => Load(name);

    public SceneLoad? LoadInBackground(int buildIndex) => Load(buildIndex);

    /// <summary>Builds a scene now, outside the frame (hosts use it for the first scene; tests for set-up).</summary>
    public void LoadNow(SceneDefinition scene)
    {
        pending = null;
        Activate(new SceneLoad(scene));
    }

    private SceneLoad? Request(SceneDefinition? scene, string asked)
    {
        if (scene is null)
        {
            world.Log.Error($"Scene '{asked}' couldn't be loaded because it is not in the build.");
            return null;
        }

        // A later request in the same frame wins, as the last button pressed should.
        pending = new SceneLoad(scene);
        return pending;
    }

    internal void ProcessPendingLoad()
    {
        if (pending is null)
        {
            return;
        }

        if (!pending.AllowActivation)
        {
            pending.Progress = 0.9f;
            return;
        }

        var load = pending;
        pending = null;
        Activate(load);
    }

    private void Activate(SceneLoad load)
    {
        world.RemoveSceneObjects();
        Active = load.Scene;
        world.BeginBuild();
        try
        {
            load.Scene.Build(world);
        }
        catch (Exception ex)
        {
            world.Log.Error($"Building scene '{load.Scene.Name}' failed: {ex}");
        }
        finally
        {
            world.EndBuild();
        }

        load.Complete();
        Loaded?.Invoke(load.Scene);
    }
}
