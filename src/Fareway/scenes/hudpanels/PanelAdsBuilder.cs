using Fareway.Monetisation;
using Fareway.Platform.Core;
using Fareway.Platform.Services;

namespace Fareway.Scenes.HudPanels;

/// <summary>
/// The ad behaviours a level's panels carry, in one place: each full-screen panel shows its placement (and,
/// for the end panels, sends the level's progression events) as it is shown, and while it is up the small
/// banner sits at the bottom edge, under the panel and clear of its buttons; hiding the panel hides the
/// banners again. The play panel of a level hides every banner as it comes in, so a banner left up by the
/// panel of the level before never rides over the driving.
/// </summary>
public static class PanelAdsBuilder
{
    /// <summary>The banners shown under a full-screen panel.</summary>
    public static List<BannerData> PanelBanners() => [new BannerData(TargetBanner.smallBanner, BannerAnchor.Bottom)];

    /// <summary>Puts <paramref name="type"/>'s placement and the panel banner on <paramref name="panel"/>.</summary>
    public static void Attach(SceneObject panel, PanelType type, bool banners = true)
    {
        panel.Add(new PanelAdsController { panelType = type, showStatus = ShowStatus.OnPanelShown });
        if (banners)
        {
            panel.Add(new BannerTransformer { showStatus = ShowStatus.OnPanelShown, bannerData = PanelBanners() });
            panel.Add(new BannerTransformer { showStatus = ShowStatus.OnPanelHidden, bannerData = [] });
        }
    }

    /// <summary>Hides every banner whenever <paramref name="playPanel"/> comes in.</summary>
    public static void HideBannersWith(SceneObject playPanel) =>
        playPanel.Add(new BannerTransformer { showStatus = ShowStatus.OnPanelShown, bannerData = [] });
}
