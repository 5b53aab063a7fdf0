using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Menus;

/// <summary>Fades a widget group in through the menu's fader when the scene starts.</summary>
public sealed class FadeInOnStart : Behaviour
{
    public UIFader? fader;
    public WidgetGroup? group;

    protected override void OnFirstFrame()
    {
        group!.Alpha = 0;
        fader!.Fade_In_UI(group);
    }
}
