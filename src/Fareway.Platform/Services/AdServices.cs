namespace Fareway.Platform.Services;

/// <summary>
/// What the game asks of the ad networks at start-up: start them, show the splash/loading placement, and
/// pass on the player's consent as a metadata record. A world starts with <see cref="NoAdServices"/>;
/// the ad layer, once built, puts its own implementation in <see cref="AppServices.Ads"/>. Callers catch
/// whatever an implementation throws and go on.
/// </summary>
public interface IAdServices
{
    /// <summary>Starts the ad networks; returns at once when they have already started. Needs no consent answer.</summary>
    void InitAds();

    /// <summary>Shows the splash/loading placement if an ad is ready.</summary>
    void ShowSplashLoadingAds();

    /// <summary>Hands one metadata entry (such as category "gdpr", "consent" = "true") to the second network.</summary>
    void SetMetaData(string category, string key, string value);
}

/// <summary>No ad network at all: every call returns at once and nothing is shown.</summary>
public sealed class NoAdServices : IAdServices
{
    public void InitAds()
    {
    }

    public void ShowSplashLoadingAds()
    {
    }

    public void SetMetaData(string category, string key, string value)
    {
    }
}
