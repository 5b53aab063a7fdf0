using Fareway.City;
using Fareway.Hud;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;
using Fareway.Scenes.HudPanels;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes;

/// <summary>The HUD pieces the rest of the level scene is wired to.</summary>
public sealed record GamePlayHudParts<THud>(
    UiCanvas Canvas,
    THud Hud,
    PlayPanel Play,
    UIAnimatorGame Animator,
    Text TimeText,
    SceneObject CompletePanel,
    SceneObject FailPanel,
    SceneObject PausePanel,
    SceneObject DriveControls,
    SceneObject CrashNotice,
    SceneObject HumanNotice,
    SceneObject WarningNotice,
    FailReason FailReason)
    where THud : Behaviour, ILevelButtons;

/// <summary>
/// Builds the HUD of a pick-and-drop level on the 1280x720 reference canvas, which keeps at least the
/// room <see cref="HudRoom"/> names in any window, from one builder per panel (play,
/// driving controls, brief, notices, complete, fail, pause) and wires the panels to the level's HUD
/// behaviours: the buttons, the panel movements, the intro and the pause keys. <typeparamref name="THud"/> is
/// the level HUD behaviour of the mode played, which the buttons call.
/// </summary>
public static class GamePlayHud
{
    /// <param name="job">What the level's brief asks of the player after "Level N: "; the pick-and-drop job when null.</param>
    public static GamePlayHudParts<THud> Build<THud>(World world, CityPlan plan, FollowCamera camera, string? job = null)
        where THud : Behaviour, ILevelButtons, new() =>
        Build<THud>(world, root => PlayPanelBuilder.Build(root, plan, camera), job);

    /// <param name="playPanel">Builds the play panel under the HUD's root (the map differs from scene to scene).</param>
    /// <param name="job">What the level's brief asks of the player after "Level N: "; the pick-and-drop job when null.</param>
    public static GamePlayHudParts<THud> Build<THud>(World world, Func<SceneObject, PlayPanel> playPanel, string? job = null)
        where THud : Behaviour, ILevelButtons, new()
    {
        var canvas = Ui.Canvas(world, "HUD");
        canvas.MinimumSize = HudRoom.MinimumCanvas;
        var root = canvas.Object;
        var hud = root.Add<THud>();
        var animator = root.Add<UIAnimatorGame>();

        var play = playPanel(root);
        var controls = DriveControlsBuilder.Build(root, "driveControls");
        // Like the play panel, the controls come in without overshooting onto the speed box above the pedals.
        var controlAnimation = controls.Object.Add(new PanelAnimation { InFrom = SlideEdge.Bottom, OutTo = SlideEdge.Bottom, InEase = Ease.OutCubic });
        var brief = BriefPanelBuilder.Build(root);
        var notices = NoticeBuilder.Holder(root);
        var crash = NoticeBuilder.Build(notices, "Crash", "CRASH!", "You hit an obstacle", UiTheme.Bad);
        var human = NoticeBuilder.Build(notices, "HumanDead", "PERSON HIT!", "Watch out for people on the road", UiTheme.Bad);
        var warning = NoticeBuilder.Build(notices, "driver", "DRIVE CAREFULLY", "Mind the cones and signs", UiTheme.Accent);
        var complete = CompletePanelBuilder.Build(root, hud);
        var failReason = FailPanelBuilder.Build(root, hud, controls.Object);
        var failed = failReason.Object;
        var clips = world.GetSystem<ClipLibrary>();
        complete.Panel.Add(new EndPanelSound { Jingle = clips.Get(ClipNames.Success), Payout = clips.Get(ClipNames.Coin) });
        failed.Add(new EndPanelSound { Jingle = clips.Get(ClipNames.Failure) });
        var paused = PausePanelBuilder.Build(root, hud);
        play.Pause.OnClick.AddListener(hud.onPauseClick);
        play.Pause.OnClick.AddListener(() => animator.PausePanelAnimator("in"));

        // Captions give way: the brief to the notices and the panels, the notices to the panels.
        brief.Holder.Add(new GiveWay { to = [crash, human, warning, complete.Panel, failed, paused] });
        notices.Add(new GiveWay { to = [complete.Panel, failed, paused] });

        animator.playPanel = play.Animation;
        animator.pausePanel = paused.Get<PanelAnimation>();
        animator.failPanel = failed.Get<PanelAnimation>();
        animator.completePanel = complete.Panel.Get<PanelAnimation>();
        animator.infoPanel = brief.Animation;
        animator.controlPanel = controlAnimation;
        var intro = root.Add(new LevelIntro { animator = animator, brief = brief.Brief, reward = complete.Reward });
        if (job is not null)
        {
            intro.job = job;
        }

        root.Add(new PauseKeys { hud = hud, animator = animator, pausePanel = paused, endPanels = [complete.Panel, failed] });
        root.Add(new PauseButtonGuard { button = play.Pause, endPanels = [complete.Panel, failed] });
        return new GamePlayHudParts<THud>(canvas, hud, play, animator, play.TimeText, complete.Panel, failed, paused, controls.Object, crash, human, warning, failReason);
    }
}
