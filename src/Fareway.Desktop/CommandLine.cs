using System.CommandLine;
using Fareway.Launch;
using Fareway.Platform.Storage;

namespace Fareway.Desktop;

/// <summary>The options of the <c>fareway</c> command and how they turn into launch settings.</summary>
internal sealed class CommandLine
{
    public readonly Option<string?> Scene = new("--scene") { Description = "Open this scene (name or build index) instead of the consent screen." };
    public readonly Option<int?> Level = new("--level") { Description = "Store what the menus store for this level of the chosen scene before it starts." };
    public readonly Option<string[]> Set = new("--set") { Description = "Store a saved key first: KEY=VALUE (int, float with a point, else string; KEY:int=, KEY:float=, KEY:string= force the type).", AllowMultipleArgumentsPerToken = false };
    public readonly Option<bool> Headless = new("--headless") { Description = "Run without a window, as fast as the CPU allows." };
    public readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let the autopilot play the mission; prints 'autoplay: won|lost|timeout' last." };
    public readonly Option<double?> MaxSeconds = new("--max-seconds") { Description = "Stop after this many simulated seconds (unscaled)." };
    public readonly Option<string?> Screenshot = new("--screenshot") { Description = "Write a PNG of frame --at-frame to this file, then exit." };
    public readonly Option<int?> AtFrame = new("--at-frame") { Description = "The frame --screenshot captures (default 60)." };
    public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Open as a borderless full-screen window." };
    public readonly Option<bool> NoAudio = new("--no-audio") { Description = "Play no sound." };
    public readonly Option<bool> Msaa = new("--msaa") { Description = "Smooth edges with 4x multisampling (costly on software rendering)." };
    public readonly Option<string?> SaveDir = new("--save-dir") { Description = "Keep the saved game, logs and screenshots in this folder." };
    public readonly Option<string?> RemoteSettings = new("--remote-settings") { Description = "Read remote settings from this JSON file or http(s) address." };
    public readonly Option<ulong?> Seed = new("--seed") { Description = "Seed the random numbers, for a reproducible run." };
    public readonly Option<bool> ShowSaved = new("--show-saved") { Description = "Print every saved key as 'KEY (type) = VALUE' and exit." };

    public RootCommand Build(Func<ParseResult, int> run)
    {
        var root = new RootCommand("Fareway: drive your fares across the city.");
        foreach (var option in new Option[] { Scene, Level, Set, Headless, Autoplay, MaxSeconds, Screenshot, AtFrame, Fullscreen, NoAudio, Msaa, SaveDir, RemoteSettings, Seed, ShowSaved })
        {
            root.Options.Add(option);
        }

        root.SetAction(run);
        return root;
    }

    public LaunchSettings ToSettings(ParseResult result)
    {
        var headless = result.GetValue(Headless);
        var maxSeconds = result.GetValue(MaxSeconds);
        if (maxSeconds is { } s && (!double.IsFinite(s) || s < 0))
        {
            throw new LaunchException("--max-seconds must be zero or more.");
        }

        var sets = new List<SavedValueArgument>();
        foreach (var text in result.GetValue(Set) ?? [])
        {
            try
            {
                sets.Add(SavedValueArgument.Parse(text));
            }
            catch (FormatException ex)
            {
                throw new LaunchException("--set " + ex.Message);
            }
        }

        return new LaunchSettings
        {
            DataFolder = DataFolder.Resolve(result.GetValue(SaveDir)),
            Scene = result.GetValue(Scene),
            Level = result.GetValue(Level),
            Sets = sets,
            // Headless runs are reproducible by default; a window gets a fresh seed unless one is given.
            Seed = result.GetValue(Seed) ?? (headless ? 0UL : (ulong)Environment.TickCount64),
            Headless = headless,
            Autoplay = result.GetValue(Autoplay),
            MaxSeconds = maxSeconds,
            RemoteSettings = result.GetValue(RemoteSettings),
        };
    }
}
