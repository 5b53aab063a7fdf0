using System.Numerics;

namespace Fareway.Platform.Noise;

/// <summary>
/// One octave of seeded gradient noise at frequency 1: smooth, 0 on the integer lattice, features about
/// one unit apart, always within -1..1. Scale the coordinates (<see cref="ScaledNoise"/>) for other sizes.
/// </summary>
public sealed class GradientNoise(int seed) : INoiseSource
{
    public int Seed { get; } = seed;

    public float GetValue(float x, float y, float z) => GradientLattice.Sample(Seed, x, y, z);

    public Vector<float> GetValues(in Vector<float> x, in Vector<float> y, in Vector<float> z) => GradientLattice.Sample(Seed, x, y, z);
}
