namespace Fareway.Platform.Ads;

/// <summary>How the stand-in ad networks behave for a run (<c>--ads</c>).</summary>
public enum AdNetworkMode
{
    /// <summary>They start in half a second and fill every request within a second.</summary>
    Ready,

    /// <summary>They take several seconds to start and to fill each request.</summary>
    Slow,

    /// <summary>They start, but every request fails to fill.</summary>
    Failing,

    /// <summary>No network is reachable: starting reports every adapter unreachable, and every request fails.</summary>
    Off,
}

/// <summary>What one request (by unit or placement identifier) does, whatever the mode says.</summary>
public enum AdLoadOutcome
{
    /// <summary>As the mode says.</summary>
    ByMode,

    /// <summary>Fills after the mode's load time.</summary>
    Fills,

    /// <summary>Never answers: the ad stays not ready.</summary>
    NeverAnswers,

    /// <summary>Fails to fill after the mode's load time.</summary>
    Fails,
}

/// <summary>The times, in seconds of real time, the stand-in networks take in each mode.</summary>
public static class AdNetworkTimings
{
    /// <summary>Until the network calls back that it has started.</summary>
    public static double InitSeconds(AdNetworkMode mode) => mode switch
    {
        AdNetworkMode.Slow => 6,
        AdNetworkMode.Off => 3,
        _ => 0.5,
    };

    /// <summary>Until a request is filled or fails.</summary>
    public static double LoadSeconds(AdNetworkMode mode) => mode switch
    {
        AdNetworkMode.Slow => 8,
        AdNetworkMode.Failing => 1.5,
        AdNetworkMode.Off => 2,
        _ => 1,
    };

    /// <summary>How long an interstitial card or an image stays up before its close control appears.</summary>
    public const float CloseAfterSeconds = 2;

    /// <summary>How long a video plays; a rewarded one pays only when it plays to the end.</summary>
    public const float VideoSeconds = 5;

    /// <summary>When a skippable (not rewarded) video of the second network offers SKIP.</summary>
    public const float SkipAfterSeconds = 2;

    /// <summary>The mode named on the command line: ready, slow, failing or off; null for anything else.</summary>
    public static AdNetworkMode? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "ready" => AdNetworkMode.Ready,
        "slow" => AdNetworkMode.Slow,
        "failing" => AdNetworkMode.Failing,
        "off" => AdNetworkMode.Off,
        _ => null,
    };

    /// <summary>Whether a request filed under <paramref name="outcome"/> fills in <paramref name="mode"/>; null when it never answers.</summary>
    public static bool? Fills(AdNetworkMode mode, AdLoadOutcome outcome) => outcome switch
    {
        AdLoadOutcome.Fills => true,
        AdLoadOutcome.Fails => false,
        AdLoadOutcome.NeverAnswers => null,
        _ => mode is AdNetworkMode.Ready or AdNetworkMode.Slow,
    };

    /// <summary>The network's message for a request that did not fill.</summary>
    public static string FailureMessage(AdNetworkMode mode) =>
        mode == AdNetworkMode.Off ? "Network error: no ad network is reachable." : "No fill: the network had no ad for this request.";
}
