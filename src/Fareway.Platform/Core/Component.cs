namespace Fareway.Platform.Core;

/// <summary>
/// Something attached to a scene object: a behaviour, a collider, a renderer, a sound source.
/// Components share the lifecycle of their object; see <see cref="Behaviour"/> for the order of the steps.
/// A component is live while it is enabled and its object is active in the hierarchy.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject Object { get; internal set; } = null!;

    public Transform Transform => Object.Transform;

    public World World => Object.World;

    public string Name => Object.Name;

    public string Tag => Object.Tag;

    /// <summary>Switches the component on or off; its enable or disable step runs at once if its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (Object is not null && !IsRemoved)
            {
                World.OnComponentEnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled, created, and on an object active in the hierarchy.</summary>
    public bool IsLive { get; internal set; }

    public bool IsCreated { get; internal set; }

    public bool IsRemoved { get; internal set; }

    public T? Get<T>() where T : class => Object.Get<T>();

    /// <summary>Runs once, when the object is first active (even while this component is disabled).</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>Runs each time the component becomes live.</summary>
    protected virtual void OnEnabled()
    {
    }

    /// <summary>Runs each time the component stops being live (disabled, object deactivated or destroyed).</summary>
    protected virtual void OnDisabled()
    {
    }

    /// <summary>Runs once when the component or its object is destroyed, after <see cref="OnDisabled"/>.</summary>
    protected virtual void OnRemoved()
    {
    }

    internal void CallCreate() => OnCreate();

    internal void CallEnabled() => OnEnabled();

    internal void CallDisabled() => OnDisabled();

    internal void CallRemoved() => OnRemoved();

    public override string ToString() => $"{GetType().Name} on '{Object?.Name}'";
}
