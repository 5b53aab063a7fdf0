using System.Numerics;
using Fareway.City;
using Fareway.Hud;
using Fareway.Monetisation;
using Fareway.Platform.Core;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes.HudPanels;

/// <summary>The play panel's parts the rest of the HUD is wired to.</summary>
public sealed record PlayPanel(SceneObject Panel, PanelAnimation Animation, Text TimeText, Button Pause, MiniMap Map);

/// <summary>
/// The play panel, everything shown while driving: the countdown, the arrow to the target and its
/// distance, a map of the district, the wallet, the pause button and the speed.
/// </summary>
public static class PlayPanelBuilder
{
    /// <summary>The shadow under labels drawn on the scene itself rather than on a panel.</summary>
    public static readonly Platform.Rendering.Color OverSceneShadow = Platform.Rendering.Color.Black.WithAlpha(0.85f);
    public static PlayPanel Build(SceneObject root, CityPlan plan, FollowCamera camera)
    {
        var (mapMin, mapMax) = MapBounds(plan);
        return Build(root, HudArt.Map(plan, mapMin, mapMax), mapMin, mapMax, camera);
    }

    /// <summary>The world rectangle the map of a district shows: the district and a margin round it.</summary>
    public static (Vector2 Min, Vector2 Max) MapBounds(CityPlan plan) => (new Vector2(-12, -12), new Vector2(plan.Extent.X + 12, plan.Extent.Y + 12));

    /// <summary>The play panel with <paramref name="mapArt"/> as its map, showing the world rectangle from <paramref name="mapMin"/> to <paramref name="mapMax"/>.</summary>
    public static PlayPanel Build(SceneObject root, Platform.Rendering.Texture mapArt, Vector2 mapMin, Vector2 mapMax, FollowCamera camera)
    {
        // The panel comes in without overshooting, so the speed box never dips onto the pedals below it.
        var play = Ui.Group(root, "Play panel");
        play.Stretch();
        var animation = play.Object.Add(new PanelAnimation { InFrom = SlideEdge.Top, OutTo = SlideEdge.Top, InEase = Ease.OutCubic, Fade = true });

        var timeText = Countdown(play.Object);
        Target(play.Object, camera);
        var map = Map(play.Object, mapArt, mapMin, mapMax, camera);
        Wallet(play.Object);
        var pause = Ui.Button(play.Object, "Pause button", "II", null, fontSize: 30);
        pause.Layout.Place(Anchor.TopRight, new Vector2(-20, 20), new Vector2(64, 64));
        Speed(play.Object, camera);
        PanelAdsBuilder.HideBannersWith(play.Object);
        return new PlayPanel(play.Object, animation, timeText, pause, map);
    }

    private static Text Countdown(SceneObject play)
    {
        var timeBox = Ui.Panel(play, "Time box");
        timeBox.Layout.Place(Anchor.TopLeft, new Vector2(20, 20), new Vector2(190, 78));
        Ui.Text(timeBox.Object, "Time caption", "TIME", 16, UiTheme.Accent).Layout.Place(Anchor.Top, new Vector2(0, 8), new Vector2(180, 20));
        var timeText = Ui.Text(timeBox.Object, "timeText", "00:00", 38);
        timeText.Bold = true;
        timeText.Layout.Place(Anchor.Bottom, new Vector2(0, -6), new Vector2(180, 46));
        return timeText;
    }

    private static void Target(SceneObject play, FollowCamera camera)
    {
        var arrowBox = Ui.Group(play, "Target");
        arrowBox.Place(Anchor.Top, new Vector2(0, 16), new Vector2(120, 110));
        var arrow = Ui.Image(arrowBox.Object, "Arrow", HudArt.Arrow(), UiTheme.Accent);
        arrow.Layout.Place(Anchor.Top, Vector2.Zero, new Vector2(64, 64));
        // Turned about its middle: turned about its top edge, an arrow pointing back swung up off the screen.
        arrow.Layout.Pivot = new Vector2(0.5f, 0.5f);
        arrow.Layout.AnchoredPosition = new Vector2(0, 32);
        arrow.RaycastTarget = false;
        arrow.Object.Add(new Menus.MarkerTint { kind = Menus.MarkerKind.Arrow, image = arrow });
        var distance = Ui.Text(arrowBox.Object, "Distance", "", 22);
        distance.Bold = true;
        // Drawn straight over the scene: a dark shadow keeps the white figure readable over pale pavement seen from above.
        distance.Shadow = OverSceneShadow;
        distance.ShadowOffset = new Vector2(2, 2);
        distance.Layout.Place(Anchor.Bottom, new Vector2(0, -8), new Vector2(120, 30));
        var targetArrow = play.Add<TargetArrow>();
        targetArrow.arrow = arrow.Layout;
        targetArrow.distance = distance;
        targetArrow.camera = camera;
    }

    private static MiniMap Map(SceneObject play, Platform.Rendering.Texture mapArt, Vector2 mapMin, Vector2 mapMax, FollowCamera camera)
    {
        var mapFrame = Ui.Panel(play, "Map frame");
        mapFrame.Layout.Place(Anchor.TopLeft, new Vector2(20, 110), new Vector2(190, 190));
        var map = Ui.RawImage(mapFrame.Object, "Map", mapArt);
        map.Layout.Stretch(7, 7, 7, 7);
        map.RaycastTarget = false;
        var mapArea = map.Layout;
        mapArea.Place(Anchor.TopLeft, new Vector2(7, 7), new Vector2(176, 176));
        var targetDot = Ui.Panel(map.Object, "Target dot", UiTheme.Good, 1f);
        targetDot.Layout.Pivot = new Vector2(0.5f);
        targetDot.Layout.SizeDelta = new Vector2(12, 12);
        var carDot = Ui.Image(map.Object, "Car dot", HudArt.Arrow(), UiTheme.Accent);
        carDot.Layout.Pivot = new Vector2(0.5f);
        carDot.Layout.SizeDelta = new Vector2(16, 16);
        var miniMap = play.Add<MiniMap>();
        miniMap.map = mapArea;
        miniMap.carDot = carDot.Layout;
        miniMap.targetDot = targetDot.Layout;
        miniMap.camera = camera;
        miniMap.WorldMin = mapMin;
        miniMap.WorldMax = mapMax;
        return miniMap;
    }

    private static void Wallet(SceneObject play)
    {
        var walletBox = Ui.Panel(play, "Wallet");
        walletBox.Layout.Place(Anchor.TopRight, new Vector2(-104, 20), new Vector2(170, 64));
        Ui.Panel(walletBox.Object, "Coin", UiTheme.Accent, 1f).Layout.Place(Anchor.Left, new Vector2(14, 0), new Vector2(30, 30));
        var coins = Ui.Text(walletBox.Object, "Coins", "0", 28, align: TextAlign.MiddleRight);
        coins.Bold = true;
        coins.Layout.Place(Anchor.Right, new Vector2(-14, 0), new Vector2(110, 40));
        play.Add(new TotalCoins { coinsTxt = coins });
    }

    private static void Speed(SceneObject play, FollowCamera camera)
    {
        var speedBox = Ui.Panel(play, "Speed box");
        speedBox.Layout.Place(Anchor.BottomRight, new Vector2(-20, -190), new Vector2(150, 84));
        var speed = Ui.Text(speedBox.Object, "Speed", "0", 40);
        speed.Bold = true;
        speed.Layout.Place(Anchor.Top, new Vector2(0, 4), new Vector2(140, 50));
        Ui.Text(speedBox.Object, "Speed unit", "km/h", 16, UiTheme.Accent).Layout.Place(Anchor.Bottom, new Vector2(0, -6), new Vector2(140, 20));
        play.Add(new SpeedReadout { label = speed, camera = camera });
    }
}
