using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Vehicles;

namespace Fareway.Menus;

/// <summary>
/// The steering chooser of a level's own settings panel: each choice switches the vehicles' steering,
/// closes the panel and lets the level run on, its sound back at the player's master volume (the panel is
/// opened from the pause, which silences the level). Nothing is saved; the next level starts from "Control".
/// </summary>
public sealed class ControlSelection : Behaviour
{
    public SceneObject? settingpanel;

    /// <summary>The choices' own page, shut with the panel so the next pause opens on the pause buttons.</summary>
    public SceneObject? choices;

    /// <summary>A panel closed another way (resumed by a key) opens on its first page next time.</summary>
    protected override void OnDisabled() => choices?.SetActive(false);

    public void steeringcontrol() => Choose(SteeringStyle.Wheel);

    public void Buttoncontrol() => Choose(SteeringStyle.Buttons);

    public void Tiltcontrol() => Choose(SteeringStyle.Tilt);

    private void Choose(SteeringStyle style)
    {
        World.GetSystem<VehicleSettings>().Style = style;
        choices?.SetActive(false);
        settingpanel?.SetActive(false);
        World.Time.Scale = 1;
        World.GetSystem<AudioSystem>().Volume = SettingsApplier.MasterVolume(World);
    }
}
