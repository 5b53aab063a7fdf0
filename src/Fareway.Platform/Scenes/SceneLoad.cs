namespace Fareway.Platform.Scenes;

/// <summary>
/// A scene load in progress. Scene builders run on the main thread in one go, so a load waits for the
/// end of the frame it was asked in (or until <see cref="AllowActivation"/> is set), then builds.
/// <see cref="Progress"/> is 0 while waiting for the frame, 0.9 while held back by
/// <see cref="AllowActivation"/>, and 1 once the scene is built.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(SceneDefinition scene)
    {
        Scene = scene;
    }

    public SceneDefinition Scene { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false the load is ready but does not replace the current scene.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>Called once the new scene is built.</summary>
    public event Action<SceneLoad>? Completed;

    internal void Complete()
    {
        Progress = 1;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
