using System.Diagnostics;

namespace Fareway.Desktop.Tests;

/// <summary>
/// A full-screen ad in a real window: a level opened straight away starts the ad networks, the pause key
/// brings in the pause panel with its interstitial over it, and a click on the card's CLOSE, once it is
/// there, leaves the pause panel as it was.
/// </summary>
[Collection(VirtualDisplayCollection.Name)]
public class AdWindowTests(SharedDisplay shared)
{
    // Where things are drawn in a 1280x720 window.
    private static readonly (int X, int Y) Go = (1190, 620);
    private static readonly (int X, int Y) AdTag = (300, 168);
    // The close button's left end, clear of its label.
    private static readonly (int X, int Y) AdClose = (860, 172);
    private static readonly (int X, int Y) PausedBand = (640, 223);

    private static bool Yellow(int r, int g, int b) => r > 200 && g > 150 && g < 225 && b < 90 && r > g + 20;

    private static bool Green(int r, int g, int b) => g > 150 && g > r + 60 && g > b + 30;

    private static bool Dark(int r, int g, int b) => r < 60 && g < 60 && b < 75;

    [XdotoolFact]
    public void The_pause_panels_interstitial_is_drawn_over_it_and_a_click_on_close_returns_to_the_panel()
    {
        var folder = Directory.CreateTempSubdirectory("fareway-ad-window-").FullName;
        using var game = new Process { StartInfo = new ProcessStartInfo(GameProcess.Dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true } };
        foreach (var argument in new[] { GameProcess.GameDll, "--scene", "GamePlay", "--level", "0", "--save-dir", folder, "--no-audio" })
        {
            game.StartInfo.ArgumentList.Add(argument);
        }

        game.StartInfo.Environment["DISPLAY"] = shared.Display.Name;
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var screen = new MenuWindowTests.Screen(shared.Display, folder);
            screen.WaitFor("the level's GO pedal", p => At(p, Go, Green), confirm: true);
            // The networks have long started and filled the interstitial by the time the level has come in.
            Assert.True(WaitForLog(folder, "Inter is Requested"), "the ad networks did not start");
            Thread.Sleep(1500);
            screen.Press("Escape");
            screen.WaitFor("the pause ad's card", p => At(p, AdTag, Yellow));
            screen.ClickWhen("the card's CLOSE", AdClose, Dark);
            var panel = screen.WaitFor("the pause panel without the ad", p => At(p, PausedBand, Yellow) && !At(p, AdTag, Yellow), confirm: true);
            Assert.NotNull(panel);
            var log = File.ReadAllText(Path.Combine(folder, "fareway.log"));
            Assert.Contains("Pause ad: the first network's interstitial.", log);
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static bool At(Pictures.RgbPicture picture, (int X, int Y) at, Func<int, int, int, bool> colour) =>
        colour(picture.At(at.X, at.Y, 0), picture.At(at.X, at.Y, 1), picture.At(at.X, at.Y, 2));

    private static bool WaitForLog(string folder, string line)
    {
        var clock = Stopwatch.StartNew();
        var path = Path.Combine(folder, "fareway.log");
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            try
            {
                if (File.Exists(path) && File.ReadAllText(path).Contains(line, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            catch (IOException)
            {
                // The game is writing it; read again in a moment.
            }

            Thread.Sleep(200);
        }

        return false;
    }
}
