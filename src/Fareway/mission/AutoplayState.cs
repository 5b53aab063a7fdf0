using Fareway.Platform.Core;

namespace Fareway.Mission;

/// <summary>How an autopilot run ended.</summary>
public enum AutoplayOutcome
{
    Won,
    Lost,
}

/// <summary>
/// Whether this run is played by the autopilot, and how its mission ended. The autopilot reads
/// <see cref="Enabled"/>; the mission reports its ending through <see cref="Report"/>.
/// </summary>
public sealed class AutoplayState : WorldSystem
{
    public bool Enabled { get; set; }

    /// <summary>The autopilot drives as a slow driver does (a race's losing side).</summary>
    public bool Slow { get; set; }

    /// <summary>The pick-and-drop level (0 is the first) the autopilot chooses when it starts in the menus.</summary>
    public int MenuLevel { get; set; }

    public AutoplayOutcome? Outcome { get; private set; }

    /// <summary>Records the first ending; later reports (a panel shown twice) change nothing.</summary>
    public void Report(AutoplayOutcome outcome)
    {
        if (Enabled && Outcome is null)
        {
            Outcome = outcome;
            World.Log.Info($"autoplay: mission {outcome.ToString().ToLowerInvariant()} at {World.Time.UnscaledNow:F1} s");
        }
    }
}
