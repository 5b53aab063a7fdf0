/*
 * Builds a bare world with three level groups and a weather object, stores a level, and checks
 * after one frame what Gameply_Menu switched on, logged and reported. Levels count from 1, so
 * level 2 shows the group at index 1.
 */
using Fareway.Menus;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Services;

namespace Fareway.Tests.Menus;

/// <summary>A level scene switching on the chosen level's objects and the weather of even levels.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class LevelObjectsTests
{
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(2, 1, true)]
    [InlineData(3, 2, false)]
    [InlineData(0, -1, null)]
    [InlineData(4, -1, null)]
    [InlineData(-2, -1, null)]
    public void The_chosen_level_group_shows_and_even_levels_bring_weather(int level, int shownGroup, bool? weatherOn)
    {
        var game = new GameWorld();
        SavedKeys.Level.Write(game.World.Store, level);
        var groups = Enumerable.Range(1, 3).Select(i => game.World.Create("Level " + i)).ToList();
        var weather = game.World.Create("Rain");
        game.World.Create("Levels").Add(new Gameply_Menu { levels = groups, weather = weather });
        game.Step();

        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == shownGroup), groups.Select(g => g.ActiveSelf));
        // Null stands for a level with no group, such as 0, 4 or -2: the weather then keeps the
        // active state it was created with, and no level_start event is expected.
        Assert.Equal(weatherOn ?? true, weather.ActiveSelf);
        Assert.Equal(1, game.Logged($"Level: {level}"));
        var starts = game.World.GetSystem<Analytics>().Recent.Count(e => e.Name == "level_start");
        Assert.Equal(shownGroup >= 0 ? 1 : 0, starts);
        Assert.Empty(game.Errors);
    }
}
