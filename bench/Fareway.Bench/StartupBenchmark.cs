/*
 * Times cold starts by launching the built game as a child process, one run after another, and
 * reading three millisecond figures from the log each run leaves behind. Run checks for a display
 * and a built game, then has StartOnce play one launch per pass and collects the figures in three
 * parallel lists. Line turns each list into one printed median and p99. Nothing is printed until
 * every launch has succeeded, so one run without a start-up line ends the benchmark with only a
 * skip message.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Fareway.Bench;

/// <summary>
/// The window's start-up, cold: the game as the Release build left it (src/Fareway.Desktop's output, what
/// <c>dotnet run</c> starts) opened at the pick-and-drop scene in a fresh process several times, each run's
/// figures read back from the start-up line of its log. Needs a display (run under xvfb-run).
/// </summary>
public static partial class StartupBenchmark
{
    public const int Runs = 7;

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("bench startup skipped: no display (run under xvfb-run)");
            return;
        }

        if (FindGame() is not { } game)
        {
            Console.WriteLine("bench startup skipped: build src/Fareway.Desktop in Release first");
            return;
        }

        var built = new List<double>();
        var ready = new List<double>();
        var shown = new List<double>();
        for (var i = 0; i < Runs; i++)
        {
            // A new folder for each launch keeps the logs apart, so a figure can't be read from an
            // earlier run. The finally below removes it even when the method returns early.
            var folder = Path.Combine(Path.GetTempPath(), "fareway-startup-" + Guid.NewGuid().ToString("N"));
            try
            {
                if (StartOnce(game, folder) is not { } match)
                {
                    Console.WriteLine("bench startup skipped: the game wrote no start-up line");
                    return;
                }

                built.Add(double.Parse(match.Groups["built"].Value, CultureInfo.InvariantCulture));
                ready.Add(double.Parse(match.Groups["ready"].Value, CultureInfo.InvariantCulture));
                shown.Add(double.Parse(match.Groups["shown"].Value, CultureInfo.InvariantCulture));
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }

        Console.WriteLine(Line("startup-scene-build", built));
        Console.WriteLine(Line("startup-window-ready", ready));
        Console.WriteLine(Line("startup-first-frame", shown));
    }

    /// <summary>
    /// Blocks until the game exits by itself, as there is no timeout. A missing log and a log
    /// without the expected line both give null.
    /// </summary>
    private static Match? StartOnce(string game, string folder)
    {
        var start = new ProcessStartInfo(game) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in (string[])["--scene", "GamePlay", "--level", "0", "--no-audio", "--max-seconds", "0.05", "--save-dir", folder])
        {
            start.ArgumentList.Add(argument);
        }

        using (var process = Process.Start(start)!)
        {
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
        }

        var log = Path.Combine(folder, "fareway.log");
        return File.Exists(log) ? StartupLine().Match(File.ReadAllText(log)) is { Success: true } m ? m : null : null;
    }

    /// <summary>
    /// Climbs from the benchmark's own output folder to the nearest one holding the solution file.
    /// That folder decides: if the game isn't built there, the result is null and the climb stops.
    /// </summary>
    private static string? FindGame()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Fareway.sln")))
            {
                var output = Path.Combine(folder.FullName, "src", "Fareway.Desktop", "bin", "Release", "net10.0");
                var host = Path.Combine(output, OperatingSystem.IsWindows() ? "fareway.exe" : "fareway");
                return File.Exists(host) ? host : null;
            }
        }

        return null;
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one value. With 7 values the median is
    /// index 3, and p99 is index floor(6.93) = 6, the slowest run.
    /// </summary>
    private static string Line(string name, List<double> values)
    {
        values.Sort();
        var median = values[values.Count / 2];
        var p99 = values[Math.Min(values.Count - 1, (int)Math.Floor(0.99 * values.Count))];
        return string.Create(CultureInfo.InvariantCulture, $"bench {name} median_ms={median:F1} p99_ms={p99:F1}");
    }

    /// <summary>
    /// Must match the wording of the game's log line. Run reads the groups by name, and digits
    /// alone keep its parsing from failing.
    /// </summary>
    [GeneratedRegex(@"start-up: scene \S+ built in (?<built>\d+) ms; window ready (?<ready>\d+) ms and first frame shown (?<shown>\d+) ms")]
    private static partial Regex StartupLine();
}
