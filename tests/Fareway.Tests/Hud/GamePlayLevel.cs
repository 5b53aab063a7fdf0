using Fareway.Hud;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Vehicles;
using Fareway.Scenes;

namespace Fareway.Tests.Hud;

/// <summary>
/// The real "GamePlay" scene at one level, its HUD settled after the opening movements, for tests that
/// play it through the pointer. The scenes of the build are registered, so leaving for the menu or
/// reloading works as in play.
/// </summary>
internal sealed class GamePlayLevel
{
    /// <summary>Seconds the play panel, the driving controls and the brief take to come in.</summary>
    public const double OpeningSeconds = 3;

    /// <param name="ads">How the ad networks behave, started as the level opens; not started at all when null.</param>
    public GamePlayLevel(int level = 0, int? countdown = null, int width = 1280, int height = 720, bool autopilot = false, SteeringStyle style = SteeringStyle.Buttons, bool settle = true, Platform.Ads.AdNetworkMode? ads = null)
    {
        Game = new GameWorld();
        var world = Game.World;
        if (ads is { } mode)
        {
            // The networks start as in a game opened straight at this scene.
            world.GetSystem<Platform.Ads.PrimaryAdNetwork>().Mode = mode;
            world.GetSystem<Platform.Ads.SecondaryAdNetwork>().Mode = mode;
            var start = world.Create("Ads start");
            start.Add<Fareway.Monetisation.AdsStartOnOpen>();
            world.KeepAcrossLoads(start);
        }

        world.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        GameScenes.Register(world);
        world.Store.WriteInt("Level", level);
        world.Store.WriteString("ModeSelected", "Pick");
        world.Store.WriteInt("PickLevelPassed", level);
        world.GetSystem<AutoplayState>().Enabled = autopilot;
        world.GetSystem<VehicleSettings>().Style = style;
        world.Scenes.LoadNow(world.Scenes.Lookup(SceneNames.GamePlay)!);
        if (countdown is { } seconds)
        {
            Hud.PickModeLevelsTime = [.. Enumerable.Repeat(seconds, GamePlayLevels.PickModeLevelsTime.Count)];
        }

        if (settle)
        {
            Game.StepSeconds(OpeningSeconds);
        }
    }

    public GameWorld Game { get; }

    public World World => Game.World;

    public playUICityTAxi Hud => World.FindComponent<playUICityTAxi>()!;

    public gamePlay Mission => gamePlay.Instance!;

    public SceneObject Car => Mission.Object;

    public SceneObject Panel(string name) => Game.Widget("HUD/" + name);

    /// <summary>Lets the autopilot (switched on when the level was made) finish the job and waits for the complete panel to settle.</summary>
    public void Win()
    {
        var state = World.GetSystem<AutoplayState>();
        Assert.True(Game.StepUntil(() => state.Outcome is not null, 240));
        Assert.Equal(AutoplayOutcome.Won, state.Outcome);
        Game.StepSeconds(1);
    }

    /// <summary>Waits (at most the countdown and a little) for the fail panel to be up and settled.</summary>
    public void WaitForFailPanel(double maxSeconds = 30)
    {
        var panel = Mission.levelFailedPanel!;
        Assert.True(Game.StepUntil(() => panel.ActiveSelf, maxSeconds));
        Game.StepSeconds(1);
    }
}
