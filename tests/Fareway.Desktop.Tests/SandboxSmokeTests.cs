/*
 * Starts the game as a separate process and judges it by exit code, console text and the PNG it
 * leaves. Two tests share one screenshot, taken under a lock by whichever asks first: one checks
 * the exit code and size, the other samples fixed rectangles and counts the pixels that pass a
 * colour rule. The remaining tests start runs of their own, for sound, for a run that ends too
 * early and for a missing display.
 */
using StbImageSharp;

namespace Fareway.Desktop.Tests;

/// <summary>
/// The real window under a virtual X server: the Sandbox is drawn for 90 frames and the screenshot must
/// show the sky, the grass, a brick building, the taxi and the panel in their colours, where they are.
/// </summary>
[Collection(VirtualDisplayCollection.Name)]
public class SandboxSmokeTests(SharedDisplay shared)
{
    // One screenshot for the tests that look at it: the first to ask takes it.
    private static readonly Lock ShotGate = new();
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test, so an instance field
    /// would be empty again for the second one.
    /// </summary>
    private static (int Code, string Log, ImageResult? Image)? shot;

    private (int Code, string Log, ImageResult? Image) Shot
    {
        get
        {
            lock (ShotGate)
            {
                // A run that ended badly or left no picture is kept as well, so both tests then
                // report the same code and log instead of starting the game again.
                return shot ??= TakeScreenshot(shared.Display);
            }
        }
    }

    private static (int, string, ImageResult?) TakeScreenshot(VirtualDisplay display)
    {
        var folder = Directory.CreateTempSubdirectory("fareway-smoke-");
        var file = Path.Combine(folder.FullName, "sandbox.png");
        var (code, output, errors) = display.RunGame(
            ["--scene", "Sandbox", "--screenshot", file, "--at-frame", "90", "--no-audio", "--save-dir", folder.FullName],
            TimeSpan.FromMinutes(3));
        ImageResult? image = null;
        // A missing file leaves the image null instead of throwing, so the caller can fail with
        // the game's own output in the message.
        if (File.Exists(file))
        {
            using var stream = File.OpenRead(file);
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        }

        return (code, output + errors, image);
    }

    /// <summary>The share of pixels in a rectangle that pass a colour test.</summary>
    private static double Share(ImageResult image, int x0, int y0, int x1, int y1, Func<int, int, int, bool> test)
    {
        // The right and bottom edges are excluded, so neighbouring rectangles can share an edge.
        // The rectangle must lie inside the image, as nothing clips it, and must not be empty, or
        // the share is 0 / 0.
        var hits = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                // Three bytes a pixel holds because the image was decoded as RedGreenBlue.
                var i = (y * image.Width + x) * 3;
                if (test(image.Data[i], image.Data[i + 1], image.Data[i + 2]))
                {
                    hits++;
                }
            }
        }

        return (double)hits / ((x1 - x0) * (y1 - y0));
    }

    /// <summary>
    /// Coordinates are pixels of the 1280x720 screenshot and hold for no other size. The horn
    /// button is tested with the taxi's yellow.
    /// </summary>
    public static IEnumerable<object[]> Regions =>
    [
        // name, rectangle (x0, y0, x1, y1), the colour it must mostly be
        ["sky", 560, 0, 720, 60, "sky"],
        ["grass", 1130, 430, 1270, 520, "grass"],
        ["brick building in the sun", 1175, 330, 1240, 378, "brick"],
        ["brick building in the shade", 1085, 305, 1135, 350, "brick"],
        ["taxi", 590, 400, 690, 450, "taxi"],
        ["panel", 40, 320, 390, 345, "panel"],
        ["horn button", 60, 170, 80, 210, "taxi"],
    ];

    /// <summary>
    /// The rules mostly compare channels with each other, so a colour passes over a range of
    /// brightness. A dark (100, 60, 55) is still brick: red is above 90, 40 above green and 45
    /// above blue. An unknown name throws, so a misspelt region cannot pass unnoticed.
    /// </summary>
    private static bool Matches(string colour, int r, int g, int b) => colour switch
    {
        "sky" => b > 180 && b > r + 40 && g > r,
        "grass" => g > 150 && g > r + 30 && g > b + 50,
        "brick" => r > 90 && r > g + 35 && r > b + 40,
        "taxi" => r > 170 && g > 130 && b < 90 && r > b + 100,
        "panel" => r < 80 && g < 80 && b < 90,
        _ => throw new ArgumentException(colour),
    };

    [XvfbFact]
    public void The_sandbox_window_writes_a_1280x720_screenshot_and_exits_cleanly()
    {
        var (code, log, image) = Shot;
        Assert.True(code == 0, $"fareway exited with {code}:\n{log}");
        Assert.NotNull(image);
        Assert.Equal((1280, 720), (image.Width, image.Height));
    }

    [XvfbFact]
    public void The_screenshot_shows_sky_grass_a_building_the_taxi_and_the_panel_where_they_belong()
    {
        var (_, log, image) = Shot;
        Assert.True(image is not null, "no screenshot:\n" + log);
        foreach (var region in Regions)
        {
            var (name, x0, y0, x1, y1, colour) = ((string)region[0], (int)region[1], (int)region[2], (int)region[3], (int)region[4], (string)region[5]);
            var share = Share(image, x0, y0, x1, y1, (r, g, b) => Matches(colour, r, g, b));
            // Up to a fifth of a region may be something else, such as edges or details. The sky
            // rectangle is 160x60, so more than 7680 of its 9600 pixels must match. The first
            // region that fails ends the test.
            Assert.True(share > 0.8, $"{name}: only {share:P0} of ({x0},{y0})-({x1},{y1}) looks like {colour}");
        }
    }

    [XvfbFact]
    public void With_a_sound_device_the_sandbox_streams_its_sounds_through_it()
    {
        // ALSA's null device stands in for a sound card: raylib opens it and the mixer feeds it.
        var home = Directory.CreateTempSubdirectory("fareway-audio-");
        // ALSA reads .asoundrc from the home folder, so HOME is pointed at this folder for the run
        // below and the user's own configuration stays out of it.
        File.WriteAllText(Path.Combine(home.FullName, ".asoundrc"), "pcm.!default { type null }\n");
        var (code, output, errors) = shared.Display.RunGame(
            ["--scene", "Sandbox", "--max-seconds", "2", "--save-dir", home.FullName],
            TimeSpan.FromMinutes(3),
            new Dictionary<string, string?> { ["HOME"] = home.FullName });
        Assert.True(code == 0, $"fareway exited with {code}:\n{output}{errors}");
        Assert.DoesNotContain("silently", errors);
    }

    [XvfbFact]
    public void A_run_that_ends_before_the_screenshot_frame_says_no_picture_was_written()
    {
        // Reaching frame 600 in half a second would take 1200 frames a second, so the time limit
        // comes first.
        var folder = Directory.CreateTempSubdirectory("fareway-lateshot-");
        var file = Path.Combine(folder.FullName, "late.png");
        var (code, output, errors) = shared.Display.RunGame(
            ["--scene", "Sandbox", "--max-seconds", "0.5", "--screenshot", file, "--at-frame", "600", "--no-audio", "--save-dir", folder.FullName],
            TimeSpan.FromMinutes(3));
        Assert.True(code == 1, $"fareway exited with {code}:\n{output}{errors}");
        Assert.Contains("before --at-frame 600: no screenshot was written", errors);
        Assert.DoesNotContain("screenshot:", output);
        Assert.False(File.Exists(file));
    }

    /// <summary>
    /// A plain Fact, as this run needs no virtual display: it goes through GameProcess directly,
    /// with both display variables given as null.
    /// </summary>
    [Fact]
    public void Without_a_display_the_window_refuses_with_a_clear_message()
    {
        var folder = Directory.CreateTempSubdirectory("fareway-nodisplay-");
        var (code, output, errors) = GameProcess.Run(
            GameProcess.Dotnet,
            [GameProcess.GameDll, "--scene", "Sandbox", "--no-audio", "--save-dir", folder.FullName],
            TimeSpan.FromMinutes(1),
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.NotEqual(0, code);
        Assert.True(code > 0, $"it should exit, not crash (exit {code}): {errors}");
        Assert.Contains("display", errors + output, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("--headless", errors);
    }
}
