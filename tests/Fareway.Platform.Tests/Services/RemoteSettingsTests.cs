using Fareway.Platform.Logging;
using Fareway.Platform.Services;

namespace Fareway.Platform.Tests.Services;

public sealed class RemoteSettingsTests : IDisposable
{
    private const string Good = """{ "FailAdsOnOff": true, "FailAds": "UA" }""";

    // A time-out no answer on a busy machine comes near; only the silent server's case is given a short one.
    private static readonly RemoteReadLimits Limits = new() { Timeout = TimeSpan.FromSeconds(30), MaxBytes = 64 * 1024, MaxRedirects = 5 };

    private readonly LoopbackServer server = new();
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("fareway-remote-");

    public void Dispose()
    {
        server.Dispose();
        folder.Delete(recursive: true);
    }

    private sealed class Reading
    {
        public Reading(RemoteReadLimits limits)
        {
            Remote = T.World.GetSystem<RemoteSettings>();
            Remote.Limits = limits;
            Remote.Completed += (fromServer, changed, response) => Completions.Add((fromServer, changed, response));
        }

        public TestWorld T { get; } = new();

        public RemoteSettings Remote { get; }

        public List<(bool FromServer, bool Changed, int Response)> Completions { get; } = [];

        public IEnumerable<string> Warnings => T.LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

        /// <summary>Reads the source, waits until it is ready, and steps the one frame that delivers it.</summary>
        public Reading Read(string source)
        {
            Remote.Fetch(source);
            Assert.True(Remote.WaitForFetch());
            T.Step();
            return this;
        }
    }

    private string WriteFile(string name, string text)
    {
        var path = Path.Combine(folder.FullName, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_payload_over_http_is_delivered_with_its_values_and_the_server_status()
    {
        server.Json("settings", Good);
        var r = new Reading(Limits).Read(server.Address("settings"));

        Assert.Equal([(true, true, 200)], r.Completions);
        Assert.True(r.Remote.GetBool("FailAdsOnOff", false));
        Assert.Equal("UA", r.Remote.GetString("FailAds", "AUO"));
        Assert.Contains($"Remote settings read from '{server.Address("settings")}': 2 keys.", r.T.LogSink.Messages);
    }

    [Fact]
    public void A_file_payload_is_delivered_and_the_same_payload_again_reports_no_change()
    {
        var path = WriteFile("remote.json", "\uFEFF" + Good);
        var r = new Reading(Limits).Read(path).Read(path);

        Assert.Equal([(true, true, 0), (true, false, 0)], r.Completions);
        Assert.Equal("UA", r.Remote.GetString("FailAds", ""));
    }

    [Fact]
    public void Redirects_within_http_are_followed()
    {
        server.Json("settings", Good).Redirect("moved", "/settings", 301).Redirect("moved-again", server.Address("moved"), 307);
        var r = new Reading(Limits).Read(server.Address("moved-again"));

        Assert.Single(r.Completions);
        Assert.Equal("UA", r.Remote.GetString("FailAds", ""));
    }

    public static TheoryData<string, string> BadAddresses => new()
    {
        { "silent", "no answer within 0.3 s" },
        { "error", "the server answered 500" },
        { "missing", "the server answered 404" },
        { "endless", "more than the 65536 bytes read" },
        { "declared-big", "bytes, more than the 65536 read" },
        { "to-file", "a redirect is not an http or https address (file:///etc/passwd)" },
        { "to-ftp", "a redirect is not an http or https address" },
        { "loop", "more than 5 redirects" },
        { "not-json", "it is not valid JSON" },
        { "a-list", "it is a JSON array, not an object of settings" },
        { "twice", "it is not valid JSON" },
        { "empty", "it is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadAddresses))]
    public void A_bad_answer_is_logged_in_one_line_and_changes_nothing(string path, string reason)
    {
        server.Json("good", Good)
            .Silent("silent")
            .Json("error", """{ "FailAds": "O" }""", status: 500)
            .Endless("endless", 1024 * 1024)
            .Json("declared-big", "{" + new string(' ', 100_000) + "}")
            .Redirect("to-file", "file:///etc/passwd")
            .Redirect("to-ftp", "ftp://127.0.0.1/settings.json")
            .Redirect("loop", "/loop")
            .Json("not-json", "FailAds=O")
            .Json("a-list", """["FailAds", "O"]""")
            .Json("twice", """{ "FailAds": "O", "FailAds": "A" }""")
            .Json("empty", "");
        var r = new Reading(Limits).Read(server.Address("good"));
        r.T.LogSink.Clear();
        if (path == "silent")
        {
            r.Remote.Limits = Limits with { Timeout = TimeSpan.FromMilliseconds(300) };
        }

        r.Read(server.Address(path));

        Assert.Single(r.Completions);
        Assert.Equal("UA", r.Remote.GetString("FailAds", ""));
        Assert.Equal(["FailAds", "FailAdsOnOff"], r.Remote.Keys.Order());
        var line = Assert.Single(r.T.LogSink.Messages);
        Assert.StartsWith($"Remote settings from '{server.Address(path)}' not used: ", line);
        Assert.Contains(reason, line);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void A_redirect_loop_stops_at_the_cap()
    {
        server.Redirect("loop", "/loop");
        new Reading(Limits).Read(server.Address("loop"));

        Assert.Equal(Limits.MaxRedirects + 1, server.Requests);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "the address is not an http or https address")]
    [InlineData("ftp://127.0.0.1/settings.json", "the address is not an http or https address")]
    [InlineData("", "no file or address was given")]
    [InlineData("/dev/zero", "not a regular file")]
    public void Only_files_and_http_addresses_are_read(string source, string reason)
    {
        var r = new Reading(Limits).Read(source);

        Assert.Empty(r.Completions);
        Assert.Contains(reason, Assert.Single(r.Warnings));
    }

    [Fact]
    public void Bad_files_are_logged_in_one_line_and_change_nothing()
    {
        var r = new Reading(Limits).Read(WriteFile("good.json", Good));
        foreach (var (source, reason) in new[]
        {
            (Path.Combine(folder.FullName, "absent.json"), "there is no such file"),
            (folder.FullName, "it is a folder"),
            (WriteFile("big.json", "{" + new string(' ', 70_000) + "}"), "bytes, more than the 65536 read"),
            (WriteFile("broken.json", """{ "FailAds": """), "it is not valid JSON"),
            (WriteFile("text.json", "\"AUO\""), "it is a JSON string, not an object of settings"),
        })
        {
            r.T.LogSink.Clear();
            r.Read(source);

            var line = Assert.Single(r.T.LogSink.Messages);
            Assert.Contains(reason, line);
            Assert.Single(r.Completions);
            Assert.Equal("UA", r.Remote.GetString("FailAds", ""));
        }
    }

    [Fact]
    public void A_value_of_the_wrong_type_gives_the_fallback_and_one_line()
    {
        var r = new Reading(Limits).Read(WriteFile("typed.json", """{ "FailAdsOnOff": "false", "FailAds": 3, "PauseAds": null, "Flag": false }"""));
        r.T.LogSink.Clear();

        Assert.True(r.Remote.GetBool("FailAdsOnOff", true));
        Assert.Equal("AUO", r.Remote.GetString("FailAds", "AUO"));
        Assert.Equal("A", r.Remote.GetString("PauseAds", "A"));
        Assert.False(r.Remote.GetBool("Flag", true));
        Assert.True(r.Remote.GetBool("Absent", true));

        Assert.Equal(
            [
                "Remote setting 'FailAdsOnOff' ignored: expected a boolean, got a string.",
                "Remote setting 'FailAds' ignored: expected a string, got a number.",
                "Remote setting 'PauseAds' ignored: expected a string, got null.",
            ],
            r.T.LogSink.Messages);
    }

    [Fact]
    public void The_completion_arrives_on_the_world_thread_in_the_frame_after_the_late_step()
    {
        var r = new Reading(Limits);
        var journal = new List<string>();
        r.T.World.Create("Watcher").Add(new Recorder { Label = "w", Journal = journal });
        r.T.Step();
        var worldThread = Environment.CurrentManagedThreadId;
        var seen = new List<(int Thread, bool InFrame)>();
        r.Remote.Completed += (_, _, _) =>
        {
            seen.Add((Environment.CurrentManagedThreadId, r.T.World.InFrame));
            journal.Add("remote");
        };

        r.Remote.Fetch(WriteFile("order.json", Good));
        Assert.True(r.Remote.WaitForFetch());
        Assert.Empty(seen);
        Assert.True(r.Remote.IsFetching);
        journal.Clear();
        r.T.Step();

        Assert.Equal([(worldThread, true)], seen);
        Assert.Equal(["w:frame", "w:late", "remote"], journal);
        Assert.False(r.Remote.IsFetching);
        r.T.Step();
        Assert.Single(seen);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_hear()
    {
        var r = new Reading(Limits);
        var heard = 0;
        r.Remote.Completed += (_, _, _) => throw new InvalidOperationException("broken listener");
        r.Remote.Completed += (_, _, _) => heard++;
        r.Read(WriteFile("listeners.json", Good));

        Assert.Equal(1, heard);
        Assert.Contains(r.T.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken listener", StringComparison.Ordinal));
    }

    [Fact]
    public void An_address_is_logged_without_its_user_part_or_query()
    {
        Assert.Equal("https://example.org/settings.json", RemotePayloadReader.Describe("https://user:secret@example.org/settings.json?token=abc"));
    }
}
