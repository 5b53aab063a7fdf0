using Fareway.Launch;
using Fareway.Platform.Hosting;
using Fareway.Platform.Logging;

namespace Fareway.Desktop;

/// <summary><c>fareway --headless</c>: the game with no window, stepped at a fixed frame delta as fast as the CPU allows.</summary>
internal static class HeadlessRun
{
    public static int Run(LaunchSettings settings)
    {
        var world = GameLaunch.CreateWorld(settings, out var firstScene, new StderrSink(LogLevel.Warning));
        var host = new HeadlessHost(world);
        var session = new GameSession(world, settings);
        world.Scenes.LoadNow(firstScene);

        // A headless run is reproducible: remote settings, when asked for, arrive in its first frame every time.
        world.TryGetSystem<Platform.Services.RemoteSettings>()?.WaitForFetch();
        while (!session.ShouldStop(host.Elapsed))
        {
            host.Step();
        }

        world.Shutdown();
        return session.CheckLastSave(session.Finish(Console.Out), Console.Error);
    }
}
