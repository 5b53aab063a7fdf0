/*
 * Parses the arguments, then either prints a refusal or invokes the root command, whose action is
 * Run. Run builds the settings and takes one of three paths: list the saved keys, play without a
 * window, or open the window with the extra WindowSettings. Exit code 2 means a refused command
 * line, a LaunchException or an unusable data folder, and 1 an unreadable store; the two hosts
 * return their own codes.
 */
using System.CommandLine;
using Fareway.Launch;
using Fareway.Platform.Logging;
using Fareway.Platform.Storage;

namespace Fareway.Desktop;

public static class Program
{
    /// <summary>
    /// The refusal test must come before Invoke, which would otherwise run the library's own error
    /// action. Help and version requests are not refused and go on to Invoke.
    /// </summary>
    public static int Main(string[] args)
    {
        var commandLine = new CommandLine();
        // Captures the instance whose options were registered, so Run looks values up with the
        // same objects.
        var root = commandLine.Build(result => Run(commandLine, result));
        var parsed = root.Parse(args);
        if (CommandLine.Refusal(parsed) is { } refusal)
        {
            Console.Error.WriteLine($"fareway: {refusal}");
            Console.Error.WriteLine(CommandLine.HelpHint);
            return 2;
        }

        return parsed.Invoke();
    }

    /// <summary>
    /// A LaunchException from the settings or from either host becomes one line on standard error
    /// and code 2; other exceptions pass through.
    /// </summary>
    private static int Run(CommandLine commandLine, ParseResult result)
    {
        try
        {
            var settings = commandLine.ToSettings(result);
            // Comes after ToSettings, so a malformed --set is refused even here. Only the folder
            // is passed on: the --set values are neither stored nor listed.
            if (result.GetValue(commandLine.ShowSaved))
            {
                return ShowSaved(settings.DataFolder);
            }

            if (settings.Headless)
            {
                // Ignored options bring a note, not a refusal. Notes go to standard error, apart
                // from the results the headless run writes to standard output.
                foreach (var (used, name) in new[] { (result.GetValue(commandLine.Screenshot) is not null, "--screenshot"), (result.GetValue(commandLine.Fullscreen), "--fullscreen"), (result.GetValue(commandLine.Msaa), "--msaa") })
                {
                    if (used)
                    {
                        Console.Error.WriteLine($"note: {name} has no effect with --headless (nothing is drawn).");
                    }
                }

                if (result.GetValue(commandLine.NoAudio))
                {
                    Console.Error.WriteLine("note: --no-audio has no effect with --headless (no sound is played).");
                }

                return HeadlessRun.Run(settings);
            }

            // Tests for null, not for 60, so typing the default frame still brings the note.
            if (result.GetValue(commandLine.AtFrame) is not null && result.GetValue(commandLine.Screenshot) is null)
            {
                Console.Error.WriteLine("note: --at-frame has no effect without --screenshot.");
            }

            var window = new WindowSettings
            {
                Screenshot = result.GetValue(commandLine.Screenshot),
                ScreenshotFrame = result.GetValue(commandLine.AtFrame) ?? 60,
                Fullscreen = result.GetValue(commandLine.Fullscreen),
                NoAudio = result.GetValue(commandLine.NoAudio),
                Msaa = result.GetValue(commandLine.Msaa),
            };
            return Backend.DesktopHost.Run(settings, window);
        }
        catch (LaunchException ex)
        {
            Console.Error.WriteLine($"fareway: {ex.Message}");
            return 2;
        }
    }

    /// <summary>Prints the store without changing it: a damaged file is reported, not moved.</summary>
    private static int ShowSaved(string folder)
    {
        // Checked first so that an unusable folder ends with code 2 instead of passing for one
        // with no saved game, which is code 0.
        if (DataFolder.Problem(folder) is { } problem)
        {
            Console.Error.WriteLine($"fareway: the data folder '{folder}' cannot be used: {problem}");
            return 2;
        }

        var path = Path.Combine(folder, DataFolder.StoreFileName);
        // A directory at the store's path does not count as a missing save; it goes on to the read
        // below.
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            Console.Error.WriteLine($"No saved game in '{folder}'.");
            return 0;
        }

        // Filled completely before the first line is printed, so a failed read leaves no partial
        // listing.
        Dictionary<string, StoredValue> values;
        try
        {
            // The same bounded read as the game's, so what this prints is what the game would start with.
            values = StoreFile.Read(path);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"fareway: the saved game '{path}' cannot be read: {ex.Message}");
            return 1;
        }

        foreach (var line in SavedStoreListing.Lines(values))
        {
            Console.WriteLine(line);
        }

        return 0;
    }
}

/// <summary>What the window host is asked to do beyond the game's own settings.</summary>
public sealed record WindowSettings
{
    /// <summary>
    /// Null means no frame is captured.
    /// </summary>
    public string? Screenshot { get; init; }

    /// <summary>
    /// The same 60 appears in Run's fallback and in the --at-frame help text; change them together.
    /// </summary>
    public int ScreenshotFrame { get; init; } = 60;

    public bool Fullscreen { get; init; }

    public bool NoAudio { get; init; }

    public bool Msaa { get; init; }
}
