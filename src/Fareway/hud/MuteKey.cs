using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Input;

namespace Fareway.Hud;

/// <summary>M switches the sound off and on again, as the settings' sound button does, and the choice is kept for the next start.</summary>
public sealed class MuteKey : Behaviour
{
    protected override void OnFrame()
    {
        if (World.Input.WasPressed(Key.M))
        {
            var audio = World.GetSystem<AudioSystem>();
            audio.Muted = !audio.Muted;
            Mission.SavedKeys.SoundOnOrOff.Write(World.Store, audio.Muted ? 1 : 0);
            World.Log.Info(audio.Muted ? "Sound muted." : "Sound on.");
        }
    }
}
