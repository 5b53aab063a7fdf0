using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;

namespace Fareway.Menus;

/// <summary>
/// The two-mode menu's settings panel: a music button showing "ON" or "OFF" and a control button
/// showing "Steering", "Touch" or "Tilt". A choice takes effect when the panel closes: the music state
/// under "Sound" (0 on, 1 off) and the master volume, the control under "Control" (0, 1, 2), the key
/// every level reads. An object counts as shown when it is switched on itself: the panel keeps the buttons
/// on pages, and a button on a page not in front still holds its state. Objects not handed to the menu
/// are looked up by name among the scene's shown objects.
/// </summary>
public sealed partial class LevelSelection
{
    public SceneObject? MusicOn;
    public SceneObject? MusicOff;
    public SceneObject? Steering;
    public SceneObject? Touch;
    public SceneObject? Tilt;

    /// <summary>Steps the control button on: Steering, Touch, Tilt, Steering.</summary>
    public void OnControlSelect()
    {
        if (IsShown("Steering"))
        {
            Steering!.SetActive(false);
            Touch!.SetActive(true);
        }
        else if (IsShown("Touch"))
        {
            Touch!.SetActive(false);
            Tilt!.SetActive(true);
        }
        else if (IsShown("Tilt"))
        {
            Tilt!.SetActive(false);
            Steering!.SetActive(true);
        }
    }

    public void MusicSelect()
    {
        if (IsShown("ON"))
        {
            MusicOff!.SetActive(true);
            MusicOn!.SetActive(false);
        }
        else if (IsShown("OFF"))
        {
            MusicOn!.SetActive(true);
            MusicOff!.SetActive(false);
        }
    }

    public void MusicOnOff()
    {
        var audio = World.GetSystem<AudioSystem>();
        if (IsShown("ON"))
        {
            SavedKeys.Sound.Write(World.Store, 0);
            audio.Volume = 1;
        }
        else if (IsShown("OFF"))
        {
            SavedKeys.Sound.Write(World.Store, 1);
            audio.Volume = 0;
        }
    }

    public void ControlChange()
    {
        if (IsShown("Steering"))
        {
            SavedKeys.Control.Write(World.Store, 0);
        }
        else if (IsShown("Touch"))
        {
            SavedKeys.Control.Write(World.Store, 1);
        }
        else if (IsShown("Tilt"))
        {
            SavedKeys.Control.Write(World.Store, 2);
        }
    }

    public void OnSettingsClose()
    {
        MusicOnOff();
        ControlChange();
        SettingPanel?.SetActive(false);
    }

    /// <summary>
    /// Shows the music and control buttons as last saved, so a panel opened after a restart closes on the
    /// player's choice rather than on the scene's first look; a player who never chose sees the buttons,
    /// the steering a level keeps then.
    /// </summary>
    public void ShowSavedSettings()
    {
        var musicOff = SavedKeys.Sound.Read(World.Store) == 1;
        MusicOn?.SetActive(!musicOff);
        MusicOff?.SetActive(musicOff);
        // Never chosen: a level keeps the steering in use, which starts as the buttons.
        var control = World.Store.Contains(SavedKeys.Control.Name) ? SavedKeys.Control.Read(World.Store) : 1;
        Steering?.SetActive(control is not (1 or 2));
        Touch?.SetActive(control == 1);
        Tilt?.SetActive(control == 2);
    }

    private bool IsShown(string name)
    {
        var linked = name switch
        {
            "ON" => MusicOn,
            "OFF" => MusicOff,
            "Steering" => Steering,
            "Touch" => Touch,
            "Tilt" => Tilt,
            _ => null,
        };
        return linked is not null ? linked.ActiveSelf && !linked.IsDestroyed : World.Find(name) is not null;
    }
}
