using Fareway.Platform.Core;
using Fareway.Platform.Timing;
using Fareway.Platform.UI;

namespace Fareway.Street;

/// <summary>Blinks an image: every half second of play time it switches on if off and off if on, for as long as its object lives.</summary>
public sealed class Flickering : Behaviour
{
    public const float HalfPeriod = 0.5f;

    public Image? brightimage;

    protected override void OnFirstFrame() => StartRoutine(Blink());

    private IEnumerator<Wait> Blink()
    {
        while (true)
        {
            yield return Wait.Seconds(HalfPeriod);
            brightimage!.Enabled = !brightimage.Enabled;
        }
    }
}
