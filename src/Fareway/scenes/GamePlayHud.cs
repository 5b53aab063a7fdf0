using System.Numerics;
using Fareway.Hud;
using Fareway.Monetisation;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;
using Fareway.City;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes;

/// <summary>The HUD pieces the rest of the level scene is wired to.</summary>
public sealed record GamePlayHudParts(
    UiCanvas Canvas,
    playUICityTAxi Hud,
    UIAnimatorGame Animator,
    Text TimeText,
    SceneObject CompletePanel,
    SceneObject FailPanel,
    SceneObject PausePanel,
    SceneObject DriveControls,
    SceneObject CrashNotice,
    SceneObject HumanNotice,
    SceneObject WarningNotice);

/// <summary>
/// Builds the HUD of a pick-and-drop level on the 1280x720 canvas: the countdown, the arrow to the target
/// and its distance, a map of the district, the speed, the wallet, the pause button, the driving controls,
/// the complete, fail and pause panels, and the notices the end rules show.
/// </summary>
public static class GamePlayHud
{
    public static GamePlayHudParts Build(World world, CityPlan plan, FollowCamera camera)
    {
        var canvas = Ui.Canvas(world, "HUD");
        var root = canvas.Object;
        var hud = root.Add<playUICityTAxi>();
        var animator = root.Add<UIAnimatorGame>();

        // The play panel: everything shown while driving.
        var play = Ui.Group(root, "Play panel");
        play.Stretch();
        var playAnimation = play.Object.Add(new PanelAnimation { InFrom = SlideEdge.Top, OutTo = SlideEdge.Top, Fade = true });

        var timeBox = Ui.Panel(play.Object, "Time box");
        timeBox.Layout.Place(Anchor.TopLeft, new Vector2(20, 20), new Vector2(190, 78));
        Ui.Text(timeBox.Object, "Time caption", "TIME", 16, UiTheme.Accent).Layout.Place(Anchor.Top, new Vector2(0, 8), new Vector2(180, 20));
        var timeText = Ui.Text(timeBox.Object, "timeText", "00:00", 38);
        timeText.Bold = true;
        timeText.Layout.Place(Anchor.Bottom, new Vector2(0, -6), new Vector2(180, 46));

        var arrowBox = Ui.Group(play.Object, "Target");
        arrowBox.Place(Anchor.Top, new Vector2(0, 16), new Vector2(120, 110));
        var arrow = Ui.Image(arrowBox.Object, "Arrow", HudArt.Arrow(), UiTheme.Accent);
        arrow.Layout.Place(Anchor.Top, Vector2.Zero, new Vector2(64, 64));
        arrow.RaycastTarget = false;
        var distance = Ui.Text(arrowBox.Object, "Distance", "", 22);
        distance.Bold = true;
        distance.Layout.Place(Anchor.Bottom, new Vector2(0, -8), new Vector2(120, 30));
        var targetArrow = play.Object.Add<TargetArrow>();
        targetArrow.arrow = arrow.Layout;
        targetArrow.distance = distance;
        targetArrow.camera = camera;

        var mapMin = new Vector2(-12, -12);
        var mapMax = new Vector2(plan.Extent.X + 12, plan.Extent.Y + 12);
        var mapFrame = Ui.Panel(play.Object, "Map frame");
        mapFrame.Layout.Place(Anchor.TopLeft, new Vector2(20, 110), new Vector2(190, 190));
        var map = Ui.RawImage(mapFrame.Object, "Map", HudArt.Map(plan, mapMin, mapMax));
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
        var miniMap = play.Object.Add<MiniMap>();
        miniMap.map = mapArea;
        miniMap.carDot = carDot.Layout;
        miniMap.targetDot = targetDot.Layout;
        miniMap.camera = camera;
        miniMap.WorldMin = mapMin;
        miniMap.WorldMax = mapMax;

        var walletBox = Ui.Panel(play.Object, "Wallet");
        walletBox.Layout.Place(Anchor.TopRight, new Vector2(-104, 20), new Vector2(170, 64));
        Ui.Panel(walletBox.Object, "Coin", UiTheme.Accent, 1f).Layout.Place(Anchor.Left, new Vector2(14, 0), new Vector2(30, 30));
        var coins = Ui.Text(walletBox.Object, "Coins", "0", 28, align: TextAlign.MiddleRight);
        coins.Bold = true;
        coins.Layout.Place(Anchor.Right, new Vector2(-14, 0), new Vector2(110, 40));
        play.Object.Add(new TotalCoins { coinsTxt = coins });

        var pause = Ui.Button(play.Object, "Pause button", "II", null, fontSize: 30);
        pause.Layout.Place(Anchor.TopRight, new Vector2(-20, 20), new Vector2(64, 64));

        var speedBox = Ui.Panel(play.Object, "Speed box");
        speedBox.Layout.Place(Anchor.BottomRight, new Vector2(-20, -190), new Vector2(150, 84));
        var speed = Ui.Text(speedBox.Object, "Speed", "0", 40);
        speed.Bold = true;
        speed.Layout.Place(Anchor.Top, new Vector2(0, 4), new Vector2(140, 50));
        Ui.Text(speedBox.Object, "Speed unit", "km/h", 16, UiTheme.Accent).Layout.Place(Anchor.Bottom, new Vector2(0, -6), new Vector2(140, 20));
        play.Object.Add(new SpeedReadout { label = speed, camera = camera });

        // The driving controls.
        var controls = DriveControlsBuilder.Build(root, "driveControls");
        var controlAnimation = controls.Object.Add(new PanelAnimation { InFrom = SlideEdge.Bottom, OutTo = SlideEdge.Bottom });

        // The level brief.
        var info = Ui.Panel(root, "Info panel");
        info.Layout.Place(Anchor.Bottom, new Vector2(0, -250), new Vector2(620, 90));
        var infoAnimation = info.Object.Add(new PanelAnimation { InFrom = SlideEdge.Bottom, OutTo = SlideEdge.Bottom, Fade = true });
        var brief = Ui.Text(info.Object, "Brief", "", 22);
        brief.Layout.Stretch(18, 8, 18, 8);

        // End and pause panels.
        var complete = EndPanel(root, "Level complete panel", "FARE DELIVERED", UiTheme.Good);
        var reward = Ui.Text(complete.Object, "Reward", "+0", 44, UiTheme.Accent);
        reward.Bold = true;
        reward.Layout.Place(Anchor.Center, new Vector2(0, -30), new Vector2(400, 56));
        Ui.Text(complete.Object, "Reward caption", "coins earned", 20).Layout.Place(Anchor.Center, new Vector2(0, 10), new Vector2(400, 30));
        var rewardDisplay = complete.Object.Add(new RewardDisplay { label = reward });
        var balance = Ui.Text(complete.Object, "Balance", "0", 22, align: TextAlign.MiddleCenter);
        balance.Layout.Place(Anchor.Center, new Vector2(0, 46), new Vector2(400, 30));
        complete.Object.Add(new BalanceLabel { label = balance });
        PanelButton(complete.Object, "Next", "NEXT", new Vector2(110, -40), hud.onNextLevel);
        PanelButton(complete.Object, "Home", "HOME", new Vector2(-110, -40), hud.onHomeClick, UiTheme.PanelLight);

        var failed = EndPanel(root, "Level failed panel", "FARE LOST", UiTheme.Bad);
        Ui.Text(failed.Object, "Fail reason", "The fare did not arrive. Try again!", 24).Layout.Place(Anchor.Center, new Vector2(0, -20), new Vector2(460, 60));
        PanelButton(failed.Object, "Retry", "RETRY", new Vector2(110, -40), hud.onRestartClick);
        PanelButton(failed.Object, "Home", "HOME", new Vector2(-110, -40), hud.onHomeClick, UiTheme.PanelLight);

        var paused = EndPanel(root, "Pause panel", "PAUSED", UiTheme.Accent, showIn: false);
        var pauseAnimation = paused.Object.Get<PanelAnimation>()!;
        PanelButton(paused.Object, "Resume", "RESUME", new Vector2(0, -210), hud.onResumeClick, size: new Vector2(260, 54));
        PanelButton(paused.Object, "Restart", "RESTART", new Vector2(0, -150), hud.onRestartClick, UiTheme.PanelLight, new Vector2(260, 54));
        var steering = PanelButton(paused.Object, "Controls", "STEERING: BUTTONS", new Vector2(0, -90), hud.ChangeControls, UiTheme.PanelLight, new Vector2(320, 54));
        paused.Object.Add(new SteeringLabel { label = steering.Object.FindChild("Label")!.Get<Text>() });
        PanelButton(paused.Object, "Home", "HOME", new Vector2(0, -30), hud.onHomeClick, UiTheme.PanelLight, new Vector2(260, 54));
        pause.OnClick.AddListener(hud.onPauseClick);
        pause.OnClick.AddListener(() => animator.PausePanelAnimator("in"));

        // The notices of the end rules: clear banners across the screen.
        var crash = Notice(root, "Crash", "CRASH!", "You hit an obstacle", UiTheme.Bad);
        var human = Notice(root, "HumanDead", "PERSON HIT!", "Watch out for people on the road", UiTheme.Bad);
        var warning = Notice(root, "driver", "DRIVE CAREFULLY", "Mind the cones and signs", UiTheme.Accent);

        hud.levelPausePannel = paused.Object;
        animator.playPanel = playAnimation;
        animator.pausePanel = pauseAnimation;
        animator.failPanel = failed.Object.Get<PanelAnimation>();
        animator.completePanel = complete.Object.Get<PanelAnimation>();
        animator.infoPanel = infoAnimation;
        animator.controlPanel = controlAnimation;
        root.Add(new LevelIntro { animator = animator, brief = brief, reward = rewardDisplay });
        root.Add(new PauseKeys { hud = hud, animator = animator, pausePanel = paused.Object, endPanels = [complete.Object, failed.Object] });
        info.Object.SetActive(false);
        return new GamePlayHudParts(canvas, hud, animator, timeText, complete.Object, failed.Object, paused.Object, controls.Object, crash, human, warning);
    }

    private static Image EndPanel(SceneObject root, string name, string title, Color accent, bool showIn = true)
    {
        var panel = Ui.Panel(root, name);
        panel.Layout.Place(Anchor.Center, Vector2.Zero, new Vector2(560, 380));
        panel.Object.Add(new PanelAnimation { InFrom = SlideEdge.Top, OutTo = SlideEdge.Bottom, Pop = true });
        if (showIn)
        {
            panel.Object.Add<PanelShowIn>();
        }

        var band = Ui.Panel(panel.Object, "Title band", accent, 0.3f);
        band.Layout.Place(Anchor.Top, new Vector2(0, 22), new Vector2(480, 64));
        var text = Ui.Text(band.Object, "Title", title, 34, UiTheme.AccentText);
        text.Bold = true;
        text.Layout.Stretch();
        panel.Object.SetActive(false);
        return panel;
    }

    private static Button PanelButton(SceneObject panel, string name, string label, Vector2 fromBottom, Action onClick, Color? color = null, Vector2? size = null)
    {
        var button = Ui.Button(panel, name, label, onClick, color);
        button.Layout.Place(Anchor.Bottom, fromBottom, size ?? new Vector2(180, 58));
        return button;
    }

    private static SceneObject Notice(SceneObject root, string name, string title, string detail, Color colour)
    {
        var banner = Ui.Panel(root, name, colour.WithAlpha(0.92f), 0.2f);
        banner.Layout.Place(Anchor.Center, new Vector2(0, -150), new Vector2(640, 120));
        var heading = Ui.Text(banner.Object, "Heading", title, 46, UiTheme.Text);
        heading.Bold = true;
        heading.Layout.Place(Anchor.Top, new Vector2(0, 10), new Vector2(620, 60));
        Ui.Text(banner.Object, "Detail", detail, 22, UiTheme.Text).Layout.Place(Anchor.Bottom, new Vector2(0, -12), new Vector2(620, 34));
        banner.Object.SetActive(false);
        return banner.Object;
    }
}
