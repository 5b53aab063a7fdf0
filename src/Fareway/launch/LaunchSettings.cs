namespace Fareway.Launch;

/// <summary>What the command line asked for, in the game's terms.</summary>
public sealed record LaunchSettings
{
    /// <summary>The folder for the saved store, logs, analytics and screenshots.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The scene to open, by name or build index; the consent scene when null.</summary>
    public string? Scene { get; init; }

    public int? Level { get; init; }

    public IReadOnlyList<SavedValueArgument> Sets { get; init; } = [];

    public ulong Seed { get; init; }

    public bool Headless { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>The autopilot plays as a slow driver (implies <see cref="Autoplay"/>).</summary>
    public bool AutoplaySlow { get; init; }

    /// <summary>Simulated (unscaled) seconds after which the program ends; null runs until the game quits.</summary>
    public double? MaxSeconds { get; init; }

    public string? RemoteSettings { get; init; }

    /// <summary>How the stand-in ad networks behave.</summary>
    public Platform.Ads.AdNetworkMode Ads { get; init; } = Platform.Ads.AdNetworkMode.Ready;
}
