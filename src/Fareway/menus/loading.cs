using Fareway.Platform.Core;

namespace Fareway.Menus;

/// <summary>A loading screen that hands over to the menu ("mainmenu") two seconds after it starts.</summary>
public sealed class loading : Behaviour
{
    public const float Seconds = 2f;

    protected override void OnFirstFrame() => CallLater(loadingScene, Seconds);

    public void loadingScene() => World.Scenes.Load("mainmenu");
}
