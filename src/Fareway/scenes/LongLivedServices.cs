using Fareway.Monetisation;
using Fareway.Platform.Ads;
using Fareway.Platform.Core;
using Fareway.Platform.Services;

namespace Fareway.Scenes;

/// <summary>
/// The objects of the services that outlive their scene: the ad settings record with its remote
/// refresh, the ad start-up and placements (which answer the consent scene's ad calls), the two rewarded-video
/// services, the start-up of the second configuration service and of the event analytics, and the
/// cross-promotion's catalogue and full-screen manager. They come
/// with the consent scene, where a game starts; a game opened straight at another scene builds them with
/// that scene instead, so every scene runs with a record.
/// </summary>
public static class LongLivedServices
{
    public static void AddTo(World world)
    {
        if (world.Scenes.ActiveBuildIndex != SceneNames.ConsentIndex && AdsDataManager.Instance is not null)
        {
            return;
        }

        var record = world.Create("AdsDataManager");
        record.Add(AdSettingsValues.Record());
        record.Add<RemoteConfigReader>();
        world.Create("AdsStarter").Add<AdsStarter>();
        world.Create("AdsController").Add<AdsController>();
        if (world.FindComponent<AdAutopilot>() is null)
        {
            var closer = world.Create("Ad autopilot");
            closer.Add<AdAutopilot>();
            world.KeepAcrossLoads(closer);
        }
        // A host or a test that put ad services of its own in place keeps them.
        if (world.App.Ads is NoAdServices)
        {
            world.App.Ads = new NetworkAdServices(world);
        }

        AdSettingsValues.SetUpSecondaryPlacements(world.GetSystem<SecondaryAdNetwork>());
        world.Create("ConfigServiceStarter").Add<ConfigServiceStarter>();
        world.Create("AnalyticsAppStarter").Add<AnalyticsAppStarter>();
        world.Create("RewardedVideoManager").Add<RewardedVideoManager>();
        world.Create("RewardedVideoController").Add<RewardedVideoController>();
        Promotion.PromotionBuilder.AddServices(world);
    }
}
