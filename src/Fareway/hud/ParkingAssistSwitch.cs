using Fareway.Platform.Core;
using Fareway.Platform.UI;

namespace Fareway.Hud;

/// <summary>The pause panel's parking assist button: switches the aid of every parking vehicle on or off and says which.</summary>
public sealed class ParkingAssistSwitch : Behaviour
{
    public Text? label;
    public List<ParkingAssist> assists = [];

    public bool On { get; private set; }

    protected override void OnFirstFrame() => Show();

    public void Toggle()
    {
        On = !On;
        foreach (var assist in assists)
        {
            assist.On = On;
        }

        Show();
    }

    private void Show() => label!.Value = On ? "PARKING ASSIST: ON" : "PARKING ASSIST: OFF";
}
