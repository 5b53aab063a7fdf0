using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Fareway.Platform.Logging;

namespace Fareway.Platform.Storage;

/// <summary>
/// The saved store's file: a small JSON document, written atomically (temporary file, flush to disk,
/// rename over the old one) so a crash or a kill leaves either the old file or the new one, never a mix.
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
            if (Directory.Exists(path))
            {
                SetAside(path, "it is a folder, not a file", log);
                return [];
            }

            if (!File.Exists(path))
            {
                return [];
            }

            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                SetAside(path, $"it is {length} bytes, more than a save can be", log);
                return [];
            }

            var bytes = File.ReadAllBytes(path);
            return Parse(bytes);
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

    public static void Save(string path, IReadOnlyDictionary<string, StoredValue> values)
    {
        var buffer = new ArrayBufferWriter<byte>(256 + values.Count * 48);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("format", Format);
            writer.WriteNumber("version", Version);
            writer.WriteStartArray("values");
            foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject();
                writer.WriteString("key", key);
                switch (value.Type)
                {
                    case StoredType.Int:
                        writer.WriteNumber("int", value.Int);
                        break;
                    case StoredType.Float when float.IsFinite(value.Float):
                        writer.WriteNumber("float", value.Float);
                        break;
                    case StoredType.Float:
                        writer.WriteString("float", value.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteString("string", value.String);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(buffer.WrittenSpan);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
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

        Expect(reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out var d) && Math.Abs(d) <= float.MaxValue, "a float value is not a 32-bit number");
        return StoredValue.Of((float)reader.GetDouble());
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
