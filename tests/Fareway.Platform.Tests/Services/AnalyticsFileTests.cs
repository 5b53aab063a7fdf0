using System.Text.Json;
using Fareway.Platform.Services;
using Xunit;

namespace Fareway.Platform.Tests.Services;

public sealed class AnalyticsFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("fareway-analytics-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Each_event_is_one_json_object_a_line_naming_its_service()
    {
        var t = new TestWorld();
        t.World.DataFolder = folder;
        var analytics = t.World.GetSystem<Analytics>();
        analytics.LevelEvent("level_fail", "3Race");
        analytics.LogEvent("LevelFailed3Race");
        analytics.Progression("fail", "Race", 3);

        var lines = File.ReadAllLines(Path.Combine(folder, Analytics.FileName));
        Assert.Equal(3, lines.Length);
        var parsed = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["engine", "events", "progression"], parsed.Select(p => p.GetProperty("service").GetString()));
        Assert.Equal(["level_fail", "LevelFailed3Race", "progression"], parsed.Select(p => p.GetProperty("event").GetString()));
        Assert.Equal("3Race", parsed[0].GetProperty("data").GetProperty("level").GetString());
        var progression = parsed[2].GetProperty("data");
        Assert.Equal(("fail", "Race", 3), (progression.GetProperty("status").GetString(), progression.GetProperty("progression01").GetString(), progression.GetProperty("score").GetInt32()));
    }

    [Fact]
    public void The_file_rolls_over_at_its_limit_so_the_two_files_stay_bounded_and_says_so_once()
    {
        var t = new TestWorld();
        t.World.DataFolder = folder;
        var analytics = t.World.GetSystem<Analytics>();
        analytics.FileLimit = 4096;
        for (var i = 0; i < 1000; i++)
        {
            analytics.Progression("start", "Pick", i);
        }

        var path = Path.Combine(folder, Analytics.FileName);
        var longest = File.ReadAllLines(path).Max(l => l.Length + 1);
        Assert.InRange(new FileInfo(path).Length, 1, 4096 + longest);
        Assert.InRange(new FileInfo(path + ".1").Length, 4096, 4096 + longest);
        Assert.Equal(["analytics.jsonl", "analytics.jsonl.1"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        Assert.Single(t.LogSink.Messages, m => m.Contains("reached 4096 bytes", StringComparison.Ordinal));
        // The newest event is always in the live file.
        Assert.Contains("\"score\":999", File.ReadAllLines(path)[^1]);
    }

    [Fact]
    public void A_folder_that_cannot_take_the_file_is_logged_once_and_the_events_are_still_kept_in_memory()
    {
        var t = new TestWorld();
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        t.World.DataFolder = blocker;
        var analytics = t.World.GetSystem<Analytics>();
        for (var i = 0; i < 10; i++)
        {
            analytics.LogEvent("LevelStarted" + i);
        }

        Assert.Single(t.LogSink.Messages, m => m.StartsWith("Analytics could not be written", StringComparison.Ordinal));
        Assert.Equal(10, analytics.Recent.Count);
    }
}
