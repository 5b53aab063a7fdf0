using Fareway.Platform.Ads;
using Fareway.Platform.Core;

namespace Fareway.Monetisation;

/// <summary>
/// Shows the full-screen ad of one of the six placements (exit, fail, pause, complete, level loading,
/// splash loading). Each has a switch and an order string in the ad settings record, read at the moment
/// of the call: its first three characters name the sources to try in turn, "A" the first network's
/// interstitial, "U" the second network's video and then its image, "O" the cross-promotion full-screen
/// ad; any other character is passed over, and what follows the third is ignored. The first source with
/// something to show shows it; an "O" with a cross-promotion manager present ends the attempt whether or
/// not that manager then shows anything. An "A" with no interstitial object at all, or an order that runs
/// out of characters before its third, ends the attempt with a logged error. The first controller becomes
/// <see cref="Instance"/> and is kept across scene loads; a later one destroys its own object.
/// </summary>
public sealed class AdsController : Behaviour
{
    public static AdsController? Instance;

    internal static void ResetStatics() => Instance = null;

    protected override void OnCreate()
    {
        try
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
        catch (Exception ex)
        {
            World.Log.Error($"{Object.Name} (AdsController): {ex.Message}");
        }
    }

    protected override void OnRemoved()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private static AdsDataManager Record => AdsDataManager.Instance ?? throw new InvalidOperationException("There is no ad settings record.");

    public void ShowExitAds() => Guarded(0, () => ShowInterstital(Record.ExitAds, Record.ExitAdsOnOff, 0));

    public void ShowFailAds() => Guarded(1, () => ShowInterstital(Record.FailAds, Record.FailAdsOnOff, 1));

    public void ShowPauseAds() => Guarded(2, () => ShowInterstital(Record.PauseAds, Record.PauseAdsOnOff, 2));

    public void ShowCompleteAds() => Guarded(3, () => ShowInterstital(Record.CompleteAds, Record.CompleteAdsOnOff, 3));

    public void ShowLevelLoadingAds() => Guarded(4, () => ShowInterstital(Record.LevelLoadingAds, Record.LevelLoadingAdsOnOff, 4));

    public void ShowSplashLoadingAds() => Guarded(5, () => ShowInterstital(Record.SplashLoadingAds, Record.SplashLoadingAdsOnOff, 5));

    /// <summary>Tries the sources of <paramref name="order"/> for <paramref name="placement"/> (0 exit ... 5 splash loading) while <paramref name="onOff"/>.</summary>
    public void ShowInterstital(string order, bool onOff, int placement)
    {
        try
        {
            if (!onOff)
            {
                return;
            }

            order ??= "";
            var record = Record;
            for (var position = 0; position < 3; position++)
            {
                if (position >= order.Length)
                {
                    World.Log.Error($"{PlacementName(placement)} ad: the order \"{order}\" has no source left to try; nothing is shown.");
                    return;
                }

                switch (order[position])
                {
                    case 'A':
                        if (record.InterstitialAd is not { } inter)
                        {
                            World.Log.Error($"{PlacementName(placement)} ad: the first network's interstitial was never requested; nothing is shown.");
                            return;
                        }

                        if (inter.IsLoaded())
                        {
                            World.Log.Info($"{PlacementName(placement)} ad: the first network's interstitial.");
                            inter.Show();
                            return;
                        }

                        break;
                    case 'U':
                        var secondary = World.GetSystem<SecondaryAdNetwork>();
                        if (secondary.IsReady(record.secondaryVideoID))
                        {
                            World.Log.Info($"{PlacementName(placement)} ad: the second network's video.");
                            secondary.Show(record.secondaryVideoID);
                            return;
                        }

                        if (secondary.IsReady(record.secondaryImageID))
                        {
                            World.Log.Info($"{PlacementName(placement)} ad: the second network's image.");
                            secondary.Show(record.secondaryImageID);
                            return;
                        }

                        break;
                    case 'O':
                        if (CrossPromotion.FullScreen is { } promotion && placement is >= 0 and <= 5)
                        {
                            World.Log.Info($"{PlacementName(placement)} ad: the cross-promotion.");
                            ShowCrossPromotion(promotion, placement);
                            return;
                        }

                        break;
                }
            }
        }
        catch (Exception ex)
        {
            World.Log.Error($"{PlacementName(placement)} ad could not be shown: {ex.Message}");
        }
    }

    /// <summary>The name of a placement number in the log.</summary>
    public static string PlacementName(int placement) => placement switch
    {
        0 => "Exit",
        1 => "Fail",
        2 => "Pause",
        3 => "Complete",
        4 => "Level loading",
        5 => "Splash loading",
        _ => $"Placement {placement}",
    };

    private static void ShowCrossPromotion(ICrossPromotionFullScreenAds promotion, int placement)
    {
        switch (placement)
        {
            case 0:
                promotion.ShowExitAd();
                break;
            case 1:
                promotion.ShowFailAd();
                break;
            case 2:
                promotion.ShowPauseAd();
                break;
            case 3:
                promotion.ShowCompleteAd();
                break;
            default:
                promotion.ShowLoadingAd();
                break;
        }
    }

    private void Guarded(int placement, Action show)
    {
        try
        {
            show();
        }
        catch (Exception ex)
        {
            World.Log.Error($"{PlacementName(placement)} ad could not be shown: {ex.Message}");
        }
    }
}
