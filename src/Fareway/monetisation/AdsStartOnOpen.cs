using Fareway.Platform.Core;

namespace Fareway.Monetisation;

/// <summary>
/// Starts the ad networks on its first frame, as the consent scene does, for a game opened straight at
/// another scene (which never passes the consent scene): its panels then show their ads as in a game
/// that came through the menus. A failure is logged and the scene goes on without ads.
/// </summary>
public sealed class AdsStartOnOpen : Behaviour
{
    protected override void OnFirstFrame()
    {
        try
        {
            World.App.Ads.InitAds();
        }
        catch (Exception ex)
        {
            World.Log.Error($"{Object.Name} (AdsStartOnOpen): the ad networks could not be started: {ex.Message}");
        }

        World.Destroy(Object);
    }
}
