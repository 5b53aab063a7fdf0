using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;

namespace Fareway.Scenes.HudPanels;

/// <summary>The notices of the end rules: clear banners across the screen, hidden until a rule shows one.</summary>
public static class NoticeBuilder
{
    public static SceneObject Build(SceneObject root, string name, string title, string detail, Color colour)
    {
        var banner = Ui.Panel(root, name, colour.WithAlpha(0.92f), 0.2f);
        banner.Layout.Place(Anchor.Center, new Vector2(0, -150), new Vector2(640, 120));
        var heading = Ui.Text(banner.Object, "Heading", title, 46, UiTheme.Text);
        heading.Bold = true;
        heading.Layout.Place(Anchor.Top, new Vector2(0, 10), new Vector2(620, 60));
        Ui.Text(banner.Object, "Detail", detail, 22, UiTheme.Text).Layout.Place(Anchor.Bottom, new Vector2(0, -12), new Vector2(620, 34));
        banner.Object.SetActive(false);
        return banner.Object;
    }
}
