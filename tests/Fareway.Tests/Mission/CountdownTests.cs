/*
 * Sets the static gamePlay.time, builds a mission rig and steps game time to watch the countdown,
 * its text and the fail panel. The time is set before the first step, which starts the countdown;
 * the first tick then comes a full second later. Several tests write "stale" into the text to
 * learn whether the display is still being refreshed.
 */
using Fareway.Mission;
using Fareway.Platform.Audio;

namespace Fareway.Tests.Mission;

/// <summary>The mission's countdown: one tick a second of game time, the fail at exactly zero, and the freeze at the drop point.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class CountdownTests
{
    [Fact]
    public void Sixty_five_seconds_show_01_04_one_second_after_the_start()
    {
        var game = new GameWorld();
        var rig = new MissionRig(game.World);
        gamePlay.time = 65;

        game.Step();
        game.StepSeconds(0.9);
        // Nothing ticks before the full second, so the placeholder text is still up at 0.9 s.
        Assert.Equal(65, gamePlay.time);
        Assert.Equal("--:--", rig.TimeText.Value);

        game.StepSeconds(0.1);
        Assert.Equal(64, gamePlay.time);
        Assert.Equal("01:04", rig.TimeText.Value);

        game.StepSeconds(1);
        Assert.Equal("01:03", rig.TimeText.Value);
    }

    [Fact]
    public void The_last_second_fails_the_mission_and_the_countdown_stops()
    {
        var game = new GameWorld();
        var world = game.World;
        var rig = new MissionRig(world);
        var listener = world.GetSystem<AudioSystem>();
        // Paused beforehand so that the first step can be seen to release the listener.
        listener.Paused = true;
        gamePlay.time = 1;

        game.Step();
        Assert.False(listener.Paused);
        Assert.False(rig.FailPanel.ActiveSelf);

        game.StepSeconds(1);
        Assert.Equal(0, gamePlay.time);
        Assert.Equal("00:00", rig.TimeText.Value);
        Assert.True(rig.FailPanel.ActiveSelf);
        Assert.False(rig.CompletePanel.ActiveSelf);
        Assert.False(rig.DriveControls.ActiveSelf);
        Assert.Equal(0.001f, world.Time.Scale);
        Assert.True(listener.Paused);
        Assert.Equal(0, listener.Volume);

        // The fail jingle is heard over the paused, silenced listener.
        Assert.Equal(AudioBus.Interface, listener.Voices.Single(v => v.Clip.Name == ClipNames.Failure).Bus);
        var mix = new float[2 * 9600];
        // Only the part from sample 4800 on is measured, so the jingle must still be sounding
        // later in the buffer.
        listener.Mixer.Render(mix);
        Assert.True(mix[4800..].Max(MathF.Abs) > 0.1f);

        // Back at full speed, nothing counts on: the routine ended at zero.
        world.Time.Scale = 1;
        // Any further tick would overwrite this marker.
        rig.TimeText.Value = "stale";
        game.StepSeconds(3);
        Assert.Equal(0, gamePlay.time);
        Assert.Equal("stale", rig.TimeText.Value);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_countdown_that_starts_at_zero_or_below_never_fails(int start)
    {
        var game = new GameWorld();
        var rig = new MissionRig(game.World);
        gamePlay.time = start;

        game.Step();
        game.StepSeconds(4);

        // The fail needs a tick that lands on exactly zero. From 0 the first tick already gives
        // -1, and four ticks end at -4; from -5 they end at -9.
        Assert.Equal(start - 4, gamePlay.time);
        Assert.False(rig.FailPanel.ActiveSelf);
        Assert.True(rig.DriveControls.ActiveSelf);
        Assert.Equal(1f, game.World.Time.Scale);
    }

    [Fact]
    public void Reaching_the_drop_point_freezes_the_countdown_but_the_display_keeps_refreshing()
    {
        var game = new GameWorld();
        var rig = new MissionRig(game.World);
        gamePlay.time = 5;
        game.Step();
        game.StepSeconds(1);
        Assert.Equal(4, gamePlay.time);

        rig.DropPoints[0].SetActive(true);
        rig.PlaceCar(MissionRig.DropPosition(0));
        Assert.True(game.StepUntil(() => rig.Body.IsKinematic, 0.5));
        // Read at the moment the car is held, since a tick may have fallen while it was stopping.
        var frozen = gamePlay.time;

        game.StepSeconds(1.5);
        rig.TimeText.Value = "stale";
        game.StepSeconds(8);

        Assert.Equal(frozen, gamePlay.time);
        // The marker has been replaced by the unchanged time: the display routine runs on while
        // the count stands still.
        Assert.Equal(gamePlay.FormatTime(frozen), rig.TimeText.Value);
        Assert.False(rig.FailPanel.ActiveSelf);
        Assert.True(rig.DriveControls.ActiveSelf);
    }
}
