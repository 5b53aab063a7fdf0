using System.Globalization;
using Fareway.Menus;
using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Timing;
using Fareway.Platform.Vehicles;

namespace Fareway.Hud;

/// <summary>
/// The HUD of the race levels: sets the race up when the scene starts (the saved car on the level's start
/// mark, the opponent in the same model on the mark beside it, the level, its countdown, the opponent's
/// top speed, the level-start events) and answers the HUD's buttons.
/// </summary>
public sealed class playUI : Behaviour, ILevelButtons
{
    /// <summary>The scene the restart button reloads.</summary>
    public const string SceneName = "gameplayRacing";

    /// <summary>The menu scene the home button loads, by the name it is loaded with here.</summary>
    public const string MenuSceneName = "mainmenu";

    /// <summary>The last race level (0-based, ten levels): "next" after it unlocks the race mode and returns to the mode choice.</summary>
    public const int LastLevel = 9;

    /// <summary>Level roots by the saved "Level"; each has the children "position" (the player's start) and "position1" (the opponent's).</summary>
    public List<SceneObject> levels = [];

    /// <summary>Player cars by the saved "PlayerCar"; all inactive in the scene.</summary>
    public List<SceneObject> Jeep = [];

    /// <summary>Opponent cars by the same index, so the opponent drives the player's model; all inactive in the scene.</summary>
    public List<SceneObject> AIJeep = [];

    public SceneObject? levelPausePannel;

    /// <summary>The countdown of each level in seconds.</summary>
    public List<int> raceModeLevelsTime = [];

    /// <summary>The opponent's top speed on each level, km/h.</summary>
    public List<int> enemyCarSpeed = [];

    protected override void OnFirstFrame()
    {
        var store = World.Store;
        var carIndex = SavedKeys.PlayerCar.Read(store);
        var levelIndex = SavedKeys.Level.Read(store);
        World.Time.Scale = 1;
        var player = Jeep[carIndex];
        player.SetActive(true);
        World.FindWithTag("camera")!.Get<FollowCamera>()!.Target = player;
        var level = levels[levelIndex];
        var start = level.FindChild("position")!.Transform;
        player.Transform.Position = start.Position;
        player.Transform.Rotation = start.Rotation;
        World.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Player car: {carIndex}"));
        var opponent = AIJeep[carIndex];
        var grid = level.FindChild("position1")!.Transform;
        opponent.Transform.Position = grid.Position;
        opponent.Transform.Rotation = grid.Rotation;
        level.SetActive(true);
        gamePlay.time = raceModeLevelsTime[levelIndex];
        opponent.SetActive(true);
        var driver = opponent.Get<AiDriver>()!;
        driver.SpeedLimitEnabled = true;
        driver.MaxSpeed = enemyCarSpeed[levelIndex];
        LevelStartAnalytics.Send(World, levelIndex, SavedKeys.ModeSelected.Read(store));
    }

    public void onPauseClick()
    {
        levelPausePannel!.SetActive(true);
        GameFlow.StopPlay(World);
    }

    public void onResumeClick()
    {
        levelPausePannel!.SetActive(false);
        GameFlow.ResumePlay(World);
    }

    public void onRestartClick()
    {
        GameFlow.ResumePlay(World);
        World.Scenes.Load(SceneName);
    }

    public void onHomeClick()
    {
        GameFlow.ResumePlay(World);
        StartRoutine(loading());
    }

    /// <summary>The next race, or after the last one the mode choice with the race mode unlocked.</summary>
    public void onNextLevel()
    {
        var level = SavedKeys.Level.Read(World.Store);
        if (level < LastLevel)
        {
            SavedKeys.Level.Write(World.Store, level + 1);
            World.Scenes.Load(World.Scenes.ActiveBuildIndex);
        }
        else
        {
            SavedKeys.RaceMode.Write(World.Store, 1);
            LevelSelection.IsNextMode = true;
            World.Scenes.Load(GameFlow.MainMenuIndex);
        }
    }

    public void OpenURL(string url) => World.App.OpenAddress(url);

    public void ChangeControls() => SteeringSwitch.Cycle(World);

    private IEnumerator<Wait> loading()
    {
        yield return Wait.Seconds(0);
        World.Scenes.Load(MenuSceneName);
    }
}
