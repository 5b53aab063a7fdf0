using System.Numerics;
using Fareway.Hud;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;
using Fareway.Scenes.Kit;
using Fareway.Scenes.Sandbox;

namespace Fareway.Scenes;

/// <summary>
/// Builds a development scene showing what the engine draws, plays and simulates: a sunny crossroads inside
/// a ring road, with four blocks of solid buildings and trees; the game's taxi to drive with every steering
/// style, a chase camera (C looks from above), an AI taxi lapping a block, a person walking round the
/// corner, an engine hum and music, and a panel with a button, a text, a slider and a speed bar.
/// </summary>
public static class SandboxScene
{
    /// <summary>Width of every two-way road, metres (the one-way street is half as wide).</summary>
    private const float RoadWidth = 10;

    /// <summary>Distance from the crossroads to the centre line of each side of the ring road.</summary>
    public const float Ring = 60;

    /// <summary>Distance of a lane's centre from the centre line of a two-way road.</summary>
    public const float LaneOffset = RoadWidth / 4;

    /// <summary>How far the two straight roads run out from the crossroads.</summary>
    private const float ArmLength = 100;

    /// <summary>Distance from the crossroads to the walls round the sandbox.</summary>
    private const float EdgeDistance = ArmLength + 30;

    private const float RoadTop = 0.04f;
    private const float PavementWidth = 2.5f;
    private const float PavementTop = 0.16f;

    /// <summary>Centre line of the one-way south road.</summary>
    private const float OneWayX = LaneOffset;

    private static readonly Vector3[] Junctions =
    [
        Vector3.Zero,
        new(0, 0, Ring), new(0, 0, -Ring), new(Ring, 0, 0), new(-Ring, 0, 0),
        new(Ring, 0, Ring), new(Ring, 0, -Ring), new(-Ring, 0, Ring), new(-Ring, 0, -Ring),
    ];

    public static void Build(World world)
    {
        var palette = new Palette();
        var settings = world.GetSystem<RenderSettings>();
        settings.Sky = new SkyMaterial("Sandbox sky", Color.FromHex("#3B8FE4"), Color.FromHex("#CDEBFA"), palette.Grass.Color);
        settings.AmbientColor = new Color(0.7f, 0.7f, 0.74f);
        settings.FogStart = 90;
        settings.FogEnd = 260;

        var sun = world.Create("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.5f, -0.85f, 0.65f), Vector3.UnitY);
        sun.Add(new DirectionalLight { Intensity = 0.72f });

        BuildGround(world, palette);
        BuildBlocks(world, palette);
        var traffic = SandboxTraffic.Build(world, palette);

        var cameraObject = world.Create("Main camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Add(new Camera { FieldOfView = 55, FarPlane = 600 });
        cameraObject.Add(new FollowCamera { Target = traffic.PlayerCar.Object, Distance = 10, Height = 4.6f, LookHeight = 1 });

        var clips = world.GetSystem<ClipLibrary>();
        world.Create("Music").Add(new SoundSource { Clip = clips.Get(ClipNames.Music), Loop = true, Volume = 0.35f, PlayOnEnable = true });

        var canvas = Ui.Canvas(world, "Sandbox UI");
        BuildPanel(world, canvas, traffic.PlayerCar, clips);
        DriveControlsBuilder.Build(canvas.Object, "Drive controls");
    }

    private static void BuildGround(World world, Palette palette)
    {
        var ground = world.Create("Ground");

        // The grass is the solid ground the cars drive on; the roads and pavements are painted over it.
        Shapes.Box(ground, world, "Grass", new Vector3(0, -0.5f, 0), new Vector3(600, 1, 600), palette.Grass, solid: true);

        // Unseen walls in the fog a little beyond the ends of the roads keep the cars on the grass.
        foreach (var (x, z) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
        {
            var edge = Shapes.Mark(ground, world, "Edge", new Vector3(x * EdgeDistance, 2, z * EdgeDistance));
            edge.IsStatic = true;
            edge.Add(new BoxCollider { Size = x != 0 ? new Vector3(2, 4, EdgeDistance * 2) : new Vector3(EdgeDistance * 2, 4, 2) });
        }

        // Two-way roads with a dashed centre line: the north road, the east-west road and the ring.
        var half = RoadWidth / 2;
        var roads = new (Vector3 From, Vector3 To)[]
        {
            (new(0, 0, -half), new(0, 0, ArmLength)),
            (new(-ArmLength, 0, 0), new(ArmLength, 0, 0)),
            (new(-Ring - half, 0, -Ring), new(Ring + half, 0, -Ring)),
            (new(-Ring - half, 0, Ring), new(Ring + half, 0, Ring)),
            (new(-Ring, 0, -Ring), new(-Ring, 0, Ring)),
            (new(Ring, 0, -Ring), new(Ring, 0, Ring)),
        };
        foreach (var (from, to) in roads)
        {
            Road(world, ground, palette, from, to, RoadWidth);
            Dashes(world, ground, palette, from, to);
        }

        // The south road is one-way, northbound into the crossroads: a single lane lined up with the north road's left-hand lane.
        Road(world, ground, palette, new Vector3(OneWayX, 0, -ArmLength), new Vector3(OneWayX, 0, -half), RoadWidth / 2);

        // Pavements round the four blocks inside the ring (the south-west one reaches to the one-way street), and along the roads running out of it.
        var outer = Ring - half;
        foreach (var (sx, sz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            var innerX = BlockInnerX(sx, sz);
            var min = new Vector3(sx > 0 ? innerX : -outer, 0, sz > 0 ? half : -outer);
            var max = new Vector3(sx > 0 ? outer : innerX, 0, sz > 0 ? outer : -half);
            PavementFrame(world, ground, palette, min, max);
        }

        var runOut = ArmLength - Ring - half;
        var runOutCentre = (Ring + half + ArmLength) / 2;
        foreach (var side in new[] { -1, 1 })
        {
            var kerb = side * (half + PavementWidth / 2);
            Pavement(world, ground, palette, new Vector3(kerb, 0, runOutCentre), new Vector3(PavementWidth, 0, runOut));
            Pavement(world, ground, palette, new Vector3(OneWayX + side * (RoadWidth / 4 + PavementWidth / 2), 0, -runOutCentre), new Vector3(PavementWidth, 0, runOut));
            Pavement(world, ground, palette, new Vector3(runOutCentre, 0, kerb), new Vector3(runOut, 0, PavementWidth));
            Pavement(world, ground, palette, new Vector3(-runOutCentre, 0, kerb), new Vector3(runOut, 0, PavementWidth));
        }
    }

    /// <summary>The edge of a block nearest the north-south roads: the one-way street is half as wide as the others.</summary>
    private static float BlockInnerX(int sx, int sz) => sx < 0 && sz < 0 ? OneWayX - RoadWidth / 4 : sx * RoadWidth / 2;

    private static void Road(World world, SceneObject parent, Palette palette, Vector3 from, Vector3 to, float width)
    {
        var alongX = from.Z == to.Z;
        var length = Vector3.Distance(from, to);
        var size = alongX ? new Vector3(length, RoadTop, width) : new Vector3(width, RoadTop, length);
        Shapes.Box(parent, world, "Road", (from + to) / 2 + new Vector3(0, RoadTop / 2, 0), size, palette.Asphalt);
    }

    /// <summary>White dashes along a road's centre line, clear of the junctions.</summary>
    private static void Dashes(World world, SceneObject parent, Palette palette, Vector3 from, Vector3 to)
    {
        var length = Vector3.Distance(from, to);
        var along = (to - from) / length;
        var size = MathF.Abs(along.X) > 0.5f ? new Vector3(2.5f, 0.02f, 0.25f) : new Vector3(0.25f, 0.02f, 2.5f);
        for (var d = 3f; d < length; d += 6)
        {
            var at = from + along * d;
            if (Junctions.Any(j => Vector3.Distance(j, at) < RoadWidth * 0.8f))
            {
                continue;
            }

            Shapes.Box(parent, world, "Dash", at + new Vector3(0, RoadTop + 0.01f, 0), size, palette.LaneMark);
        }
    }

    private static void PavementFrame(World world, SceneObject parent, Palette palette, Vector3 min, Vector3 max)
    {
        var size = max - min;
        var centre = (min + max) / 2;
        var half = PavementWidth / 2;
        Pavement(world, parent, palette, new Vector3(centre.X, 0, min.Z + half), new Vector3(size.X, 0, PavementWidth));
        Pavement(world, parent, palette, new Vector3(centre.X, 0, max.Z - half), new Vector3(size.X, 0, PavementWidth));
        Pavement(world, parent, palette, new Vector3(min.X + half, 0, centre.Z), new Vector3(PavementWidth, 0, size.Z - PavementWidth * 2));
        Pavement(world, parent, palette, new Vector3(max.X - half, 0, centre.Z), new Vector3(PavementWidth, 0, size.Z - PavementWidth * 2));
    }

    private static void Pavement(World world, SceneObject parent, Palette palette, Vector3 centre, Vector3 footprint) =>
        Shapes.Box(parent, world, "Pavement", centre with { Y = PavementTop / 2 }, footprint with { Y = PavementTop }, palette.Pavement);

    private static void BuildBlocks(World world, Palette palette)
    {
        var blocks = world.Create("Blocks");
        var rng = new RandomSource(7);
        var quarters = new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) };
        for (var quarter = 0; quarter < quarters.Length; quarter++)
        {
            // Three rows of three lots from the crossroads outwards; the middle lot of the first row is a little
            // garden. Wall colours step through the palette three at a time from a different colour in each
            // block, so that neighbours differ; the corner building beside the start is terracotta.
            var (sx, sz) = quarters[quarter];
            var lot = 0;
            for (var row = 0; row < 3; row++)
            {
                for (var col = 0; col < 3; col++)
                {
                    var x = BlockInnerX(sx, sz) + sx * (11 + col * 14);
                    var z = sz * (16 + row * 14);
                    if (row == 0 && col == 1)
                    {
                        Tree(world, blocks, palette, new Vector3(x - sx * 3, 0, z), rng);
                        Tree(world, blocks, palette, new Vector3(x + sx * 3, 0, z + sz * 4), rng);
                        continue;
                    }

                    var height = rng.Range(7f, 26f);
                    var size = new Vector3(rng.Range(8f, 11f), height, rng.Range(8f, 11f));
                    var wall = palette.Walls[(1 + lot * 3 + quarter * 2) % palette.Walls.Length];
                    Building(world, blocks, palette, wall, palette.Roofs[(lot + quarter) % palette.Roofs.Length], new Vector3(x, 0, z), size);
                    lot++;
                }
            }
        }

        // Trees along the north road.
        for (var i = 0; i < 5; i++)
        {
            Tree(world, blocks, palette, new Vector3(-9.5f, 0, 14 + i * 9), rng);
            Tree(world, blocks, palette, new Vector3(9.5f, 0, 18 + i * 9), rng);
        }
    }

    private static void Building(World world, SceneObject parent, Palette palette, Material wall, Material roof, Vector3 at, Vector3 size)
    {
        var building = Shapes.Mark(parent, world, "Building", at);
        building.IsStatic = true;
        Shapes.Box(building, world, "Walls", new Vector3(0, size.Y / 2, 0), size, wall, solid: true);
        Shapes.Box(building, world, "Roof", new Vector3(0, size.Y + 0.25f, 0), new Vector3(size.X + 0.6f, 0.5f, size.Z + 0.6f), roof);

        // Window bands on every face, one per floor.
        for (var y = 2.2f; y < size.Y - 1; y += 3.2f)
        {
            Shapes.Box(building, world, "Windows", new Vector3(0, y, 0), new Vector3(size.X + 0.08f, 1.2f, size.Z * 0.8f), palette.WindowBand);
            Shapes.Box(building, world, "Windows", new Vector3(0, y, 0), new Vector3(size.X * 0.8f, 1.2f, size.Z + 0.08f), palette.WindowBand);
        }
    }

    private static void Tree(World world, SceneObject parent, Palette palette, Vector3 at, RandomSource rng)
    {
        var tree = Shapes.Mark(parent, world, "Tree", at);
        tree.IsStatic = true;
        var scale = rng.Range(0.85f, 1.25f);
        Shapes.Cylinder(tree, world, "Trunk", new Vector3(0, 1 * scale, 0), new Vector3(0.45f, 2, 0.45f) * scale, palette.Trunk, solid: true);
        Shapes.Cone(tree, world, "Crown", new Vector3(0, 3.6f * scale, 0), new Vector3(3, 4, 3) * scale, rng.Range(0, 2) == 0 ? palette.Leaves : palette.LeavesLight).Add<ViewBlocker>();
    }

    private static void BuildPanel(World world, UiCanvas canvas, VehicleController car, ClipLibrary clips)
    {
        var panel = Ui.Panel(canvas.Object, "Panel");
        panel.Layout.Place(Anchor.TopLeft, new Vector2(24, 24), new Vector2(380, 398));
        var slide = panel.Object.Add(new PanelAnimation { InFrom = SlideEdge.Left, OutTo = SlideEdge.Left });

        var title = Ui.Text(panel.Object, "Title", "Fareway sandbox", 30, UiTheme.Accent, TextAlign.UpperLeft);
        title.Bold = true;
        title.Layout.Place(Anchor.TopLeft, new Vector2(22, 18), new Vector2(336, 40));

        var help = Ui.Text(panel.Object, "Help", "W/S or the arrows drive, A/D steer, Space is the handbrake, C switches the camera. F11 full screen, F12 screenshot.", 18, UiTheme.Text, TextAlign.UpperLeft);
        help.Layout.Place(Anchor.TopLeft, new Vector2(22, 62), new Vector2(336, 70));

        var audio = world.GetSystem<AudioSystem>();
        var horn = clips.Get(ClipNames.Horn);
        var honks = 0;
        var hornButton = Ui.Button(panel.Object, "Horn button", "Honk!");
        hornButton.Layout.Place(Anchor.TopLeft, new Vector2(22, 140), new Vector2(150, 52));
        var honkCount = Ui.Text(panel.Object, "Honk count", "No honks yet", 18, UiTheme.Text, TextAlign.MiddleLeft);
        honkCount.Layout.Place(Anchor.TopLeft, new Vector2(188, 140), new Vector2(170, 52));
        hornButton.OnClick.AddListener(() =>
        {
            audio.FireAndForget(horn, car.Transform.Position, 0.9f);
            honks++;
            honkCount.Value = honks == 1 ? "1 honk" : honks + " honks";
        });

        var volumeLabel = Ui.Text(panel.Object, "Volume label", "Volume", 18, UiTheme.Text, TextAlign.MiddleLeft);
        volumeLabel.Layout.Place(Anchor.TopLeft, new Vector2(22, 208), new Vector2(100, 28));
        var volume = Ui.Slider(panel.Object, "Volume", 0, 1, audio.Volume);
        volume.Layout.Place(Anchor.TopLeft, new Vector2(120, 208), new Vector2(238, 28));
        volume.OnValueChanged.AddListener(v => audio.Volume = v);

        var speedLabel = Ui.Text(panel.Object, "Speed label", "0 km/h", 18, UiTheme.Text, TextAlign.MiddleLeft);
        speedLabel.Layout.Place(Anchor.TopLeft, new Vector2(22, 256), new Vector2(100, 28));
        var speedBar = Ui.FillBar(panel.Object, "Speed bar", 0, UiTheme.Good);
        speedBar.Layout.ParentLayout()!.Place(Anchor.TopLeft, new Vector2(120, 259), new Vector2(238, 22));

        var steering = Ui.Button(panel.Object, "Steering button", SandboxHud.StyleName(world.GetSystem<VehicleSettings>().Style), color: UiTheme.PanelLight, fontSize: 22);
        steering.Layout.Place(Anchor.TopLeft, new Vector2(22, 326), new Vector2(336, 50));
        steering.OnClick.AddListener(() => SteeringSwitch.Cycle(world));

        panel.Object.Add(new SandboxHud
        {
            Car = car,
            SpeedBar = speedBar,
            SpeedLabel = speedLabel,
            SteeringLabel = steering.Object.FindChild("Label")!.Get<Text>(),
        });
        panel.Object.Add(new PanelIntro { Panel = slide });
    }
}
