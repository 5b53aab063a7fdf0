namespace Fareway.Platform.Core;

/// <summary>
/// An engine service that lives in a world and takes part in its frame: physics, animation, audio.
/// Systems are created on first use by <see cref="World.GetSystem{T}"/> and run in the order of
/// <see cref="Order"/>, then of creation.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>Lower runs first within each phase.</summary>
    public virtual int Order => 0;

    internal void CallAttached() => Attached();

    internal void CallFixedStep(float dt) => FixedStep(dt);

    internal void CallFrame() => Frame();

    internal void CallSceneUnloaded() => SceneUnloaded();

    /// <summary>Called once when the system joins its world.</summary>
    protected virtual void Attached()
    {
    }

    /// <summary>One physics step of 0.02 s scaled time, after the behaviours' physics steps.</summary>
    protected virtual void FixedStep(float dt)
    {
    }

    /// <summary>Once a frame after the late step, before drawing.</summary>
    protected virtual void Frame()
    {
    }

    /// <summary>After a scene's objects were removed, before the next scene is built.</summary>
    protected virtual void SceneUnloaded()
    {
    }
}
