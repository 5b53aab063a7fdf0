using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Timing;
using Fareway.Platform.UI;

namespace Fareway.Menus;

/// <summary>
/// The two-mode menu (Pick and Race): its main, garage, mode, level, loading, settings and quit panels,
/// the choice of mode and level, and the wait before the level scene loads. It opens on the main panel,
/// or on the level or mode panel when a level scene raised <see cref="IsNextLevel"/> or <see cref="IsNextMode"/>
/// before returning; each flag is cleared once used. The race mode is unlocked from the first visit on.
/// </summary>
public sealed partial class LevelSelection : Behaviour
{
    /// <summary>The ten levels of each mode.</summary>
    public const int LevelCount = 10;

    /// <summary>Seconds of the loading panel before the level scene loads: one, then three more.</summary>
    public const float FirstLoadingWait = 1f;
    public const float SecondLoadingWait = 3f;

    public const string Publisher = "Quoriant";

    public static LevelSelection? Instance;

    /// <summary>The mode chosen last, "Pick" or "Race", mirrored from the saved "ModeSelected".</summary>
    public static string ModeSelected = "";

    /// <summary>Set by a level before it returns: the next menu start opens the level panel.</summary>
    public static bool IsNextLevel;

    /// <summary>Set by a level before it returns: the next menu start opens the mode panel.</summary>
    public static bool IsNextMode;

    public SceneObject? MainPanel;
    public SceneObject? garagePanel;
    public SceneObject? modePanel;
    public SceneObject? LevelPanel;
    public SceneObject? LoadingPanel;
    public SceneObject? SettingPanel;
    public SceneObject? QuitPanel;
    public SceneObject? raceModeButton;
    public SceneObject? raceModeLock;
    public Button[] b = [];

    /// <summary>Where the store links go (scheme and host of the app store).</summary>
    public string storeAddress = "https://play.google.com";

    /// <summary>The game's own id in the app store, for the rating link.</summary>
    public string packageId = "com.quoriant.fareway";

    internal static void ResetStatics()
    {
        Instance = null;
        ModeSelected = "";
        IsNextLevel = false;
        IsNextMode = false;
    }

    protected override void OnCreate()
    {
        Instance = this;
        World.GetSystem<AudioSystem>().Paused = false;
        World.Time.Scale = 1;
        MainPanel!.SetActive(true);
        if (IsNextLevel)
        {
            MainPanel.SetActive(false);
            LevelPanel!.SetActive(true);
            IsNextLevel = false;
            LevelCompleteCheck();
        }
        else if (IsNextMode)
        {
            MainPanel.SetActive(false);
            modePanel!.SetActive(true);
            IsNextMode = false;
        }

        UnlockMode();
        CheckIfModeIsLocked();
    }

    public void OnSettingbutton() => SettingPanel?.SetActive(true);

    public void Exit() => QuitPanel!.SetActive(true);

    public void Yes() => World.App.Quit();

    public void No() => QuitPanel!.SetActive(false);

    public void OnClickMore() => World.App.OpenAddress($"{storeAddress}/store/search?q=pub:+{Publisher}&c=apps");

    public void OnClickRate() => World.App.OpenAddress($"{storeAddress}/store/apps/details?id={packageId}");

    public void SelectMode(string mode)
    {
        ModeSelected = mode;
        SavedKeys.ModeSelected.Write(World.Store, mode);
    }

    /// <summary>Shows the ten level buttons of the chosen mode and lets the player use those its progress reached.</summary>
    public void LevelCompleteCheck()
    {
        ModeSelected = SavedKeys.ModeSelected.Read(World.Store);
        foreach (var button in b)
        {
            button.Object.SetActive(false);
        }

        foreach (var button in b)
        {
            button.Interactable = false;
        }

        if (ProgressKey(ModeSelected) is not { } key)
        {
            return;
        }

        var n = key.Read(World.Store);
        for (var i = 0; i < LevelCount && i < b.Length; i++)
        {
            b[i].Object.SetActive(true);
        }

        var open = UnlockedLevels(n);
        for (var i = 0; i < open && i < b.Length; i++)
        {
            b[i].Interactable = true;
        }
    }

    /// <summary>How many levels progress <paramref name="n"/> opens: n + 1 up to the tenth, all ten at 10, none for anything else.</summary>
    public static int UnlockedLevels(int n) => n is >= 0 and <= LevelCount - 1 ? n + 1 : n == LevelCount ? LevelCount : 0;

    /// <summary>The progress key of a mode, or null for a mode the menu does not know (none chosen yet).</summary>
    public static IntKey? ProgressKey(string mode) => mode switch
    {
        Modes.Pick => SavedKeys.PickLevelPassed,
        Modes.Race => SavedKeys.RaceLevelPassed,
        _ => null,
    };

    public void OnLevelSelect(int l)
    {
        SavedKeys.Level.Write(World.Store, l);
        StartRoutine(Loadding(), nameof(Loadding));
    }

    public void OnClickFreeRide()
    {
        SavedKeys.Mode.Write(World.Store, 0);
        SavedKeys.Level.Write(World.Store, 0);
        StartRoutine(Loadding(), nameof(Loadding));
    }

    public void UnlockMode()
    {
        SavedKeys.RaceMode.Write(World.Store, 1);
        CheckIfModeIsLocked();
    }

    public void CheckIfModeIsLocked()
    {
        var locked = SavedKeys.RaceMode.Read(World.Store) == 0;
        raceModeButton!.Get<Button>()!.Interactable = !locked;
        raceModeLock!.SetActive(locked);
    }

    public IEnumerator<Wait> Loadding()
    {
        LoadingPanel!.SetActive(true);
        yield return Wait.Seconds(FirstLoadingWait);
        yield return Wait.Seconds(SecondLoadingWait);
        switch (SavedKeys.ModeSelected.Read(World.Store))
        {
            case Modes.Pick:
                World.Scenes.Load("GamePlay");
                break;
            case Modes.Race:
                World.Scenes.Load("gameplayRacing");
                break;
        }
    }
}
