/*
 * Runs the game's launch code headless with autoplay on and checks what the autopilot clicked,
 * saved and decided. Each test goes through Launch, which builds a world and a session over a
 * temporary data folder, then steps the host until the session or a condition says to stop. The
 * evidence is the log messages, the session's outcome and the keys in the world's store.
 */
using Fareway.Launch;
using Fareway.Mission;
using Fareway.Platform.Hosting;
using Fareway.Platform.Logging;
using Fareway.Scenes;

namespace Fareway.Tests.Menus;

/// <summary>The autopilot playing from the start: consent, loading, the menus by the pointer, then the level.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MenuAutopilotTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so each run, theory rows included, starts
    /// with an empty save folder of its own, which Dispose removes.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("fareway-autoplay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private (Platform.Core.World World, HeadlessHost Host, GameSession Session, MemorySink Log) Launch(string? scene, int? level, params string[] sets)
    {
        var settings = new LaunchSettings
        {
            DataFolder = folder,
            Scene = scene,
            Level = level,
            Autoplay = true,
            Headless = true,
            Sets = [.. sets.Select(SavedValueArgument.Parse)],
        };
        var log = new MemorySink();
        var world = GameLaunch.CreateWorld(settings, out var first, log);
        var session = new GameSession(world, settings);
        world.Scenes.LoadNow(first);
        return (world, new HeadlessHost(world), session, log);
    }

    [Fact]
    public void From_the_consent_scene_it_accepts_waits_clicks_play_pick_level_1_and_wins()
    {
        var (world, host, session, log) = Launch(null, null);
        while (!session.ShouldStop(host.Elapsed))
        {
            host.Step();
        }

        Assert.Equal(AutoplayOutcome.Won, session.Outcome);
        Assert.Equal(
            ["autopilot: clicking Accept", "autopilot: clicking Play", "autopilot: clicking Pick", "autopilot: clicking Level 1"],
            log.Messages.Where(m => m.StartsWith("autopilot: clicking", StringComparison.Ordinal)));
        Assert.Equal(1, SavedKeys.Privacy.Read(world.Store));
        Assert.Equal(1, SavedKeys.PickLevelPassed.Read(world.Store));
        Assert.False(world.Input.PointerDriven);
    }

    /// <summary>
    /// Levels count from 0 while their buttons count from 1, so asking for level 3 clicks Level 4
    /// and stores 3. PickLevelPassed=3 is stored first to have that level open.
    /// </summary>
    [Fact]
    public void From_the_menu_it_clicks_the_asked_pick_level()
    {
        var (world, host, _, log) = Launch(SceneNames.MainMenu, 3, "PickLevelPassed=3");
        Assert.True(host.StepUntil(() => world.Scenes.ActiveName == SceneNames.GamePlay, 30));
        Assert.Contains("autopilot: clicking Level 4", log.Messages);
        Assert.Equal(3, SavedKeys.Level.Read(world.Store));
        Assert.Equal(Modes.Pick, SavedKeys.ModeSelected.Read(world.Store));
    }

    /// <summary>
    /// With nothing passed, level 5 exists but is locked, while 12 lies outside 0 to 9. Either way
    /// the run ends without leaving the main menu.
    /// </summary>
    [Theory]
    [InlineData(5, "autopilot: giving up in the menu: level 5 is locked")]
    [InlineData(12, "autopilot: giving up in the menu: there is no level 12 here (levels 0 to 9)")]
    public void A_locked_or_missing_level_ends_the_run_as_lost_saying_why(int level, string message)
    {
        var (world, host, session, log) = Launch(SceneNames.MainMenu, level);
        Assert.True(host.StepUntil(() => session.Outcome is not null, 30));
        Assert.Equal(AutoplayOutcome.Lost, session.Outcome);
        Assert.Contains(message, log.Messages);
        Assert.Equal(SceneNames.MainMenu, world.Scenes.ActiveName);
    }
}
