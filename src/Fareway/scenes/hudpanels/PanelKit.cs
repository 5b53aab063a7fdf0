using System.Numerics;
using Fareway.Hud;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;

namespace Fareway.Scenes.HudPanels;

/// <summary>The parts the level's end and pause panels share: the framed panel with its title band, and its buttons.</summary>
public static class PanelKit
{
    /// <summary>A centred panel with a title band, hidden until the level shows it; with <paramref name="showIn"/> it plays in whenever switched on.</summary>
    public static Image Frame(SceneObject root, string name, string title, Color accent, bool showIn = true)
    {
        // Nearly opaque: nothing of the HUD behind reads through a panel.
        var panel = Ui.Panel(root, name, UiTheme.Panel.WithAlpha(0.97f));
        panel.Layout.Place(Anchor.Center, Vector2.Zero, new Vector2(560, 380));
        panel.Object.Add(new PanelAnimation { InFrom = SlideEdge.Top, OutTo = SlideEdge.Bottom, Pop = true });
        if (showIn)
        {
            panel.Object.Add<PanelShowIn>();
        }

        // Keys and the gamepad reach its buttons; a panel that has a way back says so through the scope's back.
        panel.Object.Add<FocusScope>();
        var band = Ui.Panel(panel.Object, "Title band", accent, 0.3f);
        band.Layout.Place(Anchor.Top, new Vector2(0, 22), new Vector2(480, 64));
        var text = Ui.Text(band.Object, "Title", title, 34, UiTheme.AccentText);
        text.Bold = true;
        text.Layout.Stretch();
        panel.Object.SetActive(false);
        return panel;
    }

    /// <summary>A button pinned to the panel's bottom edge, <paramref name="fromBottom"/> away from its centre.</summary>
    public static Button Button(SceneObject panel, string name, string label, Vector2 fromBottom, Action onClick, Color? color = null, Vector2? size = null)
    {
        var button = Ui.Button(panel, name, label, onClick, color);
        button.Layout.Place(Anchor.Bottom, fromBottom, size ?? new Vector2(180, 58));
        return button;
    }
}
