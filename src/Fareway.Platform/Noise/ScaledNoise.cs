using System.Numerics;

namespace Fareway.Platform.Noise;

/// <summary>
/// Another source read at scaled coordinates, (x * sx, y * sy, z * sz): a scale below 1 stretches the
/// field, 0 along an axis makes it constant along that axis. The values are the source's.
/// </summary>
public sealed class ScaledNoise(INoiseSource source, float scaleX, float scaleY, float scaleZ) : INoiseSource
{
    public INoiseSource Source { get; } = source;

    public float ScaleX { get; } = scaleX;

    public float ScaleY { get; } = scaleY;

    public float ScaleZ { get; } = scaleZ;

    public float GetValue(float x, float y, float z) => Source.GetValue(x * ScaleX, y * ScaleY, z * ScaleZ);

    public Vector<float> GetValues(in Vector<float> x, in Vector<float> y, in Vector<float> z) =>
        Source.GetValues(x * ScaleX, y * ScaleY, z * ScaleZ);
}
