using Fareway.Platform.Rendering;
using Fareway.Scenes;

namespace Fareway.Tests.Scenes;

/// <summary>
/// Levels loaded one after another in one world, as a player retrying or moving on does: what a level
/// builds must go with it, so the world after the two-hundredth load holds what it held after the first.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class LevelSoakTests
{
    private const int Loads = 200;

    private readonly record struct Footprint(int Objects, int StaticBatches, int BatchedRenderers, int RenderGroups);

    private static Footprint Measure(GameWorld game)
    {
        var scene = game.World.GetSystem<RenderScene>();
        return new Footprint(
            game.World.Objects.Count,
            scene.StaticBatches.Count,
            scene.StaticBatches.Sum(b => b.Renderers.Count),
            scene.Groups.Count);
    }

    [Fact]
    public void Loading_the_pick_and_drop_district_two_hundred_times_keeps_the_world_the_same_size()
    {
        var game = new GameWorld();
        GameScenes.Register(game.World);
        game.World.Store.WriteInt("Level", 0);
        game.World.Store.WriteString("ModeSelected", "Pick");
        game.World.Scenes.LoadNow(game.World.Scenes.Lookup(SceneNames.GamePlay)!);
        // The people and bird spawners share their counts for the whole run: let them reach their caps
        // first, so every later load is built alike and any growth is a leak.
        game.Step(600);
        Footprint? first = null;
        for (var load = 1; load <= Loads; load++)
        {
            // Requested inside a frame and built at its end, as the retry button does; then one frame of play.
            game.World.Scenes.Load(SceneNames.GamePlay);
            game.Step(2);
            var now = Measure(game);
            first ??= now;
            Assert.True(now == first, $"after load {load}: {now}, after the first: {first}");
        }

        Assert.True(first!.Value.StaticBatches > 0);
        Assert.Empty(game.Errors);
    }
}
