/*
 * Feeds remotely delivered settings into the shared ad settings record held by
 * AdsDataManager.Instance, which the panel and banner code reads when it acts. The behaviour
 * listens to the remote-settings service from creation to removal, and each delivery runs one long
 * pass of independent field copies. In that pass the field's own name is the remote key and its
 * present value is the fallback. The record must therefore exist by the time a delivery arrives,
 * though the ad networks need not have started: isAdsInit isn't consulted.
 */
using Fareway.Platform.Core;
using Fareway.Platform.Services;

namespace Fareway.Monetisation;

/// <summary>
/// Copies the remote settings into the ad settings record whenever the remote-settings service delivers
/// them: every key that has a remote name, each into the field of exactly that name, on its own. A key the
/// payload lacks keeps the field's value, a key of the wrong type is ignored (the service logs it), and a
/// key that is not one of these is never read: the exit placement's switch and order, the banner sizes and
/// positions, the test identifiers and devices, the large banners' links and the cross-promotion modes of
/// the full-screen ads stay as the scene set them. Nothing is re-requested: the ads read the record at their
/// next use.
/// </summary>
public sealed class RemoteConfigReader : Behaviour
{
    /// <summary>
    /// Null until OnCreate has run. It keeps the service instance that was subscribed to, so that
    /// removal detaches from that same object.
    /// </summary>
    private RemoteSettings? remote;

    /// <summary>
    /// Only subscribes; the copying waits for the service to raise Completed.
    /// </summary>
    protected override void OnCreate()
    {
        // Stored before the handler is attached, so a delivery that comes straight after the
        // subscription already finds the field set.
        remote = World.GetSystem<RemoteSettings>();
        remote.Completed += ApplyRemoteValues;
    }

    /// <summary>
    /// Ends the subscription made in OnCreate. Without this the service's event would go on
    /// referencing the removed behaviour and calling it at each delivery.
    /// </summary>
    protected override void OnRemoved()
    {
        // Still null when OnCreate never ran or could not obtain the service; there is then no
        // subscription to undo.
        if (remote is not null)
        {
            // Delegates compare by target and method, so this detaches this instance's handler and
            // leaves that of another reader in place.
            remote.Completed -= ApplyRemoteValues;
        }
    }

    /// <summary>The remote-settings completion; its arguments do not matter, every delivery is applied.</summary>
    public void ApplyRemoteValues(bool wasUpdatedFromServer, bool settingsChanged, int serverResponse)
    {
        // The local hides the field of the same name. The fallback lookup lets this public method
        // be called directly, even before OnCreate has subscribed.
        var remote = this.remote ?? World.GetSystem<RemoteSettings>();
        // Checked before the first copy, so a missing record leaves nothing half applied. The
        // exception isn't caught here and reaches whoever raised the event or made the call.
        var r = AdsDataManager.Instance ?? throw new InvalidOperationException("There is no ad settings record to take the remote settings.");

        // The pattern of each copy below: nameof(r.gameTestMode) yields just "gameTestMode", so
        // renaming a field in the record also changes the remote key it answers to. The fallback
        // is the current value, not the scene's first one: if one delivery sets a switch to false
        // and the next omits it, it stays false.
        r.primaryTestMode_TestAdUnits = remote.GetBool(nameof(r.primaryTestMode_TestAdUnits), r.primaryTestMode_TestAdUnits);
        r.primaryTestMode_RealAdUnits = remote.GetBool(nameof(r.primaryTestMode_RealAdUnits), r.primaryTestMode_RealAdUnits);
        r.secondaryTestMode = remote.GetBool(nameof(r.secondaryTestMode), r.secondaryTestMode);
        r.gameTestMode = remote.GetBool(nameof(r.gameTestMode), r.gameTestMode);
        r.SmallBannerAdsOnOff = remote.GetBool(nameof(r.SmallBannerAdsOnOff), r.SmallBannerAdsOnOff);
        r.MediumBannerAdsOnOff = remote.GetBool(nameof(r.MediumBannerAdsOnOff), r.MediumBannerAdsOnOff);
        r.LargeBannerAdsOnOff = remote.GetBool(nameof(r.LargeBannerAdsOnOff), r.LargeBannerAdsOnOff);
        r.AdaptiveBannerAdsOnOff = remote.GetBool(nameof(r.AdaptiveBannerAdsOnOff), r.AdaptiveBannerAdsOnOff);
        r.SplashLoadingAdsOnOff = remote.GetBool(nameof(r.SplashLoadingAdsOnOff), r.SplashLoadingAdsOnOff);
        r.LevelLoadingAdsOnOff = remote.GetBool(nameof(r.LevelLoadingAdsOnOff), r.LevelLoadingAdsOnOff);
        r.FailAdsOnOff = remote.GetBool(nameof(r.FailAdsOnOff), r.FailAdsOnOff);
        r.CompleteAdsOnOff = remote.GetBool(nameof(r.CompleteAdsOnOff), r.CompleteAdsOnOff);
        r.PauseAdsOnOff = remote.GetBool(nameof(r.PauseAdsOnOff), r.PauseAdsOnOff);
        r.RewardedAdsOnOff = remote.GetBool(nameof(r.RewardedAdsOnOff), r.RewardedAdsOnOff);
        // PanelAdsController sends no progression events at all while this is false; the ad
        // placements themselves don't depend on it.
        r.AutoAnalyticsForProgression = remote.GetBool(nameof(r.AutoAnalyticsForProgression), r.AutoAnalyticsForProgression);
        // Decides how progression names are built: for level 7 and a saved mode "Desert", true
        // gives "LevelStarted7Desert" and false gives "LevelStarted7".
        r.MorethanOneMode = remote.GetBool(nameof(r.MorethanOneMode), r.MorethanOneMode);
        r.OfflineIconBannerAdsOnOff = remote.GetBool(nameof(r.OfflineIconBannerAdsOnOff), r.OfflineIconBannerAdsOnOff);
        r.OfflineSmallBannerAdsOnOff = remote.GetBool(nameof(r.OfflineSmallBannerAdsOnOff), r.OfflineSmallBannerAdsOnOff);
        r.OfflineLargeBannerAdsOnOff = remote.GetBool(nameof(r.OfflineLargeBannerAdsOnOff), r.OfflineLargeBannerAdsOnOff);
        // The "_1" belongs to the key: these three switches are delivered separately from the
        // three above and don't follow them.
        r.OfflineIconBannerAdsOnOff_1 = remote.GetBool(nameof(r.OfflineIconBannerAdsOnOff_1), r.OfflineIconBannerAdsOnOff_1);
        r.OfflineSmallBannerAdsOnOff_1 = remote.GetBool(nameof(r.OfflineSmallBannerAdsOnOff_1), r.OfflineSmallBannerAdsOnOff_1);
        r.OfflineLargeBannerAdsOnOff_1 = remote.GetBool(nameof(r.OfflineLargeBannerAdsOnOff_1), r.OfflineLargeBannerAdsOnOff_1);
        r.OfflineExitInterstitialAdsOnOff = remote.GetBool(nameof(r.OfflineExitInterstitialAdsOnOff), r.OfflineExitInterstitialAdsOnOff);
        r.OfflineLoadingInterstitialAdsOnOff = remote.GetBool(nameof(r.OfflineLoadingInterstitialAdsOnOff), r.OfflineLoadingInterstitialAdsOnOff);
        r.OfflineFailInterstitialAdsOnOff = remote.GetBool(nameof(r.OfflineFailInterstitialAdsOnOff), r.OfflineFailInterstitialAdsOnOff);
        // The key is spelled exactly as the field, "Pauseg" included; a payload using another
        // spelling would leave this switch unchanged.
        r.OfflinePausegInterstitialAdsOnOff = remote.GetBool(nameof(r.OfflinePausegInterstitialAdsOnOff), r.OfflinePausegInterstitialAdsOnOff);
        r.OfflineCompleteInterstitialAdsOnOff = remote.GetBool(nameof(r.OfflineCompleteInterstitialAdsOnOff), r.OfflineCompleteInterstitialAdsOnOff);

        // Text values from here on, by the same rule. Storing an identifier only changes the
        // record; no ad network is called and no banner object is rebuilt in this method.
        r.primaryAppID = remote.GetString(nameof(r.primaryAppID), r.primaryAppID);
        r.secondaryAppID = remote.GetString(nameof(r.secondaryAppID), r.secondaryAppID);
        r.smallBannerID = remote.GetString(nameof(r.smallBannerID), r.smallBannerID);
        r.mediumBannerID = remote.GetString(nameof(r.mediumBannerID), r.mediumBannerID);
        r.largeBannerID = remote.GetString(nameof(r.largeBannerID), r.largeBannerID);
        r.adaptiveBannerID = remote.GetString(nameof(r.adaptiveBannerID), r.adaptiveBannerID);
        r.splashInterstitialID = remote.GetString(nameof(r.splashInterstitialID), r.splashInterstitialID);
        r.levelLoadingInterstitialID = remote.GetString(nameof(r.levelLoadingInterstitialID), r.levelLoadingInterstitialID);
        r.failPanelInterstitialID = remote.GetString(nameof(r.failPanelInterstitialID), r.failPanelInterstitialID);
        r.completePanelInterstitialID = remote.GetString(nameof(r.completePanelInterstitialID), r.completePanelInterstitialID);
        r.pausePanelInterstitialID = remote.GetString(nameof(r.pausePanelInterstitialID), r.pausePanelInterstitialID);
        r.secondaryImageID = remote.GetString(nameof(r.secondaryImageID), r.secondaryImageID);
        r.secondaryVideoID = remote.GetString(nameof(r.secondaryVideoID), r.secondaryVideoID);
        r.PrimaryRewardedID = remote.GetString(nameof(r.PrimaryRewardedID), r.PrimaryRewardedID);
        r.secondaryRewardedID = remote.GetString(nameof(r.secondaryRewardedID), r.secondaryRewardedID);
        // These text keys differ from the placement switches above only by the missing "OnOff", so
        // each placement has two keys that can be delivered independently.
        r.SplashLoadingAds = remote.GetString(nameof(r.SplashLoadingAds), r.SplashLoadingAds);
        r.LevelLoadingAds = remote.GetString(nameof(r.LevelLoadingAds), r.LevelLoadingAds);
        r.FailAds = remote.GetString(nameof(r.FailAds), r.FailAds);
        r.CompleteAds = remote.GetString(nameof(r.CompleteAds), r.CompleteAds);
        r.PauseAds = remote.GetString(nameof(r.PauseAds), r.PauseAds);
        r.RewardedAds = remote.GetString(nameof(r.RewardedAds), r.RewardedAds);
        // Holds the name of the saved key under which the level number is found, not the level
        // itself. A new value makes the next progression event read a different saved entry.
        r.LevelString = remote.GetString(nameof(r.LevelString), r.LevelString);
        // Likewise the name of a saved key, here for the mode. With MorethanOneMode false, a null
        // or empty name makes the progression event report "Game".
        r.ModeString = remote.GetString(nameof(r.ModeString), r.ModeString);
        r.OfflineIconBannerAds = remote.GetString(nameof(r.OfflineIconBannerAds), r.OfflineIconBannerAds);
        r.OfflineSmallBannerAds = remote.GetString(nameof(r.OfflineSmallBannerAds), r.OfflineSmallBannerAds);
        r.OfflineLargeBannerAds = remote.GetString(nameof(r.OfflineLargeBannerAds), r.OfflineLargeBannerAds);
        // Numbered slots fall back one by one: a payload with only smallAdTextureWebAddress2
        // changes slot 2 and leaves 1, 3 and 4 alone, so old and new addresses can stand side by
        // side.
        r.smallAdTextureWebAddress1 = remote.GetString(nameof(r.smallAdTextureWebAddress1), r.smallAdTextureWebAddress1);
        r.smallAdTextureWebAddress2 = remote.GetString(nameof(r.smallAdTextureWebAddress2), r.smallAdTextureWebAddress2);
        r.smallAdTextureWebAddress3 = remote.GetString(nameof(r.smallAdTextureWebAddress3), r.smallAdTextureWebAddress3);
        r.smallAdTextureWebAddress4 = remote.GetString(nameof(r.smallAdTextureWebAddress4), r.smallAdTextureWebAddress4);
        r.iconAdTextureWebAddress1 = remote.GetString(nameof(r.iconAdTextureWebAddress1), r.iconAdTextureWebAddress1);
        r.iconAdTextureWebAddress2 = remote.GetString(nameof(r.iconAdTextureWebAddress2), r.iconAdTextureWebAddress2);
        r.iconAdTextureWebAddress3 = remote.GetString(nameof(r.iconAdTextureWebAddress3), r.iconAdTextureWebAddress3);
        r.iconAdTextureWebAddress4 = remote.GetString(nameof(r.iconAdTextureWebAddress4), r.iconAdTextureWebAddress4);
        // Links are copied independently of the texture addresses with the same number, so a
        // payload that replaces one slot's picture needs to carry its link too if both are to
        // change.
        r.smallAdTargetLink1 = remote.GetString(nameof(r.smallAdTargetLink1), r.smallAdTargetLink1);
        r.smallAdTargetLink2 = remote.GetString(nameof(r.smallAdTargetLink2), r.smallAdTargetLink2);
        r.smallAdTargetLink3 = remote.GetString(nameof(r.smallAdTargetLink3), r.smallAdTargetLink3);
        r.smallAdTargetLink4 = remote.GetString(nameof(r.smallAdTargetLink4), r.smallAdTargetLink4);
        r.iconAdTargetLink1 = remote.GetString(nameof(r.iconAdTargetLink1), r.iconAdTargetLink1);
        r.iconAdTargetLink2 = remote.GetString(nameof(r.iconAdTargetLink2), r.iconAdTargetLink2);
        r.iconAdTargetLink3 = remote.GetString(nameof(r.iconAdTargetLink3), r.iconAdTargetLink3);
        r.iconAdTargetLink4 = remote.GetString(nameof(r.iconAdTargetLink4), r.iconAdTargetLink4);
        r.largeAdTextureWebAddress1 = remote.GetString(nameof(r.largeAdTextureWebAddress1), r.largeAdTextureWebAddress1);
        r.largeAdTextureWebAddress2 = remote.GetString(nameof(r.largeAdTextureWebAddress2), r.largeAdTextureWebAddress2);
        r.largeAdTextureWebAddress3 = remote.GetString(nameof(r.largeAdTextureWebAddress3), r.largeAdTextureWebAddress3);
        r.largeAdTextureWebAddress4 = remote.GetString(nameof(r.largeAdTextureWebAddress4), r.largeAdTextureWebAddress4);
        // The exit texture is read here, as are its link and its Offline switch, although the exit
        // placement's own settings are not.
        r.exitInterAdTextureWebAddress = remote.GetString(nameof(r.exitInterAdTextureWebAddress), r.exitInterAdTextureWebAddress);
        r.loadingInterAdTextureWebAddress = remote.GetString(nameof(r.loadingInterAdTextureWebAddress), r.loadingInterAdTextureWebAddress);
        r.failInterAdTextureWebAddress = remote.GetString(nameof(r.failInterAdTextureWebAddress), r.failInterAdTextureWebAddress);
        r.pauseInterAdTextureWebAddress = remote.GetString(nameof(r.pauseInterAdTextureWebAddress), r.pauseInterAdTextureWebAddress);
        r.completeInterAdTextureWebAddress = remote.GetString(nameof(r.completeInterAdTextureWebAddress), r.completeInterAdTextureWebAddress);
        r.exitInterAdTargetLink = remote.GetString(nameof(r.exitInterAdTargetLink), r.exitInterAdTargetLink);
        r.failInterAdTargetLink = remote.GetString(nameof(r.failInterAdTargetLink), r.failInterAdTargetLink);
        r.completeInterAdTargetLink = remote.GetString(nameof(r.completeInterAdTargetLink), r.completeInterAdTargetLink);
        r.pauseInterAdTargetLink = remote.GetString(nameof(r.pauseInterAdTargetLink), r.pauseInterAdTargetLink);
        r.loadingInterAdTargetLink = remote.GetString(nameof(r.loadingInterAdTargetLink), r.loadingInterAdTargetLink);
    }
}
