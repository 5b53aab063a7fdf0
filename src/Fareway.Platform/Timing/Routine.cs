using Fareway.Platform.Core;

namespace Fareway.Platform.Timing;

/// <summary>
/// A running timed routine: an iterator owned by one behaviour. It stops when it finishes, when it is
/// stopped by handle or by name, or when its behaviour's object is deactivated or destroyed.
/// </summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<Wait> body, string name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    public Behaviour Owner { get; }

    /// <summary>The routine's name: given when started, else the iterator method's own name.</summary>
    public string Name { get; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>Started by <see cref="Behaviour.CallLater(System.Action, float)"/> rather than as a routine.</summary>
    public bool IsDelayedCall { get; internal init; }

    internal IEnumerator<Wait> Body { get; }

    internal Wait Current;

    internal bool Executing;

    internal double ResumeAt;

    /// <summary>Frame on which the routine last stepped, so a routine started or resumed this frame waits for the next one.</summary>
    internal long LastStepFrame = -1;

    /// <summary>Finds the iterator method's name from the compiler-generated type name, e.g. "&lt;Countdown&gt;d__4".</summary>
    internal static string NameOf(IEnumerator<Wait> body)
    {
        var typeName = body.GetType().Name;
        var open = typeName.IndexOf('<');
        var close = typeName.IndexOf('>');
        return open >= 0 && close > open ? typeName[(open + 1)..close] : typeName;
    }
}
