/*
 * Adds two sources read at the same point, without clamping or rescaling, so two fields within
 * -1..1 can reach -2..2.
 */
using System.Numerics;

namespace Fareway.Platform.Noise;

/// <summary>The sum of two sources' fields, left + right.</summary>
public sealed class SumNoise(INoiseSource left, INoiseSource right) : INoiseSource
{
    public INoiseSource Left { get; } = left;

    public INoiseSource Right { get; } = right;

    public float GetValue(float x, float y, float z) => Left.GetValue(x, y, z) + Right.GetValue(x, y, z);

    /// <summary>
    /// One addition per lane, in GetValue's order, keeps the bits equal if both sources' do.
    /// </summary>
    public Vector<float> GetValues(in Vector<float> x, in Vector<float> y, in Vector<float> z) => Left.GetValues(x, y, z) + Right.GetValues(x, y, z);
}
