using System.Numerics;

namespace Fareway.Platform.Noise;

/// <summary>The larger of two sources' fields at every point (the left one where they are equal).</summary>
public sealed class MaxNoise(INoiseSource left, INoiseSource right) : INoiseSource
{
    public INoiseSource Left { get; } = left;

    public INoiseSource Right { get; } = right;

    public float GetValue(float x, float y, float z)
    {
        var a = Left.GetValue(x, y, z);
        var b = Right.GetValue(x, y, z);
        return b > a ? b : a;
    }

    public Vector<float> GetValues(in Vector<float> x, in Vector<float> y, in Vector<float> z)
    {
        var a = Left.GetValues(x, y, z);
        var b = Right.GetValues(x, y, z);
        return Vector.ConditionalSelect(Vector.GreaterThan(b, a), b, a);
    }
}
