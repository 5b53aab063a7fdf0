using System.Collections.Concurrent;
using System.Text.Json;
using Fareway.Platform.Core;

namespace Fareway.Platform.Services;

/// <summary>
/// The engine's remote-settings service: a JSON object of settings read from a file or an http(s)
/// address (<see cref="RemotePayloadReader"/>), away from the game's thread. When a read succeeds, its
/// values replace the service's and <see cref="Completed"/> fires on the world's thread, in the frame's
/// system step. A read that fails (missing, not JSON, too big, too slow, refused) is logged in one line and
/// changes nothing: the values stay and no completion fires.
/// </summary>
public sealed class RemoteSettings : WorldSystem
{
    private readonly ConcurrentQueue<RemotePayload> arrived = new();
    private IReadOnlyDictionary<string, JsonElement> values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
    private Task fetch = Task.CompletedTask;

    /// <summary>Before the game's other systems, after the main-thread queue.</summary>
    public override int Order => -900;

    /// <summary>
    /// Raised on the world's thread after a read delivered its values: whether they came from the source,
    /// whether any differ from before, and the server's status code (0 for a file).
    /// </summary>
    public event Action<bool, bool, int>? Completed;

    public RemoteReadLimits Limits { get; set; } = RemoteReadLimits.Default;

    /// <summary>The keys of the values delivered last.</summary>
    public IEnumerable<string> Keys => values.Keys;

    /// <summary>Whether a read is on its way (started and not yet delivered or refused).</summary>
    public bool IsFetching => !fetch.IsCompleted || !arrived.IsEmpty;

    /// <summary>Starts reading <paramref name="source"/>, a file path or an http(s) address; the result arrives in a later frame.</summary>
    public Task Fetch(string source)
    {
        var read = RemotePayloadReader.ReadAsync(source, Limits);
        var queued = read.ContinueWith(
            done => arrived.Enqueue(done.Result),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        fetch = Task.WhenAll(fetch, queued);
        return queued;
    }

    /// <summary>
    /// Blocks until the reads started so far are ready to be delivered (at most the read time-out), so a
    /// headless run sees them in its first frame every time. Returns whether they were.
    /// </summary>
    public bool WaitForFetch() => fetch.Wait(Limits.Timeout + TimeSpan.FromSeconds(1));

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The boolean under <paramref name="key"/>, or <paramref name="fallback"/> when it is absent or not a boolean (that is logged).</summary>
    public bool GetBool(string key, bool fallback)
    {
        if (!values.TryGetValue(key, out var value))
        {
            return fallback;
        }

        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return value.GetBoolean();
        }

        WrongType(key, "a boolean", value);
        return fallback;
    }

    /// <summary>The string under <paramref name="key"/>, or <paramref name="fallback"/> when it is absent or not a string (that is logged).</summary>
    public string GetString(string key, string fallback)
    {
        if (!values.TryGetValue(key, out var value))
        {
            return fallback;
        }

        if (value.ValueKind == JsonValueKind.String)
        {
            return value.GetString()!;
        }

        WrongType(key, "a string", value);
        return fallback;
    }

    protected override void Frame()
    {
        while (arrived.TryDequeue(out var payload))
        {
            Deliver(payload);
        }
    }

    private void Deliver(RemotePayload payload)
    {
        if (payload.Values is not { } fresh)
        {
            World.Log.Warning($"Remote settings from '{payload.Where}' not used: {payload.Problem}.");
            return;
        }

        var changed = Differs(values, fresh);
        values = fresh;
        World.Log.Info($"Remote settings read from '{payload.Where}': {fresh.Count} {(fresh.Count == 1 ? "key" : "keys")}.");
        if (Completed is not { } handlers)
        {
            return;
        }

        // Each listener on its own: one that throws is logged and the others still hear.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<bool, bool, int>)handler)(true, changed, payload.ServerResponse);
            }
            catch (Exception ex)
            {
                World.Log.Error($"A listener of the remote settings failed: {ex}");
            }
        }
    }

    private void WrongType(string key, string expected, JsonElement value) =>
        World.Log.Warning($"Remote setting '{key}' ignored: expected {expected}, got {Describe(value.ValueKind)}.");

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    private static bool Differs(IReadOnlyDictionary<string, JsonElement> before, IReadOnlyDictionary<string, JsonElement> after)
    {
        if (before.Count != after.Count)
        {
            return true;
        }

        foreach (var (key, value) in after)
        {
            if (!before.TryGetValue(key, out var old) || old.GetRawText() != value.GetRawText())
            {
                return true;
            }
        }

        return false;
    }
}
