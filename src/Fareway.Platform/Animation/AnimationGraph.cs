namespace Fareway.Platform.Animation;

public enum ParameterKind
{
    Bool,
    Float,
    Int,
}

/// <summary>How a transition condition compares its parameter.</summary>
public enum ConditionMode
{
    IsTrue,
    IsFalse,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly record struct AnimationCondition(string Parameter, ConditionMode Mode, float Threshold = 0);

/// <summary>A state of a graph: a motion of <see cref="Length"/> seconds, played once or looping.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, float length, bool loop, string motion)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Motion = motion;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    /// <summary>The pose motion the state plays (see <see cref="HumanoidPoses"/>).</summary>
    public string Motion { get; }

    internal List<AnimationTransition> Transitions { get; } = [];
}

/// <summary>A move to another state, taken when all conditions hold (and, with an exit time, once the state has played that far).</summary>
public sealed class AnimationTransition
{
    internal AnimationTransition(AnimationState? from, AnimationState to, AnimationCondition[] conditions, float? exitTime, float blend)
    {
        From = from;
        To = to;
        ConditionArray = conditions;
        ExitTime = exitTime;
        Blend = blend;
    }

    /// <summary>The state it leaves, or null for a transition from any state.</summary>
    public AnimationState? From { get; }

    public AnimationState To { get; }

    public IReadOnlyList<AnimationCondition> Conditions => ConditionArray;

    // Walked every frame by the controllers: an array's own loop needs no enumerator.
    internal AnimationCondition[] ConditionArray { get; }

    /// <summary>Normalized time the state must have reached first, or null for none.</summary>
    public float? ExitTime { get; }

    /// <summary>Seconds over which the pose blends into the new state (the new state's clock starts at once).</summary>
    public float Blend { get; }
}

/// <summary>
/// The states, parameters and transitions an <see cref="AnimationController"/> runs: an asset built in code,
/// shared by every controller that plays it. The first state added is the default.
/// </summary>
public sealed class AnimationGraph
{
    private readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    private readonly List<AnimationState> stateList = [];
    private readonly List<AnimationTransition> anyState = [];
    private readonly Dictionary<string, (ParameterKind Kind, float Default)> parameters = new(StringComparer.Ordinal);

    public AnimationGraph(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public AnimationState? DefaultState { get; set; }

    public IReadOnlyList<AnimationState> States => stateList;

    public IReadOnlyDictionary<string, (ParameterKind Kind, float Default)> Parameters => parameters;

    internal List<AnimationTransition> AnyStateTransitions => anyState;

    public AnimationGraph AddBool(string name, bool value = false) => AddParameter(name, ParameterKind.Bool, value ? 1 : 0);

    public AnimationGraph AddFloat(string name, float value = 0) => AddParameter(name, ParameterKind.Float, value);

    public AnimationGraph AddInt(string name, int value = 0) => AddParameter(name, ParameterKind.Int, value);

    /// <summary>Adds a state; <paramref name="motion"/> names the pose motion it plays (its own name if null).</summary>
    public AnimationState AddState(string name, float length, bool loop, string? motion = null)
    {
        if (!(length > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(length), "A state must last some time.");
        }

        var state = new AnimationState(name, length, loop, motion ?? name);
        states.Add(name, state);
        stateList.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimationState? FindState(string name) => states.GetValueOrDefault(name);

    /// <summary>A transition from <paramref name="from"/> (null: from any state other than the target) to <paramref name="to"/>.</summary>
    public AnimationTransition AddTransition(string? from, string to, float? exitTime = null, float blend = 0.2f, params AnimationCondition[] conditions)
    {
        var target = FindState(to) ?? throw new ArgumentException($"No state '{to}'.", nameof(to));
        var source = from is null ? null : FindState(from) ?? throw new ArgumentException($"No state '{from}'.", nameof(from));
        foreach (var c in conditions)
        {
            if (!parameters.ContainsKey(c.Parameter))
            {
                throw new ArgumentException($"No parameter '{c.Parameter}'.", nameof(conditions));
            }
        }

        var transition = new AnimationTransition(source, target, conditions, exitTime, blend);
        if (source is null)
        {
            anyState.Add(transition);
        }
        else
        {
            source.Transitions.Add(transition);
        }

        return transition;
    }

    public AnimationTransition AddTransition(string? from, string to, params AnimationCondition[] conditions) => AddTransition(from, to, null, 0.2f, conditions);

    private AnimationGraph AddParameter(string name, ParameterKind kind, float value)
    {
        parameters[name] = (kind, value);
        return this;
    }

    public static AnimationCondition When(string parameter) => new(parameter, ConditionMode.IsTrue);

    public static AnimationCondition WhenNot(string parameter) => new(parameter, ConditionMode.IsFalse);

    public static AnimationCondition Above(string parameter, float threshold) => new(parameter, ConditionMode.Greater, threshold);

    public static AnimationCondition Below(string parameter, float threshold) => new(parameter, ConditionMode.Less, threshold);

    public static AnimationCondition Is(string parameter, float value) => new(parameter, ConditionMode.Equals, value);
}
