using System.Globalization;
using Fareway.Platform.Storage;

namespace Fareway.Launch;

/// <summary>
/// A saved key given on the command line as KEY=VALUE: a whole number is stored as an int, a number with
/// a point as a float, anything else as a string. KEY:int=, KEY:float= and KEY:string= force the type.
/// </summary>
public readonly record struct SavedValueArgument(string Key, StoredValue Value)
{
    public static SavedValueArgument Parse(string text)
    {
        var equals = text.IndexOf('=');
        if (equals <= 0)
        {
            throw new FormatException($"'{Shorten(text)}' is not KEY=VALUE.");
        }

        var key = text[..equals];
        var raw = text[(equals + 1)..];
        string? forced = null;
        var colon = key.LastIndexOf(':');
        if (colon > 0 && key[(colon + 1)..] is "int" or "float" or "string")
        {
            forced = key[(colon + 1)..];
            key = key[..colon];
        }

        if (key.Length == 0 || key.Length > StoreFile.MaxKeyLength)
        {
            throw new FormatException($"'{Shorten(text)}' has no usable key (1 to {StoreFile.MaxKeyLength} characters before '=').");
        }

        // Checked here, not when the value is stored, so a value the store cannot keep is a plain refusal
        // of the command line rather than a failure once the game is being put together.
        if (raw.Length > StoreFile.MaxStringLength)
        {
            throw new FormatException($"the value of {Shorten(key)} is {raw.Length.ToString(CultureInfo.InvariantCulture)} characters; a saved value is at most {StoreFile.MaxStringLength.ToString(CultureInfo.InvariantCulture)}.");
        }

        switch (forced)
        {
            case "int":
                return int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i)
                    ? new(key, StoredValue.Of(i))
                    : throw new FormatException($"'{Shorten(raw)}' is not a 32-bit whole number for {Shorten(key)}.");
            case "float":
                return float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)
                    ? new(key, StoredValue.Of(f))
                    : throw new FormatException($"'{Shorten(raw)}' is not a number for {Shorten(key)}.");
            case "string":
                return new(key, StoredValue.Of(raw));
        }

        if (int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole))
        {
            return new(key, StoredValue.Of(whole));
        }

        if (raw.Contains('.') && float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
        {
            return new(key, StoredValue.Of(number));
        }

        return new(key, StoredValue.Of(raw));
    }

    /// <summary>Quotes at most the start of what was typed, so a refusal stays one readable line.</summary>
    private static string Shorten(string text)
    {
        var head = text.Length <= 40 ? text : text[..40] + "...";
        return head.ReplaceLineEndings(" ");
    }

    public void ApplyTo(KeyValueStore store)
    {
        switch (Value.Type)
        {
            case StoredType.Int: store.WriteInt(Key, Value.Int); break;
            case StoredType.Float: store.WriteFloat(Key, Value.Float); break;
            default: store.WriteString(Key, Value.String!); break;
        }
    }
}
