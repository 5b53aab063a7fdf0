/*
 * Checks what a mission leaves behind when it ends: panels, time scale, sounds, coin balance and
 * unlocked levels. Each test builds a GameWorld with a MissionRig, prepares the store or the
 * result flags, then calls levelComplete or levelManager itself; the race test first puts the car
 * on a drop point, where the result is fixed. The flags are static and outlive a test's world, so
 * the collection keeps these tests from running in parallel with others in it that set them.
 */
using Fareway.Mission;
using Fareway.Platform.Audio;

namespace Fareway.Tests.Mission;

/// <summary>How a mission ends: the drop point decides won or lost, the fare's walk away shows it, a win pays and unlocks.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MissionEndingTests
{
    /// <summary>
    /// With no stored balance the payout counts from 500: a reward of 950 stores 1450, and 1450 -
    /// 500 gives 950 back.
    /// </summary>
    [Theory]
    [InlineData(null, 500)]
    [InlineData(2500, 2500)]
    public void A_win_pays_800_to_1199_coins_on_top_of_the_stored_balance(int? stored, int expectedBase)
    {
        var game = new GameWorld(seed: 11);
        var world = game.World;
        var rig = new MissionRig(world);
        if (stored is { } coins)
        {
            world.Store.WriteInt("TotalCoins", coins);
        }

        // The flag is static, so it is set after the first step; nothing the mission does in its
        // opening frame can then overwrite it.
        game.Step();
        gamePlay.iswin = true;
        rig.Mission.levelComplete();

        var reward = world.Store.ReadInt("TotalCoins") - expectedBase;
        Assert.InRange(reward, 800, 1199);
        Assert.True(rig.CompletePanel.ActiveSelf);
        Assert.False(rig.FailPanel.ActiveSelf);
        Assert.False(rig.DriveControls.ActiveSelf);
        Assert.Equal(0.001f, world.Time.Scale);
        Assert.Equal([ClipNames.Success], Jingles(world));
    }

    [Fact]
    public void Rewards_are_drawn_from_800_up_to_but_not_including_1200()
    {
        var game = new GameWorld(seed: 5);
        var world = game.World;
        var rig = new MissionRig(world);
        game.Step();
        gamePlay.iswin = true;

        var rewards = new List<int>();
        // There are 400 possible rewards, so with even draws 5000 rounds miss a given one about
        // four times in a million. The fixed seed makes the outcome repeatable.
        for (var i = 0; i < 5000; i++)
        {
            // The default of 500 matters only in the first round, before the key exists; it
            // matches the base that levelComplete pays on.
            var before = world.Store.ReadInt("TotalCoins", 500);
            rig.Mission.levelComplete();
            rewards.Add(world.Store.ReadInt("TotalCoins") - before);
        }

        Assert.All(rewards, r => Assert.InRange(r, 800, 1199));
        Assert.Contains(800, rewards);
        Assert.Contains(1199, rewards);
    }

    /// <summary>
    /// Progress rises when the level played equals the mode's counter: Pick level 9 with 9 passed
    /// gives 10, while replaying level 3 with 7 passed leaves 7. Only the played mode's counter
    /// moves, and the mode name is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("Pick", 9, 9, 4, 10, 4)]
    [InlineData("Pick", 0, 0, 0, 1, 0)]
    [InlineData("Pick", 3, 7, 2, 7, 2)]
    [InlineData("Race", 2, 5, 2, 5, 3)]
    [InlineData("Race", 8, 1, 9, 1, 9)]
    [InlineData("pick", 4, 4, 4, 4, 4)]
    [InlineData("", 4, 4, 4, 4, 4)]
    [InlineData("Taxi", 1, 0, 0, 0, 0)]
    public void A_win_unlocks_the_next_level_of_the_mode_played(string mode, int level, int pickPassed, int racePassed, int expectedPick, int expectedRace)
    {
        var game = new GameWorld();
        var store = game.World.Store;
        var rig = new MissionRig(game.World, level);
        store.WriteString("ModeSelected", mode);
        store.WriteInt("PickLevelPassed", pickPassed);
        store.WriteInt("RaceLevelPassed", racePassed);

        rig.Mission.levelManager();

        Assert.Equal(expectedPick, store.ReadInt("PickLevelPassed"));
        Assert.Equal(expectedRace, store.ReadInt("RaceLevelPassed"));
        Assert.Equal(level, store.ReadInt("Level"));
    }

    [Fact]
    public void The_pick_progress_rule_writes_level_and_both_progress_keys_to_the_log()
    {
        var game = new GameWorld();
        var store = game.World.Store;
        var rig = new MissionRig(game.World, level: 6);
        store.WriteString("ModeSelected", "Pick");
        store.WriteInt("PickLevelPassed", 3);
        store.WriteInt("RaceLevelPassed", 8);

        rig.Mission.levelManager();

        // The three values differ, so a line that printed the wrong key would fail here.
        Assert.Equal(["Level: 6", "PickLevelPassed: 3", "RaceLevelPassed: 8"], game.LogSink.Messages.TakeLast(3));
    }

    /// <summary>
    /// The last row is the telling one: an opponent who arrives after the player cannot take the
    /// win back.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, true)]
    public void The_drop_point_decides_the_race_and_the_fare_walking_away_shows_it(bool opponentArrivedFirst, bool opponentArrivesLater, bool won)
    {
        var game = new GameWorld();
        var world = game.World;
        var rig = new MissionRig(world);
        world.Store.WriteInt("TotalCoins", 300);
        gamePlay.time = 90;
        game.Step();
        AIgamePlay.iswin = opponentArrivedFirst;

        // The rig builds drop points inactive, so this one must be switched on before the car is
        // put there.
        rig.DropPoints[0].SetActive(true);
        rig.PlaceCar(MissionRig.DropPosition(0));
        Assert.True(game.StepUntil(() => rig.Body.IsKinematic, 0.5));
        Assert.True(rig.Mission.finish!.IsPlaying);
        Assert.False(rig.Controller.Enabled);
        Assert.True(passengerMoveAndSite.isdrop);
        // The result is already settled here, but both panels stay hidden until levelComplete
        // runs.
        Assert.Equal(won, gamePlay.iswin);
        Assert.False(rig.CompletePanel.ActiveSelf || rig.FailPanel.ActiveSelf);

        // The compound assignment keeps an earlier arrival true; a plain one would erase it in the
        // second row.
        AIgamePlay.iswin |= opponentArrivesLater;
        game.StepSeconds(1.1);
        Assert.True(rig.DropPoints[0].FindChild("Drop zone") is null or { IsDestroyed: true });
        // This rig has no fare to walk away and report the end, so the test makes that call
        // itself.
        rig.Mission.levelComplete();

        var listener = world.GetSystem<AudioSystem>();
        Assert.Equal(won, rig.CompletePanel.ActiveSelf);
        Assert.Equal(!won, rig.FailPanel.ActiveSelf);
        Assert.Equal(!won, listener.Paused);
        // The jingle plays through the listener's pause, and the engine hum goes.
        Assert.Equal([won ? ClipNames.Success : ClipNames.Failure], Jingles(world));
        Assert.All(world.GetSystem<AudioSystem>().Voices.Where(v => v.Clip.DucksMusic), v => Assert.True(v.Gain > 0.5f));
        game.StepSeconds(0.3);
        Assert.True(rig.Car.Get<EngineHum>()!.Quiet);
        Assert.Equal(0, rig.Car.Get<SoundSource>()!.Volume);
        Assert.False(rig.DriveControls.ActiveSelf);
        Assert.Equal(0.001f, world.Time.Scale);
        var coins = world.Store.ReadInt("TotalCoins");
        if (won)
        {
            Assert.InRange(coins - 300, 800, 1199);
        }
        else
        {
            Assert.Equal(300, coins);
        }
    }

    /// <summary>
    /// Jingles are recognised by the clip's DucksMusic flag, and finished voices are left out, so
    /// the result is what is still sounding.
    /// </summary>
    private static string[] Jingles(Platform.Core.World world) =>
        [.. world.GetSystem<AudioSystem>().Voices.Where(v => v.Clip.DucksMusic && !v.Finished).Select(v => v.Clip.Name)];
}
