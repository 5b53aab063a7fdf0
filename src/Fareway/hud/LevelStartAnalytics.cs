/*
 * Reports a level's start to the analytics system under one name built from level and mode, so
 * level 0 in mode "Pick" goes out as "0Pick".
 */
using System.Globalization;
using Fareway.Platform.Core;
using Fareway.Platform.Services;

namespace Fareway.Hud;

/// <summary>The three level-start events the level HUDs send: level 2 in mode "Pick" is "2Pick".</summary>
internal static class LevelStartAnalytics
{
    public static void Send(World world, int level, string mode)
    {
        var analytics = world.GetSystem<Analytics>();
        var name = level.ToString(CultureInfo.InvariantCulture) + mode;
        // A throw skips the remaining events and is logged, so the caller's level setup carries
        // on.
        try
        {
            analytics.LevelStart(name);
            analytics.LogEvent("LevelStarted" + name);
            analytics.Progression("start", mode, level);
        }
        catch (Exception ex)
        {
            world.Log.Error($"Level-start analytics failed: {ex.Message}");
        }
    }
}
