using System.Numerics;
using Fareway.Hud;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;

namespace Fareway.Scenes.Menu;

/// <summary>
/// The look the start-up and menu screens share: framed panels with a title band, large buttons that
/// click audibly, and the screen-wide dimmer a dialog sits on.
/// </summary>
public static class MenuKit
{
    public static Color Night => Color.FromHex("#141A26");
    public static Color Ink => UiTheme.AccentText;
    public static Color Secondary => UiTheme.PanelLight;
    public static Color Locked => Color.FromHex("#596379");

    /// <summary>A centred, opaque panel (panels stack: a mode panel lies over the one that opened it) with a title band; hidden until the menu shows it. It slides in from the right and out to the left, fading.</summary>
    public static Image Panel(SceneObject parent, string name, string title, Vector2 size, Vector2? position = null)
    {
        var panel = Ui.Panel(parent, name, UiTheme.Panel.WithAlpha(1f), 0.08f);
        panel.Layout.Place(Anchor.Center, position ?? new Vector2(0, 30), size);
        panel.Object.Add(new PanelAnimation
        {
            InFrom = SlideEdge.Right,
            OutTo = SlideEdge.Left,
            Fade = true,
            InEase = Ease.OutCubic,
        });
        // Shown straight by the menus' code, a panel slides in on its own; the animators' "in" restarts it after their wait.
        panel.Object.Add<PanelShowIn>();
        // Keys and the gamepad reach its buttons; back (Backspace or B) presses its Back button, or No on a
        // question. Esc stays the menus' back key, which asks whether to quit.
        var scope = panel.Object.Add(new FocusScope { EscapeGoesBack = false });
        scope.OnBack.AddListener(() => (panel.Object.FindChild("Back") ?? panel.Object.FindChild("No"))?.Get<Button>()?.Press());
        if (title.Length > 0)
        {
            var band = Ui.Panel(panel.Object, "Title band", UiTheme.Accent, 0.3f);
            band.Layout.Place(Anchor.Top, new Vector2(0, -26), new Vector2(MathF.Min(size.X - 80, 520), 60));
            var text = Ui.Text(band.Object, "Title", title, 32, Ink);
            text.Bold = true;
            text.Layout.Stretch();
        }

        panel.Object.SetActive(false);
        return panel;
    }

    /// <summary>A large button with a click sound; <paramref name="primary"/> ones are yellow, the others light.</summary>
    public static Button Button(SceneObject parent, string name, string label, Vector2 position, Vector2 size, Action? onClick = null, bool primary = true, Anchor anchor = Anchor.Center, float fontSize = 28)
    {
        var button = Ui.Button(parent, name, label, null, primary ? UiTheme.Accent : Secondary, fontSize);
        button.Layout.Place(anchor, position, size);
        button.Colors = new SelectableColors
        {
            Hovered = new Color(0.86f, 0.86f, 0.86f),
            Pressed = new Color(0.66f, 0.66f, 0.66f),
            Disabled = new Color(0.5f, 0.52f, 0.58f),
        };
        // The click itself is every button's (the UI's click sound).
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        button.Object.Add(new Menus.HoverLift { button = button });
        return button;
    }

    /// <summary>A screen-wide dark layer that catches the pointer, so only the dialog on it can be used.</summary>
    public static Image Dimmer(SceneObject parent, string name, float alpha = 0.6f)
    {
        var dim = Ui.Panel(parent, name, Color.Black.WithAlpha(alpha), 0);
        dim.Layout.Stretch();
        return dim;
    }

    /// <summary>The game's name over the screens.</summary>
    public static Text Title(SceneObject parent, Vector2 position, float size = 64)
    {
        var title = Ui.Text(parent, "Game title", "FAREWAY", size, UiTheme.Accent);
        title.Bold = true;
        title.Shadow = Color.Black.WithAlpha(0.6f);
        title.ShadowOffset = new Vector2(3, 3);
        title.Layout.Place(Anchor.Top, position, new Vector2(600, size * 1.3f));
        return title;
    }

    /// <summary>The loading panel's content: the animated word over a thin moving bar.</summary>
    public static Text LoadingWord(SceneObject panel)
    {
        var word = Ui.Text(panel, "Loading text", "Loading", 44, UiTheme.Text, TextAlign.MiddleLeft);
        word.Bold = true;
        word.Layout.Place(Anchor.Center, new Vector2(40, -10), new Vector2(260, 60));
        return word;
    }
}
