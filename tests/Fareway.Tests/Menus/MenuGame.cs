using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Scenes;
using Fareway.Platform.Storage;
using Fareway.Scenes;

namespace Fareway.Tests.Menus;

/// <summary>The game's own scenes in a test world, started at one of them, with the steps menu tests share.</summary>
internal static class MenuGame
{
    /// <summary>A fresh run with every scene of the build registered, <paramref name="scene"/> loaded, and the keys set first.</summary>
    public static GameWorld StartAt(string scene, Action<KeyValueStore>? keys = null, KeyValueStore? store = null)
    {
        var game = new GameWorld(store: store);
        GameScenes.Register(game.World);
        keys?.Invoke(game.World.Store);
        game.World.Scenes.LoadNow(game.World.Scenes.Lookup(scene)!);
        game.Step();
        return game;
    }

    public static string ActiveScene(this GameWorld game) => game.World.Scenes.ActiveName;

    /// <summary>Steps until <paramref name="path"/> is shown and every panel above it has come to rest (at most 5 s).</summary>
    public static SceneObject WaitFor(this GameWorld game, string path)
    {
        SceneObject? found = null;
        var ok = game.StepUntil(() => TryWidget(game, path, out found) && AtRest(found!), 5);
        Assert.True(ok, $"'{path}' did not come to rest on screen within 5 s");
        return found!;
    }

    /// <summary>Clicks the widget at <paramref name="path"/> once it is shown and at rest.</summary>
    public static void ClickWhenShown(this GameWorld game, string path) => game.Click(game.WaitFor(path));

    public static bool Shown(this GameWorld game, string path) => TryWidget(game, path, out var found) && found!.ActiveInHierarchy;

    public static bool TryWidget(GameWorld game, string path, out SceneObject? found)
    {
        try
        {
            found = game.Widget(path);
            return found.ActiveInHierarchy;
        }
        catch (InvalidOperationException)
        {
            found = null;
            return false;
        }
    }

    private static bool AtRest(SceneObject widget)
    {
        for (var t = widget.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.Get<Platform.UI.PanelAnimation>() is { } animation && animation.State != Platform.UI.PanelAnimationState.Shown)
            {
                return false;
            }
        }

        return true;
    }

    public static int Privacy(this GameWorld game) => SavedKeys.Privacy.Read(game.World.Store);
}
