/*
 * Holds plain public fields that tie the ad behaviours together: the starter reads the unit
 * identifiers, sizes and switches when it requests ads, and writes the ad objects it gets back
 * into the same record. When a placement is shown, AdsController reads that placement's switch and
 * order string here along with the current interstitial. The code here only manages the record's
 * lifetime: OnCreate claims the static Instance or removes a duplicate, and OnRemoved gives the
 * claim up. A record has to exist before AdsStarter.InitAds runs, since the starter throws without
 * one.
 */
using Fareway.Platform.Core;
using Fareway.Platform.Services;

namespace Fareway.Monetisation;

/// <summary>
/// The ad settings record: every switch, network order, unit identifier and cross-promotion address the
/// ad and cross-promotion behaviours read, each at the moment it acts. The scene sets the record's values
/// (scenes/AdSettingsValues.cs); remote settings overwrite the ones with a remote key (RemoteConfigReader).
/// The first record becomes <see cref="Instance"/> and is kept across scene loads; a later one destroys
/// its own object at once. Only the banner sizes and the network's test identifiers are set here.
/// </summary>
public sealed class AdsDataManager : Behaviour
{
    /// <summary>The live record.</summary>
    public static AdsDataManager? Instance;

    /// <summary>True once the first network has finished starting and the ads were requested.</summary>
    public static bool isAdsInit;

    public string primaryAppID = "";
    /// <summary>
    /// Handed to the second network together with secondaryTestMode when InitAds runs, so a value
    /// set later has no effect on a network already started.
    /// </summary>
    public string secondaryAppID = "";
    /// <summary>
    /// Takes precedence over the next switch: InitAds sets primaryTestMode_RealAdUnits to false
    /// when this is true. While it is on, the starter requests the first network's test units in
    /// place of the banner, interstitial and rewarded identifiers below.
    /// </summary>
    public bool primaryTestMode_TestAdUnits;
    public bool primaryTestMode_RealAdUnits;
    public bool secondaryTestMode;
    public bool gameTestMode;
    public List<string> testDeviceIDs = [];

    /// <summary>
    /// The four banner switches are read when AdsStarter.RequestAds runs. Flipping one afterwards
    /// neither creates nor removes a banner by itself.
    /// </summary>
    public bool SmallBannerAdsOnOff;
    public string smallBannerID = "";
    public bool MediumBannerAdsOnOff;
    public string mediumBannerID = "";
    public bool LargeBannerAdsOnOff;
    public string largeBannerID = "";
    public bool AdaptiveBannerAdsOnOff;
    public string adaptiveBannerID = "";

    /// <summary>
    /// Has two uses: it gates the splash placement in AdsController, and it alone decides whether
    /// RequestAds asks for the interstitial that every placement's "A" shares.
    /// </summary>
    public bool SplashLoadingAdsOnOff;
    /// <summary>
    /// The unit the starter uses for the shared interstitial, outside test-unit mode.
    /// </summary>
    public string splashInterstitialID = "";
    public bool LevelLoadingAdsOnOff;
    public string levelLoadingInterstitialID = "";
    public bool FailAdsOnOff;
    public string failPanelInterstitialID = "";
    public bool CompleteAdsOnOff;
    public string completePanelInterstitialID = "";
    public bool PauseAdsOnOff;
    public string pausePanelInterstitialID = "";
    public bool ExitAdsOnOff;
    public string exitPanelInterstitialID = "";

    /// <summary>
    /// For a "U" in an order, AdsController asks for secondaryVideoID first and falls back to this
    /// image only when the video is not ready.
    /// </summary>
    public string secondaryImageID = "";
    public string secondaryVideoID = "";
    public string PrimaryRewardedID = "";
    public string secondaryRewardedID = "";

    /// <summary>
    /// Order strings are walked one character at a time. With "AUO", an interstitial that is not
    /// loaded leads on to the second network, and if neither its video nor its image is ready, to
    /// the cross-promotion. With "AU" and nothing ready, position 2 lies past the end, so an error
    /// is logged and nothing shows.
    /// </summary>
    public string SplashLoadingAds = "";
    public string LevelLoadingAds = "";
    public string FailAds = "";
    public string CompleteAds = "";
    public string PauseAds = "";
    public string ExitAds = "";
    public string RewardedAds = "";
    public bool RewardedAdsOnOff;

    /// <summary>
    /// Anchors are passed on when a banner is created, so a changed value counts from the next
    /// request of that banner.
    /// </summary>
    public BannerAnchor smallBannerPosition;
    public BannerAnchor mediumBannerPosition;
    public BannerAnchor largeBannerPosition;
    public BannerAnchor adaptiveBannerPosition;

    public bool AutoAnalyticsForProgression;
    public bool MorethanOneMode;
    public string LevelString = "";
    public string ModeString = "";

    /// <summary>
    /// Sizes go to the network as width and height at creation. The adaptive banner has no pair
    /// here because the starter passes 0 and 0 for it.
    /// </summary>
    public int smallBannerWidth = 320;
    public int smallBannerHeight = 50;
    public int mediumBannerWidth = 320;
    public int mediumBannerHeight = 100;
    public int largeBannerWidth = 300;
    public int largeBannerHeight = 250;

    public string primaryTestAppId = PrimaryAdNetworkTestIds.App;
    /// <summary>
    /// One test unit stands in for all four banners; each still keeps its own size and anchor.
    /// </summary>
    public string primaryBannerTestId = PrimaryAdNetworkTestIds.Banner;
    public string primaryInterTestId = PrimaryAdNetworkTestIds.Interstitial;
    public string primaryRewardedTestId = PrimaryAdNetworkTestIds.Rewarded;
    public string nativeTestId = PrimaryAdNetworkTestIds.Native;

    public bool OfflineIconBannerAdsOnOff;
    public bool OfflineSmallBannerAdsOnOff;
    public bool OfflineLargeBannerAdsOnOff;
    public bool OfflineIconBannerAdsOnOff_1;
    public bool OfflineSmallBannerAdsOnOff_1;
    public bool OfflineLargeBannerAdsOnOff_1;
    public bool OfflineExitInterstitialAdsOnOff;
    public bool OfflineLoadingInterstitialAdsOnOff;
    public bool OfflineFailInterstitialAdsOnOff;
    public bool OfflinePausegInterstitialAdsOnOff;
    public bool OfflineCompleteInterstitialAdsOnOff;
    public string OfflineIconBannerAds = "";
    public string OfflineSmallBannerAds = "";
    public string OfflineLargeBannerAds = "";

    public string smallAdTextureWebAddress1 = "";
    public string smallAdTextureWebAddress2 = "";
    public string smallAdTextureWebAddress3 = "";
    public string smallAdTextureWebAddress4 = "";
    public string iconAdTextureWebAddress1 = "";
    public string iconAdTextureWebAddress2 = "";
    public string iconAdTextureWebAddress3 = "";
    public string iconAdTextureWebAddress4 = "";
    public string smallAdTargetLink1 = "";
    public string smallAdTargetLink2 = "";
    public string smallAdTargetLink3 = "";
    public string smallAdTargetLink4 = "";
    public string iconAdTargetLink1 = "";
    public string iconAdTargetLink2 = "";
    public string iconAdTargetLink3 = "";
    public string iconAdTargetLink4 = "";
    public string largeAdTextureWebAddress1 = "";
    public string largeAdTextureWebAddress2 = "";
    public string largeAdTextureWebAddress3 = "";
    public string largeAdTextureWebAddress4 = "";
    public string largeAdTargetLink1 = "";
    public string largeAdTargetLink2 = "";
    public string largeAdTargetLink3 = "";
    public string largeAdTargetLink4 = "";

    public string exitInterAdTextureWebAddress = "";
    public string loadingInterAdTextureWebAddress = "";
    public string failInterAdTextureWebAddress = "";
    public string pauseInterAdTextureWebAddress = "";
    public string completeInterAdTextureWebAddress = "";
    public string exitInterAdTargetLink = "";
    public string failInterAdTargetLink = "";
    public string completeInterAdTargetLink = "";
    public string pauseInterAdTargetLink = "";
    public string loadingInterAdTargetLink = "";
    public string OfflineExitAds = "";
    public string OfflinePauseAds = "";
    public string OfflineCompleteAds = "";
    public string OfflineFailAds = "";
    public string OfflineLoadingAds = "";

    /// <summary>The live banners and interstitial, made by the ad start-up; empty until then.</summary>
    public IBannerAd? smallBanner;
    public IBannerAd? mediumBanner;
    public IBannerAd? largeBanner;
    public IBannerAd? adaptiveBanner;
    /// <summary>
    /// Replaced each time an interstitial closes, with the old object destroyed first, so read it
    /// from the record at the moment of use rather than keeping a reference. Null makes
    /// AdsController end the attempt with a logged error.
    /// </summary>
    public IInterstitialAd? InterstitialAd;
    /// <summary>
    /// The first network's shared object, not one created for this record, which is why the starter
    /// never destroys it before loading again.
    /// </summary>
    public IRewardedVideoAd? rewardBasedVideoAd;

    /// <summary>
    /// Static fields outlive any single record, so both are cleared together: a leftover true in
    /// isAdsInit would make InitAds return without starting anything.
    /// </summary>
    internal static void ResetStatics()
    {
        Instance = null;
        isAdsInit = false;
    }

    protected override void OnCreate()
    {
        // Every record that comes into being, a duplicate too, means the networks start afresh.
        isAdsInit = false;
        // A removed record still held in the static counts as none, so a new one can take its
        // place.
        if (Instance is null || Instance.IsRemoved)
        {
            Instance = this;
            World.KeepAcrossLoads(Object);
        }
        else
        {
            World.DestroyImmediately(Object);
        }
    }

    protected override void OnRemoved()
    {
        // Only the live record may clear the static. Without this test, the removal of a duplicate
        // could wipe the reference to the record still in use.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
