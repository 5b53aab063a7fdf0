using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;
using Fareway.Promotion;

namespace Fareway.Scenes.Promotion;

/// <summary>
/// The cross-promotion's scene content: the catalogue and the full-screen manager with their built-in
/// pictures and links, the banner and full-screen templates, and the banner places the menus and panels
/// carry. Every editor value of the promotion is set here.
/// </summary>
public static class PromotionBuilder
{
    /// <summary>How large each banner size is shown on the 1280x720 canvas.</summary>
    public static Vector2 SizeOf(BannerSize size) => size switch
    {
        BannerSize.Icon => new Vector2(88, 88),
        BannerSize.Small => new Vector2(320, 50),
        _ => new Vector2(264, 220),
    };

    /// <summary>The catalogue and the full-screen manager, kept across scene loads (a second call makes duplicates that remove themselves).</summary>
    public static void AddServices(World world)
    {
        world.Create("OfflineAdDealer").Add<OfflineAdDealer>();
        world.Create("OfflineAdsShowManager").Add(new OfflineAdsShowManager
        {
            OfflineInterAd = FullScreenTemplate(),
            APK_ExitInterTexture = PromotionArt.FullScreen(PromotionSlot.Exit),
            APK_LoadingInterTexture = PromotionArt.FullScreen(PromotionSlot.Loading),
            APK_FailInterTexture = PromotionArt.FullScreen(PromotionSlot.Fail),
            APK_PauseInterTexture = PromotionArt.FullScreen(PromotionSlot.Pause),
            APK_CompleteInterTexture = PromotionArt.FullScreen(PromotionSlot.Complete),
            APK_ExitInterLink = PromotionArt.GameOf(PromotionSlot.Exit).Link,
            APK_LoadingInterLink = PromotionArt.GameOf(PromotionSlot.Loading).Link,
            APK_FailInterLink = PromotionArt.GameOf(PromotionSlot.Fail).Link,
            APK_PauseInterLink = PromotionArt.GameOf(PromotionSlot.Pause).Link,
            APK_CompleteInterLink = PromotionArt.GameOf(PromotionSlot.Complete).Link,
        });
    }

    /// <summary>
    /// A banner place on <paramref name="panel"/>: shown with the panel, its banner sits at
    /// <paramref name="position"/> from the panel's <paramref name="anchor"/> point (which may lie outside
    /// the panel), with the built-in picture and link of its slot.
    /// </summary>
    public static OfflineAdOnOffController Place(SceneObject panel, AdType which, Anchor anchor, Vector2 position)
    {
        var size = (BannerSize)((int)which / 4);
        var number = (int)which % 4 + 1;
        // The place is the banner's own rectangle, so a panel's layout sees where its banner goes.
        var place = Ui.Group(panel, $"Promotion {which}");
        place.Place(anchor, position, SizeOf(size));
        place.Pivot = new Vector2(0.5f, 0.5f);
        var marker = Ui.Group(place.Object, "Marker");
        marker.Place(Anchor.Center, Vector2.Zero, SizeOf(size));
        return place.Object.Add(new OfflineAdOnOffController
        {
            whichAd = which,
            adTemplate = BannerTemplate(size),
            adPos = marker,
            adTexture = PromotionArt.Banner(size, number),
            targetLink = PromotionArt.GameOf(number).Link,
        });
    }

    /// <summary>
    /// The place of a level's end or pause panel: a small banner just under it, in the room the HUD keeps
    /// free under a centred panel at every window shape (a large one beside it would leave a narrow canvas).
    /// Made after the panel's buttons, so the keyboard's focus starts on them.
    /// </summary>
    public static void UnderPanel(SceneObject panel, AdType small) =>
        Place(panel, small, Anchor.Bottom, new Vector2(0, SizeOf(BannerSize.Small).Y / 2 + 22));

    /// <summary>A banner: the picture fills it and is the tap target, with a small "AD" mark in its corner.</summary>
    public static Template BannerTemplate(BannerSize size) => new($"Promotion banner ({size.ToString().ToLowerInvariant()})", root =>
    {
        var layout = root.Add<RectLayout>();
        layout.SizeDelta = SizeOf(size);
        root.Add<RawImage>();
        root.Add<Button>().TargetGraphic = root.Get<RawImage>();
        // The mark takes the corner each size of picture leaves free.
        AdMark(root, 16, size switch { BannerSize.Icon => Anchor.BottomRight, BannerSize.Small => Anchor.TopRight, _ => Anchor.BottomLeft });
    });

    /// <summary>
    /// The full-screen ad: the picture over the whole canvas, which opens the link when tapped, the "AD"
    /// mark, and a CLOSE button in the top-right corner that takes the ad away (Backspace, B or Esc too).
    /// </summary>
    public static Template FullScreenTemplate() => new("Promotion ad", root =>
    {
        var layout = root.Add<RectLayout>();
        layout.Stretch();
        root.Add<RawImage>();
        root.Add<Button>().TargetGraphic = root.Get<RawImage>();
        AdMark(root, 20, Anchor.TopLeft);
        var close = Ui.Button(root, "Close", "CLOSE", () => root.World.Destroy(root), Color.FromHex("#1E2430").WithAlpha(0.85f), 22);
        close.Object.FindChild("Label")!.Get<Text>()!.Color = UiTheme.Text;
        close.Layout.Place(Anchor.TopRight, new Vector2(-24, 24), new Vector2(150, 52));
        // Keys reach the promotion alone while it is up, as the pointer does.
        var scope = root.Add(new FocusScope { FirstSelected = close, Modal = true });
        scope.OnBack.AddListener(() => root.World.Destroy(root));
    });

    private static void AdMark(SceneObject root, float fontSize, Anchor corner)
    {
        var mark = Ui.Panel(root, "Ad mark", Color.FromHex("#1E2430").WithAlpha(0.7f), 0.4f);
        mark.RaycastTarget = false;
        var inset = RectLayout.AnchorPoint(corner) * -2 + Vector2.One;
        mark.Layout.Place(corner, inset * 4, new Vector2(fontSize * 2.4f, fontSize * 1.4f));
        // No smaller than the game's smallest text, which still reads in the smallest window.
        var text = Ui.Text(mark.Object, "Label", "AD", fontSize, UiTheme.Text);
        text.Bold = true;
        text.RaycastTarget = false;
        text.Layout.Stretch();
    }
}
