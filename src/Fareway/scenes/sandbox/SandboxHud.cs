using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Scenes.Sandbox;

/// <summary>Shows the car's speed in the sandbox panel: a fill bar and a label.</summary>
public sealed class SandboxHud : Behaviour
{
    public SandboxDriver? Driver;
    public Image? SpeedBar;
    public Text? SpeedLabel;
    private int shownKmh = -1;

    protected override void OnFrame()
    {
        if (Driver is null)
        {
            return;
        }

        var speed = MathF.Abs(Driver.Speed);
        if (SpeedBar is not null)
        {
            SpeedBar.FillAmount = speed / Driver.MaxSpeed;
        }

        var kmh = (int)MathF.Round(speed * 3.6f);
        if (SpeedLabel is not null && kmh != shownKmh)
        {
            shownKmh = kmh;
            SpeedLabel.Value = kmh + " km/h";
        }
    }
}
