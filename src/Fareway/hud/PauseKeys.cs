using Fareway.Platform.Core;
using Fareway.Platform.Input;

namespace Fareway.Hud;

/// <summary>Esc, P or the gamepad's Start button pauses the level and resumes it again, as the HUD's pause and resume buttons do.</summary>
public sealed class PauseKeys : Behaviour
{
    public ILevelButtons? hud;
    public UIAnimatorGame? animator;
    public SceneObject? pausePanel;

    /// <summary>Panels that, when shown, mean the level is over and pausing makes no sense.</summary>
    public List<SceneObject> endPanels = [];

    protected override void OnFrame()
    {
        if (!World.Input.WasPressed(Key.Escape) && !World.Input.WasPressed(Key.P) && !World.Input.WasPressed(GamepadButton.Start))
        {
            return;
        }

        if (endPanels.Any(p => p.ActiveSelf))
        {
            return;
        }

        // A full-screen ad takes the keys while it is up; the level is paused or resumed once it is closed.
        if (World.GetSystem<Platform.Ads.AdOverlays>().Front is not null || Promotion.OfflineAdsShowManager.Instance is { IsShowing: true })
        {
            return;
        }

        if (pausePanel!.ActiveSelf)
        {
            hud!.onResumeClick();
        }
        else
        {
            hud!.onPauseClick();
            animator?.PausePanelAnimator("in");
        }
    }
}
