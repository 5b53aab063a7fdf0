using Fareway.Platform.Rendering;

namespace Fareway.Promotion;

/// <summary>One of the maker's other games, as the built-in promotion shows it.</summary>
public sealed record PromotedGame(string Title, string Tagline, string Link, Color32 Top, Color32 Bottom, Color32 Accent, VehicleLook Vehicle);

/// <summary>The vehicle drawn on a game's promotion: its proportions.</summary>
public enum VehicleLook
{
    Car,
    Racer,
    Truck,
    Bus,
}

/// <summary>
/// The game's own promotion pictures, painted at start: for each of the maker's four other games an
/// icon, a small and a large banner, and a full-screen picture for each full-screen placement. They are
/// what the banner places and the full-screen ad show until (or instead of) the downloaded ones. Each
/// picture is painted once for the process, on first use, and never changed afterwards.
/// </summary>
public static class PromotionArt
{
    /// <summary>Pixels of each banner size: twice the size it is shown at on the 1280x720 canvas.</summary>
    public static (int Width, int Height) PixelsOf(BannerSize size) => size switch
    {
        BannerSize.Icon => (192, 192),
        BannerSize.Small => (640, 100),
        _ => (600, 500),
    };

    public const int FullScreenWidth = 1280;
    public const int FullScreenHeight = 720;

    public static readonly IReadOnlyList<PromotedGame> Games =
    [
        new("HARBOUR PARKING", "PARK AT THE DOCKS", "https://example.com/fareway/games/harbour-parking", new(24, 120, 128), new(10, 52, 70), new(255, 201, 40), VehicleLook.Car),
        new("NIGHT RACER", "RACE THE NEON CITY", "https://example.com/fareway/games/night-racer", new(82, 38, 140), new(24, 12, 48), new(255, 92, 190), VehicleLook.Racer),
        new("DUNE TRUCKS", "HAUL ACROSS THE SAND", "https://example.com/fareway/games/dune-trucks", new(232, 150, 60), new(140, 62, 24), new(255, 240, 200), VehicleLook.Truck),
        new("METRO BUS", "EVERY STOP ON TIME", "https://example.com/fareway/games/metro-bus", new(200, 58, 48), new(84, 18, 24), new(250, 250, 250), VehicleLook.Bus),
    ];

    private static readonly Lazy<Texture>[] BannerArt = [.. Enumerable.Range(0, 12).Select(i => new Lazy<Texture>(() => PaintBanner((BannerSize)(i % 3), i / 3 + 1)))];
    private static readonly Lazy<Texture>[] FullScreenArt = [.. Enumerable.Range(0, 5).Select(i => new Lazy<Texture>(() => PaintFullScreen((PromotionSlot)i)))];

    /// <summary>The game a banner of that number (1 to 4) promotes.</summary>
    public static PromotedGame GameOf(int number) => Games[(number - 1) % Games.Count];

    /// <summary>The game a full-screen placement promotes.</summary>
    public static PromotedGame GameOf(PromotionSlot placement) => placement switch
    {
        PromotionSlot.Fail => Games[1],
        PromotionSlot.Pause => Games[2],
        PromotionSlot.Complete => Games[3],
        _ => Games[0],
    };

    /// <summary>The built-in picture of a banner size and number (1 to 4).</summary>
    public static Texture Banner(BannerSize size, int number) => BannerArt[(number - 1) * 3 + (int)size].Value;

    /// <summary>The built-in full-screen picture of a placement (exit, loading, fail, pause or complete).</summary>
    public static Texture FullScreen(PromotionSlot placement) => FullScreenArt[(int)placement].Value;

    private static Texture PaintBanner(BannerSize size, int number)
    {
        var game = GameOf(number);
        var (w, h) = PixelsOf(size);
        var texture = NewPicture(w, h, $"built-in {size.ToString().ToLowerInvariant()} banner {number}");
        var p = new PixelPainter(texture);
        Backdrop(p, game, radius: size == BannerSize.Icon ? 36 : 18);
        var shadow = new Color32(0, 0, 0, 110);
        switch (size)
        {
            case BannerSize.Icon:
                Vehicle(p, game, w / 2, h * 62 / 100, w * 70 / 100);
                p.CentredText(Initials(game.Title), w / 2, h * 22 / 100, 8, game.Accent, shadow);
                break;
            case BannerSize.Small:
                // The right end stays clear for the banner's mark.
                Vehicle(p, game, 84, h * 60 / 100, 128);
                var title = PixelPainter.FitScale(game.Title, 380, 40);
                p.Text(game.Title, 170, 16, title, game.Accent);
                p.Text(game.Tagline, 170, 24 + PixelPainter.GlyphHeight * title, 3, Color32.White);
                break;
            default:
                p.CentredText(game.Title, w / 2, 62, PixelPainter.FitScale(game.Title, w - 60, 60), game.Accent, shadow);
                p.CentredText(game.Tagline, w / 2, 126, PixelPainter.FitScale(game.Tagline, w - 120, 24), Color32.White);
                Vehicle(p, game, w / 2, 290, 380);
                PlayTag(p, game, w / 2, 420, 5);
                break;
        }

        texture.MarkChanged();
        return texture;
    }

    private static Texture PaintFullScreen(PromotionSlot placement)
    {
        var game = GameOf(placement);
        var texture = NewPicture(FullScreenWidth, FullScreenHeight, $"built-in full-screen {placement.ToString().ToLowerInvariant()}");
        var p = new PixelPainter(texture);
        Backdrop(p, game, radius: 0);
        var shadow = new Color32(0, 0, 0, 120);
        p.CentredText("FROM THE MAKERS OF FAREWAY", FullScreenWidth / 2, 70, 4, Color32.White);
        p.CentredText(game.Title, FullScreenWidth / 2, 170, PixelPainter.FitScale(game.Title, FullScreenWidth - 200, 110), game.Accent, shadow);
        p.CentredText(game.Tagline, FullScreenWidth / 2, 270, 6, Color32.White, shadow);
        p.FillRoundRect(240, 470, 800, 26, 13, new Color32(0, 0, 0, 70));
        Vehicle(p, game, FullScreenWidth / 2, 420, 620);
        PlayTag(p, game, FullScreenWidth / 2, 600, 8);
        texture.MarkChanged();
        return texture;
    }

    private static Texture NewPicture(int width, int height, string name) =>
        new(width, height, default, name) { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };

    private static void Backdrop(PixelPainter p, PromotedGame game, int radius)
    {
        p.VerticalGradient(game.Top, game.Bottom);
        p.Stripes(new Color32(255, 255, 255, 18), 48, 12);
        if (radius > 0)
        {
            // The frame of a banner: a thin light edge that keeps it apart from the panel under it.
            var edge = new Color32(255, 255, 255, 90);
            p.FillRect(0, 0, p.Width, 3, edge);
            p.FillRect(0, p.Height - 3, p.Width, 3, edge);
            p.FillRect(0, 0, 3, p.Height, edge);
            p.FillRect(p.Width - 3, 0, 3, p.Height, edge);
        }
    }

    /// <summary>A side view of the game's vehicle, centred on (cx, cy), <paramref name="length"/> pixels long.</summary>
    private static void Vehicle(PixelPainter p, PromotedGame game, int cx, int cy, int length)
    {
        var (bodyHeight, cabinFrom, cabinTo, cabinHeight) = game.Vehicle switch
        {
            VehicleLook.Racer => (0.17f, 0.30f, 0.70f, 0.13f),
            VehicleLook.Truck => (0.26f, 0.64f, 0.95f, 0.24f),
            VehicleLook.Bus => (0.36f, 0.02f, 0.98f, 0.0f),
            _ => (0.22f, 0.22f, 0.76f, 0.18f),
        };
        var left = cx - length / 2;
        var body = (int)(length * bodyHeight);
        var top = cy - body / 2;
        var paint = game.Accent;
        var dark = new Color32(20, 24, 32);
        var glass = new Color32(170, 215, 240);
        if (cabinHeight > 0)
        {
            var cabin = (int)(length * cabinHeight);
            p.FillRoundRect(left + (int)(length * cabinFrom), top - cabin + body / 5, (int)(length * (cabinTo - cabinFrom)), cabin + body / 5, cabin / 3, paint);
            p.FillRoundRect(left + (int)(length * (cabinFrom + 0.04f)), top - cabin + body / 5 + cabin / 6, (int)(length * (cabinTo - cabinFrom - 0.08f)), cabin * 2 / 3, cabin / 5, glass);
        }

        p.FillRoundRect(left, top, length, body, body / 3, paint);
        if (game.Vehicle == VehicleLook.Bus)
        {
            // A row of windows along the whole side.
            var window = length / 9;
            for (var i = 0; i < 8; i++)
            {
                p.FillRoundRect(left + window / 2 + i * (window + window / 8), top + body / 8, window, body * 2 / 5, window / 6, glass);
            }
        }

        p.FillRect(left + length / 20, top + body * 3 / 5, length * 9 / 10, Math.Max(2, body / 12), new Color32(0, 0, 0, 60));
        var wheel = Math.Max(4, (int)(length * 0.085f));
        foreach (var at in new[] { 0.2f, 0.8f })
        {
            var wx = left + (int)(length * at);
            p.FillCircle(wx, top + body, wheel, dark);
            p.FillCircle(wx, top + body, wheel / 2, new Color32(200, 200, 210));
        }
    }

    private static void PlayTag(PixelPainter p, PromotedGame game, int cx, int cy, int scale)
    {
        const string Label = "PLAY FREE";
        var width = PixelPainter.TextWidth(Label, scale) + scale * 8;
        var height = PixelPainter.GlyphHeight * scale + scale * 6;
        p.FillRoundRect(cx - width / 2, cy - height / 2, width, height, height / 2, Color32.White);
        p.CentredText(Label, cx, cy, scale, game.Bottom);
    }

    private static string Initials(string title) => string.Concat(title.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => w[0]));
}
