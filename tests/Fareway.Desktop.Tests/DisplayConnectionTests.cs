using Fareway.Desktop.Backend;

namespace Fareway.Desktop.Tests;

/// <summary>
/// The window's hold on its X server: asking whether the display answers keeps the server from resetting
/// before the window connects, and a server that goes away under an open window ends the game with one line.
/// </summary>
[Collection(VirtualDisplayCollection.Name)]
public class DisplayConnectionTests
{
    [XpropFact]
    public void The_display_check_keeps_a_bare_server_from_resetting_until_the_window_is_open()
    {
        // A server of its own that resets when its last client leaves, as xvfb-run starts one. A property set
        // on the root window outlives its client only while some other client stays connected.
        using var display = VirtualDisplay.Start();
        try
        {
            Assert.True(DisplayCheck.IsAvailable(out var problem, display.Name), problem);
            display.Run("xprop", "-root", "-f", "FAREWAY_MARK", "8s", "-set", "FAREWAY_MARK", "held");
            var (_, seen) = display.Run("xprop", "-root", "FAREWAY_MARK");
            Assert.Contains("\"held\"", seen);
        }
        finally
        {
            DisplayCheck.Release();
        }

        display.Run("xprop", "-root", "-f", "FAREWAY_MARK", "8s", "-set", "FAREWAY_MARK", "held");
        var (_, after) = display.Run("xprop", "-root", "FAREWAY_MARK");
        Assert.DoesNotContain("\"held\"", after);
    }

    [XdotoolFact]
    public void A_server_that_goes_away_under_the_window_ends_the_game_with_one_line()
    {
        var folder = Directory.CreateTempSubdirectory("fareway-lost-display-").FullName;
        var display = VirtualDisplay.Start(noReset: true);
        var game = Task.Run(() => display.RunGame(["--scene", "Sandbox", "--no-audio", "--max-seconds", "600", "--save-dir", folder], TimeSpan.FromMinutes(3)));
        try
        {
            var (shown, _, why) = GameProcess.Run("xdotool", ["search", "--sync", "--onlyvisible", "--name", "Fareway"], TimeSpan.FromMinutes(2), display.Environment());
            Assert.True(shown == 0, "the window did not show: " + why);
        }
        finally
        {
            display.Dispose();
        }

        var (code, output, errors) = game.GetAwaiter().GetResult();
        Assert.True(code == LostDisplay.ExitCode, $"exit {code}, not {LostDisplay.ExitCode}:\n{output}{errors}");
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains(lines, line => line.StartsWith("fareway: the X11 display went away", StringComparison.Ordinal));
        Assert.DoesNotContain("XIO", errors, StringComparison.Ordinal);
    }
}

/// <summary>A test that reads the virtual server's root window with xprop; skipped, saying so, where Xvfb or xprop is missing.</summary>
public sealed class XpropFactAttribute : FactAttribute
{
    public XpropFactAttribute()
    {
        if (!GameProcess.HasXvfb)
        {
            Skip = "Xvfb is not installed, so there is no display to ask (CI installs it: see .ci/run).";
        }
        else if (GameProcess.FindOnPath("xprop") is null)
        {
            Skip = "xprop is not installed, so nothing can read the display's root window (CI installs it: see .ci/run).";
        }
    }
}
