using System.Buffers;
using System.Text.Json;

namespace Fareway.Platform.Storage;

/// <summary>
/// What a save may hold: exactly what <see cref="StoreFile"/>'s reader takes back. The store checks every
/// write against these limits so that a value the reader would refuse is refused when it is written, while
/// the old value is still there, and never found at the next start as a file that has to be set aside whole.
/// The file's size is known exactly without writing it: every entry costs the same framing plus its key and
/// value as the JSON writer escapes them (a control or non-ASCII character takes six bytes).
/// </summary>
public static class StoreLimits
{
    /// <summary>The file of a store with no keys.</summary>
    public static readonly long EmptyFileBytes = StoreFile.Serialize(new Dictionary<string, StoredValue>()).Length;

    // An entry in the indented list: ",\n    {\n      \"key\": K,\n      \"TYPE\": V\n    }" with the comma
    // counted on every entry; the first entry has none but opens the list onto its own lines ("[" becomes
    // "[" and "\n  ]"), which the two bytes of ListFraming make up for.
    private const int EntryFraming = 39;
    private const int ListFraming = 2;

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? scratch;

    [ThreadStatic]
    private static Utf8JsonWriter? scratchWriter;

    /// <summary>Why the reader would not take <paramref name="key"/> as a key, or null if it would.</summary>
    public static string? KeyProblem(string key)
    {
        if (key.Length > StoreFile.MaxKeyLength)
        {
            return $"the key is {key.Length} characters, more than {StoreFile.MaxKeyLength}";
        }

        return IsWellFormed(key) ? null : "the key has a broken character (half a surrogate pair)";
    }

    /// <summary>Why the reader would not read <paramref name="value"/> back as it is, or null if it would.</summary>
    public static string? ValueProblem(StoredValue value)
    {
        if (value.Type != StoredType.String)
        {
            return null;
        }

        var text = value.String!;
        if (text.Length > StoreFile.MaxStringLength)
        {
            return $"the string is {text.Length} characters, more than {StoreFile.MaxStringLength}";
        }

        return IsWellFormed(text) ? null : "the string has a broken character (half a surrogate pair), which would not read back as written";
    }

    /// <summary>The bytes one entry adds to the file.</summary>
    public static long EntryBytes(string key, StoredValue value)
    {
        var typeName = value.TypeName.Length;
        return EntryFraming + EncodedBytes(key) + typeName + value.Type switch
        {
            StoredType.String => EncodedBytes(value.String!),
            _ => EncodedNumberBytes(value),
        };
    }

    /// <summary>The size of the file holding <paramref name="count"/> entries whose <see cref="EntryBytes"/> add up to <paramref name="entryBytes"/>.</summary>
    public static long FileBytes(int count, long entryBytes) => count == 0 ? EmptyFileBytes : EmptyFileBytes + ListFraming + entryBytes;

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return false;
            }
        }

        return true;
    }

    private static int EncodedBytes(string text)
    {
        var writer = Scratch();
        writer.WriteStringValue(text);
        return Finish(writer);
    }

    private static int EncodedNumberBytes(StoredValue value)
    {
        var writer = Scratch();
        StoreFile.WriteValue(writer, value);
        return Finish(writer);
    }

    private static Utf8JsonWriter Scratch()
    {
        scratch ??= new ArrayBufferWriter<byte>(256);
        scratch.ResetWrittenCount();
        if (scratchWriter is null)
        {
            scratchWriter = new Utf8JsonWriter(scratch, new JsonWriterOptions { SkipValidation = true });
        }
        else
        {
            scratchWriter.Reset(scratch);
        }

        return scratchWriter;
    }

    private static int Finish(Utf8JsonWriter writer)
    {
        writer.Flush();
        return (int)writer.BytesCommitted;
    }
}
