using Fareway.Platform.Core;

namespace Fareway.Menus;

/// <summary>
/// Hands the settings panel's music and control buttons to the two-mode menu the first time the panel
/// opens, and shows them as last saved.
/// </summary>
public sealed class SettingsPanelOpen : Behaviour
{
    public SceneObject? MusicOn;
    public SceneObject? MusicOff;
    public SceneObject? Steering;
    public SceneObject? Touch;
    public SceneObject? Tilt;

    protected override void OnCreate()
    {
        if (LevelSelection.Instance is not { } selection)
        {
            return;
        }

        selection.SettingPanel ??= Object;
        selection.MusicOn = MusicOn;
        selection.MusicOff = MusicOff;
        selection.Steering = Steering;
        selection.Touch = Touch;
        selection.Tilt = Tilt;
        selection.ShowSavedSettings();
    }

    /// <summary>Closing: the menu stores the music and control choices and hides its settings panel.</summary>
    public static void Close()
    {
        LevelSelection.Instance?.OnSettingsClose();
    }
}
