using Fareway.City;
using Fareway.Hud;
using Fareway.Menus;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.Vehicles;
using Fareway.Scenes.HudPanels;
using Fareway.Scenes.City;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes;

/// <summary>
/// Builds the race against the AI taxi: the district the pick-and-drop levels are played in, the ten race
/// levels, the player's three taxis and the opponent's three (the same models in blue, so the opponent
/// always drives the player's model), the chase camera and a second one that chases the opponent, the
/// race HUD, and the autopilot. The race HUD places both taxis and activates the level when the scene
/// starts. Every editor value of the scene is set here.
/// </summary>
public static class RacingScene
{
    /// <summary>The opponent's paint.</summary>
    public const string OpponentPaint = "#2F6FE0";

    /// <summary>Where the HUD's link leads: the publisher's other games.</summary>
    public static readonly string MoreGamesAddress = "https://play.google.com/store/search?q=pub:+" + LevelSelection.Publisher + "&c=apps";

    public const string Job = "race the blue taxi. Pick up your fare at the yellow zone and drop them at the green one before the blue taxi drops its own fare (its zones are blue and violet).";

    public static void Build(World world)
    {
        var district = DistrictBuilder.Build(world, GamePlayScene.DistrictBlocks);
        var (plan, city, palette, follow) = (district.Plan, district.City, district.Palette, district.Camera);

        var hud = GamePlayHud.Build<playUI>(world, plan, follow, Job);

        var levelsRoot = world.Create("Levels");
        var dropRoot = world.Create("Drop points");
        var zoneColours = RaceZoneColours.From(palette);
        var levels = new List<SceneObject>();
        var drops = new List<SceneObject>();
        var opponentDrops = new List<SceneObject>();
        for (var i = 0; i < RaceLevels.Plans.Length; i++)
        {
            var level = RaceLevelBuilder.Build(world, levelsRoot, dropRoot, i, RaceLevels.Plans[i], plan, city.Roads, palette, zoneColours);
            levels.Add(level.Root);
            drops.Add(level.DropPoint);
            opponentDrops.Add(level.OpponentDropPoint);
        }

        var cars = new List<SceneObject>();
        var opponents = new List<SceneObject>();
        var paint = palette.Solid(OpponentPaint);
        foreach (var model in TaxiBuilder.Models)
        {
            cars.Add(PlayerTaxiBuilder.Build(world, model, palette, hud, drops, plan));
            opponents.Add(Opponent(world, model, palette, paint, levels));
        }

        hud.Hud.levelPausePannel = hud.PausePanel;
        hud.Hud.levels = levels;
        hud.Hud.Jeep = cars;
        hud.Hud.AIJeep = opponents;
        hud.Hud.raceModeLevelsTime = [.. RaceLevels.RaceModeLevelsTime];
        hud.Hud.enemyCarSpeed = [.. RaceLevels.EnemyCarSpeed];

        // The camera switch of the HUD turns on a second camera, drawn over the first, that chases the opponent.
        var rivalCamera = world.Create("Rival camera");
        rivalCamera.SetActive(false);
        rivalCamera.Add(new Camera { FieldOfView = 62, FarPlane = 700, Depth = 1 });
        rivalCamera.Add<FollowCamera>();
        rivalCamera.Add<RivalView>();
        var views = hud.Canvas.Object.Add(new PlayUI { Camera = rivalCamera, Canvas = hud.Canvas.Object, LevelPausePanel = hud.PausePanel });
        var race = RacePanelBuilder.Build(hud.Play, follow, views.OnCamButton, () => hud.Hud.OpenURL(MoreGamesAddress));
        race.Status.drops = drops;
        race.Status.opponentDrops = opponentDrops;

        hud.Canvas.Object.Add<MuteKey>();

        // Traffic and walkers whose loops meet either taxi's drive stand down for that level.
        StreetLifeBuilder.Build(world, city, [.. RaceLevels.Plans.Select(l => (IReadOnlySet<DirectedStreet>)StreetLoops.RaceLanes(plan, city.Roads, l))]);

        var manager = world.Create("Mission manager");
        manager.Add(new Autopilot { plan = plan, roads = city.Roads, levels = [.. RaceLevels.Plans.Select(l => l.Player)] });
    }

    private static SceneObject Opponent(World world, TaxiModel model, Palette palette, Material paint, List<SceneObject> levels)
    {
        var car = world.Create(model.Name + " opponent taxi");
        car.SetActive(false);
        var parts = TaxiBuilder.Build(world, car, model, palette, paint, tag: "Opponent");
        // It drives round a car standing in its lane where the street allows, instead of waiting behind it.
        car.Add(new AiDriver { DrivesRoundBlockers = true, LaneWidth = 2 * CityPlan.LaneOffset });
        car.Add(new AIgamePlay
        {
            handleTrigger = parts.Handle,
            door = parts.Door,
            sitPoint = parts.Seat,
            PicKWayPoints = parts.PickMarks,
            WayPoints = parts.DropMarks,
        });
        car.Add(new RaceRoute { levels = levels });
        return car;
    }
}
