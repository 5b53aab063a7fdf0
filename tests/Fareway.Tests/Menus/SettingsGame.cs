using System.Numerics;
using Fareway.Menus;
using Fareway.Platform.Core;
using Fareway.Platform.Storage;
using Fareway.Platform.UI;
using Fareway.Scenes;
using Fareway.Scenes.Menu;

namespace Fareway.Tests.Menus;

/// <summary>The menu scene with its settings panel open, and the steps the settings tests share.</summary>
internal static class SettingsGame
{
    public const string Panel = "Menu UI/Settings panel";

    /// <summary>Starts at the menu scene, makes sure it has the settings panel, and opens it from the main panel's Settings button.</summary>
    public static GameWorld OpenSettings(Action<KeyValueStore>? keys = null, KeyValueStore? store = null)
    {
        var game = MenuGame.StartAt(SceneNames.MainMenu, keys, store);
        EnsurePanel(game);
        game.ClickWhenShown("Menu UI/Main panel/Settings");
        game.WaitFor(Panel);
        return game;
    }

    /// <summary>Builds the settings panel into the menu's canvas unless the menu already has one.</summary>
    public static void EnsurePanel(GameWorld game)
    {
        var canvas = game.World.Find("Menu UI")!;
        if (canvas.FindChild("Settings panel") is not null)
        {
            return;
        }

        var selection = LevelSelection.Instance!;
        var panel = SettingsPanel.Build(game.World, canvas, () => selection.MainPanel!.SetActive(true));
        selection.SettingPanel = panel;
    }

    public static void Page(this GameWorld game, string page) => game.ClickWhenShown(Panel + "/" + page + " tab");

    /// <summary>Presses on a slider's track at <paramref name="fraction"/> of its length (0 left end, 1 right end) and lets go.</summary>
    public static void SlideTo(this GameWorld game, string path, float fraction)
    {
        var slider = game.WaitFor(path);
        game.PointerDown(slider);
        var area = slider.FindChild("Handle Slide Area")!.Get<RectLayout>()!;
        var canvas = area.Canvas!;
        var (a, b, c, d) = area.CanvasCorners();
        var left = (a + d) / 2;
        var right = (b + c) / 2;
        if (left.X > right.X)
        {
            (left, right) = (right, left);
        }

        game.DragTo(canvas.CanvasToScreen(Vector2.Lerp(left, right, fraction)));
        game.PointerUp();
    }
}
