using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Input;

namespace Fareway.Hud;

/// <summary>M switches the sound off and on again.</summary>
public sealed class MuteKey : Behaviour
{
    protected override void OnFrame()
    {
        if (World.Input.WasPressed(Key.M))
        {
            var audio = World.GetSystem<AudioSystem>();
            audio.Muted = !audio.Muted;
            World.Log.Info(audio.Muted ? "Sound muted." : "Sound on.");
        }
    }
}
