using System.Collections.Concurrent;
using Fareway.Platform.Core;

namespace Fareway.Platform.Services;

/// <summary>How the last fetch of the second configuration service went.</summary>
public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason
{
    None,
    Throttled,
    Error,
}

/// <summary>How the stand-in's server answers fetches.</summary>
public enum SecondConfigServerBehaviour
{
    /// <summary>Fetches succeed and bring the server's values (none unless set).</summary>
    Answers,

    /// <summary>Fetches fail as with no network.</summary>
    Unreachable,

    /// <summary>Fetches are refused for an hour, as a server does when asked too often.</summary>
    Throttles,

    /// <summary>Fetches are cancelled before they end.</summary>
    Cancels,
}

/// <summary>What the second configuration service knows of its fetches.</summary>
public sealed record SecondConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime FetchTime, DateTime ThrottledEndTime);

/// <summary>
/// The second remote-configuration service: default values, fetches from its server that take a while
/// and end on a task worker, and activation of the fetched values. The game reads nothing from it; it is
/// started, fetched and activated as the game's start-up does. Safe to call from any thread.
/// <see cref="ServerBehaviour"/>, <see cref="ServerValues"/> and <see cref="FetchDelay"/> set how the stand-in answers.
/// </summary>
public sealed class SecondRemoteConfig : WorldSystem
{
    private readonly Lock gate = new();
    private readonly ConcurrentDictionary<string, object> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, object> fetched = new(StringComparer.Ordinal);
    private Dictionary<string, object> active = new(StringComparer.Ordinal);
    private SecondConfigInfo info = new(LastFetchStatus.Success, FetchFailureReason.None, DateTime.MinValue, DateTime.MinValue);
    private int inFlight;

    public SecondConfigServerBehaviour ServerBehaviour { get; set; } = SecondConfigServerBehaviour.Answers;

    /// <summary>What the server holds.</summary>
    public IReadOnlyDictionary<string, object> ServerValues { get; set; } = new Dictionary<string, object>();

    public TimeSpan FetchDelay { get; set; } = TimeSpan.FromMilliseconds(50);

    /// <summary>The clock fetch and throttle times are read from.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public SecondConfigInfo Info
    {
        get
        {
            lock (gate)
            {
                return info;
            }
        }
    }

    /// <summary>The activated values, defaults under them.</summary>
    public object? GetValue(string key)
    {
        lock (gate)
        {
            return active.TryGetValue(key, out var value) ? value : defaults.GetValueOrDefault(key);
        }
    }

    public Task SetDefaultsAsync(IDictionary<string, object> values)
    {
        foreach (var (key, value) in values)
        {
            defaults[key] = value;
        }

        return Task.CompletedTask;
    }

    /// <summary>Fetches from the server, or from the cache when a fetch is younger than <paramref name="cacheExpiration"/>.</summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var behaviour = ServerBehaviour;
        var serverValues = new Dictionary<string, object>(ServerValues, StringComparer.Ordinal);
        var delay = FetchDelay;
        lock (gate)
        {
            if (info.LastFetchStatus == LastFetchStatus.Success && Clock.GetUtcNow().UtcDateTime - info.FetchTime < cacheExpiration)
            {
                return Task.CompletedTask;
            }

            inFlight++;
            info = info with { LastFetchStatus = LastFetchStatus.Pending };
        }

        return Task.Run(async () =>
        {
            await Task.Delay(delay).ConfigureAwait(false);
            var now = Clock.GetUtcNow().UtcDateTime;
            lock (gate)
            {
                inFlight--;
                switch (behaviour)
                {
                    case SecondConfigServerBehaviour.Answers:
                        fetched = serverValues;
                        info = new SecondConfigInfo(Ended(LastFetchStatus.Success), FetchFailureReason.None, now, info.ThrottledEndTime);
                        return;
                    case SecondConfigServerBehaviour.Throttles:
                        info = info with { LastFetchStatus = Ended(LastFetchStatus.Failure), LastFetchFailureReason = FetchFailureReason.Throttled, ThrottledEndTime = now.AddHours(1) };
                        throw new InvalidOperationException("The fetch was throttled.");
                    case SecondConfigServerBehaviour.Cancels:
                        info = info with { LastFetchStatus = Ended(LastFetchStatus.Failure), LastFetchFailureReason = FetchFailureReason.Error };
                        throw new OperationCanceledException("The fetch was cancelled.");
                    default:
                        info = info with { LastFetchStatus = Ended(LastFetchStatus.Failure), LastFetchFailureReason = FetchFailureReason.Error };
                        throw new HttpRequestException("The configuration server cannot be reached.");
                }
            }
        });
    }

    /// <summary>Makes the values of the last successful fetch the active ones; true when any changed.</summary>
    public Task<bool> ActivateAsync()
    {
        lock (gate)
        {
            var changed = fetched.Count != active.Count || fetched.Any(p => !active.TryGetValue(p.Key, out var v) || !Equals(v, p.Value));
            active = new Dictionary<string, object>(fetched, StringComparer.Ordinal);
            return Task.FromResult(changed);
        }
    }

    // A fetch still running for someone else keeps the status pending, as the service reports its latest call.
    private LastFetchStatus Ended(LastFetchStatus status) => inFlight > 0 ? LastFetchStatus.Pending : status;
}
