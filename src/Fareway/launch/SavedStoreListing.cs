using System.Text;
using Fareway.Platform.Storage;

namespace Fareway.Launch;

/// <summary>Prints a saved store as <c>KEY (int|float|string) = VALUE</c>, one key a line, ordered by key.</summary>
public static class SavedStoreListing
{
    public static IEnumerable<string> Lines(IEnumerable<KeyValuePair<string, StoredValue>> entries) =>
        entries.OrderBy(kv => kv.Key, StringComparer.Ordinal)
            .Select(kv => $"{Printable(kv.Key)} ({kv.Value.TypeName}) = {Printable(kv.Value.Display)}");

    /// <summary>Escapes control characters so every key stays on one line of the listing.</summary>
    private static string Printable(string text)
    {
        if (!text.Any(char.IsControl))
        {
            return text;
        }

        var builder = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            builder.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when char.IsControl(c) => $"\\u{(int)c:x4}",
                _ => c.ToString(),
            });
        }

        return builder.ToString();
    }
}
