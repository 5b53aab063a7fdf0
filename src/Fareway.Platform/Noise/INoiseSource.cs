using System.Numerics;

namespace Fareway.Platform.Noise;

/// <summary>
/// A noise field: a float for every point (x, y, z). Sources combine into trees (sums, products, bias,
/// coordinate scaling) that are read one point at a time or one vector of points at a time.
///
/// <see cref="GetValues"/> must give, lane by lane, exactly the bits <see cref="GetValue"/> gives for the
/// same point: it performs the same float operations in the same order (no fused multiply-add, no
/// reordering, no double precision anywhere), so a map filled with vectors on many threads equals the
/// map filled one point at a time on one thread, on every machine and every vector width.
/// </summary>
public interface INoiseSource
{
    /// <summary>The field at one point.</summary>
    float GetValue(float x, float y, float z);

    /// <summary>The field at <see cref="Vector{T}.Count"/> points at once, one point per lane.</summary>
    Vector<float> GetValues(in Vector<float> x, in Vector<float> y, in Vector<float> z);
}
