/*
 * Runs small worlds through creation, activation, frames, destruction, templates, scene loads and
 * late-joining systems, and checks what happens and when. Most ordering tests add Recorder
 * components, which write "label:step" entries to a shared journal; comparing the whole list
 * catches missing, extra and misplaced calls alike. The journal is cleared between phases so that
 * each comparison covers one phase. Errors thrown inside steps are looked for in the test world's
 * log sink, since the world goes on after them.
 */
using Fareway.Platform.Core;

namespace Fareway.Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Steps_run_in_lifecycle_order_through_deactivation_and_destroy()
    {
        var t = new TestWorld();
        var journal = new List<string>();
        var obj = t.World.Create("car");
        obj.Add(new Recorder { Label = "a", Journal = journal });
        // Create and enable have already run when Add returns, without waiting for a step.
        Assert.Equal(["a:create", "a:enable"], journal);

        t.Step();
        Assert.Equal(["a:create", "a:enable", "a:first", "a:frame", "a:late"], journal);

        journal.Clear();
        obj.SetActive(false);
        // This step runs while the object is inactive and must leave nothing between the disable
        // and enable entries.
        t.Step();
        obj.SetActive(true);
        Assert.Equal(["a:disable", "a:enable"], journal);

        journal.Clear();
        t.Step();
        // Reactivation does not repeat create or first: each runs once in a component's life,
        // while enable can run again.
        Assert.Equal(["a:frame", "a:late"], journal);

        journal.Clear();
        t.World.Destroy(obj);
        // Destroy hides the object from Find at once, but its disable and remove entries come only
        // with the next step.
        Assert.Null(t.World.Find("car"));
        Assert.Empty(journal);
        t.Step();
        Assert.Equal(["a:disable", "a:remove"], journal);
        // A further step shows that the removal is not carried out twice.
        t.Step();
        Assert.Equal(["a:disable", "a:remove"], journal);
    }

    [Fact]
    public void Creation_waits_for_the_object_to_be_active_and_runs_even_when_disabled()
    {
        var t = new TestWorld();
        var journal = new List<string>();
        var parent = t.World.Create("parent");
        parent.SetActive(false);
        var child = t.World.Create("child", parent);
        // Two things hold this component back, the inactive parent and its own Enabled flag, and
        // the test lifts them one at a time.
        var recorder = child.Add(new Recorder { Label = "c", Journal = journal, Enabled = false });
        t.Step();
        Assert.Empty(journal);

        parent.SetActive(true);
        // Activating the parent is enough for create, even with the component disabled. Enable and
        // first still wait for the Enabled flag.
        Assert.Equal(["c:create"], journal);
        t.Step();
        Assert.Equal(["c:create"], journal);

        recorder.Enabled = true;
        t.Step();
        Assert.Equal(["c:create", "c:enable", "c:first", "c:frame", "c:late"], journal);
    }

    [Fact]
    public void Objects_made_and_destroyed_during_a_frame_start_before_their_first_frame()
    {
        var t = new TestWorld();
        var journal = new List<string>();
        var spawner = t.World.Create("spawner");
        Recorder? spawned = null;
        spawner.Add(new Recorder
        {
            Label = "s",
            Journal = journal,
            OnFrameAction = self =>
            {
                if (spawned is null)
                {
                    spawned = self.World.Create("spawned").Add(new Recorder { Label = "n", Journal = journal });
                }
                else if (self.World.Time.FrameCount == 2)
                {
                    self.World.Destroy(spawned.Object);
                }
            },
        });

        t.Step(4);
        // The rows are the four steps. In the first, "n" is created and enabled in the middle of
        // "s:frame" but gets no late call; its first and frame entries open in the second. In the
        // third it is destroyed during "s:frame", so it misses that frame and is removed after the
        // late calls.
        Assert.Equal(
            [
                "s:create", "s:enable", "s:first", "s:frame", "n:create", "n:enable", "s:late",
                "n:first", "s:frame", "n:frame", "s:late", "n:late",
                "s:frame", "s:late", "n:disable", "n:remove",
                "s:frame", "s:late",
            ],
            journal);
    }

    [Fact]
    public void A_throwing_step_is_logged_with_the_object_and_the_others_go_on()
    {
        var t = new TestWorld();
        var journal = new List<string>();
        t.World.Create("first").Add(new Recorder { Label = "1", Journal = journal });
        t.World.Create("broken taxi").Add(new Recorder { Label = "x", Journal = journal, OnFrameAction = _ => throw new InvalidOperationException("boom") });
        t.World.Create("third").Add(new Recorder { Label = "3", Journal = journal });

        // Two steps show that a throw neither stops the objects after it nor takes the broken
        // component out of later calls; its own late step still runs too.
        t.Step(2);
        Assert.Equal(2, journal.Count(j => j == "3:frame"));
        Assert.Equal(2, journal.Count(j => j == "x:frame"));
        Assert.Equal(2, journal.Count(j => j == "x:late"));
        var errors = t.LogSink.Entries.Where(e => e.Level == Logging.LogLevel.Error).ToList();
        // One error is logged per throw, so two steps give two.
        Assert.Equal(2, errors.Count);
        Assert.Contains("broken taxi", errors[0].Message);
        Assert.Contains("boom", errors[0].Message);
    }

    [Fact]
    public void Templates_are_built_whole_before_creation_steps_run()
    {
        var t = new TestWorld();
        string? seen = null;
        var template = new Template("Passenger", root =>
        {
            // Speed is set only after Add returns, and Head is made later still. If OnCreate ran
            // inside Add, as it does for a loose object, the report would hold speed 0 and no
            // child name instead of "3 Head".
            root.Add(new Probe { Report = p => seen = $"{p.Speed} {p.Object.FindChild("Head")?.Name}" }).Speed = 3;
            root.World.Create("Head", root);
        });
        var parent = t.World.Create("stop");
        var made = t.World.Instantiate(template, parent, new System.Numerics.Vector3(5, 0, 0));
        Assert.Equal("3 Head", seen);
        Assert.Equal(parent.Transform, made.Transform.Parent);
        // The last argument is the number of decimal places compared.
        Assert.Equal(5, made.Transform.Position.X, 4);
    }

    [Fact]
    public void Searches_see_only_active_objects_by_exact_name_tag_and_type()
    {
        var t = new TestWorld();
        var a = t.World.Create("Passenger");
        a.Tag = "pick";
        a.Add<Probe>();
        var b = t.World.Create("Passenger");
        b.Tag = "pick";
        // The object switched off is the older one and the only one with a Probe, so a search that
        // ignored activity would return it.
        a.SetActive(false);

        Assert.Same(b, t.World.Find("Passenger"));
        Assert.Null(t.World.Find("passenger"));
        Assert.Same(b, t.World.FindWithTag("pick"));
        Assert.Single(t.World.FindAllWithTag("pick"));
        Assert.Null(t.World.FindComponent<Probe>());
        // The inactive Probe is still there and is found once inactive objects are asked for.
        Assert.Single(t.World.FindComponents<Probe>(includeInactive: true));
    }

    [Fact]
    public void Kept_objects_survive_a_scene_load_and_the_rest_are_removed()
    {
        var t = new TestWorld();
        // Counts how often the second scene's builder runs, to show that one load builds it once.
        var built = 0;
        t.World.Scenes.Register(new Scenes.SceneDefinition(0, ["One"], w => w.Create("level object")));
        t.World.Scenes.Register(new Scenes.SceneDefinition(1, ["Two", "two"], w => built++));
        t.World.Scenes.LoadNow(t.World.Scenes.Lookup("One")!);
        var service = t.World.Create("service");
        t.World.KeepAcrossLoads(service);

        // Load only asks for the change: the old scene's object is still found until the next
        // step. The name used is the second of the two that scene 1 is registered under.
        t.World.Scenes.Load("two");
        Assert.NotNull(t.World.Find("level object"));
        t.Step();
        Assert.Null(t.World.Find("level object"));
        Assert.Same(service, t.World.Find("service"));
        Assert.Equal(1, t.World.Scenes.ActiveBuildIndex);
        Assert.Equal(1, built);

        // An unknown name gives null and a log entry quoting it, not an exception.
        Assert.Null(t.World.Scenes.Load("Nowhere"));
        Assert.True(t.LogSink.Contains("'Nowhere'"));
    }

    [Fact]
    public void A_system_first_used_inside_another_systems_step_joins_without_breaking_the_frame()
    {
        var t = new TestWorld();
        var caller = t.World.GetSystem<CallsLate>();
        t.Step(3);
        // Fixed steps need not match frames one for one, so the test asks only that some ran.
        Assert.True(caller.Steps > 0);
        Assert.NotNull(t.World.TryGetSystem<LateJoiner>());
        // An exception inside a step can end up in the log without reaching the test, so a clean
        // return from Step is not proof enough.
        Assert.DoesNotContain(t.LogSink.Entries, e => e.Level == Logging.LogLevel.Error);
    }

    private sealed class CallsLate : WorldSystem
    {
        public int Steps;

        protected override void FixedStep(float dt)
        {
            Steps++;
            // The first call creates the system while the world is going through its systems,
            // which is the case under test; later calls find it already there.
            World.GetSystem<LateJoiner>();
        }
    }

    private sealed class LateJoiner : WorldSystem
    {
        public override int Order => -5;
    }

    private sealed class Probe : Behaviour
    {
        public int Speed;
        /// <summary>
        /// Must be set in the object initialiser: outside a template build OnCreate runs during
        /// Add, too early for a later assignment.
        /// </summary>
        public Action<Probe>? Report;

        protected override void OnCreate() => Report?.Invoke(this);
    }
}
