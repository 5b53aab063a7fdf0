using Fareway.Platform.Core;

namespace Fareway.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimationGraph"/> on one layer (layer 0): bool, float and int parameters set by game
/// code choose transitions between states. The current state's clock runs in scaled time while the
/// controller is live. <see cref="NormalizedTime"/> is 0 at a state's start and 1 after one full play; a
/// looping state keeps counting (2 after two plays), a one-shot state holds at 1.
/// A <see cref="HumanoidRig"/> on the same object takes its pose from here.
/// </summary>
public sealed class AnimationController : Component, IAnimated
{
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private AnimationGraph? graph;
    private ParameterKind[] kinds = [];
    private float[] values = [];
    private AnimationState? current;
    private float time;

    // The current state's clock as the last frame showed it, before any jump or restart since.
    private float shownTime;
    private AnimationState? previous;
    private float previousTime;
    private float blendLeft;
    private float blendLength;

    /// <summary>The graph played; setting it starts its default state with default parameters.</summary>
    public AnimationGraph? Graph
    {
        get => graph;
        set
        {
            graph = value;
            index.Clear();
            var count = value?.Parameters.Count ?? 0;
            kinds = new ParameterKind[count];
            values = new float[count];
            if (value is not null)
            {
                var i = 0;
                foreach (var (name, (kind, initial)) in value.Parameters)
                {
                    index[name] = i;
                    kinds[i] = kind;
                    values[i] = initial;
                    i++;
                }
            }

            current = value?.DefaultState;
            time = 0;
            shownTime = 0;
            previous = null;
            blendLeft = 0;
        }
    }

    /// <summary>Playback rate (1 normal).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The name of the current state on layer 0 ("" without a graph).</summary>
    public string CurrentState => current?.Name ?? "";

    /// <summary>Seconds spent in the current state (scaled by <see cref="Speed"/>).</summary>
    public float StateTime => time;

    /// <summary>Progress through the current state: 0 at its start, 1 after one play; see the class notes.</summary>
    public float NormalizedTime
    {
        get => current is null ? 0 : Normalized(current, time);
        set
        {
            if (current is not null && float.IsFinite(value))
            {
                time = MathF.Max(value, 0) * current.Length;
            }
        }
    }

    public bool IsInState(string name) => current?.Name == name;

    public bool HasParameter(string name) => index.ContainsKey(name);

    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0);

    public bool GetBool(string name) => Get(name) != 0;

    public void SetFloat(string name, float value) => Set(name, value);

    public float GetFloat(string name) => Get(name);

    public void SetInteger(string name, int value) => Set(name, value);

    public int GetInteger(string name) => (int)Get(name);

    /// <summary>
    /// Jumps to <paramref name="state"/> on <paramref name="layer"/> (only layer 0 exists) at
    /// <paramref name="normalizedTime"/>; without a time, from its start, or where it is if it is already playing.
    /// </summary>
    public void Play(string state, int layer = 0, float normalizedTime = float.NaN)
    {
        if (layer != 0)
        {
            Warn($"layer {layer}", $"Animation layer {layer} does not exist on '{Object?.Name}'.");
            return;
        }

        var target = graph?.FindState(state);
        if (target is null)
        {
            Warn(state, $"Animation state '{state}' does not exist on '{Object?.Name}'.");
            return;
        }

        if (target != current)
        {
            previous = null;
            blendLeft = 0;
            current = target;
            time = 0;
            shownTime = 0;
        }

        if (float.IsFinite(normalizedTime))
        {
            NormalizedTime = normalizedTime;
        }
    }

    /// <summary>Puts the current state back to its start.</summary>
    public void Restart() => NormalizedTime = 0;

    /// <summary>Moves the clock on by <paramref name="seconds"/> of scaled time (the animation system does this each frame).</summary>
    public void Advance(float seconds)
    {
        if (graph is null || current is null)
        {
            return;
        }

        TakeTransition();
        var step = seconds * Speed;
        time += step;
        shownTime = time;
        if (previous is not null)
        {
            previousTime += step;
            blendLeft -= seconds;
            if (blendLeft <= 0)
            {
                previous = null;
            }
        }
    }

    void IAnimated.Sample(out HumanoidPose pose)
    {
        if (current is null)
        {
            pose = default;
            return;
        }

        HumanoidPoses.Sample(current.Motion, Normalized(current, time), out pose);
        if (previous is not null && blendLength > 0)
        {
            HumanoidPoses.Sample(previous.Motion, Normalized(previous, previousTime), out var from);
            pose = HumanoidPose.Lerp(from, pose, 1f - Math.Clamp(blendLeft / blendLength, 0f, 1f));
        }
    }

    protected override void OnEnabled() => World.GetSystem<AnimationSystem>().Add(this);

    protected override void OnDisabled() => World.GetSystem<AnimationSystem>().Remove(this);

    private void TakeTransition()
    {
        var from = current!;
        foreach (var transition in from.Transitions)
        {
            if (Holds(transition))
            {
                Enter(transition);
                return;
            }
        }

        foreach (var transition in graph!.AnyStateTransitions)
        {
            if (transition.To != from && Holds(transition))
            {
                Enter(transition);
                return;
            }
        }
    }

    private bool Holds(AnimationTransition transition)
    {
        if (transition.ExitTime is { } exit && NormalizedTime < exit)
        {
            return false;
        }

        foreach (var condition in transition.ConditionArray)
        {
            var value = Get(condition.Parameter);
            var ok = condition.Mode switch
            {
                ConditionMode.IsTrue => value != 0,
                ConditionMode.IsFalse => value == 0,
                ConditionMode.Greater => value > condition.Threshold,
                ConditionMode.Less => value < condition.Threshold,
                ConditionMode.Equals => MathF.Abs(value - condition.Threshold) < 1e-4f,
                ConditionMode.NotEqual => MathF.Abs(value - condition.Threshold) >= 1e-4f,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A crossfade starts from the pose last shown: a state put back to its start in the frame it is left
    /// fades out from where it was, not from its first pose, which would flash that pose for the length of
    /// the fade (a person who has just sat down standing up again for a quarter of a second).
    /// </summary>
    private void Enter(AnimationTransition transition)
    {
        previous = current;
        previousTime = shownTime;
        blendLength = transition.Blend;
        blendLeft = transition.Blend;
        if (blendLeft <= 0)
        {
            previous = null;
        }

        current = transition.To;
        time = 0;
        shownTime = 0;
    }

    private static float Normalized(AnimationState state, float seconds)
    {
        var t = seconds / state.Length;
        return state.Loop ? t : MathF.Min(t, 1f);
    }

    private void Set(string name, float value)
    {
        if (index.TryGetValue(name, out var i))
        {
            values[i] = kinds[i] == ParameterKind.Int ? MathF.Round(value) : value;
        }
        else
        {
            Warn(name, $"Animation parameter '{name}' does not exist on '{Object?.Name}'.");
        }
    }

    private float Get(string name)
    {
        if (index.TryGetValue(name, out var i))
        {
            return values[i];
        }

        Warn(name, $"Animation parameter '{name}' does not exist on '{Object?.Name}'.");
        return 0;
    }

    private void Warn(string key, string message)
    {
        if (warned.Add(key) && Object is not null)
        {
            World.Log.Warning(message);
        }
    }
}
