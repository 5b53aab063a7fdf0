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
    public const ulong CitySeed = DistrictBuilder.CitySeed;

    /// <summary>Blocks along each side of the district the levels are laid out in.</summary>
    public const int DistrictBlocks = 5;

    public static void Build(World world) => Build(world, DistrictBlocks);

    /// <summary>The same scene on a square district of <paramref name="blocks"/> blocks a side (at least the levels' own five), grown from the same seed.</summary>
    public static void Build(World world, int blocks) => Build(world, blocks, null);

    /// <summary>The same scene with <paramref name="streetLife"/> cars and walkers in place of the saved density's.</summary>
    public static void Build(World world, int blocks, (int Cars, int Walkers)? streetLife)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(blocks, DistrictBlocks);
        var district = DistrictBuilder.Build(world, blocks);
        var (plan, city, palette, follow) = (district.Plan, district.City, district.Palette, district.Camera);

        var hud = GamePlayHud.Build<Hud.playUICityTAxi>(world, plan, follow);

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
        if (streetLife is { } crowd)
        {
            StreetLifeBuilder.Build(world, city, crowd.Cars, crowd.Walkers, GamePlayLevels.Plans, GamePlayHazards.ClosedLanes);
        }
        else
        {
            StreetLifeBuilder.Build(world, city, GamePlayLevels.Plans, GamePlayHazards.ClosedLanes);
        }

        var clips = world.GetSystem<ClipLibrary>();
        var cars = new List<SceneObject>();
        foreach (var model in TaxiBuilder.Models)
        {
            var car = PlayerTaxiBuilder.Build(world, model, palette, hud, drops, plan);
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
            car.Add(new GlowCubeCar3 { GloCube = guideCubes });
            cars.Add(car);
        }

        hud.Hud.levelPausePannel = hud.PausePanel;
        hud.Hud.levels = levels;
        hud.Hud.Jeep = cars;
        hud.Hud.PickModeLevelsTime = [.. GamePlayLevels.PickModeLevelsTime];

        hud.Canvas.Object.Add<Hud.MuteKey>();

        var manager = world.Create("Mission manager");
        manager.Add(new Autopilot { plan = plan, roads = city.Roads, levels = [.. GamePlayLevels.Plans] });
    }
}
