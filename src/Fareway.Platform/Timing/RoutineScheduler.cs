using Fareway.Platform.Core;

namespace Fareway.Platform.Timing;

/// <summary>
/// Runs the world's timed routines and delayed calls. Each routine steps at most once a frame (plus once
/// at the end of the frame when it waits for it); waits in seconds count the world's scaled clock.
/// </summary>
public sealed class RoutineScheduler
{
    // A wait's moment counts as come when the clock is within this of it, so sixty frames of 1/60 s make a second.
    private const double Tolerance = 1e-5;

    private readonly World world;
    private readonly List<Routine> routines = [];
    private bool needsCompaction;

    internal RoutineScheduler(World world)
    {
        this.world = world;
    }

    /// <summary>Routines and delayed calls currently running.</summary>
    public int Count => routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator<Wait> body, string name, bool delayedCall)
    {
        var routine = new Routine(owner, body, name) { IsDelayedCall = delayedCall };
        if (owner.IsRemoved || !owner.Object.ActiveInHierarchy && !delayedCall)
        {
            world.Log.Warning($"Routine '{name}' of '{owner.Object.Name}' was not started: the object is inactive.");
            routine.IsRunning = false;
            return routine;
        }

        // Run up to the first wait now (a delayed call's first wait is its delay).
        Advance(routine);
        if (!world.InFrame)
        {
            // Started between frames: the next frame is its first, so it may resume in it.
            routine.LastStepFrame = world.Time.FrameCount - 1;
        }

        if (routine.IsRunning)
        {
            routines.Add(routine);
        }

        return routine;
    }

    internal void Stop(Routine routine)
    {
        if (routine.IsRunning)
        {
            routine.IsRunning = false;
            needsCompaction = true;
            if (!routine.Executing)
            {
                DisposeBody(routine);
            }
        }
    }

    internal void Stop(Behaviour owner, string name, bool delayedCall)
    {
        foreach (var routine in routines)
        {
            if (routine.Owner == owner && routine.IsDelayedCall == delayedCall && routine.Name == name)
            {
                Stop(routine);
            }
        }
    }

    internal void StopAll(Behaviour owner, bool delayedCalls)
    {
        foreach (var routine in routines)
        {
            if (routine.Owner == owner && (delayedCalls || !routine.IsDelayedCall))
            {
                Stop(routine);
            }
        }
    }

    internal bool IsRunning(Behaviour owner, string name, bool delayedCall)
    {
        foreach (var routine in routines)
        {
            if (routine.IsRunning && routine.Owner == owner && routine.IsDelayedCall == delayedCall && routine.Name == name)
            {
                return true;
            }
        }

        return false;
    }

    internal void Step(bool endOfFrame)
    {
        var frame = world.Time.FrameCount;
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = routines[i];
            if (!routine.IsRunning || routine.Owner.Object.IsDestroyed)
            {
                continue;
            }

            var kind = routine.Current.Kind;
            if ((kind == WaitKind.EndOfFrame) != endOfFrame)
            {
                continue;
            }

            if (!endOfFrame && routine.LastStepFrame == frame)
            {
                continue;
            }

            if (IsDue(routine))
            {
                Advance(routine);
            }
        }
    }

    internal void Compact()
    {
        if (needsCompaction)
        {
            routines.RemoveAll(static r => !r.IsRunning);
            needsCompaction = false;
        }
    }

    private bool IsDue(Routine routine)
    {
        switch (routine.Current.Kind)
        {
            case WaitKind.ScaledSeconds:
                return world.Time.Now + Tolerance >= routine.ResumeAt;
            case WaitKind.RealSeconds:
                return world.Time.UnscaledNow + Tolerance >= routine.ResumeAt;
            case WaitKind.Until:
                try
                {
                    return routine.Current.Condition!();
                }
                catch (Exception ex)
                {
                    world.ReportError(routine.Owner, $"routine '{routine.Name}' condition", ex);
                    Stop(routine);
                    return false;
                }

            default:
                return true;
        }
    }

    private void Advance(Routine routine)
    {
        routine.LastStepFrame = world.Time.FrameCount;
        bool more;
        routine.Executing = true;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception ex)
        {
            world.ReportError(routine.Owner, $"routine '{routine.Name}'", ex);
            more = false;
        }
        finally
        {
            routine.Executing = false;
        }

        if (!more)
        {
            Stop(routine);
            return;
        }

        if (!routine.IsRunning)
        {
            // The body stopped itself (StopRoutine from inside); it is suspended now, so it can be disposed.
            DisposeBody(routine);
            return;
        }

        routine.Current = routine.Body.Current;
        routine.ResumeAt = routine.Current.Kind switch
        {
            WaitKind.ScaledSeconds => world.Time.Now + routine.Current.Duration,
            WaitKind.RealSeconds => world.Time.UnscaledNow + routine.Current.Duration,
            _ => 0,
        };
    }

    private static void DisposeBody(Routine routine)
    {
        try
        {
            routine.Body.Dispose();
        }
        catch
        {
            // A routine's finally block failing must not stop the others.
        }
    }
}
