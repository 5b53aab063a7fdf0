using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Hud;

/// <summary>Plays a panel's in-movement whenever the panel is switched on (the mission shows its end panels by switching them on).</summary>
public sealed class PanelShowIn : Behaviour
{
    protected override void OnEnabled() => Get<PanelAnimation>()?.PlayIn();
}
