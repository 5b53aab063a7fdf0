/*
 * Checks which per-frame steps a behaviour type is registered for, and that the world calls it for
 * those alone. The small private types below each override a different set of steps. Some tests
 * read a type's mask straight from Behaviour.HooksOf; the others put the types in a running world
 * and look at what was called, through a journal list or a counter. The threaded test also checks
 * that a type's mask is built once when several worlds ask for it together.
 */
using Fareway.Platform.Core;

namespace Fareway.Platform.Tests.Core;

public class HookMaskTests
{
    /// <summary>
    /// The expected text is the mask's ToString, so a mask with two steps prints both names joined
    /// by a comma, as in "Frame, LateFrame".
    /// </summary>
    public static TheoryData<Type, string> Masks() => new()
    {
        { typeof(NoSteps), "None" },
        { typeof(FrameOnly), "Frame" },
        { typeof(LateAndPhysics), "LateFrame, PhysicsStep" },
        { typeof(InheritsFrame), "Frame" },
        { typeof(InheritsFrameAddsLate), "Frame, LateFrame" },
        { typeof(HidesFrame), "None" },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void A_type_is_registered_for_the_steps_it_or_a_base_overrides_and_no_others(Type type, string expected) =>
        Assert.Equal(expected, Behaviour.HooksOf(type).ToString());

    /// <summary>
    /// A type that is no behaviour throws, which keeps a wrong argument apart from a behaviour
    /// whose mask is None.
    /// </summary>
    [Fact]
    public void Only_behaviour_types_have_a_mask() =>
        Assert.Throws<ArgumentException>(() => Behaviour.HooksOf(typeof(Transform)));

    [Fact]
    public void Each_behaviour_gets_the_steps_it_overrides_inherited_ones_included()
    {
        var t = new TestWorld(GameTimeStep);
        var journal = new List<string>();
        var obj = t.World.Create("probe");
        obj.Add(new FrameOnly { Journal = journal });
        obj.Add(new LateAndPhysics { Journal = journal });
        obj.Add(new InheritsFrameAddsLate { Journal = journal });
        t.Step();
        // Dropping the first step's entries leaves exactly one frame in the journal to compare.
        journal.Clear();
        t.Step();
        // Entries are grouped by step (physics, frame, late) and, within a step, follow the order
        // in which the components were added.
        Assert.Equal(["physics:late&physics", "frame:frame", "frame:inherited+late", "late:late&physics", "late:inherited+late"], journal);
    }

    [Fact]
    public void A_type_mask_is_worked_out_once_however_many_worlds_build_it_at_the_same_time()
    {
        // One thread per world, all released at once, so the first look-ups of the types really race.
        const int worlds = 8;
        // Each thread writes only its own slot, so the array needs no lock, and it is read only
        // after the joins.
        var frames = new int[worlds];
        using var start = new Barrier(worlds);
        var threads = Enumerable.Range(0, worlds).Select(i => new Thread(() =>
        {
            var t = new TestWorld(GameTimeStep);
            // The world is built before the barrier, so slow construction cannot spread the
            // threads out before the look-ups.
            start.SignalAndWait();
            var counters = new List<CountsFrames>();
            for (var k = 0; k < 20; k++)
            {
                counters.Add(t.World.Create("probe" + k).Add<CountsFrames>());
                t.World.Create("late" + k).Add<CountsLateFrames>();
            }

            t.Step(3);
            frames[i] = counters.Sum(c => c.Frames);
        })).ToList();
        threads.ForEach(thread => thread.Start());
        threads.ForEach(thread => thread.Join());

        // Each world holds 20 counters stepped 3 times, so its sum is 60.
        Assert.All(frames, f => Assert.Equal(20 * 3, f));
        Assert.Equal(1, Behaviour.MaskBuildCount(typeof(CountsFrames)));
        Assert.Equal(1, Behaviour.MaskBuildCount(typeof(CountsLateFrames)));
        Assert.Equal(HookMask.LateFrame, Behaviour.HooksOf(typeof(CountsLateFrames)));
    }

    // One physics step per frame, so each step shows once in the journal.
    private const float GameTimeStep = 0.02f;

    private class Journalled : Behaviour
    {
        public List<string> Journal = [];
    }

    /// <summary>
    /// OnCreate is overridden here and the mask is still None: creation is not one of the steps the
    /// mask records.
    /// </summary>
    private sealed class NoSteps : Behaviour
    {
        protected override void OnCreate()
        {
        }
    }

    private sealed class FrameOnly : Journalled
    {
        protected override void OnFrame() => Journal.Add("frame:frame");
    }

    private sealed class LateAndPhysics : Journalled
    {
        protected override void OnLateFrame() => Journal.Add("late:late&physics");

        protected override void OnPhysicsStep() => Journal.Add("physics:late&physics");
    }

    private class InheritsFrame : Journalled
    {
        public string Label = "inherited";

        protected override void OnFrame() => Journal.Add("frame:" + Label);
    }

    private sealed class InheritsFrameAddsLate : InheritsFrame
    {
        /// <summary>
        /// This body runs after the base field initialiser, so the inherited OnFrame writes
        /// "frame:inherited+late".
        /// </summary>
        public InheritsFrameAddsLate() => Label = "inherited+late";

        protected override void OnLateFrame() => Journal.Add("late:" + Label);
    }

    /// <summary>A method of the same name that is not an override is never called by the world.</summary>
    private class HidesFrame : Behaviour
    {
        protected new void OnFrame()
        {
        }
    }

    private sealed class CountsFrames : Behaviour
    {
        public int Frames;

        protected override void OnFrame() => Frames++;
    }

    private sealed class CountsLateFrames : Behaviour
    {
        protected override void OnLateFrame()
        {
        }
    }
}
