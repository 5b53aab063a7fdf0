using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;

namespace Fareway.Menus;

/// <summary>
/// The sound button that silences everything: saved under "SoundOnOrOff", 1 for sound off and 0 for on,
/// both when stored and when read. It works on the player's mute switch (the one M also works), so a
/// level's own pausing and resuming of sounds never turns the player's choice back.
/// </summary>
public sealed class Sound : Behaviour
{
    public Sprite? soundOn;
    public Sprite? SoundOf;
    public Image? soundButton;

    protected override void OnCreate()
    {
        var audio = World.GetSystem<AudioSystem>();
        if (SavedKeys.SoundOnOrOff.Read(World.Store) == 1)
        {
            audio.Muted = true;
            soundButton?.Sprite = SoundOf;
        }
        else
        {
            audio.Muted = false;
            soundButton?.Sprite = soundOn;
        }
    }

    /// <summary>The button's click: sound off if it is on, on if it is off.</summary>
    public void SoundOnOffSprite()
    {
        var audio = World.GetSystem<AudioSystem>();
        if (audio.Muted)
        {
            audio.Muted = false;
            soundButton?.Sprite = soundOn;
            SavedKeys.SoundOnOrOff.Write(World.Store, 0);
        }
        else
        {
            audio.Muted = true;
            soundButton?.Sprite = SoundOf;
            SavedKeys.SoundOnOrOff.Write(World.Store, 1);
        }
    }
}
