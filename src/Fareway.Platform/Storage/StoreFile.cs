using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Fareway.Platform.Logging;

namespace Fareway.Platform.Storage;

/// <summary>
/// The saved store's file: a small JSON document, written atomically (temporary file, flush to disk,
/// rename over the old one, flush the folder) so a crash, a kill or a power cut leaves either the old file
/// or the new one, never a mix. The store keeps to the reader's limits (<see cref="StoreLimits"/>), so every
/// file it writes is one this reader takes.
/// Reading is strict; a file that is not exactly what we write is set aside whole and the game starts
/// from defaults, because half-trusting a damaged save would mix states in ways nobody can reason about.
/// </summary>
public static class StoreFile
{
    public const string Format = "fareway-store";
    public const int Version = 1;
    public const long MaxFileBytes = 8 * 1024 * 1024;
    public const int MaxKeyLength = 256;
    public const int MaxStringLength = 64 * 1024;
    public const int MaxEntries = 10_000;

    public static Dictionary<string, StoredValue> Load(string path, Log log)
    {
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path))
            {
                return [];
            }

            return Parse(ReadBounded(path));
        }
        catch (StoreFormatException ex)
        {
            SetAside(path, ex.Message, log);
        }
        catch (JsonException ex)
        {
            SetAside(path, "it is not valid JSON: " + ex.Message, log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            SetAside(path, ex.Message, log);
        }

        return [];
    }

    /// <summary>Reads and parses the file at <paramref name="path"/>, as the game does at start, without changing anything.</summary>
    public static Dictionary<string, StoredValue> Read(string path) => Parse(ReadBounded(path));

    /// <summary>
    /// The file's bytes, read through a bound: only a regular file is opened (a named pipe would block the
    /// open until something writes to it, a device like /dev/zero never ends), and reading stops one byte past
    /// <see cref="MaxFileBytes"/> whatever the file claims its length is.
    /// </summary>
    public static byte[] ReadBounded(string path)
    {
        if (Directory.Exists(path))
        {
            throw new StoreFormatException("it is a folder, not a file");
        }

        if (UnixFiles.KindOf(path) is { } kind && kind != UnixFileKind.Regular)
        {
            throw new StoreFormatException($"it is {UnixFiles.Describe(kind)}, not a regular file");
        }

        // Pipes, devices and the kernel's files all report a length of 0, so where the kind is unknown this
        // still keeps them from being opened. A link's own length is that of the name it holds: measure its target.
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            info = info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? throw new StoreFormatException("it is a link to a folder");
        }

        var length = info.Length;
        if (length == 0)
        {
            throw new StoreFormatException("it is empty");
        }

        if (length > MaxFileBytes)
        {
            throw new StoreFormatException($"it is {length} bytes, more than a save can be ({MaxFileBytes})");
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        var buffer = new byte[(int)Math.Min(length, MaxFileBytes) + 1];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > MaxFileBytes)
                {
                    throw new StoreFormatException($"it is more than a save can be ({MaxFileBytes} bytes)");
                }

                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, MaxFileBytes + 1));
            }

            var read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
            {
                break;
            }

            total += read;
        }

        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>Parses a store file's bytes; throws <see cref="StoreFormatException"/> or <see cref="JsonException"/> on anything unexpected.</summary>
    public static Dictionary<string, StoredValue> Parse(ReadOnlySpan<byte> bytes)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 8, CommentHandling = JsonCommentHandling.Disallow });
        var values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        string? format = null;
        int? version = null;
        var sawValues = false;

        Read(ref reader);
        Expect(reader.TokenType == JsonTokenType.StartObject, "the top level is not an object");
        while (Read(ref reader) && reader.TokenType != JsonTokenType.EndObject)
        {
            var property = reader.GetString();
            Read(ref reader);
            switch (property)
            {
                case "format":
                    Expect(reader.TokenType == JsonTokenType.String, "'format' is not a string");
                    format = reader.GetString();
                    break;
                case "version":
                    Expect(reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var v), "'version' is not a whole number");
                    version = reader.GetInt32();
                    break;
                case "values":
                    Expect(!sawValues, "'values' appears twice");
                    sawValues = true;
                    ReadValues(ref reader, values);
                    break;
                default:
                    throw new StoreFormatException($"unexpected field '{property}'");
            }
        }

        Expect(format == Format, "it is not a Fareway save");
        Expect(version == Version, $"its version {version?.ToString(CultureInfo.InvariantCulture) ?? "(none)"} is not {Version}");
        Expect(sawValues, "it has no values");
        Expect(!reader.Read(), "there is data after the end");
        return values;
    }

    /// <summary>
    /// Writes the file atomically and durably: the bytes go to a temporary file flushed to disk, which is
    /// renamed over the old file, and then the folder itself is flushed so the rename survives a power cut.
    /// A store the reader would not take back is not written at all; the old file stays.
    /// </summary>
    public static void Save(string path, IReadOnlyDictionary<string, StoredValue> values)
    {
        if (values.Count > MaxEntries)
        {
            throw new StoreFormatException($"it would hold {values.Count} keys, more than {MaxEntries}");
        }

        var bytes = Serialize(values);
        if (bytes.Length > MaxFileBytes)
        {
            throw new StoreFormatException($"it would be {bytes.Length} bytes, more than a save can be ({MaxFileBytes})");
        }

        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        var temporary = path + ".tmp";

        // Whatever has the temporary file's name goes first, so the save always writes a new file of its own:
        // opening a named pipe left there would wait for a reader, and a link would be followed to its target.
        File.Delete(temporary);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes.Span);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // On a full disk the half-written file would only take the room the next try needs.
            TryDelete(temporary);
            throw;
        }

        UnixFiles.FlushFolder(directory);
    }

    /// <summary>The file's bytes for <paramref name="values"/>, in key order.</summary>
    public static ReadOnlyMemory<byte> Serialize(IReadOnlyDictionary<string, StoredValue> values)
    {
        var buffer = new ArrayBufferWriter<byte>(256 + values.Count * 48);
        // The line break is fixed so the file, and the size the store works out for it, are the same everywhere.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            writer.WriteStartObject();
            writer.WriteString("format", Format);
            writer.WriteNumber("version", Version);
            writer.WriteStartArray("values");
            foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject();
                writer.WriteString("key", key);
                writer.WritePropertyName(value.TypeName);
                WriteValue(writer, value);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return buffer.WrittenMemory;
    }

    /// <summary>Writes one value as the file holds it: a number, or for a float that is not finite, its name as a string.</summary>
    internal static void WriteValue(Utf8JsonWriter writer, StoredValue value)
    {
        switch (value.Type)
        {
            case StoredType.Int:
                writer.WriteNumberValue(value.Int);
                break;
            case StoredType.Float when float.IsFinite(value.Float):
                writer.WriteNumberValue(value.Float);
                break;
            case StoredType.Float:
                writer.WriteStringValue(value.Float.ToString(CultureInfo.InvariantCulture));
                break;
            default:
                writer.WriteStringValue(value.String);
                break;
        }
    }

    private static void ReadValues(ref Utf8JsonReader reader, Dictionary<string, StoredValue> values)
    {
        Expect(reader.TokenType == JsonTokenType.StartArray, "'values' is not a list");
        while (Read(ref reader) && reader.TokenType != JsonTokenType.EndArray)
        {
            Expect(reader.TokenType == JsonTokenType.StartObject, "a value is not an object");
            Expect(values.Count < MaxEntries, $"it holds more than {MaxEntries} values");
            string? key = null;
            StoredValue? value = null;
            while (Read(ref reader) && reader.TokenType != JsonTokenType.EndObject)
            {
                var property = reader.GetString();
                Read(ref reader);
                if (property == "key")
                {
                    Expect(key is null && reader.TokenType == JsonTokenType.String, "a key is missing or not a string");
                    key = reader.GetString()!;
                    Expect(key.Length <= MaxKeyLength, "a key is too long");
                    continue;
                }

                Expect(value is null, "a value has two types");
                value = property switch
                {
                    "int" => ReadInt(ref reader),
                    "float" => ReadFloat(ref reader),
                    "string" => ReadString(ref reader),
                    _ => throw new StoreFormatException($"unexpected value type '{property}'"),
                };
            }

            Expect(key is not null && value is not null, "a value lacks its key or its type");
            Expect(values.TryAdd(key!, value!.Value), $"the key '{key}' appears twice");
        }
    }

    private static StoredValue ReadInt(ref Utf8JsonReader reader)
    {
        Expect(reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out _), "an int value is not a 32-bit whole number");
        return StoredValue.Of(reader.GetInt32());
    }

    private static StoredValue ReadFloat(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString();
            return text switch
            {
                "NaN" => StoredValue.Of(float.NaN),
                "Infinity" or "∞" => StoredValue.Of(float.PositiveInfinity),
                "-Infinity" or "-∞" => StoredValue.Of(float.NegativeInfinity),
                _ => throw new StoreFormatException("a float value is not a number"),
            };
        }

        // The writer prints the shortest text that reads back as the same float, so float.MaxValue is
        // "3.4028235E+38", a little more than float.MaxValue as a double: parse as a float, not as a double.
        var f = float.NaN;
        Expect(reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out f) && float.IsFinite(f), "a float value is not a 32-bit number");
        return StoredValue.Of(f);
    }

    private static StoredValue ReadString(ref Utf8JsonReader reader)
    {
        Expect(reader.TokenType == JsonTokenType.String, "a string value is not a string");
        // GetString validates the UTF-8; invalid bytes throw and the file is set aside.
        var text = reader.GetString()!;
        Expect(text.Length <= MaxStringLength, "a string value is too long");
        return StoredValue.Of(text);
    }

    private static bool Read(ref Utf8JsonReader reader)
    {
        if (!reader.Read())
        {
            throw new StoreFormatException("it ends too early");
        }

        return true;
    }

    private static void Expect(bool condition, string problem)
    {
        if (!condition)
        {
            throw new StoreFormatException(problem);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the next save, which removes it before writing.
        }
    }

    private static void SetAside(string path, string reason, Log log)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var backup = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(backup) || Directory.Exists(backup); n++)
        {
            backup = $"{path}.damaged-{stamp}-{n}";
        }

        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, backup);
            }
            else
            {
                // A link is moved, not what it points to.
                File.Move(path, backup);
            }

            log.Error($"The saved game '{path}' could not be read ({reason}); it was kept as '{backup}' and the game starts from defaults.");
        }
        catch (Exception ex)
        {
            log.Error($"The saved game '{path}' could not be read ({reason}) nor moved aside ({ex.Message}); the game starts from defaults.");
        }
    }
}

/// <summary>A save file that is not what the game writes.</summary>
public sealed class StoreFormatException(string message) : Exception(message);
