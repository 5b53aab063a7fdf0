using System.Globalization;
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;

namespace Fareway.Platform.Ads;

/// <summary>What a full-screen ad of the stand-in networks shows.</summary>
public enum AdOverlayKind
{
    /// <summary>A card with a close control after a short wait (an interstitial, an image).</summary>
    Card,

    /// <summary>A video that can be skipped after a short wait; skipping ends it as skipped.</summary>
    SkippableVideo,

    /// <summary>A video that pays when it plays to the end; it can be closed at any moment, without pay.</summary>
    RewardedVideo,
}

/// <summary>
/// A full-screen ad of the stand-in networks, drawn over every canvas: a plain "advertisement" card of the
/// game's own (no picture, no link, nothing that pays or calls anyone), with the network's name and the
/// requested unit, and a close control. A card's close control appears after
/// <see cref="AdNetworkTimings.CloseAfterSeconds"/>; a video counts down <see cref="AdNetworkTimings.VideoSeconds"/>
/// and says when it has been watched. It counts real time, so it runs while the game is paused, and it
/// stops nothing of the game: it only covers the screen and takes the pointer. It is kept across scene
/// loads and goes when closed (the close button, or Back once it may be closed).
/// </summary>
public sealed class AdOverlay : Behaviour
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SortOrder = 10_000;

    public const string CanvasName = "Advertisement overlay";

    private AdOverlayKind kind;
    private Action<bool>? onClosed;
    private Action? onWatched;
    private Button close = null!;
    private Text closeLabel = null!;
    private Text countdown = null!;
    private Image progress = null!;
    private float elapsed;
    private int shownSecond = -1;
    private bool watched;
    private bool closed;

    public AdOverlayKind Kind => kind;

    /// <summary>The unit or placement whose ad this is.</summary>
    public string UnitId { get; private set; } = "";

    /// <summary>Which network's ad this is, as its card says.</summary>
    public string Network { get; private set; } = "";

    /// <summary>Seconds of real time it has been up.</summary>
    public float Elapsed => elapsed;

    /// <summary>Whether the close control is there (a card after its wait, a video at once or after its skip wait).</summary>
    public bool CanClose => close.Object.ActiveSelf;

    /// <summary>A video played to its end.</summary>
    public bool Watched => watched;

    /// <summary>The close (or skip) button, for the pointer.</summary>
    public Button CloseButton => close;

    /// <summary>
    /// Opens an ad over everything. <paramref name="closed"/> runs once when it is closed, with whether the
    /// video was watched to the end (always true for a card); <paramref name="watchedToEnd"/> runs the
    /// moment a video reaches its end, before it is closed.
    /// </summary>
    public static AdOverlay Open(World world, AdOverlayKind kind, string network, string unitId, Action<bool> closed, Action? watchedToEnd = null)
    {
        var canvas = Ui.Canvas(world, CanvasName, SortOrder);
        world.KeepAcrossLoads(canvas.Object);
        var root = canvas.Object;
        var backdrop = Ui.Panel(root, "Backdrop", new Color(0.04f, 0.05f, 0.08f, 0.86f), 0);
        backdrop.Layout.Stretch();

        var card = Ui.Panel(root, "Card", Color.FromHex("#F4F1E8"), 0.06f);
        card.Layout.Place(Anchor.Center, Vector2.Zero, new Vector2(760, 460));
        // Keys reach the ad alone while it is up, as the pointer does.
        var scope = card.Object.Add(new FocusScope { Modal = true });

        var tag = Ui.Panel(card.Object, "Ad tag", Color.FromHex("#FFC928"), 0.3f);
        tag.Layout.Place(Anchor.TopLeft, new Vector2(24, 22), new Vector2(190, 34));
        var tagText = Ui.Text(tag.Object, "Label", "ADVERTISEMENT", 18, Color.FromHex("#1E2430"));
        tagText.Bold = true;
        tagText.Layout.Stretch();

        var title = Ui.Text(card.Object, "Title", Title(kind), 40, Color.FromHex("#1E2430"));
        title.Bold = true;
        title.Layout.Place(Anchor.Top, new Vector2(0, 118), new Vector2(680, 60));
        var body = Ui.Text(card.Object, "Body", $"A stand-in of the {network}.\nNothing here is sold, paid or sent anywhere.", 22, Color.FromHex("#3A4356"));
        body.LineSpacing = 1.2f;
        body.Layout.Place(Anchor.Top, new Vector2(0, 196), new Vector2(680, 70));
        var unit = Ui.Text(card.Object, "Unit", "unit " + unitId, 16, Color.FromHex("#6B7385"));
        unit.Layout.Place(Anchor.Bottom, new Vector2(0, -22), new Vector2(680, 24));

        var fill = Ui.FillBar(card.Object, "Progress", 0, Color.FromHex("#46C46E"), Color.FromHex("#D6D2C6"));
        var track = fill.Object.Transform.Parent!.Object.Get<Image>()!;
        track.Layout.Place(Anchor.Bottom, new Vector2(0, -120), new Vector2(560, 22));
        var count = Ui.Text(card.Object, "Countdown", "", 22, Color.FromHex("#1E2430"));
        count.Layout.Place(Anchor.Bottom, new Vector2(0, -64), new Vector2(560, 40));
        var video = kind != AdOverlayKind.Card;
        track.Object.SetActive(video);

        var button = Ui.Button(card.Object, "Close", CloseText(kind, watched: false), color: Color.FromHex("#1E2430"), fontSize: 20);
        button.Layout.Place(Anchor.TopRight, new Vector2(-24, 20), new Vector2(kind == AdOverlayKind.RewardedVideo ? 250 : 150, 44));
        var label = button.Object.FindChild("Label")!.Get<Text>()!;
        label.Color = Color.FromHex("#FFFFFF");

        var overlay = root.Add(new AdOverlay
        {
            kind = kind,
            UnitId = unitId,
            Network = network,
            onClosed = closed,
            onWatched = watchedToEnd,
            close = button,
            closeLabel = label,
            countdown = count,
            progress = fill,
        });
        world.GetSystem<AdOverlays>().Add(overlay);
        scope.FirstSelected = button;
        button.OnClick.AddListener(overlay.Close);
        scope.OnBack.AddListener(() =>
        {
            if (overlay.CanClose)
            {
                overlay.Close();
            }
        });
        button.Object.SetActive(kind == AdOverlayKind.RewardedVideo);
        overlay.ShowCountdown();
        return overlay;
    }

    /// <summary>Every ad overlay up in <paramref name="world"/>, the newest (front) one last.</summary>
    public static IReadOnlyList<AdOverlay> Showing(World world) => world.GetSystem<AdOverlays>().Open;

    protected override void OnRemoved() => World.GetSystem<AdOverlays>().Forget(this);

    protected override void OnFrame()
    {
        if (closed)
        {
            return;
        }

        elapsed += World.Time.UnscaledDelta;
        switch (kind)
        {
            case AdOverlayKind.Card:
                if (!close.Object.ActiveSelf && elapsed >= AdNetworkTimings.CloseAfterSeconds)
                {
                    close.Object.SetActive(true);
                }

                break;
            case AdOverlayKind.SkippableVideo:
            case AdOverlayKind.RewardedVideo:
                if (!close.Object.ActiveSelf && elapsed >= AdNetworkTimings.SkipAfterSeconds)
                {
                    close.Object.SetActive(true);
                }

                progress.FillAmount = Math.Clamp(elapsed / AdNetworkTimings.VideoSeconds, 0, 1);
                if (!watched && elapsed >= AdNetworkTimings.VideoSeconds)
                {
                    watched = true;
                    close.Object.SetActive(true);
                    closeLabel.Value = CloseText(kind, watched: true);
                    onWatched?.Invoke();
                }

                break;
        }

        ShowCountdown();
    }

    /// <summary>Closes the ad (what the close button does).</summary>
    public void Close()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        World.GetSystem<AdOverlays>().Forget(this);
        World.Destroy(Object);
        onClosed?.Invoke(kind == AdOverlayKind.Card || watched);
    }

    private void ShowCountdown()
    {
        var left = kind == AdOverlayKind.Card ? AdNetworkTimings.CloseAfterSeconds - elapsed : AdNetworkTimings.VideoSeconds - elapsed;
        var second = (int)MathF.Ceiling(MathF.Max(0, left));
        if (second == shownSecond)
        {
            return;
        }

        shownSecond = second;
        countdown.Value = kind switch
        {
            AdOverlayKind.Card => second > 0 ? string.Create(CultureInfo.InvariantCulture, $"You can close this in {second}") : "",
            AdOverlayKind.RewardedVideo => second > 0 ? string.Create(CultureInfo.InvariantCulture, $"Reward in {second} s: watch to the end") : "Reward earned",
            _ => second > 0 ? string.Create(CultureInfo.InvariantCulture, $"Video ends in {second} s") : "Video watched",
        };
    }

    private static string Title(AdOverlayKind kind) => kind switch
    {
        AdOverlayKind.Card => "Your ad here",
        AdOverlayKind.RewardedVideo => "Rewarded video",
        _ => "Video ad",
    };

    private static string CloseText(AdOverlayKind kind, bool watched) => kind switch
    {
        AdOverlayKind.RewardedVideo when !watched => "CLOSE, NO REWARD",
        AdOverlayKind.SkippableVideo when !watched => "SKIP",
        _ => "CLOSE",
    };
}
