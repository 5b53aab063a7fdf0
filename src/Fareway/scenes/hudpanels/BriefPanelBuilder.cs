using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Scenes.HudPanels;

/// <summary>The brief panel's parts: its movements and the text the level's intro fills.</summary>
public sealed record BriefPanel(SceneObject Panel, PanelAnimation Animation, Text Brief);

/// <summary>The short brief of the job a level opens with; hidden until the intro brings it in.</summary>
public static class BriefPanelBuilder
{
    public static BriefPanel Build(SceneObject root)
    {
        var info = Ui.Panel(root, "Info panel");
        info.Layout.Place(Anchor.Bottom, new Vector2(0, -250), new Vector2(620, 90));
        var animation = info.Object.Add(new PanelAnimation { InFrom = SlideEdge.Bottom, OutTo = SlideEdge.Bottom, Fade = true });
        var brief = Ui.Text(info.Object, "Brief", "", 22);
        brief.Layout.Stretch(18, 8, 18, 8);
        info.Object.SetActive(false);
        return new BriefPanel(info.Object, animation, brief);
    }
}
