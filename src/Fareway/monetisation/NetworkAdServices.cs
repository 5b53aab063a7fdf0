using Fareway.Platform.Ads;
using Fareway.Platform.Core;
using Fareway.Platform.Services;

namespace Fareway.Monetisation;

/// <summary>
/// What the consent scene asks of the ads, answered by the game's ad behaviours: start-up by
/// <see cref="AdsStarter"/>, the splash placement by <see cref="AdsController"/>, and the consent metadata
/// handed to the second network. Either behaviour missing is an error the caller catches and logs.
/// </summary>
public sealed class NetworkAdServices(World world) : IAdServices
{
    public void InitAds() => (AdsStarter.Instance ?? throw new InvalidOperationException("There is no ad starter.")).InitAds();

    public void ShowSplashLoadingAds() => (AdsController.Instance ?? throw new InvalidOperationException("There is no ad controller.")).ShowSplashLoadingAds();

    public void SetMetaData(string category, string key, string value) => world.GetSystem<SecondaryAdNetwork>().SetMetaData(category, key, value);
}
