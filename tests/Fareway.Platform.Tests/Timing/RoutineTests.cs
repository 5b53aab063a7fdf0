/*
 * Checks how routines, delayed calls, delayed destruction and physics steps follow the world's
 * time. Make builds a headless world with one Host behaviour, whose routines and callbacks write
 * their frame number into a journal. The tests step the world by hand and compare that journal, so
 * they pin the order of events within a frame as well as the totals. Time.Scale is varied to show
 * that waits count scaled time.
 */
using Fareway.Platform.Core;
using Fareway.Platform.Timing;

namespace Fareway.Platform.Tests.Timing;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Journal = [];

        /// <summary>
        /// Runs until stopped from outside, with one tick per wait; the start line is written
        /// before the first wait.
        /// </summary>
        public IEnumerator<Wait> Countdown(float seconds)
        {
            Journal.Add("start");
            while (true)
            {
                yield return Wait.Seconds(seconds);
                Journal.Add("tick@" + World.Time.FrameCount);
            }
        }

        /// <summary>
        /// Takes one wait of each kind in turn, so the journal shows in which part of a frame each
        /// one resumes.
        /// </summary>
        public IEnumerator<Wait> Phases(Func<bool> condition)
        {
            Journal.Add("run@" + World.Time.FrameCount);
            yield return Wait.NextFrame;
            Journal.Add("next@" + World.Time.FrameCount);
            yield return Wait.EndOfFrame;
            Journal.Add("end@" + World.Time.FrameCount);
            yield return Wait.Until(condition);
            Journal.Add("until@" + World.Time.FrameCount);
        }

        public void Ping() => Journal.Add("ping@" + World.Time.FrameCount);

        /// <summary>
        /// Marks the late phase of each frame, against which the resume points are ordered.
        /// </summary>
        protected override void OnLateFrame() => Journal.Add("late@" + World.Time.FrameCount);
    }

    private static (TestWorld, Host) Make()
    {
        var t = new TestWorld();
        var host = t.World.Create("host").Add<Host>();
        return (t, host);
    }

    /// <summary>
    /// At a scale of 0.001, 999 real seconds are 0.999 scaled ones and give no tick, while 1001
    /// make 1.001 and give one.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0, 1)]
    [InlineData(0.001f, 999.0, 0)]
    [InlineData(0.001f, 1001.0, 1)]
    [InlineData(0f, 5000.0, 0)]
    public void One_second_waits_count_scaled_time(float scale, double realSeconds, int ticks)
    {
        var (t, host) = Make();
        t.World.Time.Scale = scale;
        host.StartRoutine(host.Countdown(1));
        t.StepSeconds(realSeconds);
        Assert.Equal(ticks, host.Journal.Count(j => j.StartsWith("tick", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_one_second_wait_resumes_after_sixty_frames_at_sixty_fps()
    {
        var (t, host) = Make();
        t.Step();
        host.StartRoutine(host.Countdown(1));
        t.Step(60);
        // The first step was frame 0, so the sixty after it are frames 1 to 60 and the tick falls
        // in the last.
        Assert.Equal(["start", "tick@60"], host.Journal.Where(j => !j.StartsWith("late", StringComparison.Ordinal)));
    }

    [Fact]
    public void Waits_for_next_frame_end_of_frame_and_a_condition()
    {
        var (t, host) = Make();
        var open = false;
        t.Step();
        host.Journal.Clear();
        host.StartRoutine(host.Phases(() => open));
        t.Step(3);
        // The condition turns true between frames 3 and 4, so the routine passes it in frame 4,
        // before the late phase.
        open = true;
        t.Step(1);
        Assert.Equal(["run@1", "next@1", "late@1", "end@1", "late@2", "late@3", "until@4", "late@4"], host.Journal);
    }

    [Fact]
    public void Routines_stop_by_name_all_at_once_and_when_the_object_goes_inactive()
    {
        var (t, host) = Make();
        host.StartRoutine(host.Countdown(0.5f));
        host.StartRoutine(host.Countdown(0.5f), "other");
        Assert.Equal(2, t.World.Routines.Count);

        // A routine started without a name is stopped by its method's name; the one named "other"
        // keeps running.
        host.StopRoutine("Countdown");
        // Half a second is 30 frames, so 31 leave room for one tick but not a second.
        t.Step(31);
        Assert.Equal(1, host.Journal.Count(j => j.StartsWith("tick", StringComparison.Ordinal)));

        host.Object.SetActive(false);
        t.Step(120);
        // Deactivating drops the routine for good: turning the object back on does not resume it,
        // and the tick count below stays at 1.
        Assert.Equal(0, t.World.Routines.Count);
        host.Object.SetActive(true);

        host.StartRoutine(host.Countdown(0.5f));
        host.StopAllRoutines();
        t.Step(60);
        Assert.Equal(1, host.Journal.Count(j => j.StartsWith("tick", StringComparison.Ordinal)));
    }

    [Fact]
    public void Delayed_calls_run_after_scaled_seconds_and_can_be_cancelled()
    {
        var (t, host) = Make();
        host.CallLater(host.Ping, 2);
        host.CallLater("cancelled", host.Ping, 1);
        host.CancelCall("cancelled");
        // The scale is changed after the calls were made and still applies: 3.9 real seconds are
        // 1.95 scaled, and 0.2 more make 2.05, past the delay of 2.
        t.World.Time.Scale = 0.5f;
        t.StepSeconds(3.9);
        Assert.DoesNotContain(host.Journal, j => j.StartsWith("ping", StringComparison.Ordinal));
        t.StepSeconds(0.2);
        Assert.Single(host.Journal, j => j.StartsWith("ping", StringComparison.Ordinal));
    }

    [Fact]
    public void Delayed_destroy_counts_scaled_time()
    {
        var (t, _) = Make();
        var trigger = t.World.Create("pick trigger");
        t.World.Destroy(trigger, 1);
        t.World.Time.Scale = 0.001f;
        // Ten real seconds count as 0.01 here, so the object outlives its delay of 1 until the
        // scale is restored.
        t.StepSeconds(10);
        Assert.NotNull(t.World.Find("pick trigger"));
        t.World.Time.Scale = 1;
        t.StepSeconds(1);
        Assert.Null(t.World.Find("pick trigger"));
        Assert.DoesNotContain(trigger, t.World.Objects);
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_with_a_catch_up_cap()
    {
        var t = new TestWorld();
        var counter = t.World.Create("counter").Add<StepCounter>();
        t.Step();
        counter.Steps = 0;
        t.StepSeconds(1);
        // About 50 physics steps fit in a second; one either way is allowed for the remainder
        // carried between frames.
        Assert.InRange(counter.Steps, 49, 51);

        counter.Steps = 0;
        t.World.Time.Scale = 0.5f;
        t.StepSeconds(1);
        Assert.InRange(counter.Steps, 24, 26);

        counter.Steps = 0;
        t.World.Time.Scale = 1;
        // A single frame of 5 seconds would call for about 250 steps, so the cap decides the
        // count.
        t.World.Tick(5f);
        Assert.Equal(GameTime.MaxFixedStepsPerFrame, counter.Steps);
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;

        protected override void OnPhysicsStep() => Steps++;
    }
}
