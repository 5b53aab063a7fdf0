/*
 * Assembles the whole parking screen in one pass and hands back the pieces that change during
 * play. Build creates the canvas and the playUIParking component first, because the buttons made
 * after it bind their clicks to that instance's methods. It then adds the play panel, the driving
 * controls, the result, pause and loading panels, and last the helper components that need those
 * panels to exist. State shared at run time lives in the built objects themselves, reached through
 * ParkingHudParts, through the two panel fields set on the component, or through references given
 * to helpers.
 */
using System.Numerics;
using Fareway.Hud;
using Fareway.Platform.Core;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;
using Fareway.Scenes.HudPanels;
using Fareway.Scenes.Kit;
using Fareway.Street;

namespace Fareway.Scenes.Parking;

/// <summary>The parking HUD's pieces the rest of the scene is wired to.</summary>
public sealed record ParkingHudParts(
    UiCanvas Canvas,
    playUIParking Hud,
    Text TimeText,
    SceneObject CompletePanel,
    Text RewardText,
    SceneObject FailPanel,
    SceneObject PausePanel,
    SceneObject LoadingPanel,
    SceneObject DriveControls,
    SceneObject Progress,
    Slider ProgressBar,
    Text ProgressText,
    Button AssistButton);

/// <summary>
/// Builds the parking HUD on the 1280x720 reference canvas: the countdown, speed and pause button; the
/// driving controls ("Controller Buttons"); the parking progress bar with its " %" figure, shown while the
/// car stands in the bay; the complete, fail and pause panels; and the loading panel of the home button.
/// </summary>
public static class ParkingHud
{
    /// <summary>
    /// Takes no vehicle: the camera is the only live object passed in, and it serves both the view
    /// button and the speed readout.
    /// </summary>
    public static ParkingHudParts Build(World world, FollowCamera camera)
    {
        var canvas = Ui.Canvas(world, "HUD");
        canvas.MinimumSize = HudRoom.MinimumCanvas;
        var root = canvas.Object;
        // Must come before the buttons, whose click handlers are methods of this instance. Its
        // pause and loading panel fields stay unset until the end of Build, when those panels
        // exist.
        var hud = root.Add<playUIParking>();

        var play = Ui.Group(root, "Play panel");
        play.Stretch();
        var timeBox = Ui.Panel(play.Object, "Time box");
        timeBox.Layout.Place(Anchor.TopLeft, new Vector2(20, 20), new Vector2(190, 78));
        Ui.Text(timeBox.Object, "Time caption", "TIME", 16, UiTheme.Accent).Layout.Place(Anchor.Top, new Vector2(0, 8), new Vector2(180, 20));
        var timeText = Ui.Text(timeBox.Object, "timeText", "00:00", 38);
        timeText.Bold = true;
        timeText.Layout.Place(Anchor.Bottom, new Vector2(0, -6), new Vector2(180, 46));

        var hint = Ui.Panel(play.Object, "Hint");
        hint.RaycastTarget = false;
        // The hint covers 20 to 64 units from the top, so the progress panel placed at 80 fits
        // below it with a gap of 16 and both can show together.
        hint.Layout.Place(Anchor.Top, new Vector2(0, 20), new Vector2(HudRoom.CaptionWidth, 44));
        // A small blinking P marks the hint as the thing to do.
        var sign = Ui.Panel(hint.Object, "Parking sign", UiTheme.Good, 0.3f);
        sign.RaycastTarget = false;
        sign.Layout.Place(Anchor.Left, new Vector2(10, 0), new Vector2(32, 32));
        var letter = Ui.Text(sign.Object, "Letter", "P", 24, UiTheme.Text);
        letter.Bold = true;
        letter.Layout.Stretch();
        hint.Object.Add(new Flickering { brightimage = sign });
        // The sign ends 42 units from the left (10 + 32), so the inset of 50 keeps the text 8
        // units clear of it.
        Ui.Text(hint.Object, "Hint text", "Stop inside the green bay and hold still", 20).Layout.Stretch(50, 4, 10, 4);

        var pause = Ui.Button(play.Object, "Pause button", "II", hud.onPauseClick, fontSize: 30);
        pause.Layout.Place(Anchor.TopRight, new Vector2(-20, 20), new Vector2(64, 64));
        var cam = Ui.Button(play.Object, "Camera button", "CAM", () => camera.ToggleView(), UiTheme.PanelLight, 20);
        // The pause button takes 20 to 84 units from the right edge; starting at 96 leaves a gap
        // of 12. Widening the pause button means moving this one too.
        cam.Layout.Place(Anchor.TopRight, new Vector2(-96, 20), new Vector2(84, 64));
        var speedBox = Ui.Panel(play.Object, "Speed box");
        speedBox.Layout.Place(Anchor.BottomRight, new Vector2(-20, -190), new Vector2(150, 84));
        var speed = Ui.Text(speedBox.Object, "Speed", "0", 40);
        speed.Bold = true;
        speed.Layout.Place(Anchor.Top, new Vector2(0, 4), new Vector2(140, 50));
        Ui.Text(speedBox.Object, "Speed unit", "km/h", 16, UiTheme.Accent).Layout.Place(Anchor.Bottom, new Vector2(0, -6), new Vector2(140, 20));
        play.Object.Add(new SpeedReadout { label = speed, camera = camera });

        var progress = Ui.Panel(play.Object, "Parking progress");
        progress.RaycastTarget = false;
        progress.Layout.Place(Anchor.Top, new Vector2(0, 80), new Vector2(420, 76));
        Ui.Text(progress.Object, "Progress caption", "PARKING", 16, UiTheme.Accent).Layout.Place(Anchor.Top, new Vector2(0, 6), new Vector2(400, 20));
        // The range 0 to 100 lets the same number drive the bar and the " %" figure. Both are
        // returned, and the caller has to keep them in step.
        var bar = Ui.Slider(progress.Object, "completeSlider", 0, 100, 0);
        bar.Interactable = false;
        bar.WholeNumbers = true;
        // A bar that only shows progress: no handle to drag.
        bar.HandleRect!.Object.SetActive(false);
        // In the 420 wide panel the bar's centre lies at 210 - 40 = 170, so it spans 20 to 320.
        // The figure spans 330 to 410, which leaves 10 units between them.
        bar.Layout.Place(Anchor.Bottom, new Vector2(-40, -10), new Vector2(300, 28));
        var percent = Ui.Text(progress.Object, "perText", "0 %", 24);
        percent.Bold = true;
        percent.Layout.Place(Anchor.BottomRight, new Vector2(-10, -8), new Vector2(80, 32));
        // Starts hidden; the caller shows it through the Progress part.
        progress.Object.SetActive(false);

        // Parented to the canvas root and not to the play panel, so hiding one does not hide the
        // other. That is why the controls are returned as a part of their own.
        var controls = DriveControlsBuilder.Build(root, "Controller Buttons");

        var complete = PanelKit.Frame(root, "Level complete panel", "PARKED!", UiTheme.Good);
        var reward = Ui.Text(complete.Object, "Reward", "+0", 44, UiTheme.Accent);
        reward.Bold = true;
        reward.Layout.Place(Anchor.Center, new Vector2(0, -40), new Vector2(400, 56));
        Ui.Text(complete.Object, "Reward caption", "coins earned", 20).Layout.Place(Anchor.Center, new Vector2(0, 4), new Vector2(400, 30));
        var balance = Ui.Text(complete.Object, "Balance", "0", 22);
        balance.Layout.Place(Anchor.Center, new Vector2(0, 40), new Vector2(400, 30));
        // The balance text is filled by this component and is not returned, unlike the reward
        // text, which the caller must set.
        complete.Object.Add(new BalanceLabel { label = balance });
        PanelKit.Button(complete.Object, "Next", "NEXT", new Vector2(110, -40), hud.onNextLevel);
        PanelKit.Button(complete.Object, "Home", "HOME", new Vector2(-110, -40), hud.onHomeClick, UiTheme.PanelLight);

        var failed = PanelKit.Frame(root, "Level failed panel", "CRASHED", UiTheme.Bad);
        // The reason is fixed text and is not among the returned parts, so a new kind of failure
        // would need this label handed out as well.
        Ui.Text(failed.Object, "Fail reason", "You touched an obstacle", 24).Layout.Place(Anchor.Center, new Vector2(0, -20), new Vector2(460, 90));
        PanelKit.Button(failed.Object, "Retry", "RETRY", new Vector2(110, -40), hud.onRestartClick);
        PanelKit.Button(failed.Object, "Home", "HOME", new Vector2(-110, -40), hud.onHomeClick, UiTheme.PanelLight);

        var paused = PanelKit.Frame(root, "Pause panel", "PAUSED", UiTheme.Accent);
        var size = new Vector2(260, 54);
        // The four buttons are stacked at steps of 60 units, from -210 to -30. At 54 units high
        // they keep 6 units apart, so a fifth button needs the stack moved.
        PanelKit.Button(paused.Object, "Resume", "RESUME", new Vector2(0, -210), hud.onResumeClick, size: size);
        PanelKit.Button(paused.Object, "Restart", "RESTART", new Vector2(0, -150), hud.onRestartClick, UiTheme.PanelLight, size);
        // Built without a click handler, because switching the assist is not the HUD's job: the
        // caller gets the button as AssistButton and supplies the action and the ON or OFF
        // wording.
        var assist = PanelKit.Button(paused.Object, "Assist", "PARKING ASSIST: OFF", new Vector2(0, -90), null!, UiTheme.PanelLight, new Vector2(340, 54));
        PanelKit.Button(paused.Object, "Home", "HOME", new Vector2(0, -30), hud.onHomeClick, UiTheme.PanelLight, size);

        // Full alpha and a full stretch let it cover the scene behind it, so it has to be switched
        // off before Build returns.
        var loading = Ui.Panel(root, "Loading panel", UiTheme.Panel.WithAlpha(1f), 0);
        loading.Layout.Stretch();
        var loadingText = Ui.Text(loading.Object, "Loading", "LOADING...", 44);
        loadingText.Bold = true;
        loadingText.Layout.Stretch();
        loading.Object.SetActive(false);

        // After the panels' buttons, so the keys' focus starts on those.
        Promotion.PromotionBuilder.UnderPanel(complete.Object, Fareway.Promotion.AdType.Small_3);
        Promotion.PromotionBuilder.UnderPanel(failed.Object, Fareway.Promotion.AdType.Small_2);
        Promotion.PromotionBuilder.UnderPanel(paused.Object, Fareway.Promotion.AdType.Small_4);
        PanelAdsBuilder.Attach(complete.Object, Monetisation.PanelType.Complete);
        PanelAdsBuilder.Attach(failed.Object, Monetisation.PanelType.Fail);
        PanelAdsBuilder.Attach(paused.Object, Monetisation.PanelType.Pause);
        PanelAdsBuilder.HideBannersWith(play.Object);
        root.Add(new Weather { Enabled = false });
        // The list of end panels is given here and again to the pause button's guard below. A new
        // panel that ends the level must be added to both, or the keys and the button will
        // disagree.
        root.Add(new PauseKeys { hud = hud, pausePanel = paused.Object, endPanels = [complete.Object, failed.Object] });
        root.Add(new PauseButtonGuard { button = pause, endPanels = [complete.Object, failed.Object] });
        root.Add<MuteKey>();

        hud.levelPausePannel = paused.Object;
        hud.loadingPanel = loading.Object;
        // The arguments are matched by position, and six of them are plain SceneObjects: swapping
        // two would still compile and would wire the wrong panel.
        return new ParkingHudParts(canvas, hud, timeText, complete.Object, reward, failed.Object, paused.Object, loading.Object, controls.Object, progress.Object, bar, percent, assist);
    }
}
