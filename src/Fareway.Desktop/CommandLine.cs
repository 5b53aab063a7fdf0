/*
 * Declares the command's options, gathers them into a root command and turns a parsed command line
 * into LaunchSettings. The same instance must serve Build and ToSettings, because values are
 * looked up by the option objects it holds. Mistakes are caught in two stages: the custom parsers
 * record an error on the parse result, which Refusal reports, while ToSettings throws
 * LaunchException for a bad mix of options or an unreadable --set text. Options that concern only
 * the window, such as Fullscreen, are not copied into the settings; the caller reads them from the
 * parse result.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Fareway.Launch;
using Fareway.Platform.Ads;
using Fareway.Platform.Storage;

namespace Fareway.Desktop;

/// <summary>The options of the <c>fareway</c> command and how they turn into launch settings.</summary>
internal sealed class CommandLine
{
    /// <summary>Printed under a refused command line, instead of the whole help.</summary>
    public const string HelpHint = "Try 'fareway --help' for the options.";

    public readonly Option<string?> Scene = new("--scene") { Description = "Open this scene (name or build index) instead of the consent screen." };
    /// <summary>
    /// The lambda passes the option's name because WholeNumber also serves --at-frame and puts the
    /// name in its error.
    /// </summary>
    public readonly Option<int?> Level = new("--level") { Description = "Store what the menus store for this level of the chosen scene before it starts.", CustomParser = r => WholeNumber(r, "--level") };
    /// <summary>
    /// Each pair needs its own --set: "--set A=1 --set B=2" gives two entries, while in "--set A=1
    /// B=2" the second pair is not taken as a value of --set.
    /// </summary>
    public readonly Option<string[]> Set = new("--set") { Description = "Store a saved key first: KEY=VALUE (int, float with a point, else string; KEY:int=, KEY:float=, KEY:string= force the type).", AllowMultipleArgumentsPerToken = false };
    public readonly Option<bool> Headless = new("--headless") { Description = "Run without a window, as fast as the CPU allows; needs --autoplay or --max-seconds." };
    public readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let the autopilot play the mission; prints 'autoplay: won|lost|timeout' last." };
    public readonly Option<bool> AutoplaySlow = new("--autoplay-slow") { Description = "Like --autoplay, but the autopilot drives slowly (a race's losing side)." };
    /// <summary>
    /// Nullable so that leaving it out differs from giving 0: ToSettings accepts "--headless
    /// --max-seconds 0".
    /// </summary>
    public readonly Option<double?> MaxSeconds = new("--max-seconds") { Description = "Stop after this many simulated seconds (unscaled).", CustomParser = Seconds };
    public readonly Option<string?> Screenshot = new("--screenshot") { Description = "Write a PNG of frame --at-frame to this file, then exit." };
    /// <summary>
    /// Has no default value here, so the caller can tell whether it was typed; the caller fills in
    /// 60.
    /// </summary>
    public readonly Option<int?> AtFrame = new("--at-frame") { Description = "The frame --screenshot captures (default 60).", CustomParser = r => WholeNumber(r, "--at-frame") };
    public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Open as a borderless full-screen window." };
    public readonly Option<bool> NoAudio = new("--no-audio") { Description = "Play no sound." };
    public readonly Option<bool> Msaa = new("--msaa") { Description = "Smooth edges with 4x multisampling (costly on software rendering)." };
    public readonly Option<string?> SaveDir = new("--save-dir") { Description = "Keep the saved game, logs and screenshots in this folder." };
    public readonly Option<string?> RemoteSettings = new("--remote-settings") { Description = "Read remote settings from this JSON file or http(s) address." };
    public readonly Option<AdNetworkMode?> Ads = new("--ads") { Description = "How the stand-in ad networks behave: ready (default), slow, failing or off (no network reachable).", CustomParser = AdsMode };
    public readonly Option<ulong?> Seed = new("--seed") { Description = "Seed the random numbers, for a reproducible run.", CustomParser = SeedNumber };
    public readonly Option<bool> ShowSaved = new("--show-saved") { Description = "Print every saved key as 'KEY (type) = VALUE' and exit." };

    /// <summary>
    /// Makes run the root command's action, so it is called when the parse result is invoked and
    /// its return value becomes the exit code.
    /// </summary>
    public RootCommand Build(Func<ParseResult, int> run)
    {
        var root = new RootCommand("Fareway: drive your fares across the city.");
        // A new option needs an entry here as well as its field; without one the parser would not
        // recognise it.
        foreach (var option in new Option[] { Scene, Level, Set, Headless, Autoplay, AutoplaySlow, MaxSeconds, Screenshot, AtFrame, Fullscreen, NoAudio, Msaa, SaveDir, RemoteSettings, Ads, Seed, ShowSaved })
        {
            root.Options.Add(option);
        }

        root.SetAction(run);
        return root;
    }

    /// <summary>
    /// The one line to print for a command line that cannot run, or null when it can (help and version
    /// requests run even beside a mistake, as the parser decides).
    /// </summary>
    public static string? Refusal(ParseResult result) =>
        result.Errors.Count > 0 && result.Action is ParseErrorAction ? OneLine(result.Errors[0].Message) : null;

    /// <summary>
    /// Expects a result that Refusal has let through. Values left out get their defaults here.
    /// </summary>
    public LaunchSettings ToSettings(ParseResult result)
    {
        var headless = result.GetValue(Headless);
        var autoplaySlow = result.GetValue(AutoplaySlow);
        // --autoplay-slow alone also turns autoplay on, so it satisfies the headless check below
        // and sets both flags in the settings.
        var autoplay = result.GetValue(Autoplay) || autoplaySlow;
        var maxSeconds = result.GetValue(MaxSeconds);
        // --show-saved is exempt because it prints and exits without starting a run.
        if (headless && !autoplay && maxSeconds is null && !result.GetValue(ShowSaved))
        {
            throw new LaunchException("--headless needs --autoplay or --max-seconds S: without a window and without either, the run would never end.");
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
                // Rethrown as LaunchException because that is the type the caller catches and
                // prints; the prefix says which option was wrong. The first bad entry ends the
                // loop.
                throw new LaunchException("--set: " + ex.Message);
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
            Autoplay = autoplay,
            AutoplaySlow = autoplaySlow,
            MaxSeconds = maxSeconds,
            RemoteSettings = result.GetValue(RemoteSettings),
            Ads = result.GetValue(Ads) ?? AdNetworkMode.Ready,
        };
    }

    /// <summary>
    /// Accepts a leading sign but no spaces, separators or decimals. "+5" gives 5; "-1" parses but
    /// fails the range test; "1,000" and "2147483648" (one above int.MaxValue) do not parse. The
    /// null returned on failure counts for nothing by itself: the added error is what stops the
    /// run.
    /// </summary>
    private static int? WholeNumber(ArgumentResult result, string option)
    {
        var text = Token(result);
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= 0)
        {
            return value;
        }

        result.AddError($"{option}: expected a whole number >= 0, got '{Shorten(text)}'.");
        return null;
    }

    /// <summary>
    /// Takes a decimal point and an exponent whatever the system's culture, so "1.5" and "2e3"
    /// (2000) work. The finite test is needed because "NaN" and "Infinity" parse as doubles, and
    /// NaN or infinity is no usable time limit.
    /// </summary>
    private static double? Seconds(ArgumentResult result)
    {
        var text = Token(result);
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) && value >= 0)
        {
            return value;
        }

        result.AddError($"--max-seconds: expected a number of seconds >= 0, got '{Shorten(text)}'.");
        return null;
    }

    /// <summary>
    /// Leaves the matching to AdNetworkTimings.Parse, which trims and ignores case, so "Slow" is
    /// accepted. The names in the error text must be kept in step with that method.
    /// </summary>
    private static AdNetworkMode? AdsMode(ArgumentResult result)
    {
        var text = Token(result);
        if (AdNetworkTimings.Parse(text) is { } mode)
        {
            return mode;
        }

        result.AddError($"--ads: expected ready, slow, failing or off, got '{Shorten(text)}'.");
        return null;
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so "+1", "-1" and " 1" are refused, as is a number
    /// above ulong.MaxValue.
    /// </summary>
    private static ulong? SeedNumber(ArgumentResult result)
    {
        var text = Token(result);
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        result.AddError($"--seed: expected a whole number from 0 to {ulong.MaxValue.ToString(CultureInfo.InvariantCulture)}, got '{Shorten(text)}'.");
        return null;
    }

    /// <summary>
    /// Takes the last token, or empty text when there is none; each parser above refuses empty
    /// text, so a missing value ends in its normal error.
    /// </summary>
    private static string Token(ArgumentResult result) => result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";

    /// <summary>Quotes at most the start of what was typed, so a refusal stays one readable line.</summary>
    internal static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    /// <summary>
    /// Turns each line break into a space, since the message is printed behind a "fareway:" prefix
    /// as a single line.
    /// </summary>
    private static string OneLine(string message) => message.ReplaceLineEndings(" ");
}
