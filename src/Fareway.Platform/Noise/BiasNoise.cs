/*
 * Forwards coordinates unchanged to the wrapped source and adds the constant unclamped, so a -1..1
 * field with bias 0.5 spans -0.5..1.5.
 */
using System.Numerics;

namespace Fareway.Platform.Noise;

/// <summary>Another source's field shifted by a constant: source + <see cref="Bias"/>.</summary>
public sealed class BiasNoise(INoiseSource source, float bias) : INoiseSource
{
    public INoiseSource Source { get; } = source;

    public float Bias { get; } = bias;

    public float GetValue(float x, float y, float z) => Source.GetValue(x, y, z) + Bias;

    /// <summary>
    /// Broadcasts the bias to every lane, keeping step with the scalar form.
    /// </summary>
    public Vector<float> GetValues(in Vector<float> x, in Vector<float> y, in Vector<float> z) => Source.GetValues(x, y, z) + new Vector<float>(Bias);
}
