using Fareway.Monetisation;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;

namespace Fareway.Promotion;

/// <summary>
/// Shows the maker's own full-screen promotion when a full-screen placement (exit, fail, pause, complete,
/// loading) falls to it. The picture is the one the catalogue downloaded for the placement, or the
/// built-in one, as the placement's mode string says ("OnOff": the download once it has arrived, else the
/// built-in; "OffOn" and anything else: always the built-in); a tap opens the link of the picture shown.
/// Each call puts a new ad over the top canvas of the current scene, which goes away with the scene or
/// with the ad's own close control. The first manager becomes <see cref="Instance"/> and is kept across
/// scene loads (and is what the placements' "O" calls); a later one destroys its own object at once.
/// </summary>
public sealed class OfflineAdsShowManager : Behaviour, ICrossPromotionFullScreenAds
{
    /// <summary>The live manager.</summary>
    public static OfflineAdsShowManager? Instance;

    /// <summary>The full-screen ad: a raw image (the picture) and a button (the tap target) on its root, and a close control.</summary>
    public Template? OfflineInterAd;

    public Texture? APK_PauseInterTexture;
    public Texture? APK_LoadingInterTexture;
    public Texture? APK_FailInterTexture;
    public Texture? APK_CompleteInterTexture;
    public Texture? APK_ExitInterTexture;

    public string APK_PauseInterLink = "";
    public string APK_LoadingInterLink = "";
    public string APK_FailInterLink = "";
    public string APK_CompleteInterLink = "";
    public string APK_ExitInterLink = "";

    // The ads this manager put up, to tell whether one still is.
    private readonly List<SceneObject> shown = [];

    internal static void ResetStatics() => Instance = null;

    /// <summary>Whether a full-screen promotion is up now (the level's pause keys wait while one is).</summary>
    public bool IsShowing
    {
        get
        {
            shown.RemoveAll(static ad => ad.IsDestroyed);
            foreach (var ad in shown)
            {
                if (ad.ActiveInHierarchy)
                {
                    return true;
                }
            }

            return false;
        }
    }

    protected override void OnCreate()
    {
        if (Instance is null || Instance.IsRemoved)
        {
            Instance = this;
            World.KeepAcrossLoads(Object);
            // The full-screen placements find the live manager here for their "O".
            CrossPromotion.FullScreen = this;
        }
        else
        {
            World.DestroyImmediately(Object);
        }
    }

    protected override void OnRemoved()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }

        if (ReferenceEquals(CrossPromotion.FullScreen, this))
        {
            CrossPromotion.FullScreen = null;
        }
    }

    public void ShowExitAd() => Show(PromotionSlot.Exit);

    public void ShowFailAd() => Show(PromotionSlot.Fail);

    public void ShowPauseAd() => Show(PromotionSlot.Pause);

    public void ShowCompleteAd() => Show(PromotionSlot.Complete);

    public void ShowLoadingAd() => Show(PromotionSlot.Loading);

    /// <summary>Opens <paramref name="targetAddress"/> in the browser or store (http and https only; the opening is logged).</summary>
    public void TaskOnClick(string targetAddress) => World.App.OpenAddress(targetAddress);

    /// <summary>The canvas a full-screen ad goes on: the one drawn on top of the current scene's active root canvases.</summary>
    public UiCanvas? TopCanvas()
    {
        UiCanvas? top = null;
        foreach (var canvas in World.FindComponents<UiCanvas>())
        {
            if (canvas.Enabled && canvas.Object.ActiveInHierarchy && canvas.IsRoot && (top is null || canvas.SortOrder >= top.SortOrder))
            {
                top = canvas;
            }
        }

        return top;
    }

    private void Show(PromotionSlot placement)
    {
        var record = AdsDataManager.Instance;
        if (record is null || !SwitchOf(record, placement) || OfflineInterAd is null || TopCanvas() is not { } canvas)
        {
            return;
        }

        var ad = World.Instantiate(OfflineInterAd, canvas.Object);
        shown.Add(ad);
        var (builtIn, builtInLink) = BuiltIn(placement);
        Texture? picture = builtIn;
        Func<string> link = () => builtInLink();
        if (ModeOf(record, placement) == "OnOff" && OfflineAdDealer.Instance is { } dealer && dealer.LoadedOf(placement))
        {
            picture = dealer.TextureOf(placement);
            link = () => AdsDataManager.Instance is { } r ? PromotionSlots.LinkOf(r, placement) : "";
        }

        if (ad.Get<RawImage>() is { } raw)
        {
            raw.Texture = picture;
        }

        ad.Get<Button>()?.OnClick.AddListener(() => TaskOnClick(link()));
        World.Log.Info($"Promotion ad ({PromotionSlots.NameOf(placement)}) shown: the {(ReferenceEquals(picture, builtIn) ? "built-in" : "downloaded")} picture.");
    }

    private (Texture? Picture, Func<string> Link) BuiltIn(PromotionSlot placement) => placement switch
    {
        PromotionSlot.Exit => (APK_ExitInterTexture, () => APK_ExitInterLink),
        PromotionSlot.Fail => (APK_FailInterTexture, () => APK_FailInterLink),
        PromotionSlot.Pause => (APK_PauseInterTexture, () => APK_PauseInterLink),
        PromotionSlot.Complete => (APK_CompleteInterTexture, () => APK_CompleteInterLink),
        _ => (APK_LoadingInterTexture, () => APK_LoadingInterLink),
    };

    private static bool SwitchOf(AdsDataManager r, PromotionSlot placement) => placement switch
    {
        PromotionSlot.Exit => r.OfflineExitInterstitialAdsOnOff,
        PromotionSlot.Fail => r.OfflineFailInterstitialAdsOnOff,
        PromotionSlot.Pause => r.OfflinePausegInterstitialAdsOnOff,
        PromotionSlot.Complete => r.OfflineCompleteInterstitialAdsOnOff,
        _ => r.OfflineLoadingInterstitialAdsOnOff,
    };

    private static string ModeOf(AdsDataManager r, PromotionSlot placement) => placement switch
    {
        PromotionSlot.Exit => r.OfflineExitAds,
        PromotionSlot.Fail => r.OfflineFailAds,
        PromotionSlot.Pause => r.OfflinePauseAds,
        PromotionSlot.Complete => r.OfflineCompleteAds,
        _ => r.OfflineLoadingAds,
    };
}
