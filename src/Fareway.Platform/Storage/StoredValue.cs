/*
 * Pairs a type tag with one slot per kind, the factories zeroing the unused slots so that record
 * equality depends on the tag and payload alone.
 */
namespace Fareway.Platform.Storage;

public enum StoredType
{
    Int,
    Float,
    String,
}

/// <summary>One saved value: a 32-bit integer, a 32-bit float or a string.</summary>
public readonly record struct StoredValue(StoredType Type, int Int, float Float, string? String)
{
    public static StoredValue Of(int value) => new(StoredType.Int, value, 0, null);

    public static StoredValue Of(float value) => new(StoredType.Float, 0, value, null);

    public static StoredValue Of(string value) => new(StoredType.String, 0, 0, value);

    /// <summary>
    /// StoreLimits.EntryBytes counts this name's length as file bytes, so names must stay plain
    /// ASCII.
    /// </summary>
    public string TypeName => Type switch
    {
        StoredType.Int => "int",
        StoredType.Float => "float",
        _ => "string",
    };

    /// <summary>
    /// "R" writes digits that parse back to the same float; a null string shows as empty.
    /// </summary>
    public string Display => Type switch
    {
        StoredType.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        StoredType.Float => Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => String ?? "",
    };
}
