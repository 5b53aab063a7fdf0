/*
 * Answers a level HUD's buttons through the audio pause flag, the time scale, panel visibility and
 * scene loads. Pausing and resuming set the same three things in opposite directions, so a change
 * to one needs its counterpart in the other.
 */
using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;

namespace Fareway.Hud;

/// <summary>A smaller level HUD: pause, retry, home, next, a camera switch and a link.</summary>
public sealed class PlayUI : Behaviour
{
    public SceneObject? LevelCompletePanel;
    public SceneObject? LevelPausePanel;
    public SceneObject? LevelFailedPanel;
    public SceneObject? Camera;
    public SceneObject? Canvas;
    public SceneObject? Player;

    /// <summary>
    /// Follows the button presses, not the object's real state: it starts false, so the first press
    /// activates Camera.
    /// </summary>
    private bool IsCamOn;

    /// <summary>
    /// Retry, home and next load a scene without lifting the audio pause, so it is lifted here.
    /// </summary>
    protected override void OnCreate() => World.GetSystem<AudioSystem>().Paused = false;

    public void OnPauseButton()
    {
        World.GetSystem<AudioSystem>().Paused = true;
        World.Time.Scale = GameFlow.PausedTimeScale;
        LevelPausePanel!.SetActive(true);
    }

    public void OnResumeButton()
    {
        World.GetSystem<AudioSystem>().Paused = false;
        World.Time.Scale = 1;
        LevelPausePanel!.SetActive(false);
    }

    public void OnRetryButton() => World.Scenes.Load("GamePlay");

    public void OnHomeButton() => World.Scenes.Load(GameFlow.MainMenuIndex);

    public void OnClickNext() => World.Scenes.Load("MainMenu");

    public void OnCamButton()
    {
        if (IsCamOn)
        {
            Camera!.SetActive(false);
            IsCamOn = false;
        }
        else
        {
            Camera!.SetActive(true);
            IsCamOn = true;
        }
    }

    public void OnMoreButton(string url) => World.App.OpenAddress(url);

    public void ChangeControls() => SteeringSwitch.Cycle(World);
}
