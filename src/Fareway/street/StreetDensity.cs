using Fareway.Platform.Storage;

namespace Fareway.Street;

/// <summary>
/// How busy the streets are: the saved integer "StreetLifeDensity", 0 low, 1 medium (the default), 2 high.
/// A scene names its medium numbers of cars and walkers; low halves them and high doubles them.
/// </summary>
public static class StreetDensity
{
    public const string Key = "StreetLifeDensity";
    public const int Low = 0, Medium = 1, High = 2;

    public static int Read(KeyValueStore store) => Math.Clamp(store.ReadInt(Key, Medium), Low, High);

    public static void Write(KeyValueStore store, int density) => store.WriteInt(Key, Math.Clamp(density, Low, High));

    /// <summary>The number for <paramref name="density"/> of a scene's medium <paramref name="count"/>.</summary>
    public static int Scale(int count, int density) => density switch
    {
        Low => count / 2,
        High => count * 2,
        _ => count,
    };
}
