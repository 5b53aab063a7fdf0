using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;

namespace Fareway.Hud;

/// <summary>
/// The end of a level heard: whenever its panel comes up (won, lost, crashed or out of time) the panel
/// plays its jingle as an interface sound, so the listener's pause under the panel does not silence it,
/// and the engines fade out under it.
/// </summary>
public sealed class EndPanelSound : Behaviour
{
    public AudioClip? Jingle;

    /// <summary>The jingle playing since the panel came up, if any.</summary>
    public Voice? Playing { get; private set; }

    protected override void OnEnabled()
    {
        if (Jingle is not null)
        {
            Playing = World.GetSystem<AudioSystem>().PlayOneShot(Jingle, 0.9f);
        }

        foreach (var engine in World.FindComponents<EngineHum>())
        {
            engine.Quiet = true;
        }
    }
}
