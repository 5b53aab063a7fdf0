/*
 * Runs a program as a child process, hands back its exit code and both output streams, and tells
 * tests whether a tool they need is on the PATH. Run sets up arguments and environment, starts
 * reading both streams, then waits up to a limit. FindOnPath feeds HasXvfb, which is worked out
 * once, and the fact attribute turns a missing server into a skip reason.
 */
using System.Diagnostics;

namespace Fareway.Desktop.Tests;

/// <summary>Starts the built game as a separate process and collects what it printed.</summary>
internal static class GameProcess
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "fareway.dll");

    /// <summary>
    /// DOTNET_HOST_PATH counts only when it is set, not empty and names a file that exists;
    /// otherwise the bare name is looked up when the process starts.
    /// </summary>
    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>Whether Xvfb is on the PATH.</summary>
    public static bool HasXvfb { get; } = FindOnPath("Xvfb") is not null;

    public static string? FindOnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Runs <paramref name="program"/> with arguments; kills it if it outlives <paramref name="timeout"/>.</summary>
    public static (int ExitCode, string Output, string Errors) Run(string program, IEnumerable<string> arguments, TimeSpan timeout, IDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            // The child inherits this process's variables, so a null value is the way to take one
            // away.
            if (value is null)
            {
                start.Environment.Remove(key);
            }
            else
            {
                start.Environment[key] = value;
            }
        }

        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills a pipe nobody drains would block
        // and run into the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // The whole tree goes, since a surviving grandchild could hold the pipes open and keep
            // the two reads from finishing.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, output.Result, errors.Result + $"\n(killed after {timeout.TotalSeconds:0} s)");
        }

        process.WaitForExit();
        return (process.ExitCode, output.Result, errors.Result);
    }
}

/// <summary>A test that needs a virtual X server; skipped, saying so, where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!GameProcess.HasXvfb)
        {
            Skip = "Xvfb is not installed, so no window can be drawn here (CI installs it: see .ci/run).";
        }
    }
}
