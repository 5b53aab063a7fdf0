/*
 * Checks both loading waits by stepping to two frames before the end, where the old scene must
 * still be active, and then over it, where the next one must be.
 */
using Fareway.Menus;
using Fareway.Scenes;

namespace Fareway.Tests.Menus;

/// <summary>The loading screens hand over to the menu after their fixed waits.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class LoadingForwarderTests
{
    [Fact]
    public void The_loading_scene_forwards_to_the_menu_after_2_seconds()
    {
        var game = MenuGame.StartAt(SceneNames.Loading);
        Assert.True(game.Shown("Loading UI/Loading panel/Loading text"));
        game.StepSeconds(loading.Seconds - 2 * GameWorld.FrameDelta);
        Assert.Equal(SceneNames.Loading, game.ActiveScene());
        game.StepSeconds(2 * GameWorld.FrameDelta);
        Assert.Equal(SceneNames.MainMenu, game.ActiveScene());
    }

    [Fact]
    public void The_ten_second_forwarder_loads_build_index_1()
    {
        var game = new GameWorld();
        GameScenes.Register(game.World);
        // The forwarder gets a throwaway scene at index 20, clear of the index it loads. The
        // game's own scenes are registered first so that build index 1 can be loaded.
        game.LoadScene(20, "Slow loading", world => world.Create("Loading").Add<_Loading>());
        game.Step();
        game.StepSeconds(_Loading.Seconds - 2 * GameWorld.FrameDelta);
        Assert.Equal("Slow loading", game.ActiveScene());
        game.StepSeconds(2 * GameWorld.FrameDelta);
        Assert.Equal(1, game.World.Scenes.ActiveBuildIndex);
    }
}
