using Fareway.Platform.Core;

namespace Fareway.Mission;

/// <summary>
/// The taxi progress rule: at the city scene (build index 2) or the off-road scene (3), finishing level L
/// stores L under that scene's key when L is not below the stored value. Elsewhere nothing is stored.
/// </summary>
public static class TaxiProgress
{
    /// <summary>The progress key of the active scene, or null where taxi progress is not kept.</summary>
    public static IntKey? KeyFor(int buildIndex) => buildIndex switch
    {
        2 => SavedKeys.CityLevelPassed,
        3 => SavedKeys.OffroadLevelPassed,
        _ => null,
    };

    public static void Record(World world)
    {
        if (KeyFor(world.Scenes.ActiveBuildIndex) is not { } key)
        {
            return;
        }

        var level = SavedKeys.Level.Read(world.Store);
        if (level >= key.Read(world.Store))
        {
            key.Write(world.Store, level);
        }
    }
}
