using Fareway.Monetisation;
using Fareway.Platform.Ads;
using Fareway.Platform.Services;

namespace Fareway.Scenes;

/// <summary>
/// The ad settings record as the game ships it, before remote settings change anything: every placement
/// and banner switched on, each full-screen placement trying the first network, then the second, then the
/// cross-promotion ad ("AUO"), rewarded videos from the first network first ("AU"), the cross-promotion
/// images shown once downloaded ("OnOff") with the built-in ones meanwhile, and no cross-promotion
/// addresses or links until remote settings bring them, but for the large banners' links, which remote
/// settings never bring: those are the pages of the games the large banners promote. The unit identifiers are those of the game's own
/// ad network stand-ins. Every value of the record's object is here.
/// </summary>
public static class AdSettingsValues
{
    public const string PlacementOrder = "AUO";
    public const string RewardedOrder = "AU";
    public const string CrossPromotionMode = "OnOff";

    /// <summary>The saved keys the progression events read the level and the mode from.</summary>
    public const string LevelKey = "Level";
    public const string ModeKey = "ModeSelected";

    /// <summary>The placements the game has on the second network (its dashboard): a video, an image and a rewarded video.</summary>
    public static void SetUpSecondaryPlacements(SecondaryAdNetwork network)
    {
        var record = Record();
        network.SetUpPlacement(record.secondaryVideoID, SecondaryPlacementKind.Video);
        network.SetUpPlacement(record.secondaryImageID, SecondaryPlacementKind.Image);
        network.SetUpPlacement(record.secondaryRewardedID, SecondaryPlacementKind.Rewarded);
    }

    public static AdsDataManager Record() => new()
    {
        primaryAppID = "fareway-primary-app",
        secondaryAppID = "fareway-secondary-game",
        primaryTestMode_TestAdUnits = false,
        primaryTestMode_RealAdUnits = false,
        secondaryTestMode = false,
        gameTestMode = false,
        testDeviceIDs = [],

        SmallBannerAdsOnOff = true,
        smallBannerID = "fareway-banner-small",
        MediumBannerAdsOnOff = true,
        mediumBannerID = "fareway-banner-medium",
        LargeBannerAdsOnOff = true,
        largeBannerID = "fareway-banner-large",
        AdaptiveBannerAdsOnOff = true,
        adaptiveBannerID = "fareway-banner-adaptive",

        SplashLoadingAdsOnOff = true,
        splashInterstitialID = "fareway-interstitial",
        LevelLoadingAdsOnOff = true,
        levelLoadingInterstitialID = "fareway-interstitial-level-loading",
        FailAdsOnOff = true,
        failPanelInterstitialID = "fareway-interstitial-fail",
        CompleteAdsOnOff = true,
        completePanelInterstitialID = "fareway-interstitial-complete",
        PauseAdsOnOff = true,
        pausePanelInterstitialID = "fareway-interstitial-pause",
        ExitAdsOnOff = true,
        exitPanelInterstitialID = "fareway-interstitial-exit",

        secondaryImageID = "fareway-image",
        secondaryVideoID = "fareway-video",
        PrimaryRewardedID = "fareway-rewarded",
        secondaryRewardedID = "fareway-rewarded-video",

        SplashLoadingAds = PlacementOrder,
        LevelLoadingAds = PlacementOrder,
        FailAds = PlacementOrder,
        CompleteAds = PlacementOrder,
        PauseAds = PlacementOrder,
        ExitAds = PlacementOrder,
        RewardedAds = RewardedOrder,
        RewardedAdsOnOff = true,

        smallBannerPosition = BannerAnchor.Bottom,
        mediumBannerPosition = BannerAnchor.Top,
        largeBannerPosition = BannerAnchor.Centre,
        adaptiveBannerPosition = BannerAnchor.Bottom,

        AutoAnalyticsForProgression = true,
        MorethanOneMode = true,
        LevelString = LevelKey,
        ModeString = ModeKey,

        OfflineIconBannerAdsOnOff = true,
        OfflineSmallBannerAdsOnOff = true,
        OfflineLargeBannerAdsOnOff = true,
        OfflineIconBannerAdsOnOff_1 = true,
        OfflineSmallBannerAdsOnOff_1 = true,
        OfflineLargeBannerAdsOnOff_1 = true,
        OfflineExitInterstitialAdsOnOff = true,
        OfflineLoadingInterstitialAdsOnOff = true,
        OfflineFailInterstitialAdsOnOff = true,
        OfflinePausegInterstitialAdsOnOff = true,
        OfflineCompleteInterstitialAdsOnOff = true,
        OfflineIconBannerAds = CrossPromotionMode,
        OfflineSmallBannerAds = CrossPromotionMode,
        OfflineLargeBannerAds = CrossPromotionMode,

        // Addresses and links of the cross-promotion images: none until remote settings bring them.
        smallAdTextureWebAddress1 = "",
        smallAdTextureWebAddress2 = "",
        smallAdTextureWebAddress3 = "",
        smallAdTextureWebAddress4 = "",
        iconAdTextureWebAddress1 = "",
        iconAdTextureWebAddress2 = "",
        iconAdTextureWebAddress3 = "",
        iconAdTextureWebAddress4 = "",
        smallAdTargetLink1 = "",
        smallAdTargetLink2 = "",
        smallAdTargetLink3 = "",
        smallAdTargetLink4 = "",
        iconAdTargetLink1 = "",
        iconAdTargetLink2 = "",
        iconAdTargetLink3 = "",
        iconAdTargetLink4 = "",
        largeAdTextureWebAddress1 = "",
        largeAdTextureWebAddress2 = "",
        largeAdTextureWebAddress3 = "",
        largeAdTextureWebAddress4 = "",
        largeAdTargetLink1 = Fareway.Promotion.PromotionArt.GameOf(1).Link,
        largeAdTargetLink2 = Fareway.Promotion.PromotionArt.GameOf(2).Link,
        largeAdTargetLink3 = Fareway.Promotion.PromotionArt.GameOf(3).Link,
        largeAdTargetLink4 = Fareway.Promotion.PromotionArt.GameOf(4).Link,
        exitInterAdTextureWebAddress = "",
        loadingInterAdTextureWebAddress = "",
        failInterAdTextureWebAddress = "",
        pauseInterAdTextureWebAddress = "",
        completeInterAdTextureWebAddress = "",
        exitInterAdTargetLink = "",
        failInterAdTargetLink = "",
        completeInterAdTargetLink = "",
        pauseInterAdTargetLink = "",
        loadingInterAdTargetLink = "",

        OfflineExitAds = CrossPromotionMode,
        OfflinePauseAds = CrossPromotionMode,
        OfflineCompleteAds = CrossPromotionMode,
        OfflineFailAds = CrossPromotionMode,
        OfflineLoadingAds = CrossPromotionMode,
    };
}
