using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Scenes.Sandbox;

/// <summary>Slides the sandbox panel in when the scene starts.</summary>
public sealed class PanelIntro : Behaviour
{
    public PanelAnimation? Panel;

    protected override void OnFirstFrame() => Panel?.PlayIn();
}
