using Fareway.Mission;
using Fareway.Platform.Storage;
using Fareway.Scenes;

namespace Fareway.Launch;

/// <summary>
/// <c>--level N</c>: stores what the menus would store before opening that scene's level N, so a level
/// can be started straight from the command line.
/// </summary>
public static class LevelArgument
{
    /// <summary>Writes the level keys for <paramref name="sceneName"/>; returns false for a scene that has no levels.</summary>
    public static bool Apply(KeyValueStore store, string sceneName, int level)
    {
        switch (sceneName)
        {
            case SceneNames.GamePlay:
                SavedKeys.Level.Write(store, level);
                SavedKeys.ModeSelected.Write(store, Modes.Pick);
                return true;
            case SceneNames.Racing:
                SavedKeys.Level.Write(store, level);
                SavedKeys.ModeSelected.Write(store, Modes.Race);
                return true;
            case SceneNames.Parking:
                SavedKeys.LevelLower.Write(store, level);
                return true;
            case SceneNames.CityTaxi:
            case SceneNames.OffroadTaxi:
                SavedKeys.Level.Write(store, level);
                SavedKeys.Mode.Write(store, 1);
                return true;
            case SceneNames.Consent:
            case SceneNames.MainMenu:
            case SceneNames.MainMenuLower:
                // Nothing to store: the level is the pick-and-drop card the menu autopilot clicks.
                return true;
            default:
                return false;
        }
    }
}
