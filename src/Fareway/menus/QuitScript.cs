using Fareway.Platform.Core;
using Fareway.Platform.Input;

namespace Fareway.Menus;

/// <summary>The quit confirmation: the back key (Esc on the desktop) or a quit button shows it; yes closes the game, no hides it.</summary>
public sealed class QuitScript : Behaviour
{
    public SceneObject? quit;

    protected override void OnFirstFrame() => quit!.SetActive(false);

    protected override void OnFrame()
    {
        if (World.Input.WasPressed(Key.Back))
        {
            quit!.SetActive(true);
        }
    }

    public void quitClick() => quit!.SetActive(true);

    public void NoClick() => quit!.SetActive(false);

    public void YesClick() => World.App.Quit();
}
