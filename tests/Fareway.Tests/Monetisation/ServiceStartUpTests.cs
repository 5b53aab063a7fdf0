/*
 * Checks how the config service and the analytics service start up, and that what they log arrives
 * on the world thread inside a frame. A starter begins its work when its scene loads and exposes
 * it as the Starting task; part of it runs on a worker, and the results wait for the next frame.
 * Finish follows that path by waiting for the task and then stepping once. Log lines are read from
 * two sinks: the game's own for the text, and ThreadSink for where each line arrived.
 */
using Fareway.Monetisation;
using Fareway.Platform.Core;
using Fareway.Platform.Logging;
using Fareway.Platform.Services;

namespace Fareway.Tests.Monetisation;

/// <summary>
/// The config starter publishes itself through a static instance, so these tests share a
/// collection, which xUnit does not run in parallel with itself. xUnit also builds a new object of
/// this class for each test, so the world and the recorded lines start fresh.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ServiceStartUpTests
{
    /// <summary>
    /// Real time, not stepped game time: a task that never ends fails its test after 30 seconds
    /// instead of hanging the run.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    /// <summary>Every line with the thread it reached the log on and whether a frame was running.</summary>
    private sealed class ThreadSink(World world) : ILogSink
    {
        public List<(string Message, int Thread, bool InFrame)> Lines { get; } = [];

        /// <summary>
        /// The thread and the frame flag are read during the call itself; read later, they would
        /// describe the test and not the moment the line arrived.
        /// </summary>
        public void Write(in LogEntry entry) => Lines.Add((entry.Message, Environment.CurrentManagedThreadId, world.InFrame));
    }

    private readonly GameWorld game = new();
    private readonly ThreadSink lines;

    public ServiceStartUpTests()
    {
        // Built here because a field initialiser cannot use another instance field. It is added
        // before any scene loads, so no start-up line is missed.
        lines = new ThreadSink(game.World);
        game.World.Log.AddSink(lines);
    }

    private ConfigServiceStarter StartConfigService(int buildIndex = 0)
    {
        game.LoadScene(buildIndex, $"Scene {buildIndex}", w => w.Create("ConfigServiceStarter").Add<ConfigServiceStarter>());
        // Inactive components are included in the search, and the static instance is the fallback
        // when the search finds none.
        return game.World.FindComponents<ConfigServiceStarter>(includeInactive: true).LastOrDefault() ?? ConfigServiceStarter.Instance!;
    }

    /// <summary>Waits for the worker's part, then steps the frame that takes what it handed back.</summary>
    private void Finish(Task starting)
    {
        // No frame runs while this blocks, so whatever the worker hands back stays queued.
        // Stepping first could run the frame before there is anything to take.
        WaitFor(starting);
        game.Step();
    }

    /// <summary>
    /// Wait returns false on a timeout, which fails the assertion, and throws if the task faulted
    /// or was cancelled. Passing it therefore also means that the start-up ended without an
    /// exception.
    /// </summary>
    private static void WaitFor(Task task) => Assert.True(task.Wait(Bound));

    [Fact]
    public void With_its_dependencies_there_the_service_fetches_and_its_end_is_logged_on_the_world_thread_in_a_frame()
    {
        var starter = StartConfigService();
        var worldThread = Environment.CurrentManagedThreadId;
        Finish(starter.Starting);

        // Searching for "etch" catches both "Fetching" and "Fetch" whatever the case of the first
        // letter. The single step in Finish must deliver all four lines.
        var logged = lines.Lines.Where(l => l.Message.StartsWith("The services'", StringComparison.Ordinal) || l.Message.Contains("etch", StringComparison.Ordinal) || l.Message.StartsWith("Remote data", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, logged.Count);
        Assert.Equal(ConfigServiceStarter.ReadyMessage, logged[0].Message);
        Assert.Equal("Fetching data...", logged[1].Message);
        Assert.Equal("Fetch completed successfully!", logged[2].Message);
        Assert.Matches(@"^Remote data loaded and ready \(last fetch time \d{4}-\d\d-\d\d \d\d:\d\d:\d\dZ\)\.$", logged[3].Message);
        // The test steps the world itself, so its own thread is the world thread; a line logged
        // straight from the worker would differ in the thread, the frame flag or both.
        Assert.All(logged, l => Assert.Equal((worldThread, true), (l.Thread, l.InFrame)));
        Assert.Equal(LastFetchStatus.Success, game.World.GetSystem<SecondRemoteConfig>().Info.LastFetchStatus);
    }

    /// <summary>
    /// Each failure gives two lines after "Fetching data...": how the task ended, then the status
    /// the service reports. A cancelled fetch ends differently from an unreachable server but
    /// shares its status line. None of them counts as an error in the game's log.
    /// </summary>
    [Theory]
    [InlineData(SecondConfigServerBehaviour.Unreachable, "Fetch encountered an error.", "Fetch failed for unknown reason")]
    [InlineData(SecondConfigServerBehaviour.Cancels, "Fetch canceled.", "Fetch failed for unknown reason")]
    [InlineData(SecondConfigServerBehaviour.Throttles, "Fetch encountered an error.", "Fetch throttled until ")]
    public void A_fetch_that_fails_is_logged_as_it_failed(SecondConfigServerBehaviour server, string ending, string status)
    {
        game.World.GetSystem<SecondRemoteConfig>().ServerBehaviour = server;
        Finish(StartConfigService().Starting);

        var messages = game.LogSink.Messages.ToList();
        var fetching = messages.IndexOf("Fetching data...");
        // IndexOf gives -1 when the line is missing; without this check the next assertion would
        // compare message 0, an unrelated line.
        Assert.True(fetching >= 0);
        Assert.Equal(ending, messages[fetching + 1]);
        Assert.StartsWith(status, messages[fetching + 2]);
        Assert.DoesNotContain(messages, m => m.StartsWith("Remote data loaded", StringComparison.Ordinal));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_second_fetch_still_running_shows_the_first_one_ending_as_pending()
    {
        var config = game.World.GetSystem<SecondRemoteConfig>();
        var first = config.FetchAsync(TimeSpan.Zero);
        // Set after the first call, the delay holds the second fetch back for 20 seconds, so it is
        // still running when the first one's ending is reported.
        config.FetchDelay = TimeSpan.FromSeconds(20);
        var second = config.FetchAsync(TimeSpan.Zero);
        WaitFor(first);

        Assert.Equal(LastFetchStatus.Pending, config.Info.LastFetchStatus);
        // The starter is not added to any object, so it begins no start-up of its own.
        // FetchComplete takes the ending from the task it is given, but the status from the
        // service, which by now describes the second fetch.
        new ConfigServiceStarter().FetchComplete(first, config, game.World.Log);
        Assert.Equal(["Fetch completed successfully!", "Latest Fetch call still pending."], game.LogSink.Messages.TakeLast(2));
        Assert.False(second.IsCompleted);
    }

    /// <summary>
    /// The task still ends normally, as Finish would throw otherwise; the failure shows up as a
    /// logged error that names the status.
    /// </summary>
    [Fact]
    public void Missing_dependencies_are_logged_as_an_error_naming_the_status_and_nothing_is_fetched()
    {
        game.World.GetSystem<ServiceApplication>().CheckResult = DependencyStatus.UnavailableMissing;
        Finish(StartConfigService().Starting);

        Assert.Equal(["The services' application layer could not start: UnavailableMissing."], game.Errors);
        Assert.DoesNotContain("Fetching data...", game.LogSink.Messages);
    }

    [Fact]
    public void A_duplicate_starter_destroys_its_own_object_and_still_starts_the_service()
    {
        var first = StartConfigService();
        Finish(first.Starting);
        var layer = game.World.GetSystem<ServiceApplication>();
        Assert.Equal(1, layer.ChecksStarted);

        // The duplicate is caught as it is created, because it is gone from the world once the
        // scene has loaded and a search could not return it.
        ConfigServiceStarter? duplicate = null;
        game.World.Scenes.LoadNow(new Platform.Scenes.SceneDefinition(0, ["Scene 0 again"], w => duplicate = w.Create("ConfigServiceStarter").Add<ConfigServiceStarter>()));
        Assert.Same(first, ConfigServiceStarter.Instance);
        Assert.True(duplicate!.IsRemoved);
        Assert.Single(game.World.FindComponents<ConfigServiceStarter>(includeInactive: true));
        Assert.Equal(2, layer.ChecksStarted);
        // The duplicate's work outlives its removal: its task can still be waited for, and it
        // brings the number of fetches to two.
        Finish(duplicate.Starting);
        Assert.Equal(2, game.LogSink.Messages.Count(m => m == "Fetching data..."));
    }

    /// <summary>
    /// Readiness is logged under the same thread and frame rule as the config service, but this
    /// starter fetches no remote data.
    /// </summary>
    [Fact]
    public void The_analytics_start_up_logs_its_readiness_line_from_the_world_thread()
    {
        game.LoadScene(0, "Analytics", w => w.Create("AnalyticsAppStarter").Add<AnalyticsAppStarter>());
        var starter = game.World.FindComponent<AnalyticsAppStarter>()!;
        Finish(starter.Starting);

        var line = Assert.Single(lines.Lines, l => l.Message == AnalyticsAppStarter.ReadyMessage);
        Assert.Equal((Environment.CurrentManagedThreadId, true), (line.Thread, line.InFrame));
        Assert.NotNull(starter.App);
        Assert.DoesNotContain("Fetching data...", game.LogSink.Messages);
    }

    [Fact]
    public void Both_services_starting_log_one_readiness_line_each_naming_its_service()
    {
        game.LoadScene(0, "Both", w =>
        {
            w.Create("ConfigServiceStarter").Add<ConfigServiceStarter>();
            w.Create("AnalyticsAppStarter").Add<AnalyticsAppStarter>();
        });
        // Both tasks are waited for before the one step inside Finish, so that single frame takes
        // what both workers handed back.
        WaitFor(ConfigServiceStarter.Instance!.Starting);
        Finish(game.World.FindComponent<AnalyticsAppStarter>()!.Starting);

        var ready = game.LogSink.Messages.Where(m => m.Contains("ready to use", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, ready.Count);
        Assert.Equal(1, game.Logged(ConfigServiceStarter.ReadyMessage));
        Assert.Equal(1, game.Logged(AnalyticsAppStarter.ReadyMessage));
        Assert.NotEqual(ConfigServiceStarter.ReadyMessage, AnalyticsAppStarter.ReadyMessage);
    }
}
