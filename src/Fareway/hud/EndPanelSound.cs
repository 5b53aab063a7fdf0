using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;

namespace Fareway.Hud;

/// <summary>
/// The end of a level heard: whenever its panel comes up (won, lost, crashed or out of time) the panel
/// plays its jingle as an interface sound, so the listener's pause under the panel does not silence it,
/// and the engines fade out under it; the complete panel then pays out with the coins' sound.
/// </summary>
public sealed class EndPanelSound : Behaviour
{
    public AudioClip? Jingle;

    /// <summary>The payout's coins, played <see cref="PayoutDelay"/> real seconds after the jingle (the complete panel).</summary>
    public AudioClip? Payout;

    public float PayoutDelay = 0.6f;

    private double shownAt;
    private bool paid;

    /// <summary>The jingle playing since the panel came up, if any.</summary>
    public Voice? Playing { get; private set; }

    protected override void OnEnabled()
    {
        shownAt = World.Time.UnscaledNow;
        paid = Payout is null;
        if (Jingle is not null)
        {
            Playing = World.GetSystem<AudioSystem>().PlayOneShot(Jingle, 0.9f);
        }

        foreach (var engine in World.FindComponents<EngineHum>())
        {
            engine.Quiet = true;
        }
    }

    protected override void OnFrame()
    {
        if (!paid && World.Time.UnscaledNow - shownAt >= PayoutDelay)
        {
            paid = true;
            World.GetSystem<AudioSystem>().FireAndForget(Payout!, 0.9f);
        }
    }
}
