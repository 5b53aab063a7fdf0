using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Hud;

/// <summary>Fills a bar from its starting amount at a tenth per second of scaled time.</summary>
public sealed class _Baar : Behaviour
{
    public Image? _bar;

    protected override void OnFrame() => _bar!.FillAmount += 0.1f * World.Time.Delta;
}
