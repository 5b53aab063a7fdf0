namespace Fareway.Platform.Timing;

/// <summary>
/// The world's clocks. Scaled time drives gameplay, waits and physics; unscaled time follows the host's
/// frames whatever the scale. The frame delta is clamped so a stall (a breakpoint, a slow disk) never
/// turns into one huge simulation step.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in scaled seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Longest real frame the world accepts; longer frames are simulated as this long.</summary>
    public const float MaxFrameDelta = 0.1f;

    /// <summary>Most physics steps one frame may run to catch up; the rest of the backlog is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    private float scale = 1f;

    /// <summary>Global time scale. 1 is normal speed; 0.001 is the game's "paused" crawl; 0 stops scaled time.</summary>
    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) && value >= 0 ? value : 0;
    }

    /// <summary>Scaled seconds since the world started.</summary>
    public double Now { get; private set; }

    /// <summary>Real seconds since the world started (as reported by the host).</summary>
    public double UnscaledNow { get; private set; }

    /// <summary>Scaled length of the current frame.</summary>
    public float Delta { get; private set; }

    /// <summary>Real (clamped) length of the current frame.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Scaled length of a physics step (for behaviours' physics step).</summary>
    public float FixedDelta => FixedStep;

    /// <summary>Frames completed so far; the first frame is frame 0 while it runs.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Scaled time owed to the physics step.</summary>
    internal double FixedAccumulator;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0)
        {
            realDelta = 0;
        }

        UnscaledDelta = MathF.Min(realDelta, MaxFrameDelta);
        Delta = UnscaledDelta * scale;
        Now += Delta;
        UnscaledNow += UnscaledDelta;
        FixedAccumulator += Delta;
    }

    internal void EndFrame() => FrameCount++;
}
