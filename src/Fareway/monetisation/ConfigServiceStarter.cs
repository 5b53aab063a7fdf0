using System.Globalization;
using Fareway.Platform.Core;
using Fareway.Platform.Services;

namespace Fareway.Monetisation;

/// <summary>
/// Starts the second remote-configuration service: its application layer checks its dependencies, and
/// when they are there (on the task worker the check ends on) the service gets an empty table of
/// defaults and a fetch that always goes to the server. The fetch's end is handed back to the world's
/// thread, where its outcome is logged and fetched values are activated. The game reads none of them
/// (<see cref="GetData"/> does nothing). Every creation starts the service, that of a duplicate that then
/// destroys its own object too. The worker never touches the world: its log lines are handed over as well.
/// </summary>
public sealed class ConfigServiceStarter : Behaviour
{
    /// <summary>The readiness line of this service; the analytics start-up logs its own, so a start shows which is which.</summary>
    public const string ReadyMessage = "The services' application layer is ready to use (remote configuration).";

    public static ConfigServiceStarter? Instance;

    private ServiceAppInstance? app;

    /// <summary>The start-up under way: it ends once the fetch's end has been handed to the world's thread (or the start stopped).</summary>
    internal Task Starting { get; private set; } = Task.CompletedTask;

    internal static void ResetStatics() => Instance = null;

    /// <summary>The line logged when the application layer reports another status than available.</summary>
    public static string NotReadyMessage(DependencyStatus status) =>
        string.Create(CultureInfo.InvariantCulture, $"The services' application layer could not start: {status}.");

    protected override void OnCreate()
    {
        if (Instance is null || Instance.IsRemoved)
        {
            Instance = this;
            World.KeepAcrossLoads(Object);
        }
        else
        {
            World.DestroyImmediately(Object);
        }

        StartService();
    }

    protected override void OnRemoved()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public void StartService()
    {
        try
        {
            var layer = World.GetSystem<ServiceApplication>();
            var config = World.GetSystem<SecondRemoteConfig>();
            var main = World.GetSystem<MainThreadQueue>();
            var log = World.Log;
            Starting = layer.CheckAndFixDependenciesAsync().ContinueWith(
                check => ContinueOnWorker(check, layer, config, main, log),
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default).Unwrap();
        }
        catch (Exception ex)
        {
            World.Log.Error($"{Object.Name} (ConfigServiceStarter): the configuration service could not be started: {ex.Message}");
        }
    }

    // Runs on the task worker the check ended on.
    private Task ContinueOnWorker(Task<DependencyStatus> check, ServiceApplication layer, SecondRemoteConfig config, MainThreadQueue main, Platform.Logging.Log log)
    {
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (status != DependencyStatus.Available)
        {
            main.Post(() => log.Error(NotReadyMessage(status)));
            return Task.CompletedTask;
        }

        app = layer.DefaultInstance;
        main.Post(() => log.Info(ReadyMessage));
        try
        {
            SaveDefaultValues(config);
            return FetchDataAsync(config, main, log);
        }
        catch (Exception ex)
        {
            var message = ex.Message;
            main.Post(() => log.Error($"The configuration service's defaults and fetch failed: {message}"));
            return Task.CompletedTask;
        }
    }

    /// <summary>The service's defaults: an empty table, as the game has no values of its own there.</summary>
    public static void SaveDefaultValues(SecondRemoteConfig config) => config.SetDefaultsAsync(new Dictionary<string, object>());

    /// <summary>Starts a fetch that skips the cache; its end is handed to the world's thread as <see cref="FetchComplete"/>.</summary>
    public Task FetchDataAsync(SecondRemoteConfig config, MainThreadQueue main, Platform.Logging.Log log)
    {
        main.Post(() => log.Info("Fetching data..."));
        var fetch = config.FetchAsync(TimeSpan.Zero);
        return main.ContinueOnMainThread(fetch, done => FetchComplete(done, config, log));
    }

    /// <summary>On the world's thread: logs how the fetch went and activates what it brought.</summary>
    public void FetchComplete(Task fetchTask, SecondRemoteConfig config, Platform.Logging.Log log)
    {
        try
        {
            if (fetchTask.IsCanceled)
            {
                log.Info("Fetch canceled.");
            }
            else if (fetchTask.IsFaulted)
            {
                log.Info("Fetch encountered an error.");
            }
            else if (fetchTask.IsCompleted)
            {
                log.Info("Fetch completed successfully!");
            }

            var info = config.Info;
            switch (info.LastFetchStatus)
            {
                case LastFetchStatus.Success:
                    config.ActivateAsync();
                    log.Info(string.Create(CultureInfo.InvariantCulture, $"Remote data loaded and ready (last fetch time {info.FetchTime:u})."));
                    break;
                case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Throttled:
                    log.Info("Fetch throttled until " + info.ThrottledEndTime.ToString("u", CultureInfo.InvariantCulture));
                    break;
                case LastFetchStatus.Failure:
                    log.Info("Fetch failed for unknown reason");
                    break;
                case LastFetchStatus.Pending:
                    log.Info("Latest Fetch call still pending.");
                    break;
            }
        }
        catch (Exception ex)
        {
            log.Error($"The configuration service's fetch could not be completed: {ex.Message}");
        }
    }

    /// <summary>The fetched values are not copied anywhere: the ad settings come from the engine's remote settings.</summary>
    public void GetData()
    {
    }
}
