namespace Fareway.Desktop.Tests.Pictures;

/// <summary>
/// The pick-and-drop district as the window draws it, compared with the picture it is known to draw: frame 60
/// of level 0 at 1280x720, halved, pixel by pixel with a small tolerance. Only the street around the
/// taxi counts; the end of the street, where the city lies beyond the far-detail distance and is drawn with
/// fewer triangles, may differ. When the picture changes on purpose, the failure says where the new one was
/// written: look at it, then copy it over the reference.
/// </summary>
[Collection(VirtualDisplayCollection.Name)]
public class GamePlayPictureTests(SharedDisplay shared)
{
    public const string ReferenceName = "gameplay-level0-frame60.png";

    /// <summary>The part of the halved frame around the end of the street: the city there lies beyond the far-detail distance.</summary>
    private static readonly (int X0, int Y0, int X1, int Y1) Far = (200, 70, 450, 140);

    /// <summary>A halved pixel counts as changed when a channel moved by more than this (of 255).</summary>
    private const int PixelTolerance = 16;

    /// <summary>The share of the compared pixels that may change (a few stray edges).</summary>
    private const double ShareTolerance = 0.002;

    private static bool Compared(int x, int y) => !(x >= Far.X0 && x < Far.X1 && y >= Far.Y0 && y < Far.Y1);

    [XvfbFact]
    public void The_street_near_the_camera_looks_as_it_did()
    {
        var folder = Directory.CreateTempSubdirectory("fareway-picture-");
        var shot = Path.Combine(folder.FullName, "gameplay.png");
        var (code, output, errors) = shared.Display.RunGame(
            ["--scene", "GamePlay", "--level", "0", "--screenshot", shot, "--at-frame", "60", "--no-audio", "--save-dir", folder.FullName],
            TimeSpan.FromMinutes(3));
        Assert.True(code == 0 && File.Exists(shot), $"fareway exited with {code}:\n{output}{errors}");

        var actual = RgbPicture.Read(shot).Halved();
        var actualPath = Path.Combine(folder.FullName, ReferenceName);
        actual.WritePng(actualPath);
        var referencePath = Path.Combine(AppContext.BaseDirectory, "Pictures", ReferenceName);
        Assert.True(File.Exists(referencePath), $"no reference picture; the frame drawn now is {actualPath}");
        var reference = RgbPicture.Read(referencePath);
        Assert.Equal((reference.Width, reference.Height), (actual.Width, actual.Height));

        var compared = 0;
        var changed = 0;
        var diff = new byte[actual.Pixels.Length];
        for (var y = 0; y < actual.Height; y++)
        {
            for (var x = 0; x < actual.Width; x++)
            {
                if (!Compared(x, y))
                {
                    continue;
                }

                compared++;
                var difference = actual.Difference(reference, x, y);
                if (difference > PixelTolerance)
                {
                    changed++;
                    diff[(y * actual.Width + x) * 3] = 255;
                }
            }
        }

        var share = (double)changed / compared;
        if (share > ShareTolerance)
        {
            var diffPath = Path.Combine(folder.FullName, "changed-pixels.png");
            new RgbPicture(actual.Width, actual.Height, diff).WritePng(diffPath);
            Assert.Fail(
                $"{share:P2} of the street near the camera changed ({changed} of {compared} halved pixels by more than {PixelTolerance}); " +
                $"allowed {ShareTolerance:P2}. Drawn now: {actualPath}; changed pixels in red: {diffPath}. If the change is meant, " +
                $"copy the picture drawn now over tests/Fareway.Desktop.Tests/Pictures/{ReferenceName}.");
        }
    }

    [Fact]
    public void Pictures_survive_a_round_trip_through_png_and_halve_to_the_mean_of_four()
    {
        var pixels = new byte[4 * 2 * 3];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = (byte)(i * 10);
        }

        var picture = new RgbPicture(4, 2, pixels);
        var path = Path.Combine(Directory.CreateTempSubdirectory("fareway-png-").FullName, "p.png");
        picture.WritePng(path);
        var back = RgbPicture.Read(path);
        Assert.Equal((4, 2), (back.Width, back.Height));
        Assert.Equal(pixels, back.Pixels);

        var half = picture.Halved();
        Assert.Equal((2, 1), (half.Width, half.Height));
        // Red of the first halved pixel: the mean of pixels (0,0), (1,0), (0,1), (1,1).
        Assert.Equal((0 + 30 + 120 + 150 + 2) / 4, half.At(0, 0, 0));
    }
}
