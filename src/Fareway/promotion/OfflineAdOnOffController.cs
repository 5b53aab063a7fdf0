using Fareway.Monetisation;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;

namespace Fareway.Promotion;

/// <summary>
/// One promotion banner place of a menu or panel. Each time its panel is shown it makes a fresh banner
/// from <see cref="adTemplate"/> where the marker <see cref="adPos"/> says, and decides from the ad
/// settings record and the catalogue what it shows: the downloaded image of its slot (with that image's
/// link), the place's built-in image (with the place's link), or nothing. Each hiding destroys the
/// banner, so a download that arrives while the panel is open shows at the next opening.
/// </summary>
public sealed class OfflineAdOnOffController : Behaviour
{
    public AdType whichAd;

    /// <summary>The banner: a raw image (the picture) and a button (the tap target) on its root.</summary>
    public Template? adTemplate;

    /// <summary>Where the banner goes: it takes this rectangle's anchors, pivot, position and rotation, and keeps its own size.</summary>
    public RectLayout? adPos;

    /// <summary>The link of the built-in image.</summary>
    public string targetLink = "";

    /// <summary>The built-in image.</summary>
    public Texture? adTexture;

    /// <summary>The banner of the current showing; empty while the panel is hidden.</summary>
    public SceneObject? ad;

    protected override void OnEnabled()
    {
        if (adTemplate is null)
        {
            return;
        }

        ad = World.Instantiate(adTemplate, Object);
        var layout = ad.Get<RectLayout>() ?? ad.Add<RectLayout>();
        if (adPos is not null)
        {
            layout.AnchorMax = adPos.AnchorMax;
            layout.AnchorMin = adPos.AnchorMin;
            layout.Pivot = adPos.Pivot;
            layout.AnchoredPosition = adPos.AnchoredPosition;
            layout.Rotation = adPos.Rotation;
        }

        ad.SetActive(false);
        try
        {
            Decide(ad);
        }
        catch (Exception)
        {
            // No catalogue, no record, a template without its parts: the banner stays hidden, silently.
        }
    }

    protected override void OnDisabled()
    {
        if (ad is not null)
        {
            World.Destroy(ad);
            ad = null;
        }
    }

    /// <summary>Opens <paramref name="targetAddress"/> in the browser or store (http and https only; the opening is logged).</summary>
    public void TaskOnClick(string targetAddress) => World.App.OpenAddress(targetAddress);

    private void Decide(SceneObject banner)
    {
        if ((int)whichAd is < 0 or > 11)
        {
            return;
        }

        var record = AdsDataManager.Instance!;
        var size = (BannerSize)((int)whichAd / 4);
        var slot = PromotionSlots.Banner(size, (int)whichAd % 4 + 1);
        var (groupOn, builtInOn, mode) = size switch
        {
            BannerSize.Icon => (record.OfflineIconBannerAdsOnOff, record.OfflineIconBannerAdsOnOff_1, record.OfflineIconBannerAds),
            BannerSize.Small => (record.OfflineSmallBannerAdsOnOff, record.OfflineSmallBannerAdsOnOff_1, record.OfflineSmallBannerAds),
            _ => (record.OfflineLargeBannerAdsOnOff, record.OfflineLargeBannerAdsOnOff_1, record.OfflineLargeBannerAds),
        };

        if (groupOn && OfflineAdDealer.Instance!.LoadedOf(slot))
        {
            switch (mode)
            {
                case "OffOn":
                    Show(banner, adTexture, () => targetLink);
                    break;
                case "OnOff" when OfflineAdDealer.Instance.TextureOf(slot) is { } downloaded:
                    // The link is read when the tap comes, so a link remote settings changed meanwhile counts.
                    Show(banner, downloaded, () => AdsDataManager.Instance is { } r ? PromotionSlots.LinkOf(r, slot) : "");
                    break;
                case "OnOff":
                    Show(banner, adTexture, () => targetLink);
                    break;
            }
        }
        else if (builtInOn)
        {
            Show(banner, adTexture, () => targetLink);
        }
    }

    private void Show(SceneObject banner, Texture? picture, Func<string> link)
    {
        var raw = banner.Get<RawImage>()!;
        var button = banner.Get<Button>()!;
        raw.Texture = picture;
        button.OnClick.AddListener(() => TaskOnClick(link()));
        banner.SetActive(true);
    }
}
