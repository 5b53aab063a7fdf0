using System.Numerics;
using Fareway.Hud;
using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Scenes.HudPanels;

/// <summary>The brief panel's parts: its holder (which gives way to panels and notices), its movements and the text the level's intro fills.</summary>
public sealed record BriefPanel(SceneObject Holder, SceneObject Panel, PanelAnimation Animation, Text Brief);

/// <summary>
/// The short brief of the job a level opens with, hidden until the intro brings it in. It sits at the
/// top, under the target arrow and between the map and the wallet, so it never covers the taxi the
/// chase camera shows in the lower middle of the screen.
/// </summary>
public static class BriefPanelBuilder
{
    public static BriefPanel Build(SceneObject root)
    {
        var holder = Ui.Group(root, "Brief");
        holder.Stretch();
        var info = Ui.Panel(holder.Object, "Info panel");
        info.RaycastTarget = false;
        info.Layout.Place(Anchor.Top, new Vector2(0, HudRoom.CaptionTop), new Vector2(HudRoom.CaptionWidth, 100));
        var animation = info.Object.Add(new PanelAnimation { InFrom = SlideEdge.Top, OutTo = SlideEdge.Top, InEase = Ease.OutCubic, Fade = true });
        var brief = Ui.Text(info.Object, "Brief", "", 20);
        brief.Layout.Stretch(16, 8, 16, 8);
        info.Object.SetActive(false);
        return new BriefPanel(holder.Object, info.Object, animation, brief);
    }
}
