/*
 * Drives the ad start-up as a chain: InitAds starts both networks, the first network's callback
 * queues a step on the main thread, and that step marks the ads as initialised and calls
 * RequestAds. From there each switched-on format has its own request method, which creates the ad,
 * stores it in the shared AdsDataManager record, subscribes handlers and loads it. The
 * interstitial keeps itself supplied, as its closed handler requests the next one. InitAds needs a
 * live record and lets the exception out if there is none; the request methods catch and log their
 * own failures, so one format failing does not stop the others.
 */
using Fareway.Platform.Ads;
using Fareway.Platform.Core;
using Fareway.Platform.Services;

namespace Fareway.Monetisation;

/// <summary>
/// Starts the two ad networks when the consent scene asks (<see cref="InitAds"/>), then requests what the
/// ad settings record switches on: the four banners (created hidden at their anchors), the one
/// interstitial every "A" of a placement order uses, the rewarded videos and the cross-promotion
/// downloads. The first network calls back on its own thread; the callback only hands its step to the
/// network's main-thread executor, so the record is touched on the world's thread alone. Everything it
/// creates lives in the record. The first starter becomes <see cref="Instance"/> and is kept across scene
/// loads; a later one destroys its own object.
/// </summary>
public sealed class AdsStarter : Behaviour
{
    public static AdsStarter? Instance;

    /// <summary>
    /// Kept so that the start-up callback, which runs on the network's thread, can reach the
    /// executor without a world lookup. Null until InitAds has fetched the network.
    /// </summary>
    private PrimaryAdNetwork? primary;

    internal static void ResetStatics()
    {
        Instance = null;
    }

    /// <summary>
    /// Claims the static when it is empty or points at a removed starter; otherwise this object
    /// goes at once and the existing starter stays in charge.
    /// </summary>
    protected override void OnCreate()
    {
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

    /// <summary>
    /// Starts the progression analytics, separately from the ads: a failure here is logged and does
    /// not affect a later InitAds.
    /// </summary>
    protected override void OnFirstFrame()
    {
        try
        {
            World.GetSystem<Analytics>().StartProgression();
        }
        catch (Exception ex)
        {
            World.Log.Error($"{Object.Name} (AdsStarter): the progression analytics could not be started: {ex.Message}");
        }
    }

    protected override void OnRemoved()
    {
        // A duplicate being removed is not the instance, so the live starter's reference survives
        // it.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>
    /// Looks the record up afresh on each use, so a replaced record is picked up. Throws when there
    /// is none: the request methods turn that into a log line, while InitAds reads it outside its
    /// try blocks and passes the exception to its caller.
    /// </summary>
    private static AdsDataManager Record => AdsDataManager.Instance ?? throw new InvalidOperationException("There is no ad settings record.");

    /// <summary>
    /// Starts both networks and returns without waiting for the first one; its ads are requested
    /// later, from the callback. The two starts sit in separate try blocks so that a failure of the
    /// first network still lets the second one start.
    /// </summary>
    public void InitAds()
    {
        // The flag turns true only in the main-thread step after the callback, and a newly created
        // record sets it back to false, which lets the networks be started again.
        if (AdsDataManager.isAdsInit)
        {
            return;
        }

        var record = Record;
        // The two test modes exclude each other and test units win: with both switches on, the
        // second is cleared in the record itself, so the device block below is skipped.
        if (record.primaryTestMode_TestAdUnits)
        {
            record.primaryTestMode_RealAdUnits = false;
        }

        try
        {
            if (record.primaryTestMode_RealAdUnits)
            {
                // The test devices are listed as the network's request configuration expects them, and kept
                // to this build: the stand-in serves every device alike, so nothing is registered.
                var testDevices = new List<string>(record.testDeviceIDs);
                World.Log.Info($"Test devices: {testDevices.Count}");
            }

            // The field must be set before Initialize is called, because the callback may arrive
            // on another thread and does nothing while the field is null.
            primary = World.GetSystem<PrimaryAdNetwork>();
            primary.Initialize(HandleInitCompleteAction);
        }
        catch (Exception ex)
        {
            World.Log.Error($"{Object.Name} (AdsStarter): the first ad network could not be started: {ex.Message}");
        }

        try
        {
            World.GetSystem<SecondaryAdNetwork>().Initialize(record.secondaryAppID, record.secondaryTestMode);
        }
        catch (Exception ex)
        {
            World.Log.Error($"{Object.Name} (AdsStarter): the second ad network could not be started: {ex.Message}");
        }
    }

    /// <summary>The first network's start-up callback, on the network's own thread: it only hands the step to the network's main-thread executor.</summary>
    public void HandleInitCompleteAction(AdInitStatus status)
    {
        // Nothing of the world is read here: the network was kept when it was started.
        primary?.RunOnMainThread(() =>
        {
            // Set before the requests go out, and on the main thread, where InitAds reads it. The
            // status passed to the callback is not consulted, so the requests follow whatever it
            // reports.
            AdsDataManager.isAdsInit = true;
            RequestAds();
        });
    }

    /// <summary>
    /// Goes through the switches in a fixed order. Each banner and interstitial request handles its
    /// own exceptions, so the catch here covers a missing record and whatever the rewarded videos
    /// or the downloads throw.
    /// </summary>
    public void RequestAds()
    {
        try
        {
            var record = Record;
            if (record.SmallBannerAdsOnOff)
            {
                RequestSmallBanner();
            }

            if (record.MediumBannerAdsOnOff)
            {
                RequestMediumBanner();
            }

            if (record.LargeBannerAdsOnOff)
            {
                RequestLargeBanner();
            }

            if (record.AdaptiveBannerAdsOnOff)
            {
                RequestAdaptiveBanner();
            }

            // The splash switch stands for the interstitial as a whole: the fail, pause, complete,
            // exit and level loading switches are not looked at here, though their orders use the
            // same ad.
            if (record.SplashLoadingAdsOnOff)
            {
                RequestInterstitial();
            }

            if (record.RewardedAdsOnOff)
            {
                // The rewarded videos are left to their own manager; with no manager present the
                // step is passed over.
                RewardedVideoManager.Instance?.StartRewardedVideos();
            }

            // Has no switch at this point: the downloads start whenever a downloads object is
            // present. Being last, they are not reached if the rewarded step throws.
            CrossPromotion.Downloads?.StartDownloads();
        }
        catch (Exception ex)
        {
            World.Log.Error($"{Object.Name} (AdsStarter): the ads could not be requested: {ex.Message}");
        }
    }

    public void RequestSmallBanner()
    {
        try
        {
            var r = Record;
            // The previous banner is destroyed before its field is overwritten, since the record
            // holds the reference through which it can be reached. On the first request the field
            // is null and nothing happens.
            r.smallBanner?.Destroy();
            World.Log.Info("SmallBanner is Requested");
            var banner = CreateBanner(r, r.smallBannerID, r.smallBannerWidth, r.smallBannerHeight, r.smallBannerPosition);
            r.smallBanner = banner;
            // Handlers go on before Load, so an event raised as soon as loading starts still finds
            // them.
            banner.Loaded += SmallBannerLoaded;
            banner.FailedToLoad += SmallBannerFailedToLoad;
            banner.Opened += SmallBannerOpened;
            banner.Closed += SmallBannerClosed;
            banner.LeavingApplication += SmallBannerLeavingApplication;
            banner.Load();
            // Loading and showing are separate: the banner is hidden straight after the load is
            // asked for, and whatever wants it visible has to show it through the record.
            banner.Hide();
        }
        catch (Exception ex)
        {
            World.Log.Error($"{Object.Name} (AdsStarter): the small banner could not be requested: {ex.Message}");
        }
    }

    /// <summary>
    /// Takes the same steps as the small banner, in the same order: destroy the old one, create,
    /// store, subscribe, load, hide. With the default sizes it asks for 320 by 100.
    /// </summary>
    public void RequestMediumBanner()
    {
        try
        {
            var r = Record;
            r.mediumBanner?.Destroy();
            var banner = CreateBanner(r, r.mediumBannerID, r.mediumBannerWidth, r.mediumBannerHeight, r.mediumBannerPosition);
            r.mediumBanner = banner;
            banner.Loaded += MediumBannerLoaded;
            banner.FailedToLoad += MediumBannerFailedToLoad;
            banner.Opened += MediumBannerOpened;
            banner.Closed += MediumBannerClosed;
            banner.LeavingApplication += MediumBannerLeavingApplication;
            banner.Load();
            banner.Hide();
        }
        catch (Exception ex)
        {
            World.Log.Error($"{Object.Name} (AdsStarter): the medium banner could not be requested: {ex.Message}");
        }
    }

    /// <summary>
    /// Same sequence as the other fixed-size banners, at 300 by 250 by default. A failure is logged
    /// here and leaves the remaining requests of RequestAds to go on.
    /// </summary>
    public void RequestLargeBanner()
    {
        try
        {
            var r = Record;
            r.largeBanner?.Destroy();
            var banner = CreateBanner(r, r.largeBannerID, r.largeBannerWidth, r.largeBannerHeight, r.largeBannerPosition);
            r.largeBanner = banner;
            banner.Loaded += LargeBannerLoaded;
            banner.FailedToLoad += LargeBannerFailedToLoad;
            banner.Opened += LargeBannerOpened;
            banner.Closed += LargeBannerClosed;
            banner.LeavingApplication += LargeBannerLeavingApplication;
            banner.Load();
            banner.Hide();
        }
        catch (Exception ex)
        {
            World.Log.Error($"{Object.Name} (AdsStarter): the large banner could not be requested: {ex.Message}");
        }
    }

    public void RequestAdaptiveBanner()
    {
        try
        {
            var r = Record;
            r.adaptiveBanner?.Destroy();
            World.Log.Info("SmallBanner is Requested");
            // The anchored adaptive size: the network works it out for the screen's full width.
            var banner = CreateBanner(r, r.adaptiveBannerID, 0, 0, r.adaptiveBannerPosition);
            // Stored before Load because AdaptiveBannerLoaded takes the banner from the record to
            // report its size.
            r.adaptiveBanner = banner;
            banner.Loaded += AdaptiveBannerLoaded;
            banner.FailedToLoad += AdaptiveBannerFailedToLoad;
            banner.Opened += AdaptiveBannerOpened;
            banner.Closed += AdaptiveBannerClosed;
            banner.LeavingApplication += AdaptiveBannerLeavingApplication;
            banner.Load();
            banner.Hide();
        }
        catch (Exception ex)
        {
            World.Log.Error($"{Object.Name} (AdsStarter): the adaptive banner could not be requested: {ex.Message}");
        }
    }

    /// <summary>
    /// Called from RequestAds and again from InterClosed, so it has to cope with an interstitial
    /// already in the record: the old one is destroyed and a new object takes its place.
    /// </summary>
    public void RequestInterstitial()
    {
        try
        {
            var r = Record;
            World.Log.Info("Inter is Requested");
            r.InterstitialAd?.Destroy();
            var inter = World.GetSystem<PrimaryAdNetwork>().CreateInterstitial(r.primaryTestMode_TestAdUnits ? r.primaryInterTestId : r.splashInterstitialID);
            r.InterstitialAd = inter;
            inter.Loaded += InterLoaded;
            inter.FailedToLoad += InterFailedToLoad;
            inter.Opened += InterOpened;
            inter.Closed += InterClosed;
            inter.LeavingApplication += InterLeavingApplication;
            // Only loads. AdsController shows the ad later, once IsLoaded says so, which is why
            // there is no Hide here as there is for banners.
            inter.Load();
        }
        catch (Exception ex)
        {
            World.Log.Error($"{Object.Name} (AdsStarter): the interstitial could not be requested: {ex.Message}");
        }
    }

    /// <summary>Puts the first network's shared rewarded video into the record and loads it.</summary>
    public void RequestRewardBasedVideo()
    {
        try
        {
            var r = Record;
            // The network hands out one shared object, so unlike the banners nothing is destroyed
            // or created, and the unit identifier goes to Load instead. No handlers are attached
            // here.
            var video = World.GetSystem<PrimaryAdNetwork>().SharedRewardedVideo;
            r.rewardBasedVideoAd = video;
            video.Load(r.primaryTestMode_TestAdUnits ? r.primaryRewardedTestId : r.PrimaryRewardedID);
        }
        catch (Exception ex)
        {
            World.Log.Error($"{Object.Name} (AdsStarter): the rewarded video could not be requested: {ex.Message}");
        }
    }

    /// <summary>
    /// Chooses the unit in one place for all four banners. In test-unit mode a small banner request
    /// ignores smallBannerID and asks for primaryBannerTestId, still at 320 by 50 by default and at
    /// its own anchor.
    /// </summary>
    private IBannerAd CreateBanner(AdsDataManager r, string unitId, int width, int height, BannerAnchor anchor) =>
        World.GetSystem<PrimaryAdNetwork>().CreateBanner(r.primaryTestMode_TestAdUnits ? r.primaryBannerTestId : unitId, width, height, anchor);

    /// <summary>
    /// This and the other empty handlers are subscribed by the request methods and give each event
    /// a place for code. A loaded banner stays hidden, as nothing here shows it.
    /// </summary>
    public void SmallBannerLoaded()
    {
    }

    public void SmallBannerFailedToLoad(string message)
    {
    }

    public void SmallBannerOpened()
    {
    }

    public void SmallBannerClosed()
    {
    }

    public void SmallBannerLeavingApplication()
    {
    }

    public void MediumBannerLoaded()
    {
    }

    public void MediumBannerFailedToLoad(string message)
    {
    }

    public void MediumBannerOpened()
    {
    }

    public void MediumBannerClosed()
    {
    }

    public void MediumBannerLeavingApplication()
    {
    }

    public void LargeBannerLoaded()
    {
    }

    public void LargeBannerFailedToLoad(string message)
    {
    }

    public void LargeBannerOpened()
    {
    }

    public void LargeBannerClosed()
    {
    }

    public void LargeBannerLeavingApplication()
    {
    }

    public void AdaptiveBannerLoaded()
    {
        World.Log.Info("HandleAdLoaded event received");
        // The size is read once loading is done, because the request passed 0 by 0 and left the
        // network to work it out. If the record or its banner is gone by then, the line is
        // skipped.
        if (AdsDataManager.Instance?.adaptiveBanner is { } banner)
        {
            World.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Ad Height: {0}, width: {1}", banner.HeightInPixels, banner.WidthInPixels));
        }
    }

    public void AdaptiveBannerFailedToLoad(string message)
    {
    }

    public void AdaptiveBannerOpened()
    {
    }

    public void AdaptiveBannerClosed()
    {
    }

    public void AdaptiveBannerLeavingApplication()
    {
    }

    /// <summary>
    /// Nothing needs doing on load: AdsController asks the interstitial itself whether it is loaded
    /// when a placement comes up.
    /// </summary>
    public void InterLoaded()
    {
    }

    public void InterFailedToLoad(string message)
    {
    }

    public void InterOpened()
    {
    }

    /// <summary>The next interstitial is asked for the moment one closes, whatever the switches say.</summary>
    public void InterClosed() => RequestInterstitial();

    public void InterLeavingApplication()
    {
    }
}
