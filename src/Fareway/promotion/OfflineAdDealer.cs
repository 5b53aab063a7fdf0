using Fareway.Monetisation;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.Services;
using Fareway.Platform.Timing;

namespace Fareway.Promotion;

/// <summary>
/// The catalogue of the maker's promotion images: downloads every switched-on image once per start of the
/// ad services (<see cref="GetAds"/>), keeps each in memory for the run, and publishes for each a flag
/// that says it arrived. It shows nothing itself; the banner places and the full-screen promotion read
/// it. A flag is true only while its texture holds a downloaded image: the texture is stored first and
/// the flag set a frame later, so a reader that sees the flag finds the picture in place.
/// Downloads run on the platform's image downloader, off the game's thread, with its time-out and
/// caps; the routines here only wait, frame by frame, so menus and levels never wait for a download.
/// The first dealer becomes <see cref="Instance"/> and is kept across scene loads; a later one destroys
/// its own object at once.
/// </summary>
public sealed class OfflineAdDealer : Behaviour, ICrossPromotionDownloads
{
    /// <summary>The live dealer.</summary>
    public static OfflineAdDealer? Instance;

    public Texture? exitInterAdTexture;
    public Texture? loadingInterAdTexture;
    public Texture? failInterAdTexture;
    public Texture? pauseInterAdTexture;
    public Texture? completeInterAdTexture;

    public Texture? iconAdTexture1;
    public Texture? smallAdTexture1;
    public Texture? largeAdTexture1;
    public Texture? iconAdTexture2;
    public Texture? smallAdTexture2;
    public Texture? largeAdTexture2;
    public Texture? iconAdTexture3;
    public Texture? smallAdTexture3;
    public Texture? largeAdTexture3;
    public Texture? iconAdTexture4;
    public Texture? smallAdTexture4;
    public Texture? largeAdTexture4;

    public bool exitInterAdTextureLoaded;
    public bool loadingInterAdTextureLoaded;
    public bool failInterAdTextureLoaded;
    public bool pauseInterAdTextureLoaded;
    public bool completeInterAdTextureLoaded;
    public bool iconAdTextureLoaded1;
    public bool smallAdTextureLoaded1;
    public bool largeAdTextureLoaded1;
    public bool iconAdTextureLoaded2;
    public bool smallAdTextureLoaded2;
    public bool largeAdTextureLoaded2;
    public bool iconAdTextureLoaded3;
    public bool smallAdTextureLoaded3;
    public bool largeAdTextureLoaded3;
    public bool iconAdTextureLoaded4;
    public bool smallAdTextureLoaded4;
    public bool largeAdTextureLoaded4;

    // One per slot: a new start of a slot's download cancels the request of the one before.
    private readonly CancellationTokenSource?[] requests = new CancellationTokenSource?[PromotionSlots.Count];

    internal static void ResetStatics() => Instance = null;

    protected override void OnCreate()
    {
        if (Instance is null || Instance.IsRemoved)
        {
            Instance = this;
            World.KeepAcrossLoads(Object);
            // The ad start-up starts the downloads through this, last of its requests.
            CrossPromotion.Downloads = this;
        }
        else
        {
            World.DestroyImmediately(Object);
        }
    }

    protected override void OnRemoved()
    {
        for (var i = 0; i < requests.Length; i++)
        {
            CancelRequest(i);
        }

        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }

        if (ReferenceEquals(CrossPromotion.Downloads, this))
        {
            CrossPromotion.Downloads = null;
        }
    }

    /// <summary>
    /// Starts the download of every group switched on in the ad settings record, read now: the icons, the
    /// small and the large banners (1 to 4 each), then the loading, fail, pause, complete and exit images.
    /// Each group starts on its own, so a fault in one leaves the others going.
    /// </summary>
    public void GetAds()
    {
        try
        {
            var r = AdsDataManager.Instance;
            StartGroup(() => r!.OfflineIconBannerAdsOnOff, GetIconAdTexture1, GetIconAdTexture2, GetIconAdTexture3, GetIconAdTexture4);
            StartGroup(() => r!.OfflineSmallBannerAdsOnOff, GetSmallAdTexture1, GetSmallAdTexture2, GetSmallAdTexture3, GetSmallAdTexture4);
            StartGroup(() => r!.OfflineLargeBannerAdsOnOff, GetLargeAdTexture1, GetLargeAdTexture2, GetLargeAdTexture3, GetLargeAdTexture4);
            StartGroup(() => r!.OfflineLoadingInterstitialAdsOnOff, GetLoadingTexture);
            StartGroup(() => r!.OfflineFailInterstitialAdsOnOff, GetFailTexture);
            StartGroup(() => r!.OfflinePausegInterstitialAdsOnOff, GetPauseTexture);
            StartGroup(() => r!.OfflineCompleteInterstitialAdsOnOff, GetCompleteTexture);
            StartGroup(() => r!.OfflineExitInterstitialAdsOnOff, GetExitTexture);
        }
        catch (Exception)
        {
            // Outside the groups nothing can fail but the dealer itself; it ends quietly.
        }
    }

    /// <summary>What the ad start-up calls once the first network has started: <see cref="GetAds"/>.</summary>
    public void StartDownloads() => GetAds();

    public IEnumerator<Wait> GetIconAdTexture1() => Download(PromotionSlot.Icon1);

    public IEnumerator<Wait> GetIconAdTexture2() => Download(PromotionSlot.Icon2);

    public IEnumerator<Wait> GetIconAdTexture3() => Download(PromotionSlot.Icon3);

    public IEnumerator<Wait> GetIconAdTexture4() => Download(PromotionSlot.Icon4);

    public IEnumerator<Wait> GetSmallAdTexture1() => Download(PromotionSlot.Small1);

    public IEnumerator<Wait> GetSmallAdTexture2() => Download(PromotionSlot.Small2);

    public IEnumerator<Wait> GetSmallAdTexture3() => Download(PromotionSlot.Small3);

    public IEnumerator<Wait> GetSmallAdTexture4() => Download(PromotionSlot.Small4);

    public IEnumerator<Wait> GetLargeAdTexture1() => Download(PromotionSlot.Large1);

    public IEnumerator<Wait> GetLargeAdTexture2() => Download(PromotionSlot.Large2);

    public IEnumerator<Wait> GetLargeAdTexture3() => Download(PromotionSlot.Large3);

    public IEnumerator<Wait> GetLargeAdTexture4() => Download(PromotionSlot.Large4);

    public IEnumerator<Wait> GetLoadingTexture() => Download(PromotionSlot.Loading);

    public IEnumerator<Wait> GetFailTexture() => Download(PromotionSlot.Fail);

    public IEnumerator<Wait> GetPauseTexture() => Download(PromotionSlot.Pause);

    public IEnumerator<Wait> GetCompleteTexture() => Download(PromotionSlot.Complete);

    public IEnumerator<Wait> GetExitTexture() => Download(PromotionSlot.Exit);

    /// <summary>The slot's downloaded image, or none.</summary>
    public Texture? TextureOf(PromotionSlot slot) => slot switch
    {
        PromotionSlot.Exit => exitInterAdTexture,
        PromotionSlot.Loading => loadingInterAdTexture,
        PromotionSlot.Fail => failInterAdTexture,
        PromotionSlot.Pause => pauseInterAdTexture,
        PromotionSlot.Complete => completeInterAdTexture,
        PromotionSlot.Icon1 => iconAdTexture1,
        PromotionSlot.Small1 => smallAdTexture1,
        PromotionSlot.Large1 => largeAdTexture1,
        PromotionSlot.Icon2 => iconAdTexture2,
        PromotionSlot.Small2 => smallAdTexture2,
        PromotionSlot.Large2 => largeAdTexture2,
        PromotionSlot.Icon3 => iconAdTexture3,
        PromotionSlot.Small3 => smallAdTexture3,
        PromotionSlot.Large3 => largeAdTexture3,
        PromotionSlot.Icon4 => iconAdTexture4,
        PromotionSlot.Small4 => smallAdTexture4,
        PromotionSlot.Large4 => largeAdTexture4,
        _ => null,
    };

    /// <summary>Whether the slot's downloaded image has arrived.</summary>
    public bool LoadedOf(PromotionSlot slot) => slot switch
    {
        PromotionSlot.Exit => exitInterAdTextureLoaded,
        PromotionSlot.Loading => loadingInterAdTextureLoaded,
        PromotionSlot.Fail => failInterAdTextureLoaded,
        PromotionSlot.Pause => pauseInterAdTextureLoaded,
        PromotionSlot.Complete => completeInterAdTextureLoaded,
        PromotionSlot.Icon1 => iconAdTextureLoaded1,
        PromotionSlot.Small1 => smallAdTextureLoaded1,
        PromotionSlot.Large1 => largeAdTextureLoaded1,
        PromotionSlot.Icon2 => iconAdTextureLoaded2,
        PromotionSlot.Small2 => smallAdTextureLoaded2,
        PromotionSlot.Large2 => largeAdTextureLoaded2,
        PromotionSlot.Icon3 => iconAdTextureLoaded3,
        PromotionSlot.Small3 => smallAdTextureLoaded3,
        PromotionSlot.Large3 => largeAdTextureLoaded3,
        PromotionSlot.Icon4 => iconAdTextureLoaded4,
        PromotionSlot.Small4 => smallAdTextureLoaded4,
        PromotionSlot.Large4 => largeAdTextureLoaded4,
        _ => false,
    };

    private void StartGroup(Func<bool> switchedOn, params Func<IEnumerator<Wait>>[] routines)
    {
        try
        {
            if (!switchedOn())
            {
                return;
            }

            foreach (var routine in routines)
            {
                // A routine of the same slot still running from an earlier start gives way to this one.
                StopRoutine(routine.Method.Name);
                StartRoutine(routine(), routine.Method.Name);
            }
        }
        catch (Exception)
        {
            // One group's fault (no record, say) ends that group only.
        }
    }

    private IEnumerator<Wait> Download(PromotionSlot slot)
    {
        // The address may come later, with remote settings: look once a frame, for as long as the run lasts.
        yield return Wait.Until(() => AdsDataManager.Instance is { } r && !string.IsNullOrEmpty(PromotionSlots.AddressOf(r, slot)));
        var address = PromotionSlots.AddressOf(AdsDataManager.Instance!, slot);

        var index = (int)slot;
        CancelRequest(index);
        var cancel = new CancellationTokenSource();
        requests[index] = cancel;
        var download = World.App.Images.DownloadAsync(address, cancel.Token);
        yield return Wait.Until(() => download.IsCompleted);
        if (!ReferenceEquals(requests[index], cancel))
        {
            yield break;
        }

        requests[index] = null;
        cancel.Dispose();
        var result = download.IsCompletedSuccessfully ? download.Result : DownloadedImage.Failed(address, download.Exception?.GetBaseException().Message ?? "it was cancelled");
        if (!result.Succeeded)
        {
            World.Log.Warning($"Promotion image ({PromotionSlots.NameOf(slot)}) from '{result.Where}' not used: {result.Problem}.");
            SetLoaded(slot, false);
            yield break;
        }

        var texture = new Texture(result.Width, result.Height, default, $"promotion {PromotionSlots.NameOf(slot)}")
        {
            Filter = TextureFilter.Bilinear,
            Wrap = TextureWrap.Clamp,
        };
        texture.LoadRgba(result.Rgba, result.Width, result.Height);
        SetTexture(slot, texture);
        World.Log.Info($"Promotion image ({PromotionSlots.NameOf(slot)}) from '{result.Where}': {result.Width}x{result.Height}.");

        // The picture is in place before anyone is told it is.
        yield return Wait.NextFrame;
        SetLoaded(slot, true);
    }

    private void CancelRequest(int index)
    {
        if (requests[index] is { } previous)
        {
            requests[index] = null;
            previous.Cancel();
            previous.Dispose();
        }
    }

    private void SetTexture(PromotionSlot slot, Texture texture)
    {
        switch (slot)
        {
            case PromotionSlot.Exit: exitInterAdTexture = texture; break;
            case PromotionSlot.Loading: loadingInterAdTexture = texture; break;
            case PromotionSlot.Fail: failInterAdTexture = texture; break;
            case PromotionSlot.Pause: pauseInterAdTexture = texture; break;
            case PromotionSlot.Complete: completeInterAdTexture = texture; break;
            case PromotionSlot.Icon1: iconAdTexture1 = texture; break;
            case PromotionSlot.Small1: smallAdTexture1 = texture; break;
            case PromotionSlot.Large1: largeAdTexture1 = texture; break;
            case PromotionSlot.Icon2: iconAdTexture2 = texture; break;
            case PromotionSlot.Small2: smallAdTexture2 = texture; break;
            case PromotionSlot.Large2: largeAdTexture2 = texture; break;
            case PromotionSlot.Icon3: iconAdTexture3 = texture; break;
            case PromotionSlot.Small3: smallAdTexture3 = texture; break;
            case PromotionSlot.Large3: largeAdTexture3 = texture; break;
            case PromotionSlot.Icon4: iconAdTexture4 = texture; break;
            case PromotionSlot.Small4: smallAdTexture4 = texture; break;
            case PromotionSlot.Large4: largeAdTexture4 = texture; break;
        }
    }

    private void SetLoaded(PromotionSlot slot, bool loaded)
    {
        switch (slot)
        {
            case PromotionSlot.Exit: exitInterAdTextureLoaded = loaded; break;
            case PromotionSlot.Loading: loadingInterAdTextureLoaded = loaded; break;
            case PromotionSlot.Fail: failInterAdTextureLoaded = loaded; break;
            case PromotionSlot.Pause: pauseInterAdTextureLoaded = loaded; break;
            case PromotionSlot.Complete: completeInterAdTextureLoaded = loaded; break;
            case PromotionSlot.Icon1: iconAdTextureLoaded1 = loaded; break;
            case PromotionSlot.Small1: smallAdTextureLoaded1 = loaded; break;
            case PromotionSlot.Large1: largeAdTextureLoaded1 = loaded; break;
            case PromotionSlot.Icon2: iconAdTextureLoaded2 = loaded; break;
            case PromotionSlot.Small2: smallAdTextureLoaded2 = loaded; break;
            case PromotionSlot.Large2: largeAdTextureLoaded2 = loaded; break;
            case PromotionSlot.Icon3: iconAdTextureLoaded3 = loaded; break;
            case PromotionSlot.Small3: smallAdTextureLoaded3 = loaded; break;
            case PromotionSlot.Large3: largeAdTextureLoaded3 = loaded; break;
            case PromotionSlot.Icon4: iconAdTextureLoaded4 = loaded; break;
            case PromotionSlot.Small4: smallAdTextureLoaded4 = loaded; break;
            case PromotionSlot.Large4: largeAdTextureLoaded4 = loaded; break;
        }
    }
}
