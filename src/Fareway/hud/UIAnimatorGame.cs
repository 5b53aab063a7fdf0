using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Timing;
using Fareway.Platform.UI;

namespace Fareway.Hud;

/// <summary>
/// Slides the level's six panels (play, pause, fail, complete, info, control) in and out: a panel is
/// switched on before its in-movement and off after its out-movement. Every call runs to its end; none
/// cancels another. Waits count scaled time, so at the pause scale they crawl.
/// </summary>
public sealed class UIAnimatorGame : Behaviour
{
    /// <summary>The animator created last.</summary>
    public static UIAnimatorGame? Instance;

    public PanelAnimation? playPanel;
    public PanelAnimation? pausePanel;
    public PanelAnimation? failPanel;
    public PanelAnimation? completePanel;
    public PanelAnimation? infoPanel;
    public PanelAnimation? controlPanel;

    internal static void ResetStatics() => Instance = null;

    protected override void OnCreate()
    {
        Instance = this;
        CallLater(FirstAnimator, 1);
    }

    public void FirstAnimator() => StartRoutine(Animate(playPanel, "in", 1, PlayPanelHideWait()), "PlayPanel");

    public void PlayPanelAnimator(string direction) => StartRoutine(Animate(playPanel, direction, 1, PlayPanelHideWait()), "PlayPanel");

    public void PausePanelAnimator(string direction) => StartRoutine(Animate(pausePanel, direction, 0.0001f, 2), "PausePanel");

    public void FailPanelAnimator(string direction) => StartRoutine(Animate(failPanel, direction, 0.0001f, 2), "FailPanel");

    public void CompletePanelAnimator(string direction) => StartRoutine(Animate(completePanel, direction, 1, 2), "CompletePanel");

    public void InfoPanelAnimator(string direction) => StartRoutine(Animate(infoPanel, direction, 1, 2), "InfoPanel");

    /// <summary>The info panel's movement as a routine body, for a caller to build ahead and play inside its own routine.</summary>
    public IEnumerator<Wait> InfoPanelMovement(string direction) => Animate(infoPanel, direction, 1, 2);

    public void ControlPanelAnimator(string direction) => StartRoutine(Animate(controlPanel, direction, 0.0001f, 2), "ControlPanel");

    private float PlayPanelHideWait() => SavedKeys.Pause.Read(World.Store) != 0 ? 0.0002f : 2f;

    private static IEnumerator<Wait> Animate(PanelAnimation? panel, string direction, float waitBeforeIn, float waitBeforeOff)
    {
        if (direction == "in")
        {
            panel!.Object.SetActive(true);
            yield return Wait.Seconds(waitBeforeIn);
            panel.PlayIn();
        }
        else if (direction == "out")
        {
            panel!.PlayOut();
            yield return Wait.Seconds(waitBeforeOff);
            panel.Object.SetActive(false);
        }
    }
}
