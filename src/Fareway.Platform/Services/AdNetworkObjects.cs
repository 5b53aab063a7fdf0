namespace Fareway.Platform.Services;

/// <summary>Where a banner of the first ad network sits on the screen.</summary>
public enum BannerAnchor
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Centre,
}

/// <summary>What a watched rewarded video pays, as the network reports it (the game decides what it grants).</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>
/// A banner of the first ad network, created by the ad start-up and moved, shown and hidden by the panels.
/// Its events are raised on the world's thread.
/// </summary>
public interface IBannerAd
{
    event Action? Loaded;

    event Action<string>? FailedToLoad;

    event Action? Opened;

    event Action? Closed;

    event Action? LeavingApplication;

    string UnitId { get; }

    BannerAnchor Anchor { get; }

    /// <summary>Whether the banner has an ad to show (a banner shown before it has one draws nothing).</summary>
    bool IsLoaded { get; }

    /// <summary>Shown (it draws when it also has an ad).</summary>
    bool IsShown { get; }

    float WidthInPixels { get; }

    float HeightInPixels { get; }

    /// <summary>Loads an ad into the banner; the outcome arrives in a later frame as <see cref="Loaded"/> or <see cref="FailedToLoad"/>.</summary>
    void Load();

    void Show();

    void Hide();

    void SetPosition(BannerAnchor anchor);

    void Destroy();
}

/// <summary>The first ad network's full-screen interstitial: one load, one show. Its events are raised on the world's thread.</summary>
public interface IInterstitialAd
{
    event Action? Loaded;

    event Action<string>? FailedToLoad;

    event Action? Opened;

    event Action? Closed;

    event Action? LeavingApplication;

    string UnitId { get; }

    /// <summary>Loads an ad; the outcome arrives in a later frame.</summary>
    void Load();

    /// <summary>Loaded and not yet shown.</summary>
    bool IsLoaded();

    /// <summary>Shows the ad over everything if it is loaded; otherwise does nothing.</summary>
    void Show();

    void Destroy();
}

/// <summary>
/// The first ad network's shared rewarded-video object (one for the whole run): loaded with a unit
/// identifier, shown once per load. <see cref="Rewarded"/> comes only for a video watched to the end; a
/// video closed early raises <see cref="Closed"/> alone. Events are raised on the world's thread.
/// </summary>
public interface IRewardedVideoAd
{
    event Action? Loaded;

    event Action<string>? FailedToLoad;

    event Action? Opened;

    event Action? Started;

    event Action<AdReward>? Rewarded;

    event Action? Closed;

    event Action? LeftApplication;

    /// <summary>Loads a video for <paramref name="unitId"/>; the outcome arrives in a later frame.</summary>
    void Load(string unitId);

    bool IsLoaded();

    void Show();
}

/// <summary>
/// The first ad network's newer rewarded ad: one object per unit identifier and load, shown once.
/// <see cref="UserEarnedReward"/> comes only for a video watched to the end. Events are raised on the world's thread.
/// </summary>
public interface IRewardedAd
{
    event Action? Loaded;

    event Action<string>? FailedToLoad;

    event Action? Opening;

    event Action<string>? FailedToShow;

    event Action? Closed;

    event Action<AdReward>? UserEarnedReward;

    string UnitId { get; }

    void Load();

    bool IsLoaded();

    void Show();

    void Destroy();
}

/// <summary>How a video or image of the second ad network ended.</summary>
public enum SecondaryShowResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>What the second ad network's listeners hear, on the world's thread, for every placement.</summary>
public interface ISecondaryAdListener
{
    void OnSecondaryAdReady(string placementId);

    void OnSecondaryAdError(string message);

    void OnSecondaryAdStart(string placementId);

    void OnSecondaryAdFinish(string placementId, SecondaryShowResult result);
}

/// <summary>The second ad network's content for one placement, asked for when it is to be shown.</summary>
public interface ISecondaryPlacementContent
{
    string PlacementId { get; }

    /// <summary>An ad is loaded for the placement.</summary>
    bool IsReady { get; }

    /// <summary>An ad that can be shown now (ready, and the network has started).</summary>
    bool IsShowableAd { get; }

    /// <summary>Shows it; <paramref name="finished"/> gets how it ended (the listeners hear it as well).</summary>
    void Show(Action<SecondaryShowResult>? finished);
}

/// <summary>
/// The identifiers the first ad network publishes for testing: requests made with them are always served
/// test ads, never real ones.
/// </summary>
public static class PrimaryAdNetworkTestIds
{
    public const string App = "primary-test-app";
    public const string Banner = "primary-test-banner";
    public const string Interstitial = "primary-test-interstitial";
    public const string Rewarded = "primary-test-rewarded";
    public const string Native = "primary-test-native";
}
