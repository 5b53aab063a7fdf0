/*
 * Runs the game as a separate process on level 0 with a settings file written for the test, then
 * judges it by exit code, console output and log. Play does the writing, the running and the
 * collecting; each test supplies a payload and checks what comes back. Each test has its own
 * temporary folder, deleted with everything in it afterwards.
 */
namespace Fareway.Desktop.Tests;

/// <summary>A headless run given --remote-settings reads the file before its first frame and plays on with what it found.</summary>
public sealed class RemoteSettingsRunTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("fareway-remote-run-");

    public void Dispose() => folder.Delete(recursive: true);

    private (int Code, string Output, string Errors, string Log) Play(string payload)
    {
        var file = Path.Combine(folder.FullName, "remote.json");
        File.WriteAllText(file, payload);
        var save = Path.Combine(folder.FullName, "save");
        var (code, output, errors) = GameProcess.Run(
            GameProcess.Dotnet,
            [GameProcess.GameDll, "--headless", "--autoplay", "--scene", "GamePlay", "--level", "0", "--remote-settings", file, "--save-dir", save],
            TimeSpan.FromMinutes(4));
        // The log is read whatever the exit code, so a run that leaves no log fails here, before a
        // test can report its code.
        return (code, output, errors, File.ReadAllText(Path.Combine(save, "fareway.log")));
    }

    [Fact]
    public void A_payload_file_is_read_and_applied_to_the_ad_settings_as_the_level_plays()
    {
        // The number stands where a string is expected. It still counts among the 2 keys read and
        // is refused only when the value is asked for.
        var (code, output, errors, log) = Play("""{ "FailAdsOnOff": false, "PauseAds": 3 }""");

        Assert.True(code == 0, $"exit {code}:\n{output}\n{errors}");
        Assert.EndsWith("autoplay: won", output.TrimEnd());
        Assert.Contains($"info: Remote settings read from '{Path.Combine(folder.FullName, "remote.json")}': 2 keys.", log);

        // Only the record's reader asks for the value as a string, so its warning shows the payload was applied.
        Assert.Contains("warning: Remote setting 'PauseAds' ignored: expected a string, got a number.", log);
        Assert.Contains("Remote setting 'PauseAds' ignored: expected a string, got a number.", errors);
    }

    [Fact]
    public void A_bad_payload_file_is_logged_in_one_line_and_the_level_plays_as_shipped()
    {
        // The JSON stops after the colon, so it cannot be parsed.
        var (code, output, errors, log) = Play("""{ "FailAdsOnOff": """);

        Assert.True(code == 0, $"exit {code}:\n{output}\n{errors}");
        Assert.EndsWith("autoplay: won", output.TrimEnd());
        // Both phrases must meet in one line, and in one line only.
        Assert.Single(log.Split('\n'), l => l.Contains("Remote settings from", StringComparison.Ordinal) && l.Contains("not used: it is not valid JSON", StringComparison.Ordinal));
        Assert.DoesNotContain("Remote settings read from", log);
    }
}
