using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.Services;
using Fareway.Platform.UI;

namespace Fareway.Platform.Ads;

/// <summary>
/// Where the first network's banners are drawn: a canvas of their own under the full-screen ads and over
/// the game's canvases, kept across scene loads, with one labelled rectangle per banner at its anchor.
/// Sizes are in the network's density-independent units, one to a unit of the 1280x720 reference canvas;
/// the adaptive banner spans the canvas's width at the anchored adaptive height.
/// </summary>
internal sealed class BannerLayer
{
    public const int SortOrder = AdOverlay.SortOrder - 1;

    /// <summary>The anchored adaptive banner's height: 15 % of the reference height, kept between 50 and 90.</summary>
    public static float AdaptiveHeight(float canvasHeight) => Math.Clamp(canvasHeight * 0.15f, 50, 90);

    private readonly List<IBannerAd> live = [];
    private UiCanvas? canvas;

    public BannerLayer(World world) => World = world;

    public World World { get; }

    public IReadOnlyList<IBannerAd> Live => live;

    public IBannerAd Create(PrimaryAdNetwork network, string unitId, int width, int height, BannerAnchor anchor)
    {
        var adaptive = width <= 0;
        var size = adaptive ? new Vector2(0, AdaptiveHeight(UiCanvas.DefaultReferenceSize.Y)) : new Vector2(width, height);
        var banner = new StandInBanner(network, this, unitId, size, adaptive, anchor);
        live.Add(banner);
        return banner;
    }

    /// <summary>The rectangle of a banner that has an ad, made when its first ad arrives.</summary>
    public Image MakePanel(string unitId, Vector2 size, bool adaptive)
    {
        if (canvas is null || canvas.IsRemoved)
        {
            canvas = Ui.Canvas(World, "Banner ads", SortOrder);
            World.KeepAcrossLoads(canvas.Object);
        }

        var panel = Ui.Panel(canvas.Object, "Banner " + unitId, Color.FromHex("#F4F1E8"), 0.08f);
        var tag = Ui.Panel(panel.Object, "Ad tag", Color.FromHex("#FFC928"), 0.3f);
        tag.RaycastTarget = false;
        tag.Layout.Place(Anchor.TopLeft, new Vector2(4, 4), new Vector2(28, 16));
        var tagText = Ui.Text(tag.Object, "Label", "AD", 11, Color.FromHex("#1E2430"));
        tagText.Bold = true;
        tagText.Layout.Stretch();
        var caption = adaptive ? "adaptive banner" : $"{size.X:0} x {size.Y:0} banner";
        var label = Ui.Text(panel.Object, "Label", $"Advertisement: {caption}", Math.Min(18, size.Y * 0.32f), Color.FromHex("#3A4356"));
        label.RaycastTarget = false;
        label.Layout.Stretch(36, 2, 8, 2);
        return panel;
    }

    public void Forget(IBannerAd banner) => live.Remove(banner);

    public float ScaleFactor => canvas is { IsRemoved: false } c ? c.ScaleFactor : 1;

    /// <summary>Puts a banner's rectangle at <paramref name="anchor"/>.</summary>
    public static void Place(RectLayout layout, Vector2 size, bool adaptive, BannerAnchor anchor)
    {
        var uiAnchor = anchor switch
        {
            BannerAnchor.Top => Anchor.Top,
            BannerAnchor.Bottom => Anchor.Bottom,
            BannerAnchor.TopLeft => Anchor.TopLeft,
            BannerAnchor.TopRight => Anchor.TopRight,
            BannerAnchor.BottomLeft => Anchor.BottomLeft,
            BannerAnchor.BottomRight => Anchor.BottomRight,
            _ => Anchor.Center,
        };
        layout.Place(uiAnchor, Vector2.Zero, size);
        if (adaptive)
        {
            // Full width whatever the anchor's corner: the adaptive banner spans the screen.
            layout.AnchorMin = new Vector2(0, layout.AnchorMin.Y);
            layout.AnchorMax = new Vector2(1, layout.AnchorMax.Y);
            layout.Pivot = new Vector2(0.5f, layout.Pivot.Y);
            layout.AnchoredPosition = Vector2.Zero;
            layout.SizeDelta = new Vector2(0, size.Y);
        }
    }
}
