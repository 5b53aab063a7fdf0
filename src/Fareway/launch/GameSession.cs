using Fareway.Mission;
using Fareway.Platform.Core;

namespace Fareway.Launch;

/// <summary>
/// When a run ends and what it prints: the game quitting, the simulated time limit, or the autopilot's
/// mission ending. Shared by the window and the headless host.
/// </summary>
public sealed class GameSession
{
    /// <summary>An autopilot run with no --max-seconds gives up after this much simulated time.</summary>
    public const double DefaultAutoplayLimit = 900;

    /// <summary>The exit code of a run that otherwise succeeded but whose last save failed.</summary>
    public const int UnsavedExitCode = 4;

    private readonly World world;
    private readonly AutoplayState autoplay;
    private readonly double? limit;

    public GameSession(World world, LaunchSettings settings)
    {
        this.world = world;
        autoplay = world.GetSystem<AutoplayState>();
        autoplay.Enabled = settings.Autoplay || settings.AutoplaySlow;
        autoplay.Slow = settings.AutoplaySlow;
        autoplay.MenuLevel = settings.Level ?? 0;
        limit = settings.MaxSeconds ?? (autoplay.Enabled ? DefaultAutoplayLimit : null);
    }

    public AutoplayOutcome? Outcome => autoplay.Outcome;

    /// <summary>Seconds the run goes on after the autopilot's mission ended (a window shows the end panel before closing).</summary>
    public double LingerSeconds { get; init; }

    private double? endedAt;

    public bool ShouldStop(double elapsedSeconds)
    {
        if (world.App.QuitRequested || (limit is { } l && elapsedSeconds >= l - 1e-9))
        {
            return true;
        }

        if (autoplay.Enabled && autoplay.Outcome is not null)
        {
            endedAt ??= elapsedSeconds;
            return elapsedSeconds - endedAt.Value >= LingerSeconds - 1e-9;
        }

        return false;
    }

    /// <summary>Prints the autopilot's verdict as the last line and gives the exit code.</summary>
    public int Finish(TextWriter output)
    {
        if (!autoplay.Enabled)
        {
            return 0;
        }

        var verdict = autoplay.Outcome switch
        {
            AutoplayOutcome.Won => "won",
            AutoplayOutcome.Lost => "lost",
            _ => "timeout",
        };
        output.WriteLine($"autoplay: {verdict}");
        output.Flush();
        return autoplay.Outcome is null ? 1 : 0;
    }

    /// <summary>
    /// After the world's last save: if it failed, says so on <paramref name="errors"/> and turns a success into
    /// <see cref="UnsavedExitCode"/>, so a run whose progress was lost never reports success.
    /// </summary>
    public int CheckLastSave(int exitCode, TextWriter errors)
    {
        if (!world.Store.LastSaveFailed)
        {
            return exitCode;
        }

        errors.WriteLine($"fareway: the game could not be saved to '{world.Store.FilePath}' ({world.Store.LastSaveError?.TrimEnd('.')}); what changed in this run is lost.");
        errors.Flush();
        return exitCode == 0 ? UnsavedExitCode : exitCode;
    }
}
