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

/// <summary>A banner of the first ad network, created by the ad start-up and moved, shown and hidden by the panels.</summary>
public interface IBannerAd
{
    float WidthInPixels { get; }

    float HeightInPixels { get; }

    void Show();

    void Hide();

    void SetPosition(BannerAnchor anchor);

    void Destroy();
}

/// <summary>The first ad network's full-screen interstitial.</summary>
public interface IInterstitialAd
{
    bool IsLoaded();

    void Show();

    void Destroy();
}

/// <summary>The first ad network's shared rewarded-video object.</summary>
public interface IRewardedVideoAd
{
    bool IsLoaded();

    void Show();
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
