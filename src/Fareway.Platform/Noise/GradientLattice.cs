using System.Numerics;
using System.Runtime.CompilerServices;

namespace Fareway.Platform.Noise;

/// <summary>
/// Seeded gradient noise on the integer lattice, one octave at frequency 1: every lattice point gets one
/// of twelve gradient directions (the edges of a cube) from an integer hash of its coordinates and the
/// seed; a point's value blends the eight surrounding corners' gradient ramps with the quintic curve
/// 6t^5 - 15t^4 + 10t^3, so the field and its first two derivatives are continuous. The value is 0 on
/// every lattice point.
///
/// The value is within -1..1: it reaches 1 (or -1) only at the centre of a cell whose eight corner
/// gradients all point at it (or away). A final clamp to [-1, 1] removes float rounding at those peaks
/// and keeps the field continuous, so the bound holds exactly.
///
/// A hash rather than a permutation table keeps every step expressible in vector lanes without gathers.
/// The scalar and vector forms below are kept step for step alike; change one, change the other.
/// </summary>
internal static class GradientLattice
{
    // Odd multipliers spread neighbouring lattice coordinates and seeds over the whole 32-bit range.
    private const int PrimeX = 0x3C6EF35F;
    private const int PrimeY = 0x7F4A7C15;
    private const int PrimeZ = 0x2545F491;
    private const int PrimeSeed = 0x61C88647;
    private const int MixA = 0x2C1B3C6D;
    private const int MixB = 0x297A2D39;

    // The x and z parts of the sixteen gradients with y = 0 (see Ramp): with these the ramp is
    // gx * dx + gz * dz, the same sum Ramp forms; a product with 0 only adds a zero.
    private static readonly float[] GroundX = [1, -1, 1, -1, 1, -1, 1, -1, 0, 0, 0, 0, 1, 0, -1, 0];
    private static readonly float[] GroundZ = [0, 0, 0, 0, 1, 1, -1, -1, 1, 1, -1, -1, 0, 1, 0, -1];

    public static float Sample(int seed, float x, float y, float z)
    {
        if (y == 0f)
        {
            return SampleOnGround(seed, x, z);
        }

        var fx = MathF.Floor(x);
        var fy = MathF.Floor(y);
        var fz = MathF.Floor(z);
        var dx0 = x - fx;
        var dy0 = y - fy;
        var dz0 = z - fz;
        var dx1 = dx0 - 1f;
        var dy1 = dy0 - 1f;
        var dz1 = dz0 - 1f;
        var u = Fade(dx0);
        var v = Fade(dy0);
        var w = Fade(dz0);

        int hx0, hx1, hy0, hy1, hz0, hz1, s;
        unchecked
        {
            hx0 = (int)fx * PrimeX;
            hy0 = (int)fy * PrimeY;
            hz0 = (int)fz * PrimeZ;
            hx1 = hx0 + PrimeX;
            hy1 = hy0 + PrimeY;
            hz1 = hz0 + PrimeZ;
            s = seed * PrimeSeed;
        }

        var s00 = s ^ hx0 ^ hy0;
        var s10 = s ^ hx1 ^ hy0;
        var s01 = s ^ hx0 ^ hy1;
        var s11 = s ^ hx1 ^ hy1;
        var n000 = Ramp(Hash(s00 ^ hz0), dx0, dy0, dz0);
        var n100 = Ramp(Hash(s10 ^ hz0), dx1, dy0, dz0);
        var n010 = Ramp(Hash(s01 ^ hz0), dx0, dy1, dz0);
        var n110 = Ramp(Hash(s11 ^ hz0), dx1, dy1, dz0);
        var n001 = Ramp(Hash(s00 ^ hz1), dx0, dy0, dz1);
        var n101 = Ramp(Hash(s10 ^ hz1), dx1, dy0, dz1);
        var n011 = Ramp(Hash(s01 ^ hz1), dx0, dy1, dz1);
        var n111 = Ramp(Hash(s11 ^ hz1), dx1, dy1, dz1);

        var x00 = Lerp(n000, n100, u);
        var x10 = Lerp(n010, n110, u);
        var x01 = Lerp(n001, n101, u);
        var x11 = Lerp(n011, n111, u);
        var y0 = Lerp(x00, x10, v);
        var y1 = Lerp(x01, x11, v);
        return Finish(Lerp(y0, y1, w));
    }

    /// <summary>
    /// <see cref="Sample(int, float, float, float)"/> on the plane y = 0, where the corners above weigh
    /// nothing: four corners instead of eight. Blending with a weight of exactly 0 returns the lower value
    /// bit for bit, except that it can turn -0 into +0. Sums, differences and products of exact values
    /// that differ only in the sign of a zero differ at most in the sign of a zero, and
    /// <see cref="Finish"/> makes every zero +0, so both ways give the same bits.
    /// </summary>
    private static float SampleOnGround(int seed, float x, float z)
    {
        var fx = MathF.Floor(x);
        var fz = MathF.Floor(z);
        var dx0 = x - fx;
        var dz0 = z - fz;
        var dx1 = dx0 - 1f;
        var dz1 = dz0 - 1f;
        var u = Fade(dx0);
        var w = Fade(dz0);

        int hx0, hx1, hz0, hz1, s;
        unchecked
        {
            hx0 = (int)fx * PrimeX;
            hz0 = (int)fz * PrimeZ;
            hx1 = hx0 + PrimeX;
            hz1 = hz0 + PrimeZ;
            s = seed * PrimeSeed;
        }

        // The lattice row y = 0 hashes as 0 * PrimeY = 0, which leaves the xor as it is.
        var s00 = s ^ hx0;
        var s10 = s ^ hx1;
        var n000 = Ramp(Hash(s00 ^ hz0), dx0, 0f, dz0);
        var n100 = Ramp(Hash(s10 ^ hz0), dx1, 0f, dz0);
        var n001 = Ramp(Hash(s00 ^ hz1), dx0, 0f, dz1);
        var n101 = Ramp(Hash(s10 ^ hz1), dx1, 0f, dz1);

        var x00 = Lerp(n000, n100, u);
        var x01 = Lerp(n001, n101, u);
        return Finish(Lerp(x00, x01, w));
    }

    public static Vector<float> Sample(int seed, in Vector<float> x, in Vector<float> y, in Vector<float> z)
    {
        if (y == Vector<float>.Zero)
        {
            return SampleOnGround(seed, x, z);
        }

        var fx = Vector.Floor(x);
        var fy = Vector.Floor(y);
        var fz = Vector.Floor(z);
        var dx0 = x - fx;
        var dy0 = y - fy;
        var dz0 = z - fz;
        var one = Vector<float>.One;
        var dx1 = dx0 - one;
        var dy1 = dy0 - one;
        var dz1 = dz0 - one;
        var u = Fade(dx0);
        var v = Fade(dy0);
        var w = Fade(dz0);

        var hx0 = Vector.ConvertToInt32(fx) * new Vector<int>(PrimeX);
        var hy0 = Vector.ConvertToInt32(fy) * new Vector<int>(PrimeY);
        var hz0 = Vector.ConvertToInt32(fz) * new Vector<int>(PrimeZ);
        var hx1 = hx0 + new Vector<int>(PrimeX);
        var hy1 = hy0 + new Vector<int>(PrimeY);
        var hz1 = hz0 + new Vector<int>(PrimeZ);
        var s = new Vector<int>(unchecked(seed * PrimeSeed));

        var s00 = s ^ hx0 ^ hy0;
        var s10 = s ^ hx1 ^ hy0;
        var s01 = s ^ hx0 ^ hy1;
        var s11 = s ^ hx1 ^ hy1;
        var n000 = Ramp(Hash(s00 ^ hz0), dx0, dy0, dz0);
        var n100 = Ramp(Hash(s10 ^ hz0), dx1, dy0, dz0);
        var n010 = Ramp(Hash(s01 ^ hz0), dx0, dy1, dz0);
        var n110 = Ramp(Hash(s11 ^ hz0), dx1, dy1, dz0);
        var n001 = Ramp(Hash(s00 ^ hz1), dx0, dy0, dz1);
        var n101 = Ramp(Hash(s10 ^ hz1), dx1, dy0, dz1);
        var n011 = Ramp(Hash(s01 ^ hz1), dx0, dy1, dz1);
        var n111 = Ramp(Hash(s11 ^ hz1), dx1, dy1, dz1);

        var x00 = Lerp(n000, n100, u);
        var x10 = Lerp(n010, n110, u);
        var x01 = Lerp(n001, n101, u);
        var x11 = Lerp(n011, n111, u);
        var y0 = Lerp(x00, x10, v);
        var y1 = Lerp(x01, x11, v);
        return Finish(Lerp(y0, y1, w));
    }

    private static Vector<float> SampleOnGround(int seed, in Vector<float> x, in Vector<float> z)
    {
        var fx = Vector.Floor(x);
        var fz = Vector.Floor(z);
        var dx0 = x - fx;
        var dz0 = z - fz;
        var one = Vector<float>.One;
        var dx1 = dx0 - one;
        var dz1 = dz0 - one;
        var u = Fade(dx0);
        var w = Fade(dz0);

        Vector<float> n000, n100, n001, n101;
        var cellX = fx[0];
        var cellZ = fz[0];
        if (fx == new Vector<float>(cellX) && fz == new Vector<float>(cellZ))
        {
            // Every lane in one lattice cell (broad octaves, where neighbouring points lie close together):
            // the four corners are hashed once, and each ramp is g.x * dx + g.z * dz with the corner's
            // gradient as numbers, which gives the selected, signed sum exactly.
            int hx0, hx1, hz0, hz1, s;
            unchecked
            {
                hx0 = (int)cellX * PrimeX;
                hz0 = (int)cellZ * PrimeZ;
                hx1 = hx0 + PrimeX;
                hz1 = hz0 + PrimeZ;
                s = seed * PrimeSeed;
            }

            var g000 = Hash(s ^ hx0 ^ hz0);
            var g100 = Hash(s ^ hx1 ^ hz0);
            var g001 = Hash(s ^ hx0 ^ hz1);
            var g101 = Hash(s ^ hx1 ^ hz1);
            n000 = dx0 * GroundX[g000] + dz0 * GroundZ[g000];
            n100 = dx1 * GroundX[g100] + dz0 * GroundZ[g100];
            n001 = dx0 * GroundX[g001] + dz1 * GroundZ[g001];
            n101 = dx1 * GroundX[g101] + dz1 * GroundZ[g101];
        }
        else
        {
            var hx0 = Vector.ConvertToInt32(fx) * new Vector<int>(PrimeX);
            var hz0 = Vector.ConvertToInt32(fz) * new Vector<int>(PrimeZ);
            var hx1 = hx0 + new Vector<int>(PrimeX);
            var hz1 = hz0 + new Vector<int>(PrimeZ);
            var s = new Vector<int>(unchecked(seed * PrimeSeed));

            var s00 = s ^ hx0;
            var s10 = s ^ hx1;
            var zero = Vector<float>.Zero;
            n000 = Ramp(Hash(s00 ^ hz0), dx0, zero, dz0);
            n100 = Ramp(Hash(s10 ^ hz0), dx1, zero, dz0);
            n001 = Ramp(Hash(s00 ^ hz1), dx0, zero, dz1);
            n101 = Ramp(Hash(s10 ^ hz1), dx1, zero, dz1);
        }

        var x00 = Lerp(n000, n100, u);
        var x01 = Lerp(n001, n101, u);
        return Finish(Lerp(x00, x01, w));
    }

    /// <summary>Every zero to +0, then the clamp to [-1, 1].</summary>
    private static float Finish(float value)
    {
        value += 0f;
        value = value > 1f ? 1f : value;
        return value < -1f ? -1f : value;
    }

    // Inlined: a call would pass every vector through memory.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> Finish(Vector<float> value)
    {
        var one = Vector<float>.One;
        value += Vector<float>.Zero;
        value = Vector.ConditionalSelect(Vector.GreaterThan(value, one), one, value);
        return Vector.ConditionalSelect(Vector.LessThan(value, -one), -one, value);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    // Inlined: a call would pass every vector through memory.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> Fade(Vector<float> t) =>
        t * t * t * (t * (t * new Vector<float>(6f) - new Vector<float>(15f)) + new Vector<float>(10f));

    private static float Lerp(float a, float b, float t) => a + t * (b - a);

    // Inlined: a call would pass every vector through memory.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> Lerp(Vector<float> a, Vector<float> b, Vector<float> t) => a + t * (b - a);

    /// <summary>A corner's gradient index, 0..15, from the top bits of a mixed hash (the best mixed ones).</summary>
    private static int Hash(int corner)
    {
        unchecked
        {
            var h = corner * MixA;
            h ^= (int)((uint)h >> 15);
            h *= MixB;
            return (int)((uint)h >> 28);
        }
    }

    // Inlined: a call would pass every vector through memory.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<int> Hash(Vector<int> corner)
    {
        var h = corner * new Vector<int>(MixA);
        h ^= Vector.ShiftRightLogical(h, 15);
        h *= new Vector<int>(MixB);
        return Vector.ShiftRightLogical(h, 28);
    }

    /// <summary>
    /// The dot product of a cube-edge gradient with the offset (x, y, z): sixteen indices over the twelve
    /// edges (four repeated), each picking two of the offset's components with their signs.
    /// </summary>
    private static float Ramp(int h, float x, float y, float z)
    {
        var a = h < 8 ? x : y;
        var b = h < 4 ? y : (h == 12 || h == 14 ? x : z);
        return ((h & 1) == 0 ? a : -a) + ((h & 2) == 0 ? b : -b);
    }

    // Inlined: a call would pass every vector through memory.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> Ramp(Vector<int> h, Vector<float> x, Vector<float> y, Vector<float> z)
    {
        var a = Vector.ConditionalSelect(Vector.LessThan(h, new Vector<int>(8)), x, y);
        // 12 and 14 are the two indices with bits 2 and 3 set and bit 0 clear.
        var xOrZ = Vector.ConditionalSelect(Vector.Equals(h & new Vector<int>(13), new Vector<int>(12)), x, z);
        var b = Vector.ConditionalSelect(Vector.LessThan(h, new Vector<int>(4)), y, xOrZ);
        // Negation is a flip of the sign bit, exactly what unary minus does to a float.
        var signA = Vector.ShiftLeft(h, 31);
        var signB = Vector.ShiftLeft(h & new Vector<int>(2), 30);
        return Vector.AsVectorSingle(Vector.AsVectorInt32(a) ^ signA) + Vector.AsVectorSingle(Vector.AsVectorInt32(b) ^ signB);
    }
}
