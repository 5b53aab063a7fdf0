using Fareway.Platform.Core;

namespace Fareway.Monetisation;

/// <summary>
/// Lays the banners out as its panel is shown (or hidden, by <see cref="showStatus"/>): every banner is
/// hidden, then each listed one is put at its position and shown. An empty list only hides. Nothing
/// happens until the ad networks have started; a failing banner is passed over without a word.
/// </summary>
public sealed class BannerTransformer : Behaviour
{
    public ShowStatus showStatus;
    public List<BannerData> bannerData = [];

    protected override void OnEnabled()
    {
        if (showStatus == ShowStatus.OnPanelShown)
        {
            BannerTargets.Layout(bannerData);
        }
    }

    protected override void OnDisabled()
    {
        if (showStatus == ShowStatus.OnPanelHidden)
        {
            BannerTargets.Layout(bannerData);
        }
    }
}
