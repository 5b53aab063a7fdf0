using System.Diagnostics;
using Fareway.Launch;
using Fareway.Platform.Logging;

namespace Fareway.Desktop.Backend;

/// <summary>
/// <c>fareway</c> with a window: the same world as the headless run, drawn and fed by the raylib window,
/// stepped at the real frame time (or at a fixed 1/60 s when taking a screenshot, so frame N is the same
/// on every machine).
/// </summary>
internal static class DesktopHost
{
    public static int Run(LaunchSettings settings, WindowSettings window)
    {
        var log = new StderrSink(LogLevel.Warning);
        var options = new WindowOptions
        {
            Fullscreen = window.Fullscreen,
            Audio = !window.NoAudio,
            Msaa = window.Msaa,
            TargetFps = window.Screenshot is null ? 60 : 0,
            ScreenshotFolder = settings.DataFolder,
        };

        // Check before building anything: without a display raylib would take the process down.
        if (!DisplayCheck.IsAvailable(out var problem))
        {
            Console.Error.WriteLine($"fareway: {problem}");
            return 3;
        }

        var world = GameLaunch.CreateWorld(settings, out var firstScene, log);
        world.App.Opener = new Platform.Services.DesktopAddressOpener();
        var session = new GameSession(world, settings) { LingerSeconds = 3 };

        // The first scene is built on a worker while this thread opens the window, which mostly waits on the
        // display and the GL driver. The scene's code never touches raylib, and nothing else touches the world
        // until the build is joined; the window's notes wait for the join too, since the log is the world's.
        // The scene is laid out for the size asked of the window; attaching the window gives the size it got.
        world.Input.ScreenSize = new System.Numerics.Vector2(options.Width, options.Height);
        var building = Task.Run(() =>
        {
            var clock = Stopwatch.StartNew();
            world.Scenes.LoadNow(firstScene);
            return clock.Elapsed;
        });
        var notes = new List<string>();
        using var gameWindow = RaylibWindow.TryOpen(options, out problem, notes.Add);
        var windowReady = SinceProcessStart();
        var built = building.GetAwaiter().GetResult();
        foreach (var note in notes)
        {
            world.Log.Warning(note);
        }

        if (gameWindow is null)
        {
            Console.Error.WriteLine($"fareway: {problem}");
            return 3;
        }

        gameWindow.Attach(world);

        var fixedStep = window.Screenshot is not null;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        double elapsed = 0;
        var exitCode = 0;
        var shotTaken = false;
        while (true)
        {
            gameWindow.PollInput(world.Input);
            if (gameWindow.CloseRequested)
            {
                break;
            }

            var now = clock.Elapsed.TotalSeconds;
            var delta = fixedStep ? 1f / 60f : (float)(now - last);
            last = now;
            var frame = world.Time.FrameCount;
            if (fixedStep && frame == window.ScreenshotFrame)
            {
                gameWindow.RequestScreenshot(window.Screenshot!);
            }

            world.Tick(delta);
            if (frame == 0)
            {
                world.Log.Info(StartupLine(firstScene.Name, built, windowReady, SinceProcessStart()));
            }

            gameWindow.PumpAudio(world);
            elapsed += Math.Min(delta, Platform.Timing.GameTime.MaxFrameDelta);

            if (fixedStep && frame == window.ScreenshotFrame)
            {
                shotTaken = true;
                var (path, error) = gameWindow.LastScreenshot;
                if (path is not null)
                {
                    Console.WriteLine($"screenshot: {path}");
                }
                else
                {
                    Console.Error.WriteLine($"fareway: the screenshot failed: {error}");
                    exitCode = 1;
                }

                break;
            }

            if (session.ShouldStop(elapsed))
            {
                break;
            }
        }

        // A run that ends first (the autopilot done, --max-seconds, the window closed) never reached the
        // frame asked for: say so rather than exit as if the picture had been written.
        if (fixedStep && !shotTaken)
        {
            Console.Error.WriteLine($"fareway: the run ended at frame {world.Time.FrameCount}, before --at-frame {window.ScreenshotFrame}: no screenshot was written.");
            exitCode = 1;
        }

        world.Shutdown();
        var finished = session.Finish(Console.Out);
        return session.CheckLastSave(exitCode != 0 ? exitCode : finished, Console.Error);
    }

    /// <summary>The log's start-up line; the start-up benchmark reads its figures back.</summary>
    public static string StartupLine(string scene, TimeSpan built, TimeSpan windowReady, TimeSpan firstFrame) => string.Create(
        System.Globalization.CultureInfo.InvariantCulture,
        $"start-up: scene {scene} built in {built.TotalMilliseconds:F0} ms; window ready {windowReady.TotalMilliseconds:F0} ms and first frame shown {firstFrame.TotalMilliseconds:F0} ms after the process started");

    // From the process's start as the system recorded it, so the runtime's own start-up counts too.
    private static TimeSpan SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return DateTime.Now - self.StartTime;
    }
}
