using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Tests.Hud;
using Fareway.Tests.Mission;

namespace Fareway.Tests.Audio;

/// <summary>The sounds of a level's moments, where a player expects them, in the order they happen.</summary>
[Collection(GameStaticsCollection.Name)]
public class EventSoundTests
{
    /// <summary>
    /// Steps until <paramref name="until"/>, noting the clip of every voice that starts: one that was not
    /// playing in the frame before (the voices of sounds nobody holds are reused once they end).
    /// </summary>
    private static bool Listen(GameWorld game, List<string> heard, Func<bool> until, double seconds)
    {
        var audio = game.World.GetSystem<AudioSystem>();
        var before = new HashSet<Voice>(audio.Voices);
        var now = new HashSet<Voice>();
        return game.StepUntil(() =>
        {
            now.Clear();
            foreach (var v in audio.Voices)
            {
                now.Add(v);
                if (!before.Contains(v) && !v.Loop)
                {
                    heard.Add(v.Clip.Name);
                }
            }

            (before, now) = (now, before);
            return until();
        }, seconds);
    }

    [Fact]
    public void A_whole_fare_is_heard_arrival_door_seat_drop_door_jingle_and_payout()
    {
        var game = new GameWorld();
        var rig = new MissionRig(game.World);
        gamePlay.time = 600;
        game.Step();
        rig.AddPickPoint(rig.Car.Transform.Position);
        var heard = new List<string>();

        Assert.True(Listen(game, heard, () => rig.DropPoints[0].ActiveSelf, 30));
        Assert.Equal([ClipNames.Arrive, ClipNames.Door, ClipNames.Door, ClipNames.Seated], heard);

        heard.Clear();
        rig.PlaceCar(MissionRig.DropPosition(0));
        Assert.True(Listen(game, heard, () => rig.CompletePanel.ActiveSelf, 60));
        // The payout follows the jingle in real time, while the panel holds the game nearly still.
        Listen(game, heard, () => false, 1);
        Assert.Equal([ClipNames.Arrive, ClipNames.Door, ClipNames.Door, ClipNames.Success, ClipNames.Coin], heard);
    }

    [Fact]
    public void The_last_ten_seconds_of_the_countdown_tick_and_time_running_out_plays_the_fail_jingle()
    {
        var game = new GameWorld();
        var rig = new MissionRig(game.World);
        gamePlay.time = 14;
        game.Step();
        var heard = new List<string>();
        Assert.True(Listen(game, heard, () => rig.FailPanel.ActiveSelf, 20));
        Listen(game, heard, () => false, 0.1);
        Assert.Equal([.. Enumerable.Repeat(ClipNames.Tick, 10), ClipNames.Failure], heard);
    }

    [Theory]
    [InlineData("HUD/Play panel/Pause button")]
    [InlineData("HUD/Pause panel/Resume")]
    [InlineData("HUD/Pause panel/Controls")]
    public void Every_hud_button_clicks_even_with_the_game_paused(string button)
    {
        var level = new GamePlayLevel();
        if (button.Contains("Pause panel"))
        {
            level.Game.Click("HUD/Play panel/Pause button");
            level.Game.StepSeconds(1);
        }

        var audio = level.World.GetSystem<AudioSystem>();
        var before = audio.Voices.Count(v => v.Clip.Name == ClipNames.Click);
        level.Game.Click(button);
        var clicks = audio.Voices.Where(v => v.Clip.Name == ClipNames.Click).ToList();
        Assert.Equal(before + 1, clicks.Count);
        Assert.Equal(AudioBus.Interface, clicks[^1].Bus);
        Assert.True(clicks[^1].Gain > 0.3f);
    }
}
