/*
 * Plays the real game without a window in a child process and checks what the run leaves behind:
 * the end of its output, its log and its analytics events. Play starts the game with a fresh save
 * directory, insists on exit code 0 and reads the two files once the process has ended. The tests
 * then search the log as plain text and the events as parsed JSON, partly through Has.
 */
using System.Text.Json;

namespace Fareway.Desktop.Tests;

/// <summary>Headless runs from the consent screen: which ads the log shows, and the level events in analytics.jsonl.</summary>
public sealed class AdsRunTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("fareway-ads-run-");

    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so tests
    /// never share this folder. The saves and settings files lie inside it, hence the recursive
    /// delete.
    /// </summary>
    public void Dispose() => folder.Delete(recursive: true);

    private (string Output, string Log, List<JsonElement> Events) Play(params string[] extra)
    {
        // A new name for each call keeps one run from reading the progress, log or events of
        // another.
        var save = Path.Combine(folder.FullName, "save-" + Guid.NewGuid().ToString("N"));
        var (code, output, errors) = GameProcess.Run(GameProcess.Dotnet, [GameProcess.GameDll, "--headless", "--save-dir", save, .. extra], TimeSpan.FromMinutes(4));
        Assert.True(code == 0, $"exit {code}:\n{output}\n{errors}");
        // Each line is a JSON document of its own, so a broken line throws here and fails the
        // test. ToList parses them once, before several searches go over them.
        var events = File.ReadAllLines(Path.Combine(save, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        return (output, File.ReadAllText(Path.Combine(save, "fareway.log")), events);
    }

    private static bool Has(List<JsonElement> events, string service, string name) =>
        events.Any(e => e.GetProperty("service").GetString() == service && e.GetProperty("event").GetString() == name);

    [Fact]
    public void A_level_played_from_the_consent_screen_shows_its_ads_and_leaves_its_events_in_analytics()
    {
        var (output, log, events) = Play("--autoplay");

        Assert.EndsWith("autoplay: won", output.TrimEnd());
        Assert.Contains("info: Level loading ad: the first network's interstitial.", log);
        Assert.Contains("info: Complete ad: the first network's interstitial.", log);
        Assert.Contains("autopilot: closing the ad of fareway-interstitial", log);
        Assert.True(Has(events, "engine", "level_start"));
        Assert.True(Has(events, "events", "LevelStarted0Pick"));
        Assert.True(Has(events, "engine", "level_complete"));
        Assert.True(Has(events, "events", "LevelCompleted0Pick"));
        // Last takes the final progression event, the one that closes the level, and throws if
        // there is none. Its score is the level's number: 0 here, 9 in the lost race below.
        var complete = events.Last(e => e.GetProperty("service").GetString() == "progression").GetProperty("data");
        Assert.Equal(("complete", "Pick", 0), (complete.GetProperty("status").GetString(), complete.GetProperty("progression01").GetString(), complete.GetProperty("score").GetInt32()));
    }

    [Fact]
    public void Remote_settings_switching_the_placements_off_leave_no_ad_in_the_log()
    {
        var file = Path.Combine(folder.FullName, "no-ads.json");
        File.WriteAllText(file, """
            { "SplashLoadingAdsOnOff": false, "LevelLoadingAdsOnOff": false, "FailAdsOnOff": false, "CompleteAdsOnOff": false, "PauseAdsOnOff": false,
              "SmallBannerAdsOnOff": false, "MediumBannerAdsOnOff": false, "LargeBannerAdsOnOff": false, "AdaptiveBannerAdsOnOff": false, "RewardedAdsOnOff": false }
            """);
        var (output, log, events) = Play("--autoplay", "--remote-settings", file);

        Assert.EndsWith("autoplay: won", output.TrimEnd());
        // With its spaces and colon this matches lines such as "Complete ad: the first network's
        // interstitial.", so one check covers several placements.
        Assert.DoesNotContain(" ad: ", log);
        Assert.DoesNotContain("closing the ad", log);
        Assert.DoesNotContain("Inter is Requested", log);
        Assert.DoesNotContain("Banner is Requested", log);
        Assert.DoesNotContain("Promotion ad", log);
        // The level's events do not depend on the ads.
        Assert.True(Has(events, "engine", "level_complete"));
    }

    [Fact]
    public void A_lost_race_leaves_its_start_and_fail_events_with_the_level_and_mode()
    {
        var (output, log, events) = Play("--autoplay-slow", "--scene", "gameplayRacing", "--level", "9");

        Assert.EndsWith("autoplay: lost", output.TrimEnd());
        Assert.Contains("info: Fail ad: the first network's interstitial.", log);
        var start = events.First(e => e.GetProperty("event").GetString() == "level_start");
        Assert.Equal("9Race", start.GetProperty("data").GetProperty("level").GetString());
        var fail = events.First(e => e.GetProperty("event").GetString() == "level_fail");
        Assert.Equal("9Race", fail.GetProperty("data").GetProperty("level").GetString());
        Assert.True(Has(events, "events", "LevelFailed9Race"));
        // One event has to meet all the conditions together. The service is tested first because
        // GetProperty throws on a missing name, and other services' data need not have a status.
        Assert.Contains(events, e => e.GetProperty("service").GetString() == "progression" && e.GetProperty("data").GetProperty("status").GetString() == "fail"
            && e.GetProperty("data").GetProperty("progression01").GetString() == "Race" && e.GetProperty("data").GetProperty("score").GetInt32() == 9);
    }
}
