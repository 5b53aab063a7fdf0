/*
 * Checks refusals at three depths. CommandLine.Refusal judges a parse result and returns a message
 * or null; ToSettings throws LaunchException for rules on combinations of options and on saved
 * values; and the real game process turns either kind into exit code 2 and a line starting with
 * "fareway: " on its error stream. The in-process tests only parse and convert, so no game starts
 * there.
 */
using Fareway.Launch;

namespace Fareway.Desktop.Tests;

/// <summary>What the command line refuses, and how: one plain line naming the option, never a .NET type, a stack or the whole help.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Longer than the 65536 characters a saved value may have. The in-process test and the child
    /// process test both use it, and their messages quote its length.
    /// </summary>
    private static readonly string BigValue = new('a', 100_000);

    /// <summary>
    /// Build wants an action to run, but parsing never invokes it, so the 0 it returns plays no
    /// part.
    /// </summary>
    private static System.CommandLine.ParseResult Parse(params string[] args) => new CommandLine().Build(_ => 0).Parse(args);

    /// <summary>
    /// The rows go past plain typing errors: 99999999999 is a whole number but does not fit an int,
    /// which ends at 2147483647, and "Infinity" is text that .NET can read as a double. Negative
    /// numbers must reach their option as its value, not be taken for options themselves, or the
    /// message could not quote them.
    /// </summary>
    [Theory]
    [InlineData("--at-frame: expected a whole number >= 0, got 'x'.", "--at-frame", "x")]
    [InlineData("--at-frame: expected a whole number >= 0, got '-3'.", "--screenshot", "x.png", "--at-frame", "-3")]
    [InlineData("--at-frame: expected a whole number >= 0, got '99999999999'.", "--at-frame", "99999999999")]
    [InlineData("--level: expected a whole number >= 0, got 'two'.", "--level", "two")]
    [InlineData("--level: expected a whole number >= 0, got '-1'.", "--scene", "GamePlay", "--level", "-1")]
    [InlineData("--max-seconds: expected a number of seconds >= 0, got '-5'.", "--max-seconds", "-5")]
    [InlineData("--max-seconds: expected a number of seconds >= 0, got 'Infinity'.", "--max-seconds", "Infinity")]
    [InlineData("--seed: expected a whole number from 0 to 18446744073709551615, got '-4'.", "--seed", "-4")]
    [InlineData("Unrecognized command or argument '--lvl'.", "--lvl", "3")]
    [InlineData("Required argument missing for option: '--level'.", "--level")]
    [InlineData("--ads: expected ready, slow, failing or off, got 'sometimes'.", "--ads", "sometimes")]
    public void A_bad_option_is_refused_in_one_plain_line(string expected, params string[] args)
    {
        var refusal = CommandLine.Refusal(Parse(args));
        Assert.Equal(expected, refusal);
        Assert.DoesNotContain("System.", refusal);
    }

    /// <summary>
    /// These sit on the edges of what is allowed: frame 0 is the lowest, and 18446744073709551615
    /// is the largest ulong. A minus sign inside a --set value is no error.
    /// </summary>
    [Theory]
    [InlineData("--scene", "GamePlay", "--level", "3", "--at-frame", "0", "--max-seconds", "2.5", "--seed", "18446744073709551615")]
    [InlineData("--help")]
    [InlineData("--set", "Name=-3")]
    public void Good_options_are_not_refused(params string[] args) => Assert.Null(CommandLine.Refusal(Parse(args)));

    /// <summary>
    /// The null row leaves --ads out altogether to test the default, and "Failing" with its capital
    /// shows that case does not matter.
    /// </summary>
    [Theory]
    [InlineData(null, Platform.Ads.AdNetworkMode.Ready)]
    [InlineData("ready", Platform.Ads.AdNetworkMode.Ready)]
    [InlineData("slow", Platform.Ads.AdNetworkMode.Slow)]
    [InlineData("Failing", Platform.Ads.AdNetworkMode.Failing)]
    [InlineData("off", Platform.Ads.AdNetworkMode.Off)]
    public void The_ad_networks_behave_as_ads_says_ready_when_it_says_nothing(string? mode, Platform.Ads.AdNetworkMode expected)
    {
        var commandLine = new CommandLine();
        string[] args = mode is null ? ["--save-dir", Path.GetTempPath()] : ["--ads", mode, "--save-dir", Path.GetTempPath()];
        Assert.Equal(expected, commandLine.ToSettings(commandLine.Build(_ => 0).Parse(args)).Ads);
    }

    [Fact]
    public void Numbers_read_as_typed()
    {
        // The same instance has to build the parser and supply the options to GetValue, since
        // values are looked up by the option object and not by its name.
        var commandLine = new CommandLine();
        var parsed = commandLine.Build(_ => 0).Parse(["--at-frame", "0", "--level", "9", "--max-seconds", "1.5", "--seed", "7"]);
        Assert.Equal(0, parsed.GetValue(commandLine.AtFrame));
        Assert.Equal(9, parsed.GetValue(commandLine.Level));
        Assert.Equal(1.5, parsed.GetValue(commandLine.MaxSeconds));
        Assert.Equal(7UL, parsed.GetValue(commandLine.Seed));
    }

    /// <summary>
    /// A limit of 0 seconds still counts as a limit, and --show-saved is accepted without one. The
    /// last row has no --headless, so the rule does not apply to it.
    /// </summary>
    [Theory]
    [InlineData(true, "--headless")]
    [InlineData(true, "--headless", "--scene", "GamePlay", "--level", "2")]
    [InlineData(false, "--headless", "--autoplay")]
    [InlineData(false, "--headless", "--autoplay-slow")]
    [InlineData(false, "--headless", "--max-seconds", "0")]
    [InlineData(false, "--headless", "--show-saved")]
    [InlineData(false, "--scene", "GamePlay")]
    public void A_headless_run_needs_the_autopilot_or_a_time_limit_to_end(bool refused, params string[] args)
    {
        var commandLine = new CommandLine();
        var parsed = commandLine.Build(_ => 0).Parse([.. args, "--save-dir", Path.GetTempPath()]);
        if (refused)
        {
            // Each option is valid alone, so parsing succeeds and the refusal comes only when the
            // settings are made from them together.
            var ex = Assert.Throws<LaunchException>(() => commandLine.ToSettings(parsed));
            Assert.Equal("--headless needs --autoplay or --max-seconds S: without a window and without either, the run would never end.", ex.Message);
        }
        else
        {
            // No assertion is needed: an exception from here fails the test.
            commandLine.ToSettings(parsed);
        }
    }

    /// <summary>
    /// The slow option is enough by itself: it sets both flags, and adding --autoplay changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(false, false, "--scene", "gameplayRacing")]
    [InlineData(true, false, "--autoplay")]
    [InlineData(true, true, "--autoplay-slow")]
    [InlineData(true, true, "--autoplay", "--autoplay-slow")]
    public void The_slow_autopilot_option_turns_the_autopilot_on_as_a_slow_driver(bool autoplay, bool slow, params string[] args)
    {
        var commandLine = new CommandLine();
        var settings = commandLine.ToSettings(commandLine.Build(_ => 0).Parse([.. args, "--save-dir", Path.GetTempPath()]));
        Assert.Equal(autoplay, settings.Autoplay);
        Assert.Equal(slow, settings.AutoplaySlow);
    }

    [Fact]
    public void A_set_value_longer_than_the_store_keeps_is_refused_when_the_command_line_is_read()
    {
        var commandLine = new CommandLine();
        var parsed = commandLine.Build(_ => 0).Parse(["--set", "Big=" + BigValue, "--save-dir", Path.GetTempPath()]);
        var ex = Assert.Throws<LaunchException>(() => commandLine.ToSettings(parsed));
        Assert.Equal("--set: the value of Big is 100000 characters; a saved value is at most 65536.", ex.Message);
    }

    /// <summary>
    /// Each row holds the first error line and the arguments that cause it. Rows about another rule
    /// that use --headless also pass --autoplay, so that the missing time limit is not what gets
    /// refused. The level 12 row depends on the scene, whose levels end at 9.
    /// </summary>
    public static TheoryData<string, string[]> Refusals() => new()
    {
        { "fareway: --at-frame: expected a whole number >= 0, got '-3'.", ["--screenshot", "x.png", "--at-frame", "-3"] },
        { "fareway: --at-frame: expected a whole number >= 0, got 'x'.", ["--at-frame", "x"] },
        { "fareway: --set: the value of Big is 100000 characters; a saved value is at most 65536.", ["--headless", "--autoplay", "--set", "Big=" + BigValue] },
        { "fareway: --headless needs --autoplay or --max-seconds S: without a window and without either, the run would never end.", ["--headless"] },
        { "fareway: --level 12: GamePlay has levels 0 to 9.", ["--headless", "--scene", "GamePlay", "--level", "12", "--autoplay"] },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void The_game_refuses_a_bad_command_line_with_exit_code_2_and_one_line(string expected, string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("fareway-cli-");
        var (code, output, errors) = GameProcess.Run(GameProcess.Dotnet, [GameProcess.GameDll, .. args, "--save-dir", folder.FullName], TimeSpan.FromMinutes(1));

        // The exit code comes first, with the error text as the message, so a crash shows its own
        // output instead of a mismatch further down.
        Assert.True(code == 2, $"exit {code}:\n{errors}");
        Assert.Equal("", output);
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected, lines[0]);
        // One line may follow the refusal, but no more. The next two checks look for the marks of
        // a stack trace, whose lines begin with "   at ", and of the printed help.
        Assert.True(lines.Length <= 2, errors);
        Assert.DoesNotContain("   at ", errors);
        Assert.DoesNotContain("Usage:", errors);
        folder.Delete(recursive: true);
    }
}
