using Fareway.Platform.Timing;
using Fareway.Platform.UI;

namespace Fareway.Menus;

/// <summary>
/// The menus' slide pattern. "in": switch the panel on (out of view, where its in-movement starts), wait,
/// then play the in-movements of the panel and its children. "out": play the out-movements, wait, then
/// switch the panel off. Any other direction does nothing. Waits count scaled time.
/// </summary>
public static class PanelSlide
{
    public const float InWait = 1f;
    public const float OutWait = 2f;

    public static IEnumerator<Wait> Run(PanelAnimation? panel, string direction, float inWait = InWait, float outWait = OutWait)
    {
        if (panel is null)
        {
            yield break;
        }

        if (direction == "in")
        {
            panel.Object.SetActive(true);
            panel.HideNow();
            yield return Wait.Seconds(inWait);
            panel.PlayIn();
        }
        else if (direction == "out")
        {
            panel.PlayOut();
            yield return Wait.Seconds(outWait);
            panel.Object.SetActive(false);
        }
    }
}
