using Fareway.Menus;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Timing;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;

namespace Fareway.Hud;

/// <summary>
/// The HUD of the taxi scenes: when the scene starts it brings out the saved car and points the chase
/// camera at it (the car's own controller then places it and runs the job), and it answers the HUD's
/// buttons. NEXT goes on to the next of the fifteen jobs; on a free ride it closes the delivery's panel
/// and the ride goes on, the other fares still waiting.
/// </summary>
public sealed class TaxiHud : Behaviour, ILevelButtons
{
    /// <summary>The last taxi job ("Level" is 1-based in the taxi scenes).</summary>
    public const int LastJob = 15;

    /// <summary>Player cars by the saved "PlayerCar"; all inactive in the scene.</summary>
    public List<SceneObject> Jeep = [];

    public SceneObject? levelPausePannel;
    public SceneObject? levelCompletePanel;

    /// <summary>The complete panel's NEXT label, which says "DRIVE ON" on a free ride.</summary>
    public Text? nextLabel;

    protected override void OnFirstFrame()
    {
        var store = World.Store;
        World.Time.Scale = 1;
        var car = Jeep[SavedKeys.PlayerCar.Read(store)];
        car.SetActive(true);
        var camera = World.FindWithTag("camera")!.Get<FollowCamera>()!;
        camera.Target = car;
        camera.SnapToTarget();
        if (SavedKeys.Mode.Read(store) == 0 && nextLabel is not null)
        {
            nextLabel.Value = "DRIVE ON";
        }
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
        var store = World.Store;
        if (SavedKeys.Mode.Read(store) == 0)
        {
            levelCompletePanel?.SetActive(false);
            return;
        }

        var level = SavedKeys.Level.Read(store);
        if (level is >= 1 and < LastJob)
        {
            SavedKeys.Level.Write(store, level + 1);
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
