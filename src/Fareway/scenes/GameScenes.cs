using Fareway.Platform.Core;
using Fareway.Platform.Scenes;

namespace Fareway.Scenes;

/// <summary>Registers every scene of the build, and the development sandbox, with a world.</summary>
public static class GameScenes
{
    public static void Register(World world)
    {
        var scenes = world.Scenes;
        scenes.Register(new SceneDefinition(SceneNames.ConsentIndex, [SceneNames.Consent], ConsentScene.Build));
        scenes.Register(new SceneDefinition(SceneNames.MainMenuIndex, [SceneNames.MainMenu, SceneNames.MainMenuLower], MainMenuScene.Build));
        scenes.Register(new SceneDefinition(SceneNames.CityTaxiIndex, [SceneNames.CityTaxi], CityTaxiScene.Build));
        scenes.Register(new SceneDefinition(SceneNames.OffroadTaxiIndex, [SceneNames.OffroadTaxi], OffroadTaxiScene.Build));
        scenes.Register(new SceneDefinition(SceneNames.GamePlayIndex, [SceneNames.GamePlay], GamePlayScene.Build));
        scenes.Register(new SceneDefinition(SceneNames.RacingIndex, [SceneNames.Racing], RacingScene.Build));
        scenes.Register(new SceneDefinition(SceneNames.ParkingIndex, [SceneNames.Parking], ParkingScene.Build));
        scenes.Register(new SceneDefinition(SceneNames.LoadingIndex, [SceneNames.Loading], LoadingScene.Build));
        scenes.Register(new SceneDefinition(-1, [SceneNames.Sandbox], SandboxScene.Build));
    }
}
