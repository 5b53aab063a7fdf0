using Fareway.Monetisation;
using Fareway.Platform.Core;

namespace Fareway.Scenes;

/// <summary>
/// The objects of the services that outlive their scene: the ad settings record with its remote
/// refresh, and the start-up of the second configuration service and of the event analytics. They come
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
        world.Create("ConfigServiceStarter").Add<ConfigServiceStarter>();
        world.Create("AnalyticsAppStarter").Add<AnalyticsAppStarter>();
    }
}
