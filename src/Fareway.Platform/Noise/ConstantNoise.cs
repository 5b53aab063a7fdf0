using System.Numerics;

namespace Fareway.Platform.Noise;

/// <summary>The same number everywhere, for building sums and products out of sources.</summary>
public sealed class ConstantNoise(float value) : INoiseSource
{
    public float Value { get; } = value;

    public float GetValue(float x, float y, float z) => Value;

    public Vector<float> GetValues(in Vector<float> x, in Vector<float> y, in Vector<float> z) => new(Value);
}
