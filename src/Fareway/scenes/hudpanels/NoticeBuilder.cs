using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;

namespace Fareway.Scenes.HudPanels;

/// <summary>
/// The notices of the end rules: clear banners at the top middle, where the brief sits, hidden until a
/// rule shows one. They go under <paramref name="holder"/>, which gives way to the panels.
/// </summary>
public static class NoticeBuilder
{
    /// <summary>The group the notices go under, stretched over the canvas.</summary>
    public static SceneObject Holder(SceneObject root)
    {
        var holder = Ui.Group(root, "Notices");
        holder.Stretch();
        return holder.Object;
    }

    public static SceneObject Build(SceneObject holder, string name, string title, string detail, Color colour)
    {
        var banner = Ui.Panel(holder, name, colour.WithAlpha(0.92f), 0.2f);
        banner.RaycastTarget = false;
        banner.Layout.Place(Anchor.Top, new Vector2(0, HudRoom.CaptionTop), new Vector2(HudRoom.CaptionWidth, 120));
        var heading = Ui.Text(banner.Object, "Heading", title, 40, UiTheme.Text);
        heading.Bold = true;
        heading.Layout.Place(Anchor.Top, new Vector2(0, 10), new Vector2(HudRoom.CaptionWidth - 20, 60));
        Ui.Text(banner.Object, "Detail", detail, 22, UiTheme.Text).Layout.Place(Anchor.Bottom, new Vector2(0, -12), new Vector2(HudRoom.CaptionWidth - 20, 34));
        banner.Object.SetActive(false);
        return banner.Object;
    }
}
