using System.Globalization;
using Fareway.Mission;
using Fareway.Platform.Storage;
using Fareway.Scenes;
using Fareway.Scenes.Kit;
using Fareway.Scenes.Parking;

namespace Fareway.Launch;

/// <summary>
/// The levels and cars a scene can start with, checked before the scene opens: a level or car index the
/// scene does not have (from --level, --set or an old saved game) would otherwise fail on every frame of
/// the run. Only scenes whose levels are built are listed; the others have nothing to check yet.
/// </summary>
public static class SceneLevels
{
    /// <summary>How many levels and cars <paramref name="sceneName"/> has, or null for a scene without levels.</summary>
    public static (int Levels, int Cars)? For(string sceneName) => sceneName switch
    {
        SceneNames.GamePlay => (GamePlayLevels.Plans.Length, TaxiBuilder.Models.Length),
        SceneNames.Racing => (RaceLevels.Plans.Length, TaxiBuilder.Models.Length),
        SceneNames.Parking => (ParkingLevels.Plans.Length, ParkingVehicles.Models.Length),
        _ => null,
    };

    /// <summary>
    /// Throws a <see cref="LaunchException"/> naming the bad value when the level asked for, or the level or
    /// car the saved game holds, is not one <paramref name="sceneName"/> has.
    /// </summary>
    public static void Check(KeyValueStore store, string sceneName, int? levelArgument)
    {
        if (For(sceneName) is not var (levels, cars))
        {
            return;
        }

        if (levelArgument is { } asked && !InRange(asked, levels))
        {
            throw new LaunchException($"--level {Text(asked)}: {sceneName} has levels 0 to {Text(levels - 1)}.");
        }

        // The parking scene keeps its level under the lowercase key, and takes its vehicle from the vehicle selection, not a saved key.
        var parking = sceneName == SceneNames.Parking;
        var levelKey = parking ? SavedKeys.LevelLower : SavedKeys.Level;
        var level = levelKey.Read(store);
        if (!InRange(level, levels))
        {
            throw new LaunchException($"the saved \"{levelKey}\" is {Text(level)}, but {sceneName} has levels 0 to {Text(levels - 1)}; choose one with --level N.");
        }

        if (parking)
        {
            return;
        }

        var car = SavedKeys.PlayerCar.Read(store);
        if (!InRange(car, cars))
        {
            throw new LaunchException($"the saved \"{SavedKeys.PlayerCar}\" is {Text(car)}, but {sceneName} has cars 0 to {Text(cars - 1)}; choose one with --set {SavedKeys.PlayerCar}=N.");
        }
    }

    private static bool InRange(int index, int count) => index >= 0 && index < count;

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
