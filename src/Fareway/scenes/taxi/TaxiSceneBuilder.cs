using System.Globalization;
using System.Numerics;
using Fareway.City;
using Fareway.Hud;
using Fareway.Mission;
using Fareway.Platform.Animation;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Rendering;
using Fareway.Platform.Vehicles;
using Fareway.Scenes.Kit;

namespace Fareway.Scenes.Taxi;

/// <summary>What a taxi scene builder made, for the scene that called it to add its own (street life, say).</summary>
public sealed record TaxiScene(
    GamePlayHudParts<TaxiHud> Hud,
    FollowCamera Camera,
    IReadOnlyList<SceneObject> Cars,
    IReadOnlyList<SceneObject> Levels,
    SceneObject CallPanel,
    TaxiRoute Route,
    TaxiAutopilot Autopilot);

/// <summary>
/// Turns a taxi map's layout into the playable content of a taxi scene, whoever built the map's ground:
/// the start points, the fifteen jobs ("Level1".."Level15", each with its pick-up zone and its drop point),
/// the water hazards, the free ride's city route, the three taxis with the taxi controller, the chase
/// camera, the HUD with the call panel, and the autopilot. The map's own geometry (ground, roads, water,
/// sky) is the caller's.
/// </summary>
public static class TaxiSceneBuilder
{
    /// <summary>Across the lane.</summary>
    public const float ZoneWidth = 4.6f;

    /// <summary>Along the lane: room to stop in without a precise brake.</summary>
    public const float ZoneLength = 12f;

    public const float StopWidth = 4.6f;
    public const float StopLength = 9f;

    /// <summary>How far round a water area its splash margin reaches.</summary>
    public const float SplashMargin = 1.5f;

    /// <summary>The coins a route fare pays on delivery.</summary>
    public const int RouteFare = 350;

    public static TaxiScene Build(World world, TaxiMapLayout layout, Palette palette)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(layout.Jobs.Count, TaxiMapLayout.JobCount, nameof(layout));
        ArgumentOutOfRangeException.ThrowIfZero(layout.StartingPoints.Count, nameof(layout));

        var cameraObject = world.Create("Main camera");
        cameraObject.Tag = "camera";
        cameraObject.Add(new Camera { FieldOfView = 62, FarPlane = 700 });
        var camera = cameraObject.Add<FollowCamera>();

        var mapArt = TaxiMapArt.Map(layout);
        var hud = GamePlayHud.Build<TaxiHud>(world, root => HudPanels.PlayPanelBuilder.Build(root, mapArt, layout.MapMin, layout.MapMax, camera));
        var call = TaxiHudBuilder.Dress(world, hud);

        var startMarks = StartPoints(world, layout);
        var levels = TaxiJobBuilder.Build(world, layout, palette);
        Water(world, layout);
        var route = TaxiRouteBuilder.Build(world, layout, palette);

        var clips = world.GetSystem<ClipLibrary>();
        var cars = new List<SceneObject>();
        foreach (var model in TaxiBuilder.Models)
        {
            var car = Car(world, model, palette, hud, call, levels, startMarks, route, clips, layout.Roads);
            cars.Add(car);
        }

        hud.Hud.Jeep = cars;
        hud.Hud.levelPausePannel = hud.PausePanel;
        hud.Hud.levelCompletePanel = hud.CompletePanel;
        hud.Hud.nextLabel = hud.CompletePanel.FindChild("Next")?.GetInChildren<Platform.UI.Text>(includeInactive: true);
        hud.Canvas.Object.Add<MuteKey>();
        RouteLine(hud, layout);

        var manager = world.Create("Taxi autopilot");
        var autopilot = manager.Add(new TaxiAutopilot { layout = layout, driveOn = hud.CompletePanel.FindChild("Next") });
        return new TaxiScene(hud, camera, cars, levels, call.Panel, route, autopilot);
    }

    // The way to the current target along the roads, on the street and as dots on the map.
    private static void RouteLine(GamePlayHudParts<TaxiHud> hud, TaxiMapLayout layout)
    {
        var map = hud.Play.Map;
        var dots = new List<Platform.UI.RectLayout>();
        for (var i = 0; i < 40; i++)
        {
            var dot = Platform.UI.Ui.Panel(map.map!.Object, "Route dot", Platform.Rendering.Color.FromHex("#2FA8FF"), 1f);
            dot.RaycastTarget = false;
            dot.Layout.Pivot = new Vector2(0.5f);
            dot.Layout.SizeDelta = new Vector2(4, 4);
            dot.Object.SetActive(false);
            dots.Add(dot.Layout);
        }

        // Under the car and target dots, which are drawn after them.
        map.targetDot!.Transform.SetSiblingIndex(map.map!.Transform.ChildCount - 1);
        map.carDot!.Transform.SetSiblingIndex(map.map.Transform.ChildCount - 1);
        var line = hud.Canvas.Object.Add(new RouteLine { roads = layout.Roads, miniMap = map, mapDots = dots });
        hud.Canvas.Object.Add(new TaxiRouteGuide { line = line });
    }

    private static List<SceneObject> StartPoints(World world, TaxiMapLayout layout)
    {
        var root = world.Create("Starting points");
        for (var i = 0; i < layout.StartingPoints.Count; i++)
        {
            var pose = layout.StartingPoints[i];
            var point = world.Create("Starting point " + (i + 1).ToString(CultureInfo.InvariantCulture), root);
            point.Tag = "StartingPoints";
            point.Transform.Position = pose.Position;
            point.Transform.Rotation = Shapes.Facing(pose.Heading);
        }

        // The levels' own start marks, used where a job starts at its mark rather than at a random point.
        var marks = world.Create("Level start marks");
        var list = new List<SceneObject>();
        for (var i = 0; i < layout.Jobs.Count; i++)
        {
            var start = layout.Jobs[i].Start;
            list.Add(Shapes.Mark(marks, world, "Start " + (i + 1).ToString(CultureInfo.InvariantCulture), start.Position, Shapes.Facing(start.Heading)));
        }

        return list;
    }

    private static void Water(World world, TaxiMapLayout layout)
    {
        var root = world.Create("Water hazards");
        foreach (var area in layout.Water)
        {
            Shapes.Trigger(root, world, "Water", "Water", area.Centre, area.Size);
            // The shallows round it, where the wheels splash before the car goes in.
            var splash = Shapes.Trigger(root, world, "Water splash", "watersplash", area.Centre, area.Size + new Vector3(SplashMargin * 2, 0, SplashMargin * 2));
            splash.Name = "Shallows";
        }
    }

    private static SceneObject Car(World world, TaxiModel model, Palette palette, GamePlayHudParts<TaxiHud> hud, CallPanelParts call, List<SceneObject> levels, List<SceneObject> startMarks, TaxiRoute route, ClipLibrary clips, RoadGraph lanes)
    {
        var car = world.Create(model.Name + " taxi");
        car.SetActive(false);
        var parts = TaxiBuilder.Build(world, car, model, palette);

        // The controller reaches the rear door at "Body"/"DoorRL": the drawn body keeps its own name, and an
        // unscaled "Body" holds the door so the door keeps its shape.
        car.FindChild("Body")!.Name = "Body shell";
        var body = world.Create("Body", car);
        var door = parts.Door.Object;
        door.Transform.SetParent(body.Transform, keepWorldPose: true);
        door.Name = "DoorRL";
        door.Add(new AnimationController { Graph = DoorSwing.Graph(), Enabled = false });
        door.Add<DoorSwing>();

        // The route fares walk to the nearer of the two rear doors.
        var halfW = model.Width / 2;
        var doorZ = parts.Door.LocalPosition.Z + 0.5f;
        Shapes.Mark(car, world, "Door1", new Vector3(halfW + 0.4f, 0, doorZ));
        Shapes.Mark(car, world, "Door2", new Vector3(-halfW - 0.4f, 0, doorZ));

        var controller = car.Add(new PlayerController
        {
            LevelStartPosition = [.. startMarks],
            Levels = levels,
            LevelCompletePanel = hud.CompletePanel,
            LevelFailedPanel = hud.FailPanel,
            MainCanvas = hud.Canvas.Object,
            Player = car,
            MiniMap = hud.Play.Map.map!.Object.Transform.Parent!.Object,
            TimeText = hud.TimeText,
            YesButton = call.Yes,
            LevelFares = [.. TaxiJobs.Fares],
        });
        car.Add(new gamePlay
        {
            taxiJob = controller,
            handleTrigger = parts.Handle,
            door = parts.Door,
            sitPoint = parts.Seat,
            PicKWayPoints = parts.PickMarks,
            WayPoints = parts.DropMarks,
        });

        var male = route.Fares.Where(f => !f.Plan.Female).OrderBy(f => f.Plan.Number).ToList();
        var female = route.Fares.Where(f => f.Plan.Female).OrderBy(f => f.Plan.Number).ToList();
        var pick = clips.Get(ClipNames.Arrive);
        var dropSound = clips.Get(ClipNames.Seated);
        car.Add(new MaleCollision
        {
            M1 = male.ElementAtOrDefault(0)?.Waiting,
            MD1 = male.ElementAtOrDefault(0)?.Shown,
            M2 = male.ElementAtOrDefault(1)?.Waiting,
            MD2 = male.ElementAtOrDefault(1)?.Shown,
            M3 = male.ElementAtOrDefault(2)?.Waiting,
            MD3 = male.ElementAtOrDefault(2)?.Shown,
            m1picksound = pick,
            m2picksound = pick,
            m3picksound = pick,
            m1dropsound = dropSound,
            comp = hud.CompletePanel,
            dropstop = [male.ElementAtOrDefault(0)?.DropStop, male.ElementAtOrDefault(1)?.DropStop, male.ElementAtOrDefault(2)?.DropStop],
            fare = RouteFare,
        });
        car.Add(new Femalecollision
        {
            f1 = female.ElementAtOrDefault(0)?.Waiting,
            FD1 = female.ElementAtOrDefault(0)?.Shown,
            f2 = female.ElementAtOrDefault(1)?.Waiting,
            FD2 = female.ElementAtOrDefault(1)?.Shown,
            f3 = female.ElementAtOrDefault(2)?.Waiting,
            FD3 = female.ElementAtOrDefault(2)?.Shown,
            f1picksound = pick,
            f2picksound = pick,
            f3picksound = pick,
            f1dropsound = dropSound,
            comp = hud.CompletePanel,
            dropstop = [female.ElementAtOrDefault(0)?.DropStop, female.ElementAtOrDefault(1)?.DropStop, female.ElementAtOrDefault(2)?.DropStop],
            fare = RouteFare,
        });
        car.Add(new EnableDisable { Drop = call.DropHint, Parking = call.PickHint });

        // The end rules of the city: what the car must not hit.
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
        car.Add(new FailWitness { reason = hud.FailReason });
        car.Add(new ResetToRoad { lanes = lanes });
        Splashes(world, car, model, palette);
        return car;
    }

    // Wet tyres and spray at the rear wheels, shown while the car is in the shallows.
    private static void Splashes(World world, SceneObject car, TaxiModel model, Palette palette)
    {
        var rear = -(model.Length / 2 - 0.8f);
        var halfW = model.Width / 2 - 0.12f;
        SceneObject Tyre(string name, float x)
        {
            var tyre = Shapes.Mark(car, world, name, new Vector3(x, 0.36f, rear));
            Shapes.Cylinder(tyre, world, "Wet tyre", Vector3.Zero, new Vector3(0.76f, 0.28f, 0.76f), palette.Water, isStatic: false, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
            tyre.SetActive(false);
            return tyre;
        }

        SceneObject Spray(string name, float x)
        {
            var spray = Shapes.Mark(car, world, name, new Vector3(x, 0.1f, rear - 0.3f));
            spray.Add<Platform.Particles.ParticleEmitter>().Apply(Platform.Particles.ParticlePreset.Splash);
            spray.SetActive(false);
            return spray;
        }

        car.Add(new BikeWhele
        {
            tyre1 = Tyre("Wet tyre left", halfW),
            tyre2 = Tyre("Wet tyre right", -halfW),
            tyre1splash = Spray("Splash left", halfW),
            tyre2splash = Spray("Splash right", -halfW),
        });
    }
}
