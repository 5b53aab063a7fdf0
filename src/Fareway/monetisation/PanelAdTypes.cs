using Fareway.Platform.Services;

namespace Fareway.Monetisation;

/// <summary>The full-screen panels that carry an ad placement; the numbers are the placements' own.</summary>
public enum PanelType
{
    Exit,
    Fail,
    Pause,
    Complete,
    Level_Loading,
    Splash_Loading,
}

/// <summary>Whether a panel behaviour acts as its panel is shown or as it is hidden.</summary>
public enum ShowStatus
{
    OnPanelShown,
    OnPanelHidden,
}

/// <summary>The four banners of the ad settings record.</summary>
public enum TargetBanner
{
    smallBanner,
    mediumBanner,
    largeBanner,
    adaptiveBanner,
}

/// <summary>One banner a panel shows, and where.</summary>
public sealed record BannerData(TargetBanner targetBanner, BannerAnchor adPosition);

/// <summary>The record's banner of each <see cref="TargetBanner"/>.</summary>
internal static class BannerTargets
{
    public static IBannerAd? Of(AdsDataManager record, TargetBanner target) => target switch
    {
        TargetBanner.smallBanner => record.smallBanner,
        TargetBanner.mediumBanner => record.mediumBanner,
        TargetBanner.largeBanner => record.largeBanner,
        _ => record.adaptiveBanner,
    };

    /// <summary>Hides every banner the record holds, each on its own; a failure is passed over silently.</summary>
    public static void HideAll(AdsDataManager record)
    {
        foreach (var banner in new[] { record.smallBanner, record.mediumBanner, record.largeBanner, record.adaptiveBanner })
        {
            try
            {
                banner?.Hide();
            }
            catch (Exception)
            {
                // A banner that cannot be hidden is left as it is: the layout never stops the game.
            }
        }
    }

    /// <summary>Hides every banner, then shows the listed ones at their positions, each entry on its own.</summary>
    public static void Layout(IReadOnlyList<BannerData> entries)
    {
        if (!AdsDataManager.isAdsInit || AdsDataManager.Instance is not { } record)
        {
            return;
        }

        HideAll(record);
        foreach (var entry in entries)
        {
            try
            {
                if (Of(record, entry.targetBanner) is { } banner)
                {
                    banner.SetPosition(entry.adPosition);
                    banner.Show();
                }
            }
            catch (Exception)
            {
                // One banner that fails is passed over; the next entry is still laid out.
            }
        }
    }
}
