namespace Fareway.Monetisation;

/// <summary>The cross-promotion full-screen ads a placement falls to when its order reaches "O".</summary>
public interface ICrossPromotionFullScreenAds
{
    void ShowExitAd();

    void ShowFailAd();

    void ShowPauseAd();

    void ShowCompleteAd();

    /// <summary>Both loading placements (level and splash) show this one.</summary>
    void ShowLoadingAd();
}

/// <summary>The cross-promotion catalogue's image downloads, which the ad start-up starts last.</summary>
public interface ICrossPromotionDownloads
{
    void StartDownloads();
}

/// <summary>
/// Where the ad placements find the cross-promotion services. The cross-promotion full-screen manager
/// puts itself in <see cref="FullScreen"/> when it becomes the live manager (and takes itself out when
/// removed), the catalogue in <see cref="Downloads"/>. While a slot is empty the ads go on without it: an
/// "O" of an order is then passed over like any other source that has nothing to show, and the start-up
/// starts no downloads.
/// </summary>
public static class CrossPromotion
{
    public static ICrossPromotionFullScreenAds? FullScreen;

    public static ICrossPromotionDownloads? Downloads;

    internal static void ResetStatics()
    {
        FullScreen = null;
        Downloads = null;
    }
}
