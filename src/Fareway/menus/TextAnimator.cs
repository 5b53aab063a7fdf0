using Fareway.Platform.Core;
using Fareway.Platform.Timing;
using Fareway.Platform.UI;

namespace Fareway.Menus;

/// <summary>"Loading" with zero to four dots, each form for a quarter of a second, round and round for as long as the object lives.</summary>
public sealed class TextAnimator : Behaviour
{
    public const float StepSeconds = 0.25f;

    /// <summary>The forms in the order shown; made once, so the loop makes no strings.</summary>
    public static readonly string[] Forms = ["Loading", "Loading.", "Loading..", "Loading...", "Loading...."];

    public Text? loadingText;

    protected override void OnFirstFrame() => StartRoutine(Loop(), nameof(Loop));

    private IEnumerator<Wait> Loop()
    {
        while (true)
        {
            foreach (var form in Forms)
            {
                loadingText!.Value = form;
                yield return Wait.Seconds(StepSeconds);
            }
        }
    }
}
