using Fareway.Platform.Core;
using Fareway.Platform.Logging;
using Fareway.Platform.Scenes;
using Fareway.Platform.Storage;
using Fareway.Scenes;

namespace Fareway.Launch;

/// <summary>
/// Puts a game together from launch settings: the world with its saved store and log, every scene,
/// the keys the command line sets, and the first scene. Both hosts (window and headless) start here.
/// </summary>
public static class GameLaunch
{
    public static World CreateWorld(LaunchSettings settings, out SceneDefinition firstScene, params ILogSink[] extraSinks)
    {
        try
        {
            DataFolder.Prepare(settings.DataFolder);
        }
        catch (DataFolderException ex)
        {
            throw new LaunchException(ex.Message);
        }

        var bootLog = new Log();
        var fileSink = TryOpenLogFile(settings.DataFolder);
        if (fileSink is not null)
        {
            bootLog.AddSink(fileSink);
        }

        foreach (var sink in extraSinks)
        {
            bootLog.AddSink(sink);
        }

        var store = KeyValueStore.Open(Path.Combine(settings.DataFolder, DataFolder.StoreFileName), bootLog);
        var world = new World(store, settings.Seed) { DataFolder = settings.DataFolder };
        if (fileSink is not null)
        {
            world.Log.AddSink(fileSink);
        }

        foreach (var sink in extraSinks)
        {
            world.Log.AddSink(sink);
        }

        GameStatics.Reset();
        GameScenes.Register(world);

        var sceneText = settings.Scene ?? SceneNames.ConsentIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        firstScene = world.Scenes.LookupNameOrIndex(sceneText)
            ?? throw new LaunchException($"There is no scene '{sceneText}'. Scenes: {string.Join(", ", world.Scenes.All.Select(s => $"{s.Name} ({s.BuildIndex})"))}.");

        foreach (var set in settings.Sets)
        {
            set.ApplyTo(world.Store);
        }

        if (settings.Level is { } level && !LevelArgument.Apply(world.Store, firstScene.Name, level))
        {
            throw new LaunchException($"--level applies to the level scenes ({SceneNames.GamePlay}, {SceneNames.Racing}, {SceneNames.Parking}, {SceneNames.CityTaxi}, {SceneNames.OffroadTaxi}), not to '{firstScene.Name}'.");
        }

        SceneLevels.Check(world.Store, firstScene.Name, settings.Level);

        world.GetSystem<Platform.Ads.PrimaryAdNetwork>().Mode = settings.Ads;
        world.GetSystem<Platform.Ads.SecondaryAdNetwork>().Mode = settings.Ads;
        if (firstScene.BuildIndex != SceneNames.ConsentIndex)
        {
            // Opened straight at a later scene, the game never passes the consent scene that starts the ads.
            var start = world.Create("Ads start");
            start.Add<Monetisation.AdsStartOnOpen>();
            world.KeepAcrossLoads(start);
        }

        // Read away from the game's thread; the values reach the ad settings record in a frame.
        if (settings.RemoteSettings is { } remote)
        {
            world.GetSystem<Platform.Services.RemoteSettings>().Fetch(remote);
        }

        world.Log.Info($"Fareway starting: scene {firstScene}, seed {settings.Seed}, ads {settings.Ads.ToString().ToLowerInvariant()}, data in '{settings.DataFolder}'.");
        return world;
    }

    private static FileSink? TryOpenLogFile(string folder)
    {
        try
        {
            return new FileSink(Path.Combine(folder, DataFolder.LogFileName));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: cannot write the log file in '{folder}': {ex.Message}");
            return null;
        }
    }
}

/// <summary>A launch that cannot go ahead as asked; the message says why, for the player to read.</summary>
public sealed class LaunchException(string message) : Exception(message);
