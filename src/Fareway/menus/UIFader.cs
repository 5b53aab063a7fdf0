using Fareway.Platform.Core;
using Fareway.Platform.Timing;
using Fareway.Platform.UI;

namespace Fareway.Menus;

/// <summary>
/// Fades a group of widgets in or out by its opacity over 1.05 s of game time. Fading in makes the group
/// usable at once; fading out makes it unusable at once and lets the pointer through to what lies beneath.
/// </summary>
public sealed class UIFader : Behaviour
{
    public const float FadeSeconds = 1.05f;

    public void Fade_In_UI(WidgetGroup g)
    {
        StartRoutine(FadingCanvasGroup(g, g.Alpha, 1, FadeSeconds), nameof(FadingCanvasGroup));
        g.Interactable = true;
        g.BlocksTouches = true;
    }

    public void Fade_Out_UI(WidgetGroup g)
    {
        StartRoutine(FadingCanvasGroup(g, g.Alpha, 0, FadeSeconds), nameof(FadingCanvasGroup));
        g.Interactable = false;
        g.BlocksTouches = false;
    }

    /// <summary>Sets the opacity at once and after every frame from <paramref name="start"/> to <paramref name="end"/>; ends exactly at <paramref name="end"/>.</summary>
    public IEnumerator<Wait> FadingCanvasGroup(WidgetGroup g, float start, float end, float lerpTime)
    {
        var t0 = World.Time.Now;
        while (true)
        {
            var p = lerpTime <= 0 ? 1f : (float)((World.Time.Now - t0) / lerpTime);
            p = Math.Clamp(p, 0f, 1f);
            g.Alpha = start + (end - start) * p;
            if (p >= 1)
            {
                yield break;
            }

            yield return Wait.EndOfFrame;
        }
    }
}
