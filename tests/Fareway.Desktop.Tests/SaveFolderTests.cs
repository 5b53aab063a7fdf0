using System.Diagnostics;

namespace Fareway.Desktop.Tests;

/// <summary>
/// A data folder the game cannot use, or a saved game that is not a file, ends in one plain line and an
/// exit code, never a stack trace and never a wait: the game and --show-saved read the save the same way.
/// </summary>
public sealed class SaveFolderTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("fareway-savedir-");

    public void Dispose() => folder.Delete(recursive: true);

    private string SavePath => Path.Combine(folder.FullName, "saved.json");

    public static TheoryData<string, string> UnusableFolders() => new()
    {
        { "a file", "it is a file, not a folder" },
        { "under a file", "is a file, so nothing can be kept under it" },
        { "/proc/fareway-test", "no folder can be made in '/proc'" },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void A_save_dir_the_game_cannot_use_is_refused_in_one_line_by_the_game_and_by_show_saved(string where, string reason)
    {
        var file = Path.Combine(folder.FullName, "a-file");
        File.WriteAllText(file, "not a folder");
        var saveDir = where switch
        {
            "a file" => file,
            "under a file" => Path.Combine(file, "saves"),
            _ => where,
        };

        var game = Run("--headless", "--scene", "GamePlay", "--level", "0", "--max-seconds", "1", "--save-dir", saveDir);
        AssertOneLineRefusal(game, 2, $"fareway: the data folder '{saveDir}' cannot be used: ", reason);
        if (where != "/proc/fareway-test")
        {
            // Only a folder that cannot exist is an error for --show-saved; one that could be made holds no save yet.
            AssertOneLineRefusal(Run("--show-saved", "--save-dir", saveDir), 2, $"fareway: the data folder '{saveDir}' cannot be used: ", reason);
        }
    }

    public static TheoryData<string, string> SpecialSaves() => new()
    {
        { "pipe", "it is a named pipe, not a regular file" },
        { "/dev/zero", "it is a character device, not a regular file" },
    };

    [Theory]
    [MemberData(nameof(SpecialSaves))]
    public void A_saved_game_that_is_a_pipe_or_a_device_is_reported_by_show_saved_and_set_aside_by_the_game(string kind, string reason)
    {
        if (kind == "pipe")
        {
            using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [SavePath]) { UseShellExecute = false })!;
            mkfifo.WaitForExit();
        }
        else
        {
            File.CreateSymbolicLink(SavePath, kind);
        }

        var shown = Run("--show-saved", "--save-dir", folder.FullName);
        AssertOneLineRefusal(shown, 1, $"fareway: the saved game '{SavePath}' cannot be read: ", reason);
        Assert.Empty(folder.GetFileSystemInfos("saved.json.damaged-*"));

        var game = Run("--headless", "--scene", "GamePlay", "--level", "0", "--max-seconds", "1", "--save-dir", folder.FullName);
        Assert.True(game.Code == 0, $"exit {game.Code}:\n{game.Errors}");
        Assert.Contains(reason, game.Errors);
        Assert.Single(folder.GetFileSystemInfos("saved.json.damaged-*"));
        Assert.True(File.Exists(SavePath), "the game saved a fresh file in place of the pipe or link");
    }

    [Fact]
    public void A_won_run_whose_last_save_fails_says_so_and_does_not_exit_0()
    {
        // A folder where the save's temporary file goes makes every save fail, as a full disk does.
        Directory.CreateDirectory(SavePath + ".tmp");
        var (code, output, errors) = Run("--headless", "--scene", "GamePlay", "--level", "0", "--autoplay", "--save-dir", folder.FullName);

        Assert.Equal("autoplay: won", output.Trim());
        Assert.True(code == 4, $"exit {code}:\n{errors}");
        Assert.StartsWith($"fareway: the game could not be saved to '{SavePath}' (", errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);

        // The same run with a save that works ends as before.
        Directory.Delete(SavePath + ".tmp");
        var saved = Run("--headless", "--scene", "GamePlay", "--level", "0", "--autoplay", "--save-dir", folder.FullName);
        Assert.True(saved.Code == 0, $"exit {saved.Code}:\n{saved.Errors}");
        Assert.Equal("autoplay: won", saved.Output.Trim());
        Assert.DoesNotContain("could not be saved", saved.Errors);
    }

    private static void AssertOneLineRefusal((int Code, string Output, string Errors) run, int code, string start, string reason)
    {
        Assert.True(run.Code == code, $"exit {run.Code}:\n{run.Output}{run.Errors}");
        var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith(start, line);
        Assert.Contains(reason, line);
        Assert.Equal("", run.Output);
    }

    private static (int Code, string Output, string Errors) Run(params string[] args) =>
        GameProcess.Run(GameProcess.Dotnet, [GameProcess.GameDll, .. args], TimeSpan.FromMinutes(2));
}
