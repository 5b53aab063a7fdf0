/*
 * Clicks the home button on the passenger call panel of both taxi scenes and checks that the
 * menu's main panel is showing. Each test stores a mode and level, loads its scene, lets it settle
 * for a second and clicks; AssertOnMainPanel then follows the scene change. The off-road test must
 * also wait for its map and look after the static map resolution.
 */
using System.Numerics;
using Fareway.Menus;
using Fareway.Mission;
using Fareway.Platform.Input;
using Fareway.Scenes;

namespace Fareway.Tests.Scenes;

/// <summary>The taxi scenes let the player go back to the menu, whether their missions are built yet or not.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TaxiScenesWayHomeTests
{
    private static GameWorld Open(string scene)
    {
        var game = new GameWorld();
        game.World.Input.ScreenSize = new Vector2(1280, 720);
        GameScenes.Register(game.World);
        game.World.Scenes.LoadNow(game.World.Scenes.Lookup(scene)!);
        game.StepSeconds(1);
        return game;
    }

    private static void AssertOnMainPanel(GameWorld game)
    {
        Assert.True(game.StepUntil(() => game.World.Scenes.ActiveBuildIndex == GameFlow.MainMenuIndex, 2));
        // One more frame runs after the menu scene becomes active, before its static instance is
        // read.
        game.Step();
        Assert.True(LevelSelection.Instance!.MainPanel!.ActiveInHierarchy);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Clicking_home_on_the_city_call_panel_opens_the_menus_main_panel()
    {
        var game = new GameWorld();
        game.World.Input.ScreenSize = new Vector2(1280, 720);
        GameScenes.Register(game.World);
        game.World.Store.WriteInt("Mode", 1);
        game.World.Store.WriteInt("Level", 1);
        game.World.Scenes.LoadNow(game.World.Scenes.Lookup(SceneNames.CityTaxi)!);
        game.StepSeconds(1);
        game.Click("HUD/PassengerCallPanel/Home");
        AssertOnMainPanel(game);
    }

    [Fact]
    public void Clicking_home_on_the_off_road_call_panel_opens_the_menus_main_panel()
    {
        // Set before the scene is loaded, so the map is made at the small size.
        OffroadTaxiScene.Resolution = Terrain.OffroadFixtures.SmallResolution;
        try
        {
            var game = new GameWorld();
            game.World.Input.ScreenSize = new Vector2(1280, 720);
            GameScenes.Register(game.World);
            game.World.Store.WriteInt("Mode", 1);
            game.World.Store.WriteInt("Level", 1);
            game.World.Scenes.LoadNow(game.World.Scenes.Lookup(SceneNames.OffroadTaxi)!);
            // The map is made in real time, so this waits by the clock; simulated seconds alone
            // might pass before it is ready.
            Assert.True(OffroadLoadingTests.StepUntil(game, () => game.World.FindComponent<Fareway.Terrain.OffroadMapLoader>()!.IsReady));
            game.StepSeconds(1);
            game.Click("HUD/PassengerCallPanel/Home");
            AssertOnMainPanel(game);
        }
        finally
        {
            // Runs even when an assertion throws, so the small size does not carry over into later
            // tests.
            OffroadTaxiScene.Resolution = Fareway.Terrain.OffroadTerrain.Resolution;
        }
    }
}
