using Fareway.Platform.Core;
using Fareway.Platform.Timing;
using Fareway.Platform.UI;

namespace Fareway.Menus;

/// <summary>
/// Slides the menu's panels in and out: "in" switches a panel on and plays it in a second later, "out"
/// plays it out and switches it off two seconds later. Every call runs to its end, except that an "in"
/// cancels the switching off of an "out" of the same panel that is still waiting.
/// Besides the named panels, <see cref="PanelAnimator"/> slides any other panel of the menu (mode, career,
/// quit) the same way.
/// </summary>
public sealed class UIAnimator : Behaviour
{
    public static UIAnimator? Instance;

    public PanelAnimation? mainPanel;
    public PanelAnimation? garagePanel;
    public PanelAnimation? levelPanel;
    public PanelAnimation? withdrawConsentPanel;
    public PanelAnimation? outOfCashPanel;
    public PanelAnimation? setingsPanel;
    public PanelAnimation? creditsPanel;
    public PanelAnimation? nextPanel;

    private readonly Dictionary<PanelAnimation, Routine> pendingOuts = [];

    internal static void ResetStatics() => Instance = null;

    protected override void OnCreate() => Instance = this;

    public void MainAnimator(string direction) => PanelAnimator(mainPanel, direction);

    public void GarageAnimator(string direction) => PanelAnimator(garagePanel, direction);

    public void LevelAnimator(string direction) => PanelAnimator(levelPanel, direction);

    public void ConsentAnimator(string direction) => PanelAnimator(withdrawConsentPanel, direction);

    public void OutOfCashAnimator(string direction) => PanelAnimator(outOfCashPanel, direction);

    public void SettingsAnimator(string direction) => PanelAnimator(setingsPanel, direction);

    public void InfoAnimator(string direction) => PanelAnimator(creditsPanel, direction);

    public void PanelAnimator(PanelAnimation? panel, string direction)
    {
        if (panel is null)
        {
            return;
        }

        // A panel asked back in while it is still sliding out stays on: otherwise the earlier "out" would
        // switch it off a moment after it came back, and a quick player would be left with no panel at all.
        // It is switched off and on at once instead, so what it does on being shown (a refresh) still runs.
        if (direction == "in" && pendingOuts.Remove(panel, out var pending) && pending.IsRunning)
        {
            StopRoutine(pending);
            panel.Object.SetActive(false);
        }

        var routine = StartRoutine(PanelSlide.Run(panel, direction), "Slide");
        if (direction == "out")
        {
            pendingOuts[panel] = routine;
        }
    }
}
