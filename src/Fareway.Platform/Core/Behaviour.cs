using System.Reflection;
using Fareway.Platform.Timing;

namespace Fareway.Platform.Core;

/// <summary>
/// A piece of game logic attached to a scene object. Override only the steps you need.
///
/// Order of one frame (<see cref="World.Tick"/>):
/// 1. input snapshot;
/// 2. physics steps (0.02 s of scaled time each, at most five a frame): every started behaviour's
///    <see cref="OnPhysicsStep"/>, the physics engine, then trigger and collision callbacks (to the
///    behaviours that take them, by implementing the physics layer's <c>ITriggerListener</c> or
///    <c>ICollisionListener</c>);
/// 3. <see cref="OnFirstFrame"/> of every behaviour that became live since the last frame;
/// 4. <see cref="OnFrame"/>;
/// 5. timed routines and delayed calls whose moment came;
/// 6. <see cref="OnLateFrame"/>;
/// 7. engine systems (animation, audio), then drawing;
/// 8. routines waiting for the end of the frame;
/// 9. destroys that were asked for, then a requested scene load;
/// 10. the saved store is written if a key changed.
///
/// Lifecycle: <see cref="Component.OnCreate"/> once when the object is first active (also while the
/// behaviour is disabled); <see cref="Component.OnEnabled"/> and <see cref="Component.OnDisabled"/> as the
/// behaviour or its object switches; <see cref="OnFirstFrame"/> once, before the first <see cref="OnFrame"/>;
/// <see cref="Component.OnRemoved"/> on destroy. A behaviour that is not live gets no steps and no physics
/// callbacks, and deactivating its object stops its routines. An exception in any step is logged with
/// the object's name and ends that step only.
///
/// A behaviour is put on the world's per-frame, late and physics-step lists only for the steps its type
/// overrides (<see cref="HooksOf"/>, worked out once per type), so a behaviour that only reacts to events
/// costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Started;
    internal bool StartQueued;

    // Worked out once per behaviour type: reflection is slow, and worlds are built side by side in tests.
    private static readonly Dictionary<Type, HookMask> Masks = [];
    private static readonly Dictionary<Type, int> MaskBuilds = [];

    /// <summary>The first-frame step: once, before this behaviour's first per-frame step.</summary>
    protected virtual void OnFirstFrame()
    {
    }

    /// <summary>The per-frame step.</summary>
    protected virtual void OnFrame()
    {
    }

    /// <summary>Runs every frame after all per-frame steps and routines (cameras follow here).</summary>
    protected virtual void OnLateFrame()
    {
    }

    /// <summary>Runs before each physics step, at a fixed 0.02 s of scaled time.</summary>
    protected virtual void OnPhysicsStep()
    {
    }

    /// <summary>
    /// Starts a timed routine. It runs at once up to its first wait, then resumes as its waits allow.
    /// Its name (for <see cref="StopRoutine(string)"/>) is <paramref name="name"/>, or the iterator method's own name.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> body, string? name = null) => World.Routines.Start(this, body, name ?? Routine.NameOf(body), delayedCall: false);

    /// <summary>Stops every running routine of this behaviour with that name.</summary>
    public void StopRoutine(string name) => World.Routines.Stop(this, name, delayedCall: false);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            World.Routines.Stop(routine);
        }
    }

    public void StopAllRoutines() => World.Routines.StopAll(this, delayedCalls: false);

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time. Delayed calls keep
    /// counting while the object is inactive; they are dropped when the behaviour is destroyed.
    /// </summary>
    public void CallLater(Action action, float seconds) => CallLater(action.Method.Name, action, seconds);

    public void CallLater(string name, Action action, float seconds) =>
        World.Routines.Start(this, DelayedCall(action, seconds), name, delayedCall: true);

    public void CancelCall(string name) => World.Routines.Stop(this, name, delayedCall: true);

    public bool IsCallPending(string name) => World.Routines.IsRunning(this, name, delayedCall: true);

    internal void CallFirstFrame() => OnFirstFrame();

    internal void CallFrame() => OnFrame();

    internal void CallLateFrame() => OnLateFrame();

    internal void CallPhysicsStep() => OnPhysicsStep();

    /// <summary>The steps a behaviour of <paramref name="type"/> overrides, worked out on first use of the type.</summary>
    internal static HookMask HooksOf(Type type)
    {
        lock (Masks)
        {
            if (!Masks.TryGetValue(type, out var mask))
            {
                mask = BuildMask(type);
                Masks[type] = mask;
                MaskBuilds[type] = MaskBuilds.GetValueOrDefault(type) + 1;
            }

            return mask;
        }
    }

    /// <summary>How many times the mask of <paramref name="type"/> was worked out (once, or never).</summary>
    internal static int MaskBuildCount(Type type)
    {
        lock (Masks)
        {
            return MaskBuilds.GetValueOrDefault(type);
        }
    }

    private static HookMask BuildMask(Type type)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type} is not a behaviour.", nameof(type));
        }

        var mask = HookMask.None;
        if (Overrides(type, nameof(OnFrame)))
        {
            mask |= HookMask.Frame;
        }

        if (Overrides(type, nameof(OnLateFrame)))
        {
            mask |= HookMask.LateFrame;
        }

        if (Overrides(type, nameof(OnPhysicsStep)))
        {
            mask |= HookMask.PhysicsStep;
        }

        return mask;
    }

    // The most derived declaration of the step, so an override inherited from a base class counts.
    private static bool Overrides(Type type, string step)
    {
        var method = type.GetMethod(step, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour) && method.GetBaseDefinition().DeclaringType == typeof(Behaviour);
    }

    private static IEnumerator<Wait> DelayedCall(Action action, float seconds)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}

/// <summary>The per-frame steps a behaviour type overrides.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
}
