using Fareway.Platform.Core;

namespace Fareway.Monetisation;

/// <summary>The banner layout of <see cref="BannerTransformer"/> on demand, for a button or an event.</summary>
public sealed class BannerFunctions : Behaviour
{
    public List<BannerData> bannerData = [];

    public void ShowBannerAds() => BannerTargets.Layout(bannerData);
}
