using Fareway.Platform.Core;
using Fareway.Platform.Services;

namespace Fareway.Monetisation;

/// <summary>
/// Starts the event-analytics service's application object: the services' application layer checks its
/// dependencies, and the outcome is logged (the configuration service's readiness line, naming this service). It
/// fetches nothing. The check ends on a task worker; the line is handed to the world's thread.
/// </summary>
public sealed class AnalyticsAppStarter : Behaviour
{
    /// <summary>The configuration service's readiness line, named for this service so the two start-ups are told apart.</summary>
    public const string ReadyMessage = "The services' application layer is ready to use (event analytics).";

    private ServiceAppInstance? app;

    /// <summary>The check under way: it ends once its line has been handed to the world's thread.</summary>
    internal Task Starting { get; private set; } = Task.CompletedTask;

    /// <summary>The application object once the check succeeded.</summary>
    public ServiceAppInstance? App => app;

    protected override void OnCreate() => StartService();

    public void StartService()
    {
        try
        {
            var layer = World.GetSystem<ServiceApplication>();
            var main = World.GetSystem<MainThreadQueue>();
            var log = World.Log;
            Starting = layer.CheckAndFixDependenciesAsync().ContinueWith(
                check =>
                {
                    var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
                    if (status == DependencyStatus.Available)
                    {
                        app = layer.DefaultInstance;
                        main.Post(() => log.Info(ReadyMessage));
                    }
                    else
                    {
                        main.Post(() => log.Error(ConfigServiceStarter.NotReadyMessage(status)));
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);
        }
        catch (Exception ex)
        {
            World.Log.Error($"{Object.Name} (AnalyticsAppStarter): the analytics service could not be started: {ex.Message}");
        }
    }
}
