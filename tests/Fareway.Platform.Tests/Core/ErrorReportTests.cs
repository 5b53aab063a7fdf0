/*
 * Checks how the world limits its log when a behaviour throws in every frame. Thrower raises an
 * exception whose text can depend on its own frame count, and Errors gathers the error-level
 * messages from the test's log sink. An entry written in full is recognised by its stack trace,
 * through the "   at " that .NET puts before each call.
 */
using Fareway.Platform.Core;
using Fareway.Platform.Logging;

namespace Fareway.Platform.Tests.Core;

/// <summary>What the world writes when behaviours keep throwing: the first error in full, then only counts.</summary>
public class ErrorReportTests
{
    private sealed class Thrower : Behaviour
    {
        public Func<int, string> Message = _ => "the level list has no entry 12";
        private int frames;

        protected override void OnFrame() => throw new InvalidOperationException(Message(frames++));
    }

    private static List<string> Errors(TestWorld t) => [.. t.LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];

    [Fact]
    public void An_error_repeated_every_frame_is_written_once_in_full_then_counted_now_and_then()
    {
        var t = new TestWorld();
        t.World.Create("Mission manager").Add<Thrower>();

        t.StepSeconds(150);
        // Shutdown comes before the log is read because the last entry must carry the final total,
        // 150 * 60 = 9000.
        t.World.Shutdown();

        var errors = Errors(t);
        Assert.InRange(errors.Count, 3, 6);
        Assert.StartsWith("Mission manager (Thrower.Frame): System.InvalidOperationException: the level list has no entry 12", errors[0]);
        Assert.Contains("   at ", errors[0]);
        Assert.All(errors.Skip(1), e => Assert.DoesNotContain("   at ", e));
        Assert.Contains("again", errors[1]);
        Assert.Contains($"{150 * 60} in all", errors[^1]);
        // The first two entries stand for one error each, so the numbers after "(repeated " in the
        // rest must add up to 9000 - 2 = 8998.
        var counted = errors.Skip(2).Sum(e => long.Parse(e.Split("(repeated ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(150 * 60 - 2, counted);
    }

    [Fact]
    public void Different_errors_and_the_same_error_in_different_places_are_each_written_in_full()
    {
        var t = new TestWorld();
        t.World.Create("First").Add<Thrower>();
        t.World.Create("Second").Add<Thrower>();
        t.World.Create("Third").Add(new Thrower { Message = _ => "another fault" });

        t.Step(3);

        var full = Errors(t).Where(e => e.Contains("   at ", StringComparison.Ordinal)).ToList();
        // Nine throws in three frames give three full entries: First and Second share a message
        // but are kept apart by object name.
        Assert.Equal(3, full.Count);
        Assert.Contains(full, e => e.StartsWith("First (Thrower.Frame)", StringComparison.Ordinal));
        Assert.Contains(full, e => e.StartsWith("Second (Thrower.Frame)", StringComparison.Ordinal));
        Assert.Contains(full, e => e.Contains("another fault", StringComparison.Ordinal));
    }

    [Fact]
    public void Errors_that_differ_every_frame_still_cannot_flood_the_log()
    {
        var t = new TestWorld();
        t.World.Create("Counter").Add(new Thrower { Message = frame => $"bad value {frame}" });

        t.StepSeconds(100);
        t.World.Shutdown();

        // 6000 different messages must yield at least 200 entries, yet no more than the throttle's
        // limit of kinds plus a few.
        Assert.InRange(Errors(t).Count, 6000 / 30, ErrorThrottle.MaxKinds + 10);
        Assert.True(t.LogSink.Contains("further new ones are counted together"));
    }
}
