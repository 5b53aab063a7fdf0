namespace Fareway.Platform.Audio;

/// <summary>
/// Which group of the mix a sound plays in. The listener's pause and volume act on <see cref="World"/>
/// only: interface sounds and jingles are heard over a paused game, and music has its own volume.
/// </summary>
public enum AudioBus
{
    /// <summary>The game's own sounds: engines, hits, voices, doors. Paused with the listener.</summary>
    World = 0,

    /// <summary>Buttons, jingles, the payout: heard whether or not the listener is paused.</summary>
    Interface = 1,

    /// <summary>The music loop, at the music volume, ducked while a jingle plays.</summary>
    Music = 2,
}
