using System.Globalization;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Services;

namespace Fareway.Menus;

/// <summary>
/// In a level scene: switches on the object group of the chosen level ("Level" 1 is the first group), and
/// the weather on even levels, and reports the level's start. A free ride ("Level" 0) or a level past the
/// last group shows no group and reports nothing.
/// </summary>
public sealed class Gameply_Menu : Behaviour
{
    public List<SceneObject> levels = [];
    public SceneObject? weather;

    protected override void OnFirstFrame()
    {
        var level = SavedKeys.Level.Read(World.Store);
        World.Log.Info($"Level: {level}");
        foreach (var group in levels)
        {
            group.SetActive(false);
        }

        if (level < 1 || level > levels.Count)
        {
            return;
        }

        levels[level - 1].SetActive(true);
        weather?.SetActive(level % 2 == 0);
        World.GetSystem<Analytics>().LevelStart(level.ToString(CultureInfo.InvariantCulture));
    }
}
