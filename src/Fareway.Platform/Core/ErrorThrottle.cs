using System.Globalization;
using Fareway.Platform.Logging;

namespace Fareway.Platform.Core;

/// <summary>
/// Keeps one fault from flooding the log: the first time an error is reported it is written in full,
/// with its stack; the same error again (same place, same exception type and message) is only counted,
/// and the count is written once every <see cref="SummarySeconds"/> of unscaled time while it goes on,
/// and once more when the world shuts down. A behaviour that throws every frame so costs a handful of
/// lines a run instead of one a frame, and the first report, the one that names the cause, stays in the
/// log instead of being rotated away.
/// </summary>
internal sealed class ErrorThrottle
{
    /// <summary>How often, in unscaled seconds, a repeating error's count is written.</summary>
    public const double SummarySeconds = 60;

    /// <summary>How many different errors are told apart; beyond this, new ones are only counted together.</summary>
    public const int MaxKinds = 200;

    private const string OverflowKey = "\0other";

    private readonly Dictionary<string, Kind> kinds = new(StringComparer.Ordinal);

    private sealed class Kind(string label, double firstAt)
    {
        public readonly string Label = label;
        public long Total = 1;
        public long Unreported;
        public double LastWritten = firstAt;
    }

    /// <summary>Writes <paramref name="ex"/> raised at <paramref name="where"/> in full, or counts it if it was seen before.</summary>
    public void Report(Log log, double now, string where, Exception ex)
    {
        var key = where + "\n" + ex.GetType().FullName + "\n" + ex.Message;
        if (kinds.TryGetValue(key, out var kind))
        {
            Repeat(log, now, kind);
            return;
        }

        if (kinds.Count >= MaxKinds)
        {
            if (kinds.TryGetValue(OverflowKey, out var overflow))
            {
                Repeat(log, now, overflow);
            }
            else
            {
                kinds[OverflowKey] = new Kind("errors of further kinds", now);
                log.Error($"{where}: {ex}");
                log.Error($"More than {MaxKinds.ToString(CultureInfo.InvariantCulture)} different errors: further new ones are counted together, not written.");
            }

            return;
        }

        kinds[key] = new Kind($"{where}: {ex.GetType().Name}: {ex.Message}", now);
        log.Error($"{where}: {ex}");
    }

    /// <summary>Writes the counts not yet written (at shutdown, so a run's log ends with the whole tally).</summary>
    public void Flush(Log log)
    {
        foreach (var kind in kinds.Values)
        {
            if (kind.Unreported > 0)
            {
                WriteCount(log, kind);
            }
        }
    }

    private static void Repeat(Log log, double now, Kind kind)
    {
        kind.Total++;
        kind.Unreported++;
        if (kind.Total == 2)
        {
            log.Error($"{kind.Label} (again; repeats are counted and written every {SummarySeconds.ToString("0", CultureInfo.InvariantCulture)} s)");
            kind.Unreported = 0;
            kind.LastWritten = now;
        }
        else if (now - kind.LastWritten >= SummarySeconds)
        {
            WriteCount(log, kind);
            kind.LastWritten = now;
        }
    }

    private static void WriteCount(Log log, Kind kind)
    {
        log.Error($"{kind.Label} (repeated {kind.Unreported.ToString(CultureInfo.InvariantCulture)} more times, {kind.Total.ToString(CultureInfo.InvariantCulture)} in all)");
        kind.Unreported = 0;
    }
}
