using System.Numerics;

namespace Fareway.Platform.Noise;

/// <summary>
/// Pink (fractal sum) noise: octaves of <see cref="GradientNoise"/>, each at <see cref="Lacunarity"/> times
/// the frequency of the one before and <see cref="Persistence"/> times its weight; octave k uses seed
/// <see cref="Seed"/> + k.
///
/// Range: the octaves are summed, not averaged, so the value is bounded by the sum of the weights
/// (1 + p + p^2 + ..., <see cref="Bound"/>), but the octaves rarely peak together: with the defaults nearly
/// every value lies within about -1..1. One octave is plain gradient noise, within -1..1.
/// </summary>
public sealed class PinkNoise(int seed) : INoiseSource
{
    public int Seed { get; } = seed;

    /// <summary>Frequency of the first octave (features 1 / frequency apart).</summary>
    public float Frequency { get; init; } = 1f;

    public int OctaveCount { get; init; } = 6;

    /// <summary>Weight of each octave relative to the one before.</summary>
    public float Persistence { get; init; } = 0.5f;

    /// <summary>Frequency of each octave relative to the one before.</summary>
    public float Lacunarity { get; init; } = 2f;

    /// <summary>The largest magnitude the sum can reach: the sum of the octave weights.</summary>
    public float Bound
    {
        get
        {
            var sum = 0f;
            var weight = 1f;
            for (var octave = 0; octave < OctaveCount; octave++)
            {
                sum += weight;
                weight *= Persistence;
            }

            return sum;
        }
    }

    public float GetValue(float x, float y, float z)
    {
        x *= Frequency;
        y *= Frequency;
        z *= Frequency;
        var value = 0f;
        var weight = 1f;
        for (var octave = 0; octave < OctaveCount; octave++)
        {
            value += GradientLattice.Sample(unchecked(Seed + octave), x, y, z) * weight;
            x *= Lacunarity;
            y *= Lacunarity;
            z *= Lacunarity;
            weight *= Persistence;
        }

        return value;
    }

    public Vector<float> GetValues(in Vector<float> x, in Vector<float> y, in Vector<float> z)
    {
        var px = x * Frequency;
        var py = y * Frequency;
        var pz = z * Frequency;
        var value = Vector<float>.Zero;
        var weight = 1f;
        for (var octave = 0; octave < OctaveCount; octave++)
        {
            value += GradientLattice.Sample(unchecked(Seed + octave), px, py, pz) * weight;
            px *= Lacunarity;
            py *= Lacunarity;
            pz *= Lacunarity;
            weight *= Persistence;
        }

        return value;
    }
}
