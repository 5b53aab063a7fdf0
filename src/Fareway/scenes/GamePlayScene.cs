using System.Numerics;
using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.Vehicles;
using Fareway.City;
using Fareway.Scenes.City;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes;

/// <summary>
/// Builds the pick-and-drop scene: a city district with its hazards, its ten levels, the three taxis the garage offers,
/// the chase camera, the HUD, and the autopilot. The level HUD activates the chosen car and level when
/// the scene starts. Every editor value of the scene is set here.
/// </summary>
public static class GamePlayScene
{
    public const ulong CitySeed = 7;

    /// <summary>Blocks along each side of the district the levels are laid out in.</summary>
    public const int DistrictBlocks = 5;

    public static void Build(World world) => Build(world, DistrictBlocks);

    /// <summary>The same scene on a square district of <paramref name="blocks"/> blocks a side (at least the levels' own five), grown from the same seed.</summary>
    public static void Build(World world, int blocks)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(blocks, DistrictBlocks);
        var palette = new Palette();
        var plan = new CityPlan(blocks, blocks, CitySeed);
        var city = CityBuilder.Build(world, plan, palette);
        var render = world.GetSystem<RenderSettings>();
        render.Sky = new SkyMaterial("Day", Color.FromHex("#4D9BE6"), Color.FromHex("#CFE8F6"), Color.FromHex("#8FA77A"));

        var sun = world.Create("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.4f, -1f, 0.55f), Vector3.UnitY);
        sun.Add(new DirectionalLight { Intensity = 1.05f });

        var cameraObject = world.Create("Main camera");
        cameraObject.Tag = "camera";
        cameraObject.Add(new Camera { FieldOfView = 62, FarPlane = 700 });
        var follow = cameraObject.Add<FollowCamera>();

        var hud = GamePlayHud.Build(world, plan, follow);

        var levelsRoot = world.Create("Levels");
        var dropRoot = world.Create("Drop points");
        var levels = new List<SceneObject>();
        var drops = new List<SceneObject>();
        for (var i = 0; i < GamePlayLevels.Plans.Length; i++)
        {
            var level = PickLevelBuilder.Build(world, levelsRoot, dropRoot, i, GamePlayLevels.Plans[i], palette);
            levels.Add(level.Root);
            drops.Add(level.DropPoint);
        }

        var guideCubes = GamePlayHazards.Build(world, levels[0], palette);

        var clips = world.GetSystem<ClipLibrary>();
        var cars = new List<SceneObject>();
        foreach (var model in TaxiBuilder.Models)
        {
            var car = world.Create(model.Name + " taxi");
            car.SetActive(false);
            var parts = TaxiBuilder.Build(world, car, model, palette);
            var mission = car.Add(new gamePlay
            {
                timeText = hud.TimeText,
                LevelCompletPannel = hud.CompletePanel,
                levelFailedPanel = hud.FailPanel,
                driveControls = hud.DriveControls,
                handleTrigger = parts.Handle,
                door = parts.Door,
                sitPoint = parts.Seat,
                PicKWayPoints = parts.PickMarks,
                WayPoints = parts.DropMarks,
                dropPoint = drops,
            });
            mission.finish = Sound(car, clips.Get(ClipNames.Coin));
            mission.win = Sound(car, clips.Get(ClipNames.Success));
            mission.fail = Sound(car, clips.Get(ClipNames.Failure));
            car.Add(new levelcomplete { levelcomp = hud.CompletePanel, levelfail = hud.FailPanel, Crash = hud.CrashNotice, HumanDead = hud.HumanNotice });
            car.Add(new fail
            {
                faillev = hud.FailPanel,
                carcolider = clips.Get(ClipNames.Crash),
                humanfemale0 = clips.Get(ClipNames.ScreamFemale),
                humanfemale = clips.Get(ClipNames.ScreamFemale),
                malehuman = clips.Get(ClipNames.ScreamMale),
            });
            car.Add(new BeCarefull { driver = hud.WarningNotice });
            car.Add(new Hud.FailWitness { reason = hud.FailReason });
            car.Add(new GlowCubeCar3 { GloCube = guideCubes });
            car.Add(new ResetToRoad { plan = plan });
            cars.Add(car);
        }

        hud.Hud.levels = levels;
        hud.Hud.Jeep = cars;
        hud.Hud.PickModeLevelsTime = [.. GamePlayLevels.PickModeLevelsTime];

        hud.Canvas.Object.Add<Hud.MuteKey>();

        var manager = world.Create("Mission manager");
        manager.Add(new Autopilot { plan = plan, roads = city.Roads, levels = [.. GamePlayLevels.Plans] });
    }

    private static SoundSource Sound(SceneObject car, AudioClip clip) => car.Add(new SoundSource { Clip = clip });
}
