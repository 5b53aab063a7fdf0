using Fareway.Menus;
using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Timing;
using Fareway.Platform.Vehicles;

namespace Fareway.Hud;

/// <summary>
/// The HUD of the pick-and-drop and city levels: sets the level up when the scene starts (the saved car
/// on the level's start mark, the level, its countdown, the level-start events) and answers the HUD's
/// buttons.
/// </summary>
public sealed class playUICityTAxi : Behaviour, ILevelButtons
{
    /// <summary>Level roots by the saved "Level"; each has a child "position", the car's start pose.</summary>
    public List<SceneObject> levels = [];

    /// <summary>Player cars by the saved "PlayerCar"; all inactive in the scene.</summary>
    public List<SceneObject> Jeep = [];

    public SceneObject? levelPausePannel;

    /// <summary>The countdown of each level in seconds.</summary>
    public List<int> PickModeLevelsTime = [];

    protected override void OnFirstFrame()
    {
        var store = World.Store;
        World.Time.Scale = 1;
        var car = Jeep[SavedKeys.PlayerCar.Read(store)];
        car.SetActive(true);
        World.FindWithTag("camera")!.Get<FollowCamera>()!.Target = Jeep[SavedKeys.PlayerCar.Read(store)];
        var start = levels[SavedKeys.Level.Read(store)].FindChild("position")!.Transform;
        car.Transform.Position = start.Position;
        car.Transform.Rotation = start.Rotation;
        levels[SavedKeys.Level.Read(store)].SetActive(true);
        gamePlay.time = PickModeLevelsTime[SavedKeys.Level.Read(store)];
        LevelStartAnalytics.Send(World, SavedKeys.Level.Read(store), SavedKeys.ModeSelected.Read(store));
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
        World.Scenes.Load(World.Scenes.ActiveBuildIndex);
    }

    public void onHomeClick()
    {
        GameFlow.ResumePlay(World);
        StartRoutine(loading());
    }

    public void onNextLevel()
    {
        var level = SavedKeys.Level.Read(World.Store);
        if (level < GameFlow.LastPickLevel)
        {
            SavedKeys.Level.Write(World.Store, level + 1);
            World.Scenes.Load(World.Scenes.ActiveBuildIndex);
        }
        else
        {
            LevelSelection.IsNextMode = true;
            World.Scenes.Load(GameFlow.MainMenuIndex);
        }
    }

    public void OpenURL(string url) => World.App.OpenAddress(url);

    public void ChangeControls() => SteeringSwitch.Cycle(World);

    private IEnumerator<Wait> loading()
    {
        yield return Wait.Seconds(1);
        World.Scenes.Load(GameFlow.MainMenuIndex);
    }
}
