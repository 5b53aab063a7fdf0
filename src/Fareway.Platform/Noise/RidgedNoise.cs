using System.Numerics;

namespace Fareway.Platform.Noise;

/// <summary>
/// Ridged fractal noise: sharp crests where gradient noise crosses zero. Each octave's signal is
/// (<see cref="Offset"/> - |noise|)^2, multiplied by a weight that the previous octave's signal sets
/// (signal x <see cref="Gain"/>, held to 0..1), so detail gathers on the crests and fades in the valleys.
/// Octave k uses seed <see cref="Seed"/> + k, <see cref="Lacunarity"/>^k times the frequency and the
/// spectral weight <see cref="Lacunarity"/>^(-k x <see cref="SpectralExponent"/>).
///
/// Range: with the default offset of 1 every signal is within 0..1, so the weighted sum lies between 0
/// and the sum of the spectral weights; it is mapped onto -1..1 (0 becomes -1, the full sum 1). Broad
/// lows sit near -1 + a little, crests reach towards 1.
/// </summary>
public sealed class RidgedNoise : INoiseSource
{
    private readonly float[] spectralWeights;
    private readonly float toRange;

    public RidgedNoise(int seed, float frequency = 1f, int octaveCount = 6, float lacunarity = 2f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(octaveCount);
        Seed = seed;
        Frequency = frequency;
        OctaveCount = octaveCount;
        Lacunarity = lacunarity;
        spectralWeights = new float[octaveCount];
        var sum = 0f;
        for (var octave = 0; octave < octaveCount; octave++)
        {
            spectralWeights[octave] = MathF.Pow(lacunarity, -octave * SpectralExponent);
            sum += spectralWeights[octave];
        }

        toRange = 2f / sum;
    }

    public int Seed { get; }

    public float Frequency { get; }

    public int OctaveCount { get; }

    public float Lacunarity { get; }

    /// <summary>How fast the spectral weights fall from octave to octave.</summary>
    public const float SpectralExponent = 1f;

    /// <summary>The level from which |noise| is taken away; 1 keeps every signal within 0..1.</summary>
    public const float Offset = 1f;

    /// <summary>How strongly one octave's signal lets the next one through.</summary>
    public const float Gain = 2f;

    public float GetValue(float x, float y, float z)
    {
        x *= Frequency;
        y *= Frequency;
        z *= Frequency;
        var value = 0f;
        var weight = 1f;
        for (var octave = 0; octave < OctaveCount; octave++)
        {
            var signal = MathF.Abs(GradientLattice.Sample(unchecked(Seed + octave), x, y, z));
            signal = Offset - signal;
            signal *= signal;
            signal *= weight;
            weight = signal * Gain;
            weight = weight > 1f ? 1f : weight;
            weight = weight < 0f ? 0f : weight;
            value += signal * spectralWeights[octave];
            x *= Lacunarity;
            y *= Lacunarity;
            z *= Lacunarity;
        }

        return value * toRange - 1f;
    }

    public Vector<float> GetValues(in Vector<float> x, in Vector<float> y, in Vector<float> z)
    {
        var px = x * Frequency;
        var py = y * Frequency;
        var pz = z * Frequency;
        var one = Vector<float>.One;
        var value = Vector<float>.Zero;
        var weight = one;
        for (var octave = 0; octave < OctaveCount; octave++)
        {
            var signal = Vector.Abs(GradientLattice.Sample(unchecked(Seed + octave), px, py, pz));
            signal = new Vector<float>(Offset) - signal;
            signal *= signal;
            signal *= weight;
            weight = signal * Gain;
            weight = Vector.ConditionalSelect(Vector.GreaterThan(weight, one), one, weight);
            weight = Vector.ConditionalSelect(Vector.LessThan(weight, Vector<float>.Zero), Vector<float>.Zero, weight);
            value += signal * spectralWeights[octave];
            px *= Lacunarity;
            py *= Lacunarity;
            pz *= Lacunarity;
        }

        return value * toRange - one;
    }
}
