using System.Globalization;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Timing;
using Fareway.Platform.UI;

namespace Fareway.Hud;

/// <summary>
/// Opens a level: brings in the driving controls and a short brief of the job, which leaves again after a
/// few seconds. Records the balance the complete panel counts the reward from.
/// </summary>
public sealed class LevelIntro : Behaviour
{
    public UIAnimatorGame? animator;
    public Text? brief;
    public RewardDisplay? reward;
    public float briefSeconds = 5f;

    /// <summary>The job the brief describes, after "Level N: ".</summary>
    public string job = "pick up the fare waiting at the yellow zone, then drive them to the green one before the time runs out.";

    /// <summary>The whole brief, made when the level starts, in place of "Level N: " and the job (the taxi scenes count their levels from 1).</summary>
    public Func<World, string>? briefText;

    protected override void OnFirstFrame()
    {
        var level = SavedKeys.Level.Read(World.Store);
        if (brief is not null)
        {
            brief.Value = briefText is not null ? briefText(World) : $"Level {(level + 1).ToString(CultureInfo.InvariantCulture)}: {job}";
        }

        reward?.Begin(CoinBalance.Read(World.Store));
        animator!.ControlPanelAnimator("in");
        animator.InfoPanelAnimator("in");
        StartRoutine(HideBrief());
    }

    private IEnumerator<Wait> HideBrief()
    {
        // The way out is built with the brief and played in this routine: the brief leaving mid-drive
        // then starts nothing new.
        var leave = animator!.InfoPanelMovement("out");
        yield return Wait.Seconds(briefSeconds);
        while (leave.MoveNext())
        {
            yield return leave.Current;
        }
    }
}
