using Fareway.Platform.Logging;

namespace Fareway.Platform.Storage;

/// <summary>
/// The saved game state: integers, floats and strings under case-sensitive keys. Reads name the value
/// to return when the key is absent (or holds another type); writes are visible to the next read at once.
/// A store opened on a file is written back by the world at the end of any frame in which a key changed.
/// A write the file could not read back (see <see cref="StoreLimits"/>) is refused there and then: it is
/// logged, the key keeps its old value, and the file stays one the next start can read.
/// </summary>
public sealed class KeyValueStore
{
    /// <summary>After a failed write, wait this long (real seconds) before trying again, so a full disk does not flood the log.</summary>
    private const double RetryAfterFailure = 5;

    /// <summary>Keys whose refused writes are logged one by one; past them, one more line says the rest are not.</summary>
    private const int MaxLoggedRefusals = 20;

    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> entryBytes = new(StringComparer.Ordinal);
    private readonly HashSet<string> refusedKeys = new(StringComparer.Ordinal);
    private long totalEntryBytes;
    private bool refusalsMuted;
    private double nextAttempt;

    public KeyValueStore()
    {
    }

    internal KeyValueStore(string? filePath, Dictionary<string, StoredValue> loaded, Log? log = null)
    {
        FilePath = filePath;
        Log = log ?? new Log();
        foreach (var (key, value) in loaded)
        {
            Put(key, value, StoreLimits.EntryBytes(key, value));
        }
    }

    /// <summary>Where refused writes are reported; the world that runs the store points it at its own log.</summary>
    public Log Log { get; set; } = new();

    /// <summary>The size of the file the store would write now, in bytes.</summary>
    public long FileBytes => StoreLimits.FileBytes(values.Count, totalEntryBytes);

    /// <summary>The last save of the store's file failed, and no later one has succeeded.</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>Why the last save failed, while <see cref="LastSaveFailed"/>.</summary>
    public string? LastSaveError { get; private set; }

    /// <summary>The file this store is saved to, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>A key changed since the last successful save.</summary>
    public bool IsDirty { get; private set; }

    public int Count => values.Count;

    /// <summary>Opens the store saved at <paramref name="filePath"/>; a damaged file is moved aside and the store starts empty.</summary>
    public static KeyValueStore Open(string filePath, Log log) => new(filePath, StoreFile.Load(filePath, log), log);

    public bool Contains(string key) => values.ContainsKey(key);

    public int ReadInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.Type == StoredType.Int ? v.Int : defaultValue;

    public float ReadFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var v) && v.Type == StoredType.Float ? v.Float : defaultValue;

    public string ReadString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.Type == StoredType.String ? v.String! : defaultValue;

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>; false (and logged) if the store refused it and the key kept its old value.</summary>
    public bool WriteInt(string key, int value) => Write(key, StoredValue.Of(value));

    /// <inheritdoc cref="WriteInt"/>
    public bool WriteFloat(string key, float value) => Write(key, StoredValue.Of(value));

    /// <inheritdoc cref="WriteInt"/>
    public bool WriteString(string key, string value) => Write(key, StoredValue.Of(value ?? ""));

    /// <summary>Stores a value of any type; false (and logged) if it was refused.</summary>
    public bool Write(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value))
        {
            return true;
        }

        if (Check(key, value, out var bytes) is { } problem)
        {
            // Once per key until it is stored again, and for a few keys only, so a behaviour that retries
            // every frame, or writes ever new keys into a full store, cannot flood the log.
            if (refusedKeys.Count < MaxLoggedRefusals)
            {
                if (refusedKeys.Add(key))
                {
                    Log.Error($"The saved key '{Shorten(key)}' was not changed: {problem}.");
                }
            }
            else if (!refusalsMuted && !refusedKeys.Contains(key))
            {
                refusalsMuted = true;
                Log.Error($"The saved key '{Shorten(key)}' was not changed either ({problem}); further refused keys are not logged.");
            }

            return false;
        }

        refusedKeys.Remove(key);
        Put(key, value, bytes);
        IsDirty = true;
        return true;
    }

    /// <summary>Why storing <paramref name="value"/> under <paramref name="key"/> now would be refused, or null if it would be stored.</summary>
    public string? WhyRefused(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Check(key, value, out _);
    }

    /// <summary>Erases every key; every read returns its default afterwards.</summary>
    public void EraseAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            entryBytes.Clear();
            totalEntryBytes = 0;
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
            LastSaveFailed = false;
            LastSaveError = null;
        }
        catch (Exception ex)
        {
            LastSaveFailed = true;
            LastSaveError = ex.Message;
            nextAttempt = now + RetryAfterFailure;
            log.Error($"Saving the game to '{FilePath}' failed: {ex.Message}");
        }
    }

    private string? Check(string key, StoredValue value, out long bytes)
    {
        bytes = 0;
        if ((StoreLimits.KeyProblem(key) ?? StoreLimits.ValueProblem(value)) is { } problem)
        {
            return problem;
        }

        var replacing = entryBytes.TryGetValue(key, out var oldBytes);
        if (!replacing && values.Count >= StoreFile.MaxEntries)
        {
            return $"the store already holds {StoreFile.MaxEntries} keys, as many as a save can";
        }

        bytes = StoreLimits.EntryBytes(key, value);
        var fileBytes = StoreLimits.FileBytes(replacing ? values.Count : values.Count + 1, totalEntryBytes - oldBytes + bytes);

        // A store loaded from a file written some other way may already be past the cap; it may still shrink.
        return fileBytes > StoreFile.MaxFileBytes && fileBytes > FileBytes
            ? $"the save would grow to {fileBytes} bytes, more than {StoreFile.MaxFileBytes}"
            : null;
    }

    private void Put(string key, StoredValue value, long bytes)
    {
        if (entryBytes.TryGetValue(key, out var old))
        {
            totalEntryBytes -= old;
        }

        values[key] = value;
        entryBytes[key] = bytes;
        totalEntryBytes += bytes;
    }

    private static string Shorten(string key) => key.Length <= 64 ? key : key[..64] + "...";
}
