using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Input;
using Fareway.Platform.Rendering;
using Fareway.Platform.UI;
using Raylib_cs;

namespace Fareway.Desktop.Backend;

/// <summary>What the window is opened with.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Fareway";

    public bool Fullscreen { get; init; }

    public bool Audio { get; init; } = true;

    public bool Msaa { get; init; }

    /// <summary>Frames a second to hold to; 0 draws as fast as it can (benchmarks, screenshots).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Where F12 writes its screenshots.</summary>
    public string? ScreenshotFolder { get; init; }
}

/// <summary>The raylib window: opens it, reads input, draws the scene and the UI, pumps the sound.</summary>
public sealed class RaylibWindow : IGameWindow, IWorldRenderer
{
    private readonly WindowOptions options;
    private readonly GpuCache cache = new();
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly RaylibAudio audio = new();
    private readonly InputMap input = new();
    private readonly RaylibInputDevice device = new();
    private string? screenshotPath;
    private StrayScreenshots? strays;
    private string? awaitingRaylibShot;
    private int framesToAwaitRaylibShot;
    private World? world;
    private bool open;

    private RaylibWindow(WindowOptions options)
    {
        this.options = options;
        scene = new SceneRenderer(cache) { Tuning = RenderTuning.Parse(Environment.GetEnvironmentVariable("FAREWAY_RENDER")) };
        ui = new UiRenderer(cache);
    }

    /// <summary>Opens the window, or says why it cannot (no display).</summary>
    public static RaylibWindow? TryOpen(WindowOptions options, out string problem, Action<string>? note = null)
    {
        if (!DisplayCheck.IsAvailable(out problem))
        {
            return null;
        }

        var window = new RaylibWindow(options);
        if (!window.Open(note ?? (_ => { })))
        {
            problem = "the window could not be opened (no OpenGL 3.3 context on this display?).";
            return null;
        }

        return window;
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public (string? Path, string? Error) LastScreenshot { get; private set; }

    /// <summary>3D draw calls of the last frame.</summary>
    public int DrawCalls => scene.DrawCalls;

    /// <summary>Meshes and textures the window holds on the GPU.</summary>
    public (int Meshes, int Textures) GpuHeld => cache.Held;

    /// <summary>3D triangles submitted in the last frame.</summary>
    public long Triangles => scene.Triangles;

    /// <summary>Which savings the 3D pass makes; starts from the <c>FAREWAY_RENDER</c> environment variable.</summary>
    public RenderTuning RenderTuning
    {
        get => scene.Tuning;
        set => scene.Tuning = value;
    }

    public bool AudioPlaying => audio.IsPlaying;

    public void Attach(World world)
    {
        this.world = world;
        world.Renderer = this;
        var system = world.GetSystem<UiSystem>();
        if (ui.Metrics is { } metrics)
        {
            system.Font = metrics;
        }

        if (ui.BoldMetrics is { } boldMetrics)
        {
            system.BoldFont = boldMetrics;
        }

        world.Input.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public void PollInput(InputState state)
    {
        input.Read(device, state);
        if (input.FullscreenPressed)
        {
            ToggleFullscreen();
        }

        if (input.ScreenshotPressed && options.ScreenshotFolder is { } folder)
        {
            Directory.CreateDirectory(folder);
            var target = Path.Combine(folder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            if (!AdoptBuiltInScreenshot(target, replace: false))
            {
                // raylib may write its picture of this press a frame later: take ours now and swap in raylib's
                // when it comes, so no copy stays behind in the working folder.
                RequestScreenshot(target);
                awaitingRaylibShot = target;
                framesToAwaitRaylibShot = RaylibShotFrames;
            }
        }
        else if (awaitingRaylibShot is { } pending)
        {
            if (AdoptBuiltInScreenshot(pending, replace: true) || --framesToAwaitRaylibShot <= 0)
            {
                awaitingRaylibShot = null;
            }
        }
    }

    /// <summary>Frames to look for raylib's own picture of a press after taking ours.</summary>
    private const int RaylibShotFrames = 3;

    /// <summary>
    /// raylib saves its own "screenshotNNN.png" in the working folder when F12 goes down; move that file into
    /// the data folder under our name instead of leaving it behind (and instead of taking a second one).
    /// </summary>
    private bool AdoptBuiltInScreenshot(string target, bool replace)
    {
        if (strays is null || !strays.MoveNewestTo(target, replace, DateTime.UtcNow))
        {
            return false;
        }

        LastScreenshot = (target, null);
        return true;
    }

    public void PumpAudio(World world) => audio.Pump(world.GetSystem<AudioSystem>());

    public void RequestScreenshot(string path) => screenshotPath = Path.GetFullPath(path);

    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    public void Draw(World drawn)
    {
        cache.BeginFrame();
        Raylib.BeginDrawing();
        var sky = drawn.GetSystem<RenderSettings>().Sky;
        Raylib.ClearBackground(SceneRenderer.ToRaylib(sky.HorizonColor));
        scene.Draw(drawn, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        ui.Draw(drawn);
        if (screenshotPath is { } path)
        {
            screenshotPath = null;
            Capture(path);
        }

        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (!open)
        {
            return;
        }

        if (world?.Renderer == this)
        {
            world.Renderer = null;
        }

        // Presses the game never saw (the window out of focus) still left raylib's pictures behind.
        if (options.ScreenshotFolder is { } folder)
        {
            strays?.SweepInto(folder, $"{DateTime.Now:yyyyMMdd-HHmmss-fff}");
        }

        audio.Dispose();
        device.Dispose();
        ui.Dispose();
        scene.Dispose();
        cache.Dispose();
        Raylib.CloseWindow();
        open = false;
    }

    private bool Open(Action<string> note)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        LostDisplay.ExitWithOneLine();
        // raylib writes its F12 pictures into the folder it starts in; a second's margin covers coarse file times.
        strays = new StrayScreenshots(Environment.CurrentDirectory, DateTime.UtcNow - TimeSpan.FromSeconds(1));
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        open = true;
        // Smaller windows shrink the HUD's captions below what can be read.
        Raylib.SetWindowMinSize(UiCanvas.SmallestWindowWidth, UiCanvas.SmallestWindowHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.TargetFps);
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        device.Open(note);
        cache.Initialize();
        scene.Initialize();
        var assets = Path.Combine(AppContext.BaseDirectory, "Assets");
        ui.Initialize(Path.Combine(assets, "DejaVuSans.ttf"), Path.Combine(assets, "DejaVuSans-Bold.ttf"), note);
        if (audio.Open(options.Audio) is { } message)
        {
            note(message);
        }

        return true;
    }

    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            LastScreenshot = Raylib.ExportImage(image, path) ? (path, null) : (null, $"could not write '{path}'");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LastScreenshot = (null, ex.Message);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
