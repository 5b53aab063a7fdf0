using System.Diagnostics;

namespace Fareway.Desktop.Tests;

/// <summary>
/// An X server of our own (1280x720, 24-bit), for the game and xdotool to share. Xvfb picks the display
/// number itself (<c>-displayfd</c>): it takes the first number whose lock it can create, so servers started
/// at once by other test processes on the machine never end up sharing one, as they could when a script
/// looked for a free number first and started the server after.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromMinutes(1);

    private readonly Process server;

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The value of DISPLAY for programs that draw here, like ":101".</summary>
    public string Name { get; }

    public bool HasExited => server.HasExited;

    /// <summary>
    /// Starts a server. An X server whose last client leaves resets, and refuses a connection now and then
    /// while it does; one that programs come and go on all run long is started with
    /// <paramref name="noReset"/>.
    /// </summary>
    public static VirtualDisplay Start(bool noReset = false)
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(argument);
        }

        if (noReset)
        {
            start.ArgumentList.Add("-noreset");
        }

        var server = Process.Start(start)!;
        var errors = new System.Text.StringBuilder();
        server.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        server.BeginErrorReadLine();

        // The number is written once the server accepts connections.
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartLimit) || line.Result is not { } text || !int.TryParse(text.Trim(), out var number))
        {
            server.Kill();
            server.WaitForExit();
            lock (errors)
            {
                throw new InvalidOperationException("Xvfb did not report its display: " + errors);
            }
        }

        return new VirtualDisplay(server, ":" + number);
    }

    /// <summary>The environment a program needs to draw here.</summary>
    public Dictionary<string, string?> Environment(IDictionary<string, string?>? more = null)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = Name, ["WAYLAND_DISPLAY"] = null };
        foreach (var (key, value) in more ?? new Dictionary<string, string?>())
        {
            environment[key] = value;
        }

        return environment;
    }

    /// <summary>Runs a program on this display and returns its exit code and output.</summary>
    public (int Code, string Output) Run(string program, params string[] arguments)
    {
        var (code, output, errors) = GameProcess.Run(program, arguments, TimeSpan.FromSeconds(30), Environment());
        return code == 0 ? (code, output) : throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed ({code}): {errors}");
    }

    /// <summary>Runs the built game on this display with <paramref name="arguments"/>; kills it if it outlives <paramref name="timeout"/>.</summary>
    public (int ExitCode, string Output, string Errors) RunGame(IEnumerable<string> arguments, TimeSpan timeout, IDictionary<string, string?>? environment = null) =>
        GameProcess.Run(GameProcess.Dotnet, [GameProcess.GameDll, .. arguments], timeout, Environment(environment));

    public void Dispose()
    {
        if (!server.HasExited)
        {
            server.Kill();
        }

        server.WaitForExit();
        server.Dispose();
    }
}

/// <summary>
/// The one X server the window tests of a run draw on, started when the first of them asks and stopped after
/// the last. They take turns (<see cref="VirtualDisplayCollection"/>), so no two windows share it at once.
/// </summary>
public sealed class SharedDisplay : IDisposable
{
    private readonly Lock gate = new();
    private VirtualDisplay? display;

    internal VirtualDisplay Display
    {
        get
        {
            lock (gate)
            {
                // Started again if it went away (something on the machine stopped it).
                if (display is null || display.HasExited)
                {
                    display?.Dispose();
                    display = VirtualDisplay.Start(noReset: true);
                }

                return display;
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            display?.Dispose();
            display = null;
        }
    }
}

/// <summary>
/// Tests that open the game's window run one at a time, on the run's one <see cref="SharedDisplay"/>: windows
/// drawn at once would share the software renderer's cores and, each on a server of its own, race for
/// display numbers.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class VirtualDisplayCollection : ICollectionFixture<SharedDisplay>
{
    public const string Name = "Virtual display";
}
