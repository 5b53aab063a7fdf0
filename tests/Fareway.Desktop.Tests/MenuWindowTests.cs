using System.Diagnostics;
using Fareway.Desktop.Tests.Pictures;

namespace Fareway.Desktop.Tests;

/// <summary>
/// A person's first start in a real window under a virtual X server: they wait for the consent panel and
/// click ACCEPT, wait out the loading screen, click PLAY, PICK & DROP and the first level card (each once
/// it shows on screen), and the level opens. The mouse and the screenshots (F12) go through xdotool.
/// </summary>
[Collection(VirtualDisplayCollection.Name)]
public class MenuWindowTests(SharedDisplay shared)
{
    private static readonly TimeSpan StepLimit = TimeSpan.FromSeconds(60);

    // Where the widgets rest in a 1280x720 window: a point clear of their labels, a little in from the left edge.
    private static readonly (int X, int Y) Accept = (672, 552);
    private static readonly (int X, int Y) Play = (120, 222);
    private static readonly (int X, int Y) Pick = (345, 374);
    private static readonly (int X, int Y) FirstLevel = (240, 307);

    private static bool Yellow(int r, int g, int b) => r > 200 && g > 150 && g < 225 && b < 90 && r > g + 20;

    [XdotoolFact]
    public void A_player_clicks_through_consent_the_main_panel_and_the_level_grid_into_the_first_level()
    {
        var folder = Directory.CreateTempSubdirectory("fareway-menu-window-").FullName;
        var display = shared.Display;
        using var game = new Process { StartInfo = new ProcessStartInfo(GameProcess.Dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true } };
        // No ad network, so no splash or loading ad comes over the menus this walk clicks through.
        foreach (var argument in new[] { GameProcess.GameDll, "--save-dir", folder, "--no-audio", "--ads", "off" })
        {
            game.StartInfo.ArgumentList.Add(argument);
        }

        game.StartInfo.Environment["DISPLAY"] = display.Name;
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var screen = new Screen(display, folder);
            screen.ClickWhen("the consent panel's ACCEPT", Accept, Yellow);
            screen.ClickWhen("the main panel's PLAY", Play, Yellow);
            screen.ClickWhen("the mode panel's PICK & DROP", Pick, Yellow);
            screen.ClickWhen("the first level card", FirstLevel, Yellow);

            // The level: the taxi from behind in the middle of the road, the green GO pedal at the bottom right.
            var level = screen.WaitFor("the first level", picture =>
                Share(picture, 560, 420, 720, 505, (r, g, b) => r > 90 && r > b + 60 && g > b + 50 && Math.Abs(r - g) < 60) > 0.6 &&
                Share(picture, 1140, 580, 1240, 660, (r, g, b) => g > 150 && g > r + 60 && g > b + 30) > 0.6);
            Assert.NotNull(level);
            Assert.Contains("\"Privacy\"", File.ReadAllText(Path.Combine(folder, "saved.json")));
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    private static double Share(RgbPicture picture, int x0, int y0, int x1, int y1, Func<int, int, int, bool> test)
    {
        var hits = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (test(picture.At(x, y, 0), picture.At(x, y, 1), picture.At(x, y, 2)))
                {
                    hits++;
                }
            }
        }

        return (double)hits / ((x1 - x0) * (y1 - y0));
    }

    /// <summary>The game's window as a person sees it: screenshots through F12, clicks at window points.</summary>
    internal sealed class Screen(VirtualDisplay display, string folder)
    {
        private string? window;

        /// <summary>Presses a key (an xdotool key name) in the window.</summary>
        public void Press(string key) => display.Run("xdotool", "key", "--window", Window(), key);

        public void ClickWhen(string what, (int X, int Y) at, Func<int, int, int, bool> colour)
        {
            // Twice in a row, a moment apart: a panel still sliding in passes the point only briefly.
            WaitFor(what, p => Matches(p, at, colour), confirm: true);
            display.Run("xdotool", "mousemove", "--window", Window(), at.X.ToString(), at.Y.ToString());
            Thread.Sleep(150);
            // Held for a tenth of a second, as a finger does: the window reads the button once a frame.
            display.Run("xdotool", "mousedown", "1");
            Thread.Sleep(120);
            display.Run("xdotool", "mouseup", "1");
        }

        public RgbPicture WaitFor(string what, Func<RgbPicture, bool> seen, bool confirm = false)
        {
            var clock = Stopwatch.StartNew();
            var streak = 0;
            while (clock.Elapsed < StepLimit)
            {
                if (Shot() is { } picture && seen(picture))
                {
                    if (!confirm || ++streak >= 2)
                    {
                        return picture;
                    }
                }
                else
                {
                    streak = 0;
                }

                Thread.Sleep(300);
            }

            throw new TimeoutException($"{what} did not show within {StepLimit.TotalSeconds:0} s");
        }

        private static bool Matches(RgbPicture p, (int X, int Y) at, Func<int, int, int, bool> colour)
        {
            for (var dy = -3; dy <= 3; dy += 3)
            {
                for (var dx = -3; dx <= 3; dx += 3)
                {
                    if (!colour(p.At(at.X + dx, at.Y + dy, 0), p.At(at.X + dx, at.Y + dy, 1), p.At(at.X + dx, at.Y + dy, 2)))
                    {
                        return false;
                    }
                }
            }

            return true;
        }

        private string Window()
        {
            if (window is null)
            {
                var (_, output) = display.Run("xdotool", "search", "--sync", "--onlyvisible", "--name", "Fareway");
                window = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()
                    ?? throw new InvalidOperationException("no Fareway window on the virtual display");
                display.Run("xdotool", "windowfocus", "--sync", window);
            }

            return window;
        }

        /// <summary>Presses F12 and reads the screenshot it writes; null while the window is not up yet.</summary>
        private RgbPicture? Shot()
        {
            var before = Directory.GetFiles(folder, "screenshot-*.png").Length;
            Window();
            display.Run("xdotool", "key", "F12");
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                var files = Directory.GetFiles(folder, "screenshot-*.png").OrderBy(f => f, StringComparer.Ordinal).ToArray();
                if (files.Length > before)
                {
                    Thread.Sleep(100);
                    try
                    {
                        var picture = RgbPicture.Read(files[^1]);
                        return picture.Width >= 1280 && picture.Height >= 720 ? picture : null;
                    }
                    catch (Exception ex) when (ex is IOException or InvalidOperationException or ArgumentException)
                    {
                        return null;
                    }
                }

                Thread.Sleep(50);
            }

            return null;
        }
    }
}

/// <summary>A test that drives a real window with xdotool on a virtual X server; skipped, saying so, where either is missing.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!GameProcess.HasXvfb)
        {
            Skip = "Xvfb is not installed, so no window can be drawn here (CI installs it: see .ci/run).";
        }
        else if (GameProcess.FindOnPath("xdotool") is null)
        {
            Skip = "xdotool is not installed, so nothing can click in the window (CI installs it: see .ci/run).";
        }
    }
}
