using System.Numerics;
using Fareway.Hud;
using Fareway.Platform.Core;
using Fareway.Platform.Vehicles;

namespace Fareway.Tests.Hud;

/// <summary>
/// A level scene reduced to what its HUDs touch: the chase camera, two cars, ten level roots with their
/// start marks, the pause panels, and the three HUD behaviours on their canvases. Registered as "GamePlay"
/// at build index 4 beside a menu at 1 ("MainMenu", "mainmenu") and "LoadingScene" at 7.
/// </summary>
internal sealed class HudScene
{
    public const int LevelIndex = 4;
    public const int MenuIndex = 1;

    private HudScene(World world)
    {
        var camera = world.Create("Main camera");
        camera.Tag = "camera";
        Camera = camera.Add<FollowCamera>();

        for (var i = 0; i < 2; i++)
        {
            var car = world.Create($"Car {i}");
            car.SetActive(false);
            Cars.Add(car);
        }

        for (var i = 0; i < 10; i++)
        {
            var level = world.Create($"Level {i}");
            level.SetActive(false);
            var start = world.Create("position", level);
            start.Transform.Position = new Vector3(10 * i, 0, -5 * i);
            start.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * i);
            Levels.Add(level);
        }

        PausePanel = Hidden(world, "Pause panel");
        Hud = world.Create("HUD").Add(new playUICityTAxi
        {
            levels = Levels,
            Jeep = Cars,
            levelPausePannel = PausePanel,
            PickModeLevelsTime = [60, 70, 80, 90, 100, 110, 120, 130, 140, 150],
        });

        SmallPausePanel = Hidden(world, "Small pause panel");
        CameraObject = world.Create("Second camera");
        SmallHud = world.Create("Small HUD").Add(new PlayUI { LevelPausePanel = SmallPausePanel, Camera = CameraObject });

        CanvasPausePanel = Hidden(world, "Canvas pause panel");
        CanvasHud = world.Create("Canvas HUD").Add(new CanvasControl { PausePanel = CanvasPausePanel });
    }

    public FollowCamera Camera { get; }

    public List<SceneObject> Cars { get; } = [];

    public List<SceneObject> Levels { get; } = [];

    public SceneObject PausePanel { get; }

    public playUICityTAxi Hud { get; }

    public SceneObject SmallPausePanel { get; }

    public SceneObject CameraObject { get; }

    public PlayUI SmallHud { get; }

    public SceneObject CanvasPausePanel { get; }

    public CanvasControl CanvasHud { get; }

    /// <summary>Registers the level, the menu and the loading scene, loads the level and runs its first frame.</summary>
    public static HudLevel Load(GameWorld game)
    {
        var level = new HudLevel();
        game.RegisterEmptyScene(MenuIndex, "MainMenu", "mainmenu");
        game.RegisterEmptyScene(7, "LoadingScene");
        game.LoadScene(LevelIndex, "GamePlay", world =>
        {
            level.Current = new HudScene(world);
            level.Builds++;
        });
        game.Step();
        return level;
    }

    private static SceneObject Hidden(World world, string name)
    {
        var obj = world.Create(name);
        obj.SetActive(false);
        return obj;
    }
}

/// <summary>The level scene as last built: a reload builds a new one.</summary>
internal sealed class HudLevel
{
    public HudScene Current { get; set; } = null!;

    public int Builds { get; set; }
}
