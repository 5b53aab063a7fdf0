using Fareway.Monetisation;

namespace Fareway.Promotion;

/// <summary>The seventeen promotion images the catalogue holds: the five full-screen ones, then the twelve banners in declaration order.</summary>
public enum PromotionSlot
{
    Exit,
    Loading,
    Fail,
    Pause,
    Complete,
    Icon1,
    Small1,
    Large1,
    Icon2,
    Small2,
    Large2,
    Icon3,
    Small3,
    Large3,
    Icon4,
    Small4,
    Large4,
}

/// <summary>The three sizes of promotion banner.</summary>
public enum BannerSize
{
    Icon,
    Small,
    Large,
}

/// <summary>
/// What each slot reads from the ad settings record: where its image is, whether it is fetched, and the
/// link a click on it opens. Read at the moment of asking, so a value remote settings bring later counts.
/// </summary>
public static class PromotionSlots
{
    public const int Count = 17;

    public static bool IsBanner(PromotionSlot slot) => slot >= PromotionSlot.Icon1;

    /// <summary>The banner's size; only for the twelve banner slots.</summary>
    public static BannerSize SizeOf(PromotionSlot slot) => (BannerSize)((slot - PromotionSlot.Icon1) % 3);

    /// <summary>The banner's number, 1 to 4; only for the twelve banner slots.</summary>
    public static int NumberOf(PromotionSlot slot) => (slot - PromotionSlot.Icon1) / 3 + 1;

    /// <summary>The banner slot of a size and number (1 to 4).</summary>
    public static PromotionSlot Banner(BannerSize size, int number) => PromotionSlot.Icon1 + (number - 1) * 3 + (int)size;

    /// <summary>How the slot is named in the log.</summary>
    public static string NameOf(PromotionSlot slot) => IsBanner(slot)
        ? $"{SizeOf(slot).ToString().ToLowerInvariant()} banner {NumberOf(slot)}"
        : $"{slot.ToString().ToLowerInvariant()} full-screen";

    public static string AddressOf(AdsDataManager r, PromotionSlot slot) => slot switch
    {
        PromotionSlot.Exit => r.exitInterAdTextureWebAddress,
        PromotionSlot.Loading => r.loadingInterAdTextureWebAddress,
        PromotionSlot.Fail => r.failInterAdTextureWebAddress,
        PromotionSlot.Pause => r.pauseInterAdTextureWebAddress,
        PromotionSlot.Complete => r.completeInterAdTextureWebAddress,
        PromotionSlot.Icon1 => r.iconAdTextureWebAddress1,
        PromotionSlot.Icon2 => r.iconAdTextureWebAddress2,
        PromotionSlot.Icon3 => r.iconAdTextureWebAddress3,
        PromotionSlot.Icon4 => r.iconAdTextureWebAddress4,
        PromotionSlot.Small1 => r.smallAdTextureWebAddress1,
        PromotionSlot.Small2 => r.smallAdTextureWebAddress2,
        PromotionSlot.Small3 => r.smallAdTextureWebAddress3,
        PromotionSlot.Small4 => r.smallAdTextureWebAddress4,
        PromotionSlot.Large1 => r.largeAdTextureWebAddress1,
        PromotionSlot.Large2 => r.largeAdTextureWebAddress2,
        PromotionSlot.Large3 => r.largeAdTextureWebAddress3,
        PromotionSlot.Large4 => r.largeAdTextureWebAddress4,
        _ => "",
    };

    /// <summary>The record's switch that decides whether the slot is downloaded.</summary>
    public static bool DownloadSwitch(AdsDataManager r, PromotionSlot slot) => slot switch
    {
        PromotionSlot.Exit => r.OfflineExitInterstitialAdsOnOff,
        PromotionSlot.Loading => r.OfflineLoadingInterstitialAdsOnOff,
        PromotionSlot.Fail => r.OfflineFailInterstitialAdsOnOff,
        PromotionSlot.Pause => r.OfflinePausegInterstitialAdsOnOff,
        PromotionSlot.Complete => r.OfflineCompleteInterstitialAdsOnOff,
        _ => SizeOf(slot) switch
        {
            BannerSize.Icon => r.OfflineIconBannerAdsOnOff,
            BannerSize.Small => r.OfflineSmallBannerAdsOnOff,
            _ => r.OfflineLargeBannerAdsOnOff,
        },
    };

    /// <summary>The link a click on the downloaded image opens.</summary>
    public static string LinkOf(AdsDataManager r, PromotionSlot slot) => slot switch
    {
        PromotionSlot.Exit => r.exitInterAdTargetLink,
        PromotionSlot.Loading => r.loadingInterAdTargetLink,
        PromotionSlot.Fail => r.failInterAdTargetLink,
        PromotionSlot.Pause => r.pauseInterAdTargetLink,
        PromotionSlot.Complete => r.completeInterAdTargetLink,
        PromotionSlot.Icon1 => r.iconAdTargetLink1,
        PromotionSlot.Icon2 => r.iconAdTargetLink2,
        PromotionSlot.Icon3 => r.iconAdTargetLink3,
        PromotionSlot.Icon4 => r.iconAdTargetLink4,
        PromotionSlot.Small1 => r.smallAdTargetLink1,
        PromotionSlot.Small2 => r.smallAdTargetLink2,
        PromotionSlot.Small3 => r.smallAdTargetLink3,
        PromotionSlot.Small4 => r.smallAdTargetLink4,
        PromotionSlot.Large1 => r.largeAdTargetLink1,
        PromotionSlot.Large2 => r.largeAdTargetLink2,
        PromotionSlot.Large3 => r.largeAdTargetLink3,
        PromotionSlot.Large4 => r.largeAdTargetLink4,
        _ => "",
    };
}
