using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Menus;

/// <summary>Slides the consent and loading panels in and out: on a second after switching on, off two seconds after sliding out.</summary>
public sealed class UIAnimatorLoading : Behaviour
{
    public static UIAnimatorLoading? Instance;

    public PanelAnimation? loadingPanel;
    public PanelAnimation? privacyPanel;

    internal static void ResetStatics() => Instance = null;

    protected override void OnCreate() => Instance = this;

    public void PrivacyAnimator(string direction) => StartRoutine(PanelSlide.Run(privacyPanel, direction), "PrivacyPanel");

    public void LoadingAnimator(string direction) => StartRoutine(PanelSlide.Run(loadingPanel, direction), "LoadingPanel");
}
