using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Menus;

/// <summary>
/// Slides the menu's panels in and out: "in" switches a panel on and plays it in a second later, "out"
/// plays it out and switches it off two seconds later. Every call runs to its end; none cancels another.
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

    internal static void ResetStatics() => Instance = null;

    protected override void OnCreate() => Instance = this;

    public void MainAnimator(string direction) => PanelAnimator(mainPanel, direction);

    public void GarageAnimator(string direction) => PanelAnimator(garagePanel, direction);

    public void LevelAnimator(string direction) => PanelAnimator(levelPanel, direction);

    public void ConsentAnimator(string direction) => PanelAnimator(withdrawConsentPanel, direction);

    public void OutOfCashAnimator(string direction) => PanelAnimator(outOfCashPanel, direction);

    public void SettingsAnimator(string direction) => PanelAnimator(setingsPanel, direction);

    public void InfoAnimator(string direction) => PanelAnimator(creditsPanel, direction);

    public void PanelAnimator(PanelAnimation? panel, string direction) => StartRoutine(PanelSlide.Run(panel, direction), "Slide");
}
