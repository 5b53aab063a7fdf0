using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Hud;

/// <summary>Fills a bar from 5.5 % to full in about 17 seconds of scaled time.</summary>
public sealed class Bar : Behaviour
{
    public Image? bar;

    protected override void OnFirstFrame() => bar!.FillAmount = 0.055f;

    protected override void OnFrame() => bar!.FillAmount += 0.055f * World.Time.Delta;
}
