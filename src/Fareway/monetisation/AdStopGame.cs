using Fareway.Platform.Audio;
using Fareway.Platform.Core;

namespace Fareway.Monetisation;

/// <summary>
/// Freezes the game while its object is there (a full-screen ad that wants the game to stand still): on
/// its first frame the sound pauses, time stops altogether (scale 0, not the pause panel's 0.001) and the
/// banners hide; when it is switched off the sound and time come back and it removes its own object, so
/// it works once.
/// </summary>
public sealed class AdStopGame : Behaviour
{
    protected override void OnFirstFrame()
    {
        World.GetSystem<AudioSystem>().Paused = true;
        World.Time.Scale = 0;
        if (AdsDataManager.Instance is { } record)
        {
            BannerTargets.HideAll(record);
        }
    }

    protected override void OnDisabled()
    {
        World.GetSystem<AudioSystem>().Paused = false;
        World.Time.Scale = 1;
        World.Destroy(Object);
    }
}
