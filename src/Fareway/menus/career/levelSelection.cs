using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Timing;
using Fareway.Platform.UI;

namespace Fareway.Menus;

/// <summary>
/// The level grids of the three-mode menu (taxi in the city and off-road, parking, racing). On its first
/// frame it unlocks the grid of the chosen mode; choosing a level stores what that level's scene reads and
/// loads the scene after a 4-second loading panel.
///
/// A grid opens as many levels as its counter ("levelNumTaxi", "levelNumParking", "levelNumRacing", 1 when
/// unset) allows, and at least one more than the scene's own progress has reached: nothing else ever
/// raises the taxi and racing counters, so without the progress those grids would stay at one level.
/// </summary>
public sealed class levelSelection : Behaviour
{
    public const int TaxiLevels = 15;
    public const int ParkingLevels = 10;
    public const int RacingLevels = 10;

    /// <summary>Seconds of the loading panel before the level scene loads.</summary>
    public const float LoadingWait = 4f;

    public SceneObject[] locksTaxi = [];
    public SceneObject[] locksOffroad = [];
    public SceneObject[] locksParking = [];
    public SceneObject[] locksRacing = [];
    public Button[] btnTaxi = [];
    public Button[] btnOffroad = [];
    public Button[] btnParking = [];
    public Button[] btnRacing = [];

    /// <summary>The unlocked count read last.</summary>
    public int temp;

    public SceneObject? loadingPanel;

    protected override void OnFirstFrame()
    {
        if (ModeSelection.taxiMode)
        {
            unlockTaxiMode();
        }
        else if (ModeSelection.parkingMode)
        {
            unlockParkingMode();
        }
        else if (ModeSelection.RacingMode)
        {
            unlockRacingMode();
        }
    }

    public void unlockTaxiMode()
    {
        Unlock(CityTaxiCount(World), locksTaxi, btnTaxi);
        Unlock(OffroadTaxiCount(World), locksOffroad, btnOffroad);
    }

    public void unlockParkingMode() => Unlock(ParkingCount(World), locksParking, btnParking);

    public void unlockRacingMode() => Unlock(RacingCount(World), locksRacing, btnRacing);

    public static int CityTaxiCount(World world) => Math.Max(SavedKeys.LevelNumTaxi.Read(world.Store, 1), Math.Min(TaxiLevels, SavedKeys.CityLevelPassed.Read(world.Store) + 1));

    public static int OffroadTaxiCount(World world) => Math.Max(SavedKeys.LevelNumTaxi.Read(world.Store, 1), Math.Min(TaxiLevels, SavedKeys.OffroadLevelPassed.Read(world.Store) + 1));

    public static int ParkingCount(World world) => SavedKeys.LevelNumParking.Read(world.Store, 1);

    public static int RacingCount(World world) => Math.Max(SavedKeys.LevelNumRacing.Read(world.Store, 1), LevelSelection.UnlockedLevels(SavedKeys.RaceLevelPassed.Read(world.Store)));

    /// <summary>Chooses level <paramref name="id"/> (0 is the first) of the current mode; taxi levels are the city's.</summary>
    public void selectLevel(int id)
    {
        SavedKeys.LevelLower.Write(World.Store, id);
        if (ModeSelection.taxiMode)
        {
            StoreTaxiLevel(id);
            StartRoutine(loadingTaxi("CityTaxi"), nameof(loadingTaxi));
        }
        else if (ModeSelection.parkingMode)
        {
            StartRoutine(loadingParking(), nameof(loadingParking));
        }
        else if (ModeSelection.RacingMode)
        {
            SavedKeys.Level.Write(World.Store, id);
            SavedKeys.ModeSelected.Write(World.Store, Modes.Race);
            StartRoutine(loadingRacing(), nameof(loadingRacing));
        }
    }

    /// <summary>Chooses taxi level <paramref name="id"/> (0 is the first) on the off-road map.</summary>
    public void selectOffroadLevel(int id)
    {
        SavedKeys.LevelLower.Write(World.Store, id);
        StoreTaxiLevel(id);
        StartRoutine(loadingTaxi("OffroadTaxi"), nameof(loadingTaxi));
    }

    /// <summary>
    /// A free ride on a taxi map (<paramref name="scene"/>, "CityTaxi" or "OffroadTaxi"): stores what the
    /// two-mode menu's free ride stores ("Mode" 0, "Level" 0), so the taxi scene starts with no call panel and
    /// no countdown, at a random start point, with the city route's fares waiting at their stops.
    /// </summary>
    public void selectFreeRide(string scene)
    {
        SavedKeys.Mode.Write(World.Store, 0);
        SavedKeys.Level.Write(World.Store, 0);
        StartRoutine(loadingTaxi(scene), nameof(loadingTaxi));
    }

    public IEnumerator<Wait> loadingTaxi(string scene)
    {
        loadingPanel!.SetActive(true);
        yield return Wait.Seconds(LoadingWait);
        World.Scenes.LoadInBackground(scene);
    }

    public IEnumerator<Wait> loadingParking()
    {
        loadingPanel!.SetActive(true);
        yield return Wait.Seconds(LoadingWait);
        World.Scenes.LoadInBackground("parking");
    }

    public IEnumerator<Wait> loadingRacing()
    {
        loadingPanel!.SetActive(true);
        yield return Wait.Seconds(LoadingWait);
        World.Scenes.LoadInBackground("gameplayRacing");
    }

    /// <summary>The taxi missions count levels from 1 and need the mission set-up ("Mode" 1).</summary>
    private void StoreTaxiLevel(int id)
    {
        SavedKeys.Level.Write(World.Store, id + 1);
        SavedKeys.Mode.Write(World.Store, 1);
    }

    private void Unlock(int n, SceneObject[] locks, Button[] buttons)
    {
        temp = n;
        for (var i = 0; i < n; i++)
        {
            if (i < locks.Length)
            {
                locks[i].SetActive(false);
            }

            if (i < buttons.Length)
            {
                buttons[i].Interactable = true;
            }
        }
    }
}
