using System.Text.Json;
using Fareway.Platform.Core;

namespace Fareway.Platform.Services;

/// <summary>One analytics event as recorded.</summary>
public sealed record AnalyticsEvent(string Service, string Name, IReadOnlyDictionary<string, object?> Data);

/// <summary>
/// The game's three analytics channels: the engine's standard and custom events, an event-logging
/// service, and a progression service. Events are appended as JSON lines to a bounded file in the data
/// folder (rolled over at <see cref="MaxFileBytes"/>), and the latest are kept in memory for inspection.
/// Sending never throws into the game: a failed write is logged once and the game goes on.
/// </summary>
public sealed class Analytics : WorldSystem
{
    public const string FileName = "analytics.jsonl";
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// The size at which the file is rolled over to <c>analytics.jsonl.1</c> (replacing the one before), so
    /// the two never hold much more than twice this. <see cref="MaxFileBytes"/> unless a test sets less.
    /// </summary>
    public long FileLimit { get; set; } = MaxFileBytes;
    public const int KeptInMemory = 256;

    private readonly Queue<AnalyticsEvent> recent = new();
    private bool writeFailed;
    private bool rolledOver;

    /// <summary>Whether the progression service was started (the ad start-up does it on its first frame).</summary>
    public bool ProgressionStarted { get; private set; }

    /// <summary>Starts the progression service: its events are sent from here on (before, too: it queues nothing).</summary>
    public void StartProgression() => ProgressionStarted = true;

    /// <summary>The most recent events, oldest first.</summary>
    public IReadOnlyCollection<AnalyticsEvent> Recent => recent;

    /// <summary>The engine's standard level-start event.</summary>
    public void LevelStart(string levelName) => Send("engine", "level_start", ("level", levelName));

    public void LevelComplete(string levelName) => Send("engine", "level_complete", ("level", levelName));

    public void LevelFail(string levelName) => Send("engine", "level_fail", ("level", levelName));

    /// <summary>One of the engine's standard level events ("level_start", "level_complete", "level_fail") with a level name.</summary>
    public void LevelEvent(string name, string levelName) => Send("engine", name, ("level", levelName));

    /// <summary>The same with a level index, a number rather than a name.</summary>
    public void LevelEvent(string name, int levelIndex) => Send("engine", name, ("level", levelIndex));

    /// <summary>An engine custom event.</summary>
    public void CustomEvent(string name, params (string Key, object? Value)[] data) => Send("engine", name, data);

    /// <summary>An event of the event-logging service.</summary>
    public void LogEvent(string name, params (string Key, object? Value)[] data) => Send("events", name, data);

    /// <summary>A progression event: status "start", "complete" or "fail", the first progression level, and a score.</summary>
    public void Progression(string status, string progression01, int score) =>
        Send("progression", "progression", ("status", status), ("progression01", progression01), ("score", score));

    private void Send(string service, string name, params (string Key, object? Value)[] data)
    {
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in data)
        {
            fields[key] = value;
        }

        var e = new AnalyticsEvent(service, name, fields);
        recent.Enqueue(e);
        while (recent.Count > KeptInMemory)
        {
            recent.Dequeue();
        }

        if (World.DataFolder is { } folder)
        {
            Append(folder, e);
        }
    }

    private void Append(string folder, AnalyticsEvent e)
    {
        try
        {
            var path = Path.Combine(folder, FileName);
            if (File.Exists(path) && new FileInfo(path).Length >= FileLimit)
            {
                File.Move(path, path + ".1", overwrite: true);
                if (!rolledOver)
                {
                    // Said once a run: the file keeps rolling over at the same size without more lines.
                    rolledOver = true;
                    World.Log.Info($"{FileName} reached {FileLimit} bytes: its events moved to {FileName}.1 (the older ones there are dropped), and it starts again.");
                }
            }

            var line = JsonSerializer.Serialize(new Dictionary<string, object?>
            {
                ["time"] = DateTime.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture),
                ["service"] = e.Service,
                ["event"] = e.Name,
                ["data"] = e.Data,
            });
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!writeFailed)
            {
                writeFailed = true;
                World.Log.Warning($"Analytics could not be written: {ex.Message}");
            }
        }
    }
}
