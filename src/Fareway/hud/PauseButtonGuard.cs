using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Hud;

/// <summary>
/// The pause button works only while the level is played: once an end panel is up it is greyed out, as
/// the pause keys are ignored then, so no pause panel ever opens over the complete or fail panel.
/// </summary>
public sealed class PauseButtonGuard : Behaviour
{
    public Button? button;

    /// <summary>Panels that, when shown, mean the level is over.</summary>
    public List<SceneObject> endPanels = [];

    protected override void OnFrame()
    {
        var ended = false;
        for (var i = 0; i < endPanels.Count; i++)
        {
            ended |= endPanels[i].ActiveSelf;
        }

        button!.Interactable = !ended;
    }
}
