using Fareway.Platform.Core;

namespace Fareway.Platform.Hosting;

/// <summary>
/// Runs a world with no window: a fixed frame delta, as fast as the CPU allows, with input injected
/// through <see cref="World.Input"/>. Tests and <c>fareway --headless</c> both run on it.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultFrameDelta = 1f / 60f;

    public HeadlessHost(World world, float frameDelta = DefaultFrameDelta)
    {
        if (!(frameDelta > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(frameDelta), "The frame delta must be positive.");
        }

        World = world;
        FrameDelta = frameDelta;
    }

    public World World { get; }

    public float FrameDelta { get; }

    /// <summary>Simulated real seconds stepped so far.</summary>
    public double Elapsed { get; private set; }

    public long Frames { get; private set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Tick(FrameDelta);
            Elapsed += FrameDelta;
            Frames++;
        }
    }

    /// <summary>Steps whole frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameDelta - 1e-6);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds or <paramref name="maxSeconds"/> of unscaled time passed; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds)
    {
        var limit = Elapsed + maxSeconds;
        while (!condition())
        {
            if (Elapsed >= limit || World.App.QuitRequested)
            {
                return condition();
            }

            Step();
        }

        return true;
    }
}
