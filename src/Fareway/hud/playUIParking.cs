using Fareway.Menus;
using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Timing;
using Fareway.Platform.Vehicles;
using Fareway.Street;

namespace Fareway.Hud;

/// <summary>
/// The HUD of the parking scene: when the scene starts it puts the chosen parking vehicle on the chosen
/// level's start mark, opens that level and sets its countdown; its buttons pause and resume (the driving
/// controls go while paused), restart, go home through the loading panel, and go on to the menu's
/// parking levels.
/// </summary>
public sealed class playUIParking : Behaviour, ILevelButtons
{
    /// <summary>The winter level, whose weather the HUD switches on.</summary>
    public const int WinterLevel = 5;

    /// <summary>How long the loading panel shows before the menu loads, seconds.</summary>
    public const float HomeWait = 4f;

    /// <summary>The countdown of each parking level in seconds; fixed, not scene content.</summary>
    public static readonly IReadOnlyList<int> Countdowns = [90, 90, 95, 80, 140, 120, 120, 90, 90, 80];

    /// <summary>Level roots by the saved "level"; each has a child "PlayerPos", the vehicle's start pose. All inactive in the scene.</summary>
    public List<SceneObject> levels = [];

    /// <summary>Parking vehicles by the chosen vehicle index; all inactive in the scene.</summary>
    public List<SceneObject> Jeep = [];

    public SceneObject? levelPausePannel;
    public SceneObject? loadingPanel;

    protected override void OnFirstFrame()
    {
        World.Time.Scale = 1;
        var vehicle = Jeep[BikeSelection.BIKEIndex];
        vehicle.SetActive(true);
        World.FindWithTag("camera")!.Get<FollowCamera>()!.Target = vehicle;
        var level = SavedKeys.LevelLower.Read(World.Store);
        if (level < 0 || level > 9)
        {
            return;
        }

        var start = levels[level].FindChild("PlayerPos")!.Transform;
        vehicle.Transform.Position = start.Position;
        vehicle.Transform.Rotation = start.Rotation;
        levels[level].SetActive(true);
        if (level == WinterLevel)
        {
            Get<Weather>()!.Enabled = true;
        }

        gamePlay.time = Countdowns[level];
    }

    public void onPauseClick()
    {
        levelPausePannel!.SetActive(true);
        Controls().SetActive(false);
        GameFlow.StopPlay(World);
    }

    public void onResumeClick()
    {
        levelPausePannel!.SetActive(false);
        Controls().SetActive(true);
        GameFlow.ResumePlay(World);
    }

    public void onRestartClick()
    {
        GameFlow.ResumePlay(World);
        World.Scenes.Load("parking");
    }

    public void onHomeClick()
    {
        GameFlow.ResumePlay(World);
        StartRoutine(loading());
    }

    public void onNextLevel()
    {
        MainMenu.isNextParking = true;
        GameFlow.ResumePlay(World);
        World.Scenes.Load("mainmenu");
    }

    // The parking HUD has no steering button of its own; the shared pause keys may still switch the style.
    void ILevelButtons.ChangeControls() => SteeringSwitch.Cycle(World);

    private SceneObject Controls() =>
        Object.FindChild("Controller Buttons") ?? throw new InvalidOperationException("the HUD has no \"Controller Buttons\"");

    private IEnumerator<Wait> loading()
    {
        loadingPanel!.SetActive(true);
        yield return Wait.Seconds(HomeWait);
        World.Scenes.Load("mainmenu");
    }
}
