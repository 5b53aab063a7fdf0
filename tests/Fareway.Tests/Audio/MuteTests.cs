/*
 * Taps the mute key in a full level and follows the switch through the audio system, the icon, the
 * rendered samples and the saved store. It then reloads the scene to show that the stored value
 * brings the mute back, and taps again to lift it.
 */
using Fareway.Hud;
using Fareway.Platform.Audio;
using Fareway.Platform.Input;
using Fareway.Scenes;
using Fareway.Tests.Hud;

namespace Fareway.Tests.Audio;

[Collection(GameStaticsCollection.Name)]
public class MuteTests
{
    [Fact]
    public void M_mutes_with_an_icon_on_screen_and_the_mute_holds_after_a_restart()
    {
        var level = new GamePlayLevel();
        var world = level.World;
        var audio = world.GetSystem<AudioSystem>();
        var icon = level.Game.Widget("HUD/" + MuteKey.IconName);
        Assert.False(icon.ActiveSelf);

        world.Input.Tap(Key.M);
        level.Game.Step(2);
        Assert.True(audio.Muted);
        Assert.True(icon.ActiveInHierarchy);
        // The mix fades to exact silence rather than stepping there.
        var mix = new float[2 * 4800];
        audio.Mixer.Render(mix);
        // Samples are interleaved stereo, so skipping the ramp means skipping twice its frame
        // count.
        Assert.All(mix[(2 * audio.Mixer.BusRampFrames)..], s => Assert.Equal(0, s));

        // The level built anew reads the kept switch: still muted, still showing why.
        world.GetSystem<AudioSystem>().Muted = false;
        // Clearing the flag directly leaves 1 in the store, so a mute after the reload can only
        // come from there.
        Assert.Equal(1, world.Store.ReadInt("SoundOnOrOff"));
        world.Scenes.LoadNow(world.Scenes.Lookup(SceneNames.GamePlay)!);
        level.Game.Step(2);
        Assert.True(world.GetSystem<AudioSystem>().Muted);
        Assert.True(level.Game.Widget("HUD/" + MuteKey.IconName).ActiveInHierarchy);

        world.Input.Tap(Key.M);
        level.Game.Step(2);
        Assert.False(audio.Muted);
        Assert.False(level.Game.Widget("HUD/" + MuteKey.IconName).ActiveSelf);
    }
}
