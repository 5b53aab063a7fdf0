using Fareway.Platform.Audio;
using Fareway.Platform.Core;

namespace Fareway.Mission;

/// <summary>What the level's panels share when they stop play or leave a level.</summary>
public static class GameFlow
{
    /// <summary>
    /// The time scale while a pause, complete or fail panel is up. Not zero: play-time clocks still move
    /// at a thousandth of real time, so nothing that waits on them is stuck for ever, while the panels
    /// themselves animate on unscaled time.
    /// </summary>
    public const float PausedTimeScale = 0.001f;

    /// <summary>The build index of the main menu, where the home buttons and the end of the last level lead.</summary>
    public const int MainMenuIndex = 1;

    /// <summary>The last pick-and-drop level (0-based, ten levels): "next" after it goes back to the mode choice.</summary>
    public const int LastPickLevel = 9;

    /// <summary>A pause panel stops play: the paused time scale, and the game world's sounds silent.</summary>
    public static void StopPlay(World world)
    {
        world.Time.Scale = PausedTimeScale;
        world.GetSystem<AudioSystem>().Volume = 0;
    }

    /// <summary>
    /// Play goes on, or the level is left: time at its normal pace and the sounds back at the player's
    /// chosen volume (silent when the sound setting is off), never simply full.
    /// </summary>
    public static void ResumePlay(World world)
    {
        world.GetSystem<AudioSystem>().Volume = Menus.SettingsApplier.MasterVolume(world);
        world.Time.Scale = 1;
    }
}
