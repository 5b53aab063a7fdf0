namespace Fareway.Platform.Physics;

/// <summary>One key for an unordered pair of ids (collider or body ids), the smaller in the high half.</summary>
internal static class PairKey
{
    public static long Of(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    public static bool Has(long key, int id) => (int)(key >> 32) == id || (int)(key & 0xFFFFFFFF) == id;
}
