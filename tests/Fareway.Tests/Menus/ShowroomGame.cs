using Fareway.Platform.Ads;
using Fareway.Platform.Storage;
using Fareway.Scenes;
using Fareway.Tests.Monetisation;

namespace Fareway.Tests.Menus;

/// <summary>The menu scene with both ad networks in the test's hands, as the showroom and offer tests start it.</summary>
internal static class ShowroomGame
{
    internal const string Main = "Menu UI/Main panel";
    internal const string Garage = "Menu UI/Garage panel";
    internal const string Showroom = "Menu UI/Showroom panel";
    internal const string Career = "Menu UI/Career panel";
    internal const string Offer = "Menu UI/Free coins panel/Dialog";

    /// <summary>A run opened at the menu with <paramref name="keys"/> stored first, its ad networks started as the consent scene starts them.</summary>
    public static GameWorld Open(Action<KeyValueStore>? keys = null, KeyValueStore? store = null, Action<PrimaryAdNetwork, SecondaryAdNetwork>? outcomes = null)
    {
        var game = new GameWorld(store: store);
        GameScenes.Register(game.World);
        outcomes?.Invoke(game.World.GetSystem<PrimaryAdNetwork>(), game.World.GetSystem<SecondaryAdNetwork>());
        keys?.Invoke(game.World.Store);
        game.World.Scenes.LoadNow(game.World.Scenes.Lookup(SceneNames.MainMenu)!);
        game.Step();
        AdStandIns.StartAds(game);
        game.WaitFor(Main + "/Play");
        return game;
    }

    /// <summary>The active one of the objects named <paramref name="names"/>, by its place in the list (-1 for none, -2 for several).</summary>
    public static int ActiveOf(GameWorld game, params string[] names)
    {
        var active = names.Select((n, i) => (Shown: game.World.Find(n) is { ActiveInHierarchy: true }, i)).Where(x => x.Shown).ToList();
        return active.Count switch
        {
            0 => -1,
            1 => active[0].i,
            _ => -2,
        };
    }
}
