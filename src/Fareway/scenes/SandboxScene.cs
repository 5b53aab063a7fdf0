using System.Numerics;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Particles;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;
using Fareway.Scenes.Sandbox;

namespace Fareway.Scenes;

/// <summary>
/// Builds a development scene showing what the engine draws, plays and simulates: a sunny crossroads with
/// a few blocks of buildings and trees, a box taxi to drive, a follow camera, exhaust and dust, an engine
/// hum and music, and a panel with a button, a text, a slider and a speed bar.
/// </summary>
public static class SandboxScene
{
    /// <summary>Colours the smoke test looks for in the picture.</summary>
    public static readonly Color Grass = Color.FromHex("#7CC36B");
    public static readonly Color Asphalt = Color.FromHex("#50555E");
    public static readonly Color Taxi = Color.FromHex("#FFC928");
    public static readonly Color SkyTop = Color.FromHex("#3B8FE4");
    public static readonly Color SkyHorizon = Color.FromHex("#CDEBFA");
    public static readonly Color Brick = Color.FromHex("#E0705A");

    public static void Build(World world)
    {
        var settings = world.GetSystem<RenderSettings>();
        settings.Sky = new SkyMaterial("Sandbox Sky", SkyTop, SkyHorizon, Grass);
        settings.AmbientColor = new Color(0.6f, 0.63f, 0.7f);
        settings.FogStart = 90;
        settings.FogEnd = 260;

        var sun = world.Create("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.5f, -0.85f, 0.65f), Vector3.UnitY);
        sun.Add<DirectionalLight>().Intensity = 0.72f;

        var materials = new Palette();
        BuildGround(world, materials);
        BuildBlocks(world, materials);
        var car = BuildCar(world, materials);

        var cameraObject = world.Create("Main Camera");
        cameraObject.Tag = "MainCamera";
        var camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 55;
        camera.FarPlane = 600;
        var follow = cameraObject.Add<FollowCamera>();
        follow.Target = car.Transform;
        follow.Snap();

        var clips = world.GetSystem<ClipLibrary>();
        var music = world.Create("Music").Add<SoundSource>();
        music.Clip = clips.Get(ClipNames.Music);
        music.Loop = true;
        music.Volume = 0.35f;
        music.PlayOnEnable = true;

        BuildPanel(world, car.Get<SandboxDriver>()!, clips, car);
    }

    private sealed class Palette
    {
        public readonly Material Grass = new("Grass", SandboxScene.Grass);
        public readonly Material Asphalt = new("Asphalt", SandboxScene.Asphalt);
        public readonly Material Pavement = new("Pavement", Color.FromHex("#C9C3B5"));
        public readonly Material Paint = new("Road Paint", Color.FromHex("#F7F4EA"));
        public readonly Material Roof = new("Roof", Color.FromHex("#5B5F6B"));
        public readonly Material Window = new("Window", Color.FromHex("#A9D8F0"));
        public readonly Material Trunk = new("Trunk", Color.FromHex("#8A5A3B"));
        public readonly Material Leaves = new("Leaves", Color.FromHex("#3FA45B"));
        public readonly Material LeavesDark = new("Leaves Dark", Color.FromHex("#2E8A4A"));
        public readonly Material Taxi = new("Taxi", SandboxScene.Taxi);
        public readonly Material TaxiDark = new("Taxi Trim", Color.FromHex("#2B2F38"));
        public readonly Material Glass = new("Car Glass", Color.FromHex("#3C4A5C"));
        public readonly Material Tyre = new("Tyre", Color.FromHex("#1C1D21"));
        public readonly Material Sign = new("Roof Sign", Color.FromHex("#FFF6D5")) { Unlit = true };
        public readonly Material TailLight = new("Tail Light", Color.FromHex("#E5484D")) { Unlit = true };
        public readonly Material HeadLight = new("Head Light", Color.FromHex("#FFFBEA")) { Unlit = true };
        public readonly Material Shadow = new("Blob Shadow", new Color(0.05f, 0.07f, 0.1f, 0.32f)) { Unlit = true };

        public readonly Material[] Walls =
        [
            new("Wall Brick", Brick),
            new("Wall Cream", Color.FromHex("#F2CC8F")),
            new("Wall Teal", Color.FromHex("#3D9A9B")),
            new("Wall Lilac", Color.FromHex("#9A8FC9")),
            new("Wall Blue", Color.FromHex("#5B8DEF")),
        ];
    }

    private static SceneObject Part(World world, string name, SceneObject? parent, PrimitiveShape shape, Material material, Vector3 position, Vector3 scale, bool isStatic, Quaternion? rotation = null)
    {
        var obj = world.Create(name, parent);
        obj.IsStatic = isStatic;
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        if (rotation is { } r)
        {
            obj.Transform.LocalRotation = r;
        }

        obj.Add<MeshRenderer>().Set(shape, material);
        return obj;
    }

    private static void BuildGround(World world, Palette m)
    {
        var ground = world.Create("Ground");
        Part(world, "Grass", ground, PrimitiveShape.Plane, m.Grass, Vector3.Zero, new Vector3(400, 1, 400), true);
        foreach (var (name, size) in new[] { ("Road NS", new Vector3(10, 0.1f, 200)), ("Road EW", new Vector3(200, 0.1f, 10)) })
        {
            Part(world, name, ground, PrimitiveShape.Box, m.Asphalt, new Vector3(0, 0.05f, 0), size, true);
        }

        for (var i = -95; i <= 95; i += 6)
        {
            if (Math.Abs(i) < 7)
            {
                continue;
            }

            Part(world, "Dash", ground, PrimitiveShape.Box, m.Paint, new Vector3(0, 0.11f, i), new Vector3(0.25f, 0.02f, 2.5f), true);
            Part(world, "Dash", ground, PrimitiveShape.Box, m.Paint, new Vector3(i, 0.11f, 0), new Vector3(2.5f, 0.02f, 0.25f), true);
        }

        // Pavements along both roads, in four L-shaped corners.
        foreach (var sx in new[] { -1, 1 })
        {
            foreach (var sz in new[] { -1, 1 })
            {
                Part(world, "Pavement", ground, PrimitiveShape.Box, m.Pavement, new Vector3(sx * 6.25f, 0.12f, sz * 53), new Vector3(2.5f, 0.24f, 94), true);
                Part(world, "Pavement", ground, PrimitiveShape.Box, m.Pavement, new Vector3(sx * 53, 0.12f, sz * 6.25f), new Vector3(94, 0.24f, 2.5f), true);
            }
        }
    }

    private static void BuildBlocks(World world, Palette m)
    {
        var blocks = world.Create("Blocks");
        var rng = new RandomSource(7);
        var index = 0;
        foreach (var sx in new[] { -1, 1 })
        {
            foreach (var sz in new[] { -1, 1 })
            {
                for (var row = 0; row < 3; row++)
                {
                    for (var col = 0; col < 3; col++)
                    {
                        var x = sx * (16 + col * 14);
                        var z = sz * (16 + row * 14);
                        if (row == 0 && col == 1)
                        {
                            Tree(world, blocks, m, new Vector3(x - sx * 3, 0, z), rng);
                            Tree(world, blocks, m, new Vector3(x + sx * 3, 0, z + sz * 4), rng);
                            continue;
                        }

                        var height = rng.Range(7f, 26f);
                        var size = new Vector3(rng.Range(8f, 11f), height, rng.Range(8f, 11f));
                        Building(world, blocks, m, m.Walls[index++ % m.Walls.Length], new Vector3(x, 0, z), size);
                    }
                }
            }
        }

        // Trees along the road in front of the start.
        for (var i = 0; i < 5; i++)
        {
            Tree(world, blocks, m, new Vector3(-9.5f, 0, 14 + i * 9), rng);
            Tree(world, blocks, m, new Vector3(9.5f, 0, 18 + i * 9), rng);
        }
    }

    private static void Building(World world, SceneObject parent, Palette m, Material wall, Vector3 at, Vector3 size)
    {
        var building = world.Create("Building", parent);
        building.IsStatic = true;
        building.Transform.LocalPosition = at;
        Part(world, "Walls", building, PrimitiveShape.Box, wall, new Vector3(0, size.Y / 2, 0), size, true);
        Part(world, "Roof", building, PrimitiveShape.Box, m.Roof, new Vector3(0, size.Y + 0.25f, 0), new Vector3(size.X + 0.6f, 0.5f, size.Z + 0.6f), true);
        // Window bands on every face, one per floor.
        for (var y = 2.2f; y < size.Y - 1; y += 3.2f)
        {
            Part(world, "Windows", building, PrimitiveShape.Box, m.Window, new Vector3(0, y, 0), new Vector3(size.X + 0.08f, 1.2f, size.Z * 0.8f), true);
            Part(world, "Windows", building, PrimitiveShape.Box, m.Window, new Vector3(0, y, 0), new Vector3(size.X * 0.8f, 1.2f, size.Z + 0.08f), true);
        }
    }

    private static void Tree(World world, SceneObject parent, Palette m, Vector3 at, RandomSource rng)
    {
        var tree = world.Create("Tree", parent);
        tree.IsStatic = true;
        tree.Transform.LocalPosition = at;
        var scale = rng.Range(0.85f, 1.25f);
        Part(world, "Trunk", tree, PrimitiveShape.Cylinder, m.Trunk, new Vector3(0, 1 * scale, 0), new Vector3(0.45f, 2, 0.45f) * scale, true);
        Part(world, "Crown", tree, PrimitiveShape.Cone, rng.Range(0, 2) == 0 ? m.Leaves : m.LeavesDark, new Vector3(0, 3.6f * scale, 0), new Vector3(3, 4, 3) * scale, true);
    }

    private static SceneObject BuildCar(World world, Palette m)
    {
        var car = world.Create("Sandbox Taxi");
        car.Tag = "Player";
        car.Transform.Position = new Vector3(-2.5f, 0, -22);
        Part(world, "Body", car, PrimitiveShape.Box, m.Taxi, new Vector3(0, 0.75f, 0), new Vector3(1.9f, 0.8f, 4.2f), false);
        Part(world, "Cabin", car, PrimitiveShape.Box, m.Taxi, new Vector3(0, 1.45f, -0.25f), new Vector3(1.7f, 0.65f, 2.2f), false);
        Part(world, "Windows", car, PrimitiveShape.Box, m.Glass, new Vector3(0, 1.45f, -0.25f), new Vector3(1.74f, 0.45f, 2.0f), false);
        Part(world, "Stripe", car, PrimitiveShape.Box, m.TaxiDark, new Vector3(0, 0.7f, 0), new Vector3(1.94f, 0.14f, 4.0f), false);
        Part(world, "Roof Sign", car, PrimitiveShape.Box, m.Sign, new Vector3(0, 1.9f, -0.25f), new Vector3(0.7f, 0.25f, 0.35f), false);
        Part(world, "Bumper Back", car, PrimitiveShape.Box, m.TaxiDark, new Vector3(0, 0.42f, -2.12f), new Vector3(1.96f, 0.22f, 0.12f), false);
        Part(world, "Bumper Front", car, PrimitiveShape.Box, m.TaxiDark, new Vector3(0, 0.42f, 2.12f), new Vector3(1.96f, 0.22f, 0.12f), false);
        foreach (var x in new[] { -0.7f, 0.7f })
        {
            Part(world, "Tail Light", car, PrimitiveShape.Box, m.TailLight, new Vector3(x, 0.85f, -2.11f), new Vector3(0.34f, 0.16f, 0.04f), false);
            Part(world, "Head Light", car, PrimitiveShape.Box, m.HeadLight, new Vector3(x, 0.85f, 2.11f), new Vector3(0.34f, 0.16f, 0.04f), false);
        }

        Part(world, "Shadow", car, PrimitiveShape.Plane, m.Shadow, new Vector3(0, 0.13f, 0), new Vector3(2.4f, 1, 4.8f), false);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        foreach (var (x, z) in new[] { (-0.95f, 1.35f), (0.95f, 1.35f), (-0.95f, -1.35f), (0.95f, -1.35f) })
        {
            Part(world, "Wheel", car, PrimitiveShape.Cylinder, m.Tyre, new Vector3(x, 0.38f, z), new Vector3(0.76f, 0.32f, 0.76f), false, turn);
        }

        var driver = car.Add<SandboxDriver>();
        var clips = world.GetSystem<ClipLibrary>();
        var engine = car.Add<SoundSource>();
        engine.Clip = clips.Get(ClipNames.Engine);
        engine.Loop = true;
        engine.Volume = 0.25f;
        engine.PlayOnEnable = true;
        driver.Engine = engine;

        var exhaust = world.Create("Exhaust", car);
        exhaust.Transform.LocalPosition = new Vector3(0.55f, 0.35f, -2.15f);
        driver.Exhaust = exhaust.Add<ParticleEmitter>().Apply(ParticlePreset.Exhaust);
        driver.Exhaust.Direction = new Vector3(0, 0.3f, -1);

        var dust = world.Create("Dust", car);
        dust.Transform.LocalPosition = new Vector3(0, 0.1f, -1.8f);
        driver.Dust = dust.Add<ParticleEmitter>().Apply(ParticlePreset.Dust);
        driver.Dust.Rate = 0;
        driver.Dust.Direction = new Vector3(0, 0.5f, -1);
        return car;
    }

    private static void BuildPanel(World world, SandboxDriver driver, ClipLibrary clips, SceneObject car)
    {
        var canvas = Ui.Canvas(world, "Sandbox UI");
        var panel = Ui.Panel(canvas.Object, "Panel");
        panel.Layout.Place(Anchor.TopLeft, new Vector2(24, 24), new Vector2(380, 330));
        var slide = panel.Object.Add<PanelAnimation>();
        slide.InFrom = SlideEdge.Left;
        slide.OutTo = SlideEdge.Left;

        var title = Ui.Text(panel.Object, "Title", "Fareway sandbox", 30, UiTheme.Accent, TextAlign.UpperLeft);
        title.Bold = true;
        title.Layout.Place(Anchor.TopLeft, new Vector2(22, 18), new Vector2(336, 40));

        var help = Ui.Text(panel.Object, "Help", "Drive with W/S or the arrow keys and steer with A/D. Space brakes. The horn is on the button.", 18, UiTheme.Text, TextAlign.UpperLeft);
        help.Layout.Place(Anchor.TopLeft, new Vector2(22, 62), new Vector2(336, 70));

        var audio = world.GetSystem<AudioSystem>();
        var horn = clips.Get(ClipNames.Horn);
        var click = clips.Get(ClipNames.Click);
        var honks = 0;
        var hornButton = Ui.Button(panel.Object, "Horn Button", "Honk!");
        hornButton.Layout.Place(Anchor.TopLeft, new Vector2(22, 140), new Vector2(150, 52));
        var honkCount = Ui.Text(panel.Object, "Honk Count", "No honks yet", 18, UiTheme.Text, TextAlign.MiddleLeft);
        honkCount.Layout.Place(Anchor.TopLeft, new Vector2(188, 140), new Vector2(170, 52));
        hornButton.OnClick.AddListener(() =>
        {
            audio.PlayOneShot(click);
            audio.PlayOneShot(horn, car.Transform.Position, 0.9f);
            honks++;
            honkCount.Value = honks == 1 ? "1 honk" : honks + " honks";
        });

        var volumeLabel = Ui.Text(panel.Object, "Volume Label", "Volume", 18, UiTheme.Text, TextAlign.MiddleLeft);
        volumeLabel.Layout.Place(Anchor.TopLeft, new Vector2(22, 208), new Vector2(100, 28));
        var volume = Ui.Slider(panel.Object, "Volume", 0, 1, audio.Volume);
        volume.Layout.Place(Anchor.TopLeft, new Vector2(120, 208), new Vector2(238, 28));
        volume.OnValueChanged.AddListener(v => audio.Volume = v);

        var speedLabel = Ui.Text(panel.Object, "Speed Label", "0 km/h", 18, UiTheme.Text, TextAlign.MiddleLeft);
        speedLabel.Layout.Place(Anchor.TopLeft, new Vector2(22, 256), new Vector2(100, 28));
        var speedBar = Ui.FillBar(panel.Object, "Speed Bar", 0, UiTheme.Good);
        speedBar.Layout.ParentLayout()!.Place(Anchor.TopLeft, new Vector2(120, 259), new Vector2(238, 22));

        var hud = panel.Object.Add<SandboxHud>();
        hud.Driver = driver;
        hud.SpeedBar = speedBar;
        hud.SpeedLabel = speedLabel;

        var intro = panel.Object.Add<PanelIntro>();
        intro.Panel = slide;
    }
}
