using Fareway.Platform.Core;

namespace Fareway.Platform.Services;

/// <summary>What the services' application layer found when it checked what it needs.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>The services' application object, which the second configuration service and the event analytics run under.</summary>
public sealed class ServiceAppInstance
{
    internal ServiceAppInstance(string name)
    {
        Name = name;
    }

    public string Name { get; }
}

/// <summary>
/// The application layer shared by the second remote-configuration service and the event-analytics
/// service. Before either is used it checks (and where it can, fixes) what it depends on; the check takes
/// a moment and completes on a worker of the task system, never on the world's thread.
/// <see cref="CheckResult"/> and <see cref="CheckDelay"/> set how the stand-in answers.
/// </summary>
public sealed class ServiceApplication : WorldSystem
{
    private readonly ServiceAppInstance defaultInstance = new("[DEFAULT]");

    /// <summary>What every check reports.</summary>
    public DependencyStatus CheckResult { get; set; } = DependencyStatus.Available;

    /// <summary>How long a check takes.</summary>
    public TimeSpan CheckDelay { get; set; } = TimeSpan.FromMilliseconds(20);

    /// <summary>How many checks were asked for.</summary>
    public int ChecksStarted => checks;

    private int checks;

    /// <summary>The default application object; safe from any thread.</summary>
    public ServiceAppInstance DefaultInstance => defaultInstance;

    /// <summary>Checks the layer's dependencies; the task completes on a task worker.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Interlocked.Increment(ref checks);
        var result = CheckResult;
        var delay = CheckDelay;
        return Task.Run(async () =>
        {
            await Task.Delay(delay).ConfigureAwait(false);
            return result;
        });
    }
}
