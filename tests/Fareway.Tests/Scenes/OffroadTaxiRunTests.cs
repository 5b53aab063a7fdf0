using System.Numerics;
using Fareway.Mission;
using Fareway.Scenes;
using Fareway.Terrain;

namespace Fareway.Tests.Scenes;

/// <summary>The off-road taxi scene played through by the autopilot on the game's own map: the job offer, the dirt roads, the fare and the drop.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class OffroadTaxiRunTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void The_autopilot_drives_the_dirt_roads_and_wins_the_level_and_its_progress_is_kept(int level)
    {
        var game = new GameWorld();
        game.World.Input.ScreenSize = new Vector2(1280, 720);
        GameScenes.Register(game.World);
        game.World.Store.WriteInt("Level", level);
        game.World.Store.WriteInt("Mode", 1);
        var autoplay = game.World.GetSystem<AutoplayState>();
        autoplay.Enabled = true;
        game.World.Scenes.LoadNow(game.World.Scenes.Lookup(SceneNames.OffroadTaxi)!);

        // The map's workers run in real time; the loader holds each loading frame for them.
        Assert.True(game.StepUntil(() => autoplay.Outcome is not null, PlayerController.LevelCountdowns[level - 1] + 30));

        Assert.Equal(AutoplayOutcome.Won, autoplay.Outcome);
        Assert.Equal(level, SavedKeys.OffroadLevelPassed.Read(game.World.Store));
        Assert.NotNull(game.World.FindComponent<OffroadMapLoader>()!.Map);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void On_a_free_ride_the_autopilot_serves_every_fare_of_the_route_between_the_villages()
    {
        var game = new GameWorld();
        game.World.Input.ScreenSize = new Vector2(1280, 720);
        GameScenes.Register(game.World);
        game.World.Store.WriteInt("Mode", 0);
        var autoplay = game.World.GetSystem<AutoplayState>();
        autoplay.Enabled = true;
        game.World.Scenes.LoadNow(game.World.Scenes.Lookup(SceneNames.OffroadTaxi)!);

        // Round the village squares too, where the houses stand back far enough for a car turning between roads.
        Assert.True(game.StepUntil(() => autoplay.Outcome is not null, 600));

        Assert.Equal(AutoplayOutcome.Won, autoplay.Outcome);
        Assert.Empty(game.Errors);
    }
}
