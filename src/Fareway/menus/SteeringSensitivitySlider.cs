using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;

namespace Fareway.Menus;

/// <summary>
/// The steering-sensitivity slider: from <see cref="VehicleSettings.MinSensitivity"/> to
/// <see cref="VehicleSettings.MaxSensitivity"/>, saved as a float under "SteeringSensitivity", which the
/// vehicle controller reads every step, so a change is felt at once. Its label shows the value.
/// </summary>
public sealed class SteeringSensitivitySlider : Behaviour
{
    public Slider? slider;
    public Text? valueText;

    protected override void OnCreate()
    {
        var s = slider!;
        s.MinValue = VehicleSettings.MinSensitivity;
        s.MaxValue = VehicleSettings.MaxSensitivity;
        s.SetValueWithoutNotify(World.GetSystem<VehicleSettings>().Sensitivity);
        s.OnValueChanged.AddListener(Store);
        ShowValue(s.Value);
    }

    private void Store(float value)
    {
        SavedKeys.SteeringSensitivity.Write(World.Store, value);
        ShowValue(value);
    }

    private void ShowValue(float value) => valueText?.Value = value.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "x";
}
