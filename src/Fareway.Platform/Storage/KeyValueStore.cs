using Fareway.Platform.Logging;

namespace Fareway.Platform.Storage;

/// <summary>
/// The saved game state: integers, floats and strings under case-sensitive keys. Reads name the value
/// to return when the key is absent (or holds another type); writes are visible to the next read at once.
/// A store opened on a file is written back by the world at the end of any frame in which a key changed.
/// </summary>
public sealed class KeyValueStore
{
    /// <summary>After a failed write, wait this long (real seconds) before trying again, so a full disk does not flood the log.</summary>
    private const double RetryAfterFailure = 5;

    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    private double nextAttempt;

    public KeyValueStore()
    {
    }

    internal KeyValueStore(string? filePath, Dictionary<string, StoredValue> loaded)
    {
        FilePath = filePath;
        foreach (var (key, value) in loaded)
        {
            values[key] = value;
        }
    }

    /// <summary>The file this store is saved to, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>A key changed since the last successful save.</summary>
    public bool IsDirty { get; private set; }

    public int Count => values.Count;

    /// <summary>Opens the store saved at <paramref name="filePath"/>; a damaged file is moved aside and the store starts empty.</summary>
    public static KeyValueStore Open(string filePath, Log log) => new(filePath, StoreFile.Load(filePath, log));

    public bool Contains(string key) => values.ContainsKey(key);

    public int ReadInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Type == StoredType.Int ? v.Int : defaultValue;

    public float ReadFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Type == StoredType.Float ? v.Float : defaultValue;

    public string ReadString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Type == StoredType.String ? v.String! : defaultValue;

    public void WriteInt(string key, int value) => Write(key, StoredValue.Of(value));

    public void WriteFloat(string key, float value) => Write(key, StoredValue.Of(value));

    public void WriteString(string key, string value) => Write(key, StoredValue.Of(value ?? ""));

    /// <summary>Erases every key; every read returns its default afterwards.</summary>
    public void EraseAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            IsDirty = true;
        }
    }

    /// <summary>Every key with its value, ordered by key (ordinal), for display.</summary>
    public IEnumerable<KeyValuePair<string, StoredValue>> Entries => values.OrderBy(kv => kv.Key, StringComparer.Ordinal);

    /// <summary>Writes the file if a key changed. Failures are logged and retried a few seconds later; the values stay in memory.</summary>
    public void FlushIfDirty(Log log, double now, bool force = false)
    {
        if (!IsDirty || FilePath is null || (!force && now < nextAttempt))
        {
            return;
        }

        try
        {
            StoreFile.Save(FilePath, values);
            IsDirty = false;
        }
        catch (Exception ex)
        {
            nextAttempt = now + RetryAfterFailure;
            log.Error($"Saving the game to '{FilePath}' failed: {ex.Message}");
        }
    }

    private void Write(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length > StoreFile.MaxKeyLength)
        {
            throw new ArgumentException($"Saved keys are at most {StoreFile.MaxKeyLength} characters.", nameof(key));
        }

        if (value.Type == StoredType.String && value.String!.Length > StoreFile.MaxStringLength)
        {
            throw new ArgumentException($"Saved strings are at most {StoreFile.MaxStringLength} characters.", nameof(value));
        }

        if (values.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }

        values[key] = value;
        IsDirty = true;
    }
}
