using System.Globalization;
using Fareway.Platform.Core;
using Fareway.Platform.Services;

namespace Fareway.Monetisation;

/// <summary>
/// Shows a panel's full-screen ad placement as the panel is shown (or hidden, by <see cref="showStatus"/>),
/// and for the fail, complete and level-loading panels sends the progression analytics: the engine's
/// standard level event, the event-logging service's "LevelStarted"/"LevelCompleted"/"LevelFailed" and a
/// progression event, in that order, with the level and mode read afresh from the saved keys the record
/// names. Nothing happens until the ad networks have started; an error is logged and ends that step.
/// </summary>
public sealed class PanelAdsController : Behaviour
{
    public PanelType panelType;
    public ShowStatus showStatus;

    protected override void OnEnabled()
    {
        if (showStatus == ShowStatus.OnPanelShown)
        {
            Act();
        }
    }

    protected override void OnDisabled()
    {
        if (showStatus == ShowStatus.OnPanelHidden)
        {
            Act();
        }
    }

    private void Act()
    {
        if (!AdsDataManager.isAdsInit)
        {
            return;
        }

        try
        {
            var ads = AdsController.Instance ?? throw new InvalidOperationException("There is no ad controller.");
            switch (panelType)
            {
                case PanelType.Exit:
                    ads.ShowExitAds();
                    break;
                case PanelType.Fail:
                    ads.ShowFailAds();
                    Progression("level_fail", "LevelFailed", "fail");
                    break;
                case PanelType.Pause:
                    ads.ShowPauseAds();
                    break;
                case PanelType.Complete:
                    ads.ShowCompleteAds();
                    Progression("level_complete", "LevelCompleted", "complete");
                    break;
                case PanelType.Level_Loading:
                    ads.ShowLevelLoadingAds();
                    Progression("level_start", "LevelStarted", "start");
                    break;
                case PanelType.Splash_Loading:
                    ads.ShowSplashLoadingAds();
                    break;
            }
        }
        catch (Exception ex)
        {
            World.Log.Error($"{Object.Name} (PanelAdsController): {ex.Message}");
        }
    }

    private void Progression(string engineEvent, string eventPrefix, string status)
    {
        var record = AdsDataManager.Instance ?? throw new InvalidOperationException("There is no ad settings record.");
        if (!record.AutoAnalyticsForProgression)
        {
            return;
        }

        var analytics = World.GetSystem<Analytics>();
        var level = World.Store.ReadInt(record.LevelString);
        var text = level.ToString(CultureInfo.InvariantCulture);
        if (record.MorethanOneMode)
        {
            var mode = World.Store.ReadString(record.ModeString);
            analytics.LevelEvent(engineEvent, text + mode);
            analytics.LogEvent(eventPrefix + text + mode);
            analytics.Progression(status, World.Store.ReadString(record.ModeString), World.Store.ReadInt(record.LevelString));
        }
        else
        {
            analytics.LevelEvent(engineEvent, level);
            analytics.LogEvent(eventPrefix + text);
            var mode = string.IsNullOrEmpty(record.ModeString) ? "Game" : World.Store.ReadString(record.ModeString);
            analytics.Progression(status, mode, World.Store.ReadInt(record.LevelString));
        }
    }
}
