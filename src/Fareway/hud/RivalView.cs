using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Vehicles;

namespace Fareway.Hud;

/// <summary>On the race's second camera: keeps it chasing the opponent's taxi, whichever model the opponent drives.</summary>
public sealed class RivalView : Behaviour
{
    protected override void OnLateFrame()
    {
        if (AIgamePlay.Instance is { IsLive: true } opponent && Get<FollowCamera>() is { } camera && camera.Target != opponent.Object)
        {
            camera.Target = opponent.Object;
        }
    }
}
