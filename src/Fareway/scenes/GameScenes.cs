using Fareway.Platform.Core;
using Fareway.Platform.Scenes;

namespace Fareway.Scenes;

/// <summary>
/// Registers every scene of the build, and the development sandbox, with a world. Each scene starts with
/// the settings applier, so the player's saved settings hold in whichever scene the game opens on.
/// </summary>
public static class GameScenes
{
    public static void Register(World world)
    {
        var scenes = world.Scenes;
        static Action<World> WithSettings(Action<World> build) => w =>
        {
            build(w);
            if (w.Scenes.ActiveBuildIndex != SceneNames.LoadingIndex)
            {
                Kit.SceneMusic.AddTo(w);
            }

            Menus.SettingsApplier.AddTo(w);
            var ui = w.GetSystem<Platform.UI.UiSystem>();
            ui.ClickSound = w.GetSystem<Platform.Audio.ClipLibrary>().Get(Platform.Audio.ClipNames.Click);
            // The effects volume acts on the interface sounds in the mix, so the click asks only for its own level.
            ui.ClickVolume = () => 0.8f;
            LongLivedServices.AddTo(w);
        };

        scenes.Register(new SceneDefinition(SceneNames.ConsentIndex, [SceneNames.Consent], WithSettings(ConsentScene.Build)));
        scenes.Register(new SceneDefinition(SceneNames.MainMenuIndex, [SceneNames.MainMenu, SceneNames.MainMenuLower], WithSettings(MainMenuScene.Build)));
        scenes.Register(new SceneDefinition(SceneNames.CityTaxiIndex, [SceneNames.CityTaxi], WithSettings(CityTaxiScene.Build)));
        scenes.Register(new SceneDefinition(SceneNames.OffroadTaxiIndex, [SceneNames.OffroadTaxi], WithSettings(OffroadTaxiScene.Build)));
        scenes.Register(new SceneDefinition(SceneNames.GamePlayIndex, [SceneNames.GamePlay], WithSettings(GamePlayScene.Build)));
        scenes.Register(new SceneDefinition(SceneNames.RacingIndex, [SceneNames.Racing], WithSettings(RacingScene.Build)));
        scenes.Register(new SceneDefinition(SceneNames.ParkingIndex, [SceneNames.Parking], WithSettings(ParkingScene.Build)));
        scenes.Register(new SceneDefinition(SceneNames.LoadingIndex, [SceneNames.Loading], WithSettings(LoadingScene.Build)));
        scenes.Register(new SceneDefinition(-1, [SceneNames.Sandbox], WithSettings(SandboxScene.Build)));
        scenes.Register(new SceneDefinition(-1, [SceneNames.TerrainView], WithSettings(TerrainViewScene.Build)));
    }
}
