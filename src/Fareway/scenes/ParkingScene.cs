/*
 * Assembles the car park in one pass, and the order matters because later steps consume what
 * earlier ones return. The camera's follow component goes into the HUD, and the HUD's panels,
 * sliders and texts are then wired into the missions of each vehicle. Levels and vehicles are
 * gathered in two lists and handed back to the HUD at the end, which links the two sides. A helper
 * adds the parking aid to each car, and the same aids are also collected for the HUD's assist
 * button.
 */
using System.Numerics;
using Fareway.Hud;
using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;
using Fareway.Platform.Vehicles;
using Fareway.Scenes.Kit;
using Fareway.Scenes.Parking;

namespace Fareway.Scenes;

/// <summary>
/// Builds the parking scene: a walled car park with its ten levels, the parking vehicles the vehicle
/// selection offers, the chase camera (C looks straight down), the HUD and the autopilot. The HUD puts
/// the chosen vehicle on the chosen level when the scene starts. Every editor value of the scene is set here.
/// </summary>
public static class ParkingScene
{
    public static void Build(World world)
    {
        var palette = new Palette();
        var look = world.GetSystem<YardLook>();
        var render = world.GetSystem<RenderSettings>();
        // Starts on the summer sky; the winter sky goes to the weather component below, with the
        // summer and winter pairs of the other surfaces.
        render.Sky = look.Summer;

        var sun = world.Create("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.4f, -1f, 0.55f), Vector3.UnitY);
        sun.Add(new DirectionalLight { Intensity = 1.05f });

        var cameraObject = world.Create("Main camera");
        cameraObject.Tag = "camera";
        cameraObject.Add(new Camera { FieldOfView = 62, FarPlane = 500 });
        var follow = cameraObject.Add<FollowCamera>();

        // Built after the camera, whose follow component it takes, and before the vehicles, whose
        // missions take its panels and texts.
        var hud = ParkingHud.Build(world, follow);
        // The weather component must already sit on the canvas object when the HUD returns;
        // without it the first assignment below throws.
        var weather = hud.Canvas.Object.Get<Street.Weather>()!;
        weather.RoadSummer = look.Road;
        weather.RoadWinter = look.RoadWinter;
        weather.BlockSummer = look.Block;
        weather.BlockWinter = look.BlockWinter;
        weather.tree01 = look.Tree1;
        weather.tree01Winter = look.Tree1Winter;
        weather.tree02 = look.Tree2;
        weather.tree02Winter = look.Tree2Winter;
        weather.tree03 = look.Tree3;
        weather.tree03Winter = look.Tree3Winter;
        weather.cliffSummer = look.Cliff;
        weather.cliffWinter = look.CliffWinter;
        weather.groundSummer = look.Ground;
        weather.GroundWinter = look.GroundWinter;
        weather.skyBoxWinter = look.Winter;

        YardBuilder.BuildYard(world, look);
        var levelsRoot = world.Create("Parking levels");
        var levels = new List<SceneObject>();
        // Levels are added in plan order, so an index into the list is also the index of its plan.
        for (var i = 0; i < ParkingLevels.Plans.Length; i++)
        {
            levels.Add(YardBuilder.BuildLevel(world, levelsRoot, i, ParkingLevels.Plans[i], look, palette).Root);
        }

        var vehicles = new List<SceneObject>();
        var assists = new List<ParkingAssist>();
        var clips = world.GetSystem<ClipLibrary>();
        foreach (var model in ParkingVehicles.Models)
        {
            var car = world.Create(model.Name + " parking car");
            car.SetActive(false);
            TaxiBuilder.Build(world, car, model, palette);
            // The pick-and-drop countdown rides along, so the level's countdown runs and its end fails the level.
            car.Add(new gamePlay
            {
                timeText = hud.TimeText,
                LevelCompletPannel = hud.CompletePanel,
                levelFailedPanel = hud.FailPanel,
                driveControls = hud.DriveControls,
            });
            // Both missions of a car, and those of all the other cars, share the same panels and
            // drive controls.
            car.Add(new gamePlayParking
            {
                LevelCompletPannel = hud.CompletePanel,
                levelFailedPanel = hud.FailPanel,
                driveControls = hud.DriveControls,
                slider = hud.Progress,
                completeSlider = hud.ProgressBar,
                perText = hud.ProgressText,
                rewardText = hud.RewardText,
            });
            assists.Add(Assist(world, car, model, palette, clips));
            // The arrow floats 0.75 above body plus cabin: heights of 0.9 and 0.6 would put it at
            // 2.25.
            var arrow = Shapes.Mark(car, world, "Bay arrow", new Vector3(0, model.BodyHeight + model.CabinHeight + 0.75f, 0));
            arrow.Add<ArrowLookAt>();
            var green = palette.Solid("#46C46E", unlit: true);
            Shapes.Box(arrow, world, "Arrow shaft", new Vector3(0, 0, -0.2f), new Vector3(0.22f, 0.08f, 0.9f), green, isStatic: false);
            // The two head bars are turned 0.7 radians in opposite directions, so their front ends
            // meet near x = 0, z = 0.56, ahead of the shaft's end at z = 0.25.
            Shapes.Box(arrow, world, "Arrow head", new Vector3(0.17f, 0, 0.35f), new Vector3(0.16f, 0.08f, 0.55f), green, isStatic: false, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.7f));
            Shapes.Box(arrow, world, "Arrow head", new Vector3(-0.17f, 0, 0.35f), new Vector3(0.16f, 0.08f, 0.55f), green, isStatic: false, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f));
            vehicles.Add(car);
        }

        // Made after the loop, so the switch gets the list with the aid of every vehicle in it.
        var assistSwitch = hud.AssistButton.Object.Add(new ParkingAssistSwitch { label = hud.AssistButton.Object.FindChild("Label")!.Get<Platform.UI.Text>(), assists = assists });
        hud.AssistButton.OnClick.AddListener(assistSwitch.Toggle);
        hud.Hud.levels = levels;
        hud.Hud.Jeep = vehicles;

        var manager = world.Create("Parking manager");
        // The one-argument vectors fill both components, giving a square yard centred on the
        // origin.
        manager.Add(new ParkingAutopilot { yardMin = new Vector2(-YardBuilder.HalfSize), yardMax = new Vector2(YardBuilder.HalfSize) });
    }

    /// <summary>The parking aid of one vehicle: its guide lines, its footprint outline and its beeper.</summary>
    private static ParkingAssist Assist(World world, SceneObject car, TaxiModel model, Palette palette, ClipLibrary clips)
    {
        var lines = world.Create("Guide lines", car);
        var guide = palette.Solid("#FFF27A", unlit: true);
        // Each pass makes a left and a right piece, all at the parent's origin; they have no
        // layout until something places them.
        for (var i = 0; i < ParkingAssist.Segments; i++)
        {
            Shapes.Box(lines, world, "Left guide", Vector3.Zero, new Vector3(0.16f, 0.02f, 0.4f), guide, isStatic: false);
            Shapes.Box(lines, world, "Right guide", Vector3.Zero, new Vector3(0.16f, 0.02f, 0.4f), guide, isStatic: false);
        }

        var outline = world.Create("Footprint outline", car);
        var red = palette.Solid("#E5484D", unlit: true);
        // The margin of 0.7 is split over two sides, so the outline runs 0.35 outside the body: a
        // 2 by 4.5 car gets 2.7 by 5.2.
        var (w, l) = (model.Width + 0.7f, model.Length + 0.7f);
        Shapes.Box(outline, world, "Edge", new Vector3(w / 2, 0.05f, 0), new Vector3(0.2f, 0.02f, l), red, isStatic: false);
        Shapes.Box(outline, world, "Edge", new Vector3(-w / 2, 0.05f, 0), new Vector3(0.2f, 0.02f, l), red, isStatic: false);
        Shapes.Box(outline, world, "Edge", new Vector3(0, 0.05f, l / 2), new Vector3(w, 0.02f, 0.2f), red, isStatic: false);
        Shapes.Box(outline, world, "Edge", new Vector3(0, 0.05f, -l / 2), new Vector3(w, 0.02f, 0.2f), red, isStatic: false);
        // Hiding the two parents hides all their pieces at once.
        lines.SetActive(false);
        outline.SetActive(false);
        var beeper = car.Add(new SoundSource { Clip = clips.Get(ClipNames.Tick), Volume = 0.8f });
        // The red here is the material the outline edges already wear.
        return car.Add(new ParkingAssist
        {
            lines = lines,
            outline = outline,
            beeper = beeper,
            red = red,
            amber = palette.Solid("#FFB020", unlit: true),
            green = palette.Solid("#46C46E", unlit: true),
        });
    }
}
