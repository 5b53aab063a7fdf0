using System.Numerics;
using Fareway.Platform.Noise;
using Fareway.Terrain;

namespace Fareway.Tests.Terrain;

/// <summary>
/// A height-map job whose bump generator holds every worker still from a number of reads on, so a test
/// can look at the job half-way through, then let it go on (or abort it).
/// </summary>
internal sealed class GatedBuilder : Heightmapbuilder
{
    private readonly int readsBeforeHold;
    private readonly ManualResetEventSlim release = new(false);
    private readonly ManualResetEventSlim holding = new(false);
    private int reads;

    public GatedBuilder(int readsBeforeHold, bool failWhenHeld = false, bool holdOnlyOne = false)
    {
        this.readsBeforeHold = readsBeforeHold;
        FailWhenHeld = failWhenHeld;
        HoldOnlyOne = holdOnlyOne;
    }

    /// <summary>Hold only the thread making the one read at the threshold; the others go on.</summary>
    public bool HoldOnlyOne { get; }

    public bool FailWhenHeld { get; }

    public bool AbortSeen => AbortRequested;

    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    public override void initNoiseGenerators()
    {
        base.initNoiseGenerators();
        noise_bump = new Gate(this, noise_bump!);
    }

    /// <summary>Waits until the worker is held; false if it never got there.</summary>
    public bool WaitUntilHeld() => holding.Wait(Patience);

    public void Release() => release.Set();

    private void Hold()
    {
        var read = Interlocked.Increment(ref reads);
        if (read < readsBeforeHold || (HoldOnlyOne && read != readsBeforeHold))
        {
            return;
        }

        holding.Set();
        release.Wait(Patience);
        if (FailWhenHeld)
        {
            throw new InvalidOperationException("generator failed");
        }
    }

    private sealed class Gate(GatedBuilder owner, INoiseSource inner) : INoiseSource
    {
        public float GetValue(float x, float y, float z)
        {
            owner.Hold();
            return inner.GetValue(x, y, z);
        }

        public Vector<float> GetValues(in Vector<float> x, in Vector<float> y, in Vector<float> z)
        {
            owner.Hold();
            return inner.GetValues(x, y, z);
        }
    }
}
