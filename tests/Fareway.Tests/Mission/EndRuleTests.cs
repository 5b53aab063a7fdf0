/*
 * Brings a car into contact with a tagged block and checks which panel, sound, time scale, stored
 * progress or guide cube follows. EndRulesRig builds the car, the block and the behaviours; its
 * probe records each contact with its scaled time, and the tests measure their delays from that
 * time. The stand-alone timer and the row of guide cubes are tested in small worlds of their own.
 * To add a rule, give the rig its behaviour and add a row to the tag table.
 */
using System.Numerics;
using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.UI;

namespace Fareway.Tests.Mission;

/// <summary>What the car's contacts do: the finish line, crashes, people, other cars, damage, and the guide cubes.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class EndRuleTests
{
    /// <summary>
    /// The world starts at half speed, so a scale of 1 in a row means the rule restored full speed,
    /// at once or with the later panel. A crash, for example, shows its notice at 0.5 and the fail
    /// panel a second later at 1. The lower-case "finish" row has no effect, which pins the tag
    /// match as case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("Finish", false, "Level complete", "Level complete", "", 1f, 1f, 0)]
    [InlineData("Crash", false, "Crash", "Level failed", "", 0.5f, 1f, 0)]
    [InlineData("Human", false, "HumanDead", "Level failed", "", 0.5f, 1f, 0)]
    [InlineData("carcolide", false, "Level failed", "Level failed", "crash", 1f, 1f, 0)]
    [InlineData("femalecolide", false, "", "", "scream_female scream_female", 0.5f, 0.5f, 0)]
    [InlineData("malecolide", false, "", "", "scream_male", 0.5f, 0.5f, 0)]
    [InlineData("damage", false, "driver", "", "", 0.5f, 0.5f, 0)]
    [InlineData("GloCube", true, "", "", "", 0.5f, 0.5f, 1)]
    [InlineData("finish", false, "", "", "", 0.5f, 0.5f, 0)]
    [InlineData("", false, "", "", "", 0.5f, 0.5f, 0)]
    public void Each_tag_the_car_meets_has_its_own_effect(string tag, bool trigger, string shownAtOnce, string shownASecondLater, string sounds, float scaleAtOnce, float scaleLater, int litCube)
    {
        var game = new GameWorld();
        var world = game.World;
        world.Time.Scale = 0.5f;
        var rig = new EndRulesRig(world, tag, trigger);

        var at = rig.WaitForContact(game);
        Assert.Equal(shownAtOnce, rig.Shown());
        Assert.Equal(sounds, string.Join(' ', world.GetSystem<AudioSystem>().Voices.Select(v => v.Clip.Name)));
        // Sounds must start at the car, not at the world's origin or the listener.
        Assert.All(world.GetSystem<AudioSystem>().Voices, v => Assert.True(Vector3.Distance(v.Position, rig.Car.Transform.Position) < 0.5f));
        Assert.Equal(scaleAtOnce, world.Time.Scale);
        // Cube 0 is lit from the start, so 0 means no change; touching it moves the light to cube
        // 1.
        Assert.Equal(litCube, rig.LitCube());

        // Checking at 0.95 and again at 1 pins the delay to one second. Both are on the scaled
        // clock, so the half speed does not shift them.
        StepToScaled(game, at + 0.95);
        Assert.Equal(shownAtOnce, rig.Shown());

        StepToScaled(game, at + 1);
        Assert.Equal(shownASecondLater, rig.Shown());
        Assert.Equal(scaleLater, world.Time.Scale);
        Assert.Equal(litCube, rig.LitCube());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Two_crashes_within_a_second_each_end_in_the_fail_panel_a_second_after_their_own_hit()
    {
        var game = new GameWorld();
        var world = game.World;
        var rig = new EndRulesRig(world, "Crash", trigger: false);
        var first = rig.WaitForContact(game);
        game.StepSeconds(0.4);

        var crate = world.Create("Falling crate");
        crate.Tag = "Crash";
        // The car's box ends 1 m above its origin and the crate's lower face starts at 1.3 - 0.2 =
        // 1.1 m. It falls only about 0.1 m, so the second hit comes well within a second of the
        // first.
        crate.Transform.Position = rig.Car.Transform.Position + new Vector3(0, 1.3f, 0);
        crate.Add(new RigidBody { Mass = 50 });
        crate.Add(new BoxCollider { Size = new Vector3(0.8f, 0.4f, 0.8f) });
        // The first recorded collision is the block, the second the crate.
        Assert.True(game.StepUntil(() => rig.Probe.Collisions.Count == 2, 1));
        var second = rig.Probe.Collisions[1].At;
        Assert.True(second - first < 1);
        Assert.Equal("Crash", rig.Shown());

        StepToScaled(game, first + 1);
        Assert.Equal("Level failed", rig.Shown());

        // The player dismisses the panel; the second hit's own notice routine shows it again.
        rig.Fail.SetActive(false);
        StepToScaled(game, second + 0.95);
        Assert.Equal("", rig.Shown());
        StepToScaled(game, second + 1);
        Assert.Equal("Level failed", rig.Shown());
        // Exactly two hits were recorded, so no further bounce can have brought the panel back.
        Assert.Equal(2, rig.Probe.Collisions.Count(c => c.Tag == "Crash"));
    }

    /// <summary>
    /// Build position 2 records city progress and 3 offroad progress; the other key is left alone.
    /// The stored value only rises: level 8 over 3 gives 8, but level 6 over 7 keeps 7.
    /// </summary>
    [Theory]
    [InlineData(2, 6, 6, 0, 6, 0)]
    [InlineData(2, 6, 7, 0, 7, 0)]
    [InlineData(2, 8, 3, 5, 8, 5)]
    [InlineData(3, 4, 9, 2, 9, 4)]
    [InlineData(3, 1, 0, 3, 0, 3)]
    public void The_finish_line_records_taxi_progress_by_the_scene_s_build_position(int buildIndex, int level, int cityBefore, int offroadBefore, int cityAfter, int offroadAfter)
    {
        var game = new GameWorld();
        var store = game.World.Store;
        store.WriteInt("Level", level);
        store.WriteInt("cityLevelPassed", cityBefore);
        store.WriteInt("offroadLevelPassed", offroadBefore);
        EndRulesRig? rig = null;
        // The rig is built inside the load callback, so that it belongs to the scene with this
        // build position, from which the finish rule picks its key.
        game.LoadScene(buildIndex, "Taxi scene", world => rig = new EndRulesRig(world, "Finish", trigger: false));

        rig!.WaitForContact(game);

        Assert.Equal("Level complete", rig.Shown());
        Assert.Equal(cityAfter, store.ReadInt("cityLevelPassed"));
        Assert.Equal(offroadAfter, store.ReadInt("offroadLevelPassed"));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(-1)]
    public void The_finish_line_elsewhere_shows_the_complete_panel_and_stores_no_progress(int buildIndex)
    {
        var game = new GameWorld();
        var store = game.World.Store;
        store.WriteInt("Level", 3);
        EndRulesRig? rig = null;
        game.LoadScene(buildIndex, "Some level", world => rig = new EndRulesRig(world, "Finish", trigger: false));

        rig!.WaitForContact(game);

        Assert.Equal("Level complete", rig.Shown());
        Assert.Equal(1f, game.World.Time.Scale);
        // The only key left is the one this test wrote, so no progress was stored under any name.
        Assert.Equal(["Level"], store.Entries.Select(e => e.Key));
        Assert.Null(TaxiProgress.KeyFor(buildIndex));
    }

    [Fact]
    public void The_stand_alone_timer_fails_at_zero_and_runs_on_into_negative_values()
    {
        var game = new GameWorld();
        var world = game.World;
        // A slow start makes it visible that the timer itself sets full speed on its first step.
        world.Time.Scale = 0.25f;
        var text = world.Create("Timer text").Add(new Text { Value = "start" });
        var failPanel = world.Create("Level failed");
        failPanel.SetActive(false);
        world.Create("Timer").Add(new Fareway.Mission.Timer { timeText = text, LFail = failPanel, startTime = 3 });
        game.Step();
        Assert.Equal(1f, world.Time.Scale);

        var shown = new List<(string Text, bool Failed)>();
        for (var second = 0; second < 5; second++)
        {
            game.StepSeconds(1);
            shown.Add((text.Value, failPanel.ActiveSelf));
            // Hidden again after every tick, so a later true means that this tick raised the panel
            // anew.
            failPanel.SetActive(false);
        }

        // The panel comes up at zero and at each tick below it. The text for -1 fits minutes
        // rounded down, floor(-1 / 60) = -1, beside a remainder that keeps its sign, also -1.
        Assert.Equal([("00:02", false), ("00:01", false), ("00:00", true), ("-01:-01", true), ("-01:-02", true)], shown);
    }

    [Fact]
    public void The_guide_cubes_light_one_after_another_and_the_last_goes_dark()
    {
        var game = new GameWorld();
        var world = game.World;
        var cubes = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            cubes.Add(Trigger(world, $"GloCube {i}", "GloCube", new Vector3(0, 1, 20 * (i + 1))));
        }

        // A trigger with another tag, to show that the behaviour ignores it.
        Trigger(world, "Road sign", "Sign", new Vector3(0, 1, -20));
        var car = world.Create("Car");
        // Kinematic, so the car is only where the test puts it and needs no ground.
        car.Add(new RigidBody { IsKinematic = true });
        car.Add(new BoxCollider { Size = new Vector3(1.8f, 1.4f, 4.4f), Center = new Vector3(0, 0.7f, 0) });
        var glow = car.Add(new GlowCubeCar3 { GloCube = cubes });
        game.Step();
        Assert.Equal(3, glow.length);
        // All three cubes were created active; the first step leaves just the first one lit.
        Assert.Equal("0", Lit(cubes));

        var seen = new List<(string Lit, int Index)>();
        // Each round starts from z = 10, where the car reaches from 7.8 to 12.2 and touches no
        // trigger, so every jump is a fresh entry.
        foreach (var z in new[] { 20f, 40f, 60f, 20f, -20f })
        {
            car.Transform.Position = new Vector3(0, 0, 10);
            game.StepSeconds(0.1);
            car.Transform.Position = new Vector3(0, 0, z);
            game.StepSeconds(0.1);
            seen.Add((Lit(cubes), glow.EnableCubes));
        }

        // Cube 0 hands the light to 1, and 1 to 2. Cube 2 has no successor, so all go dark and the
        // index stays at 2. Going back to z = 20 does nothing because cube 0 is inactive, and the
        // sign at -20 has the wrong tag.
        Assert.Equal([("1", 1), ("2", 2), ("", 2), ("", 2), ("", 2)], seen);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Takes the last character of each name as the cube's number, which works for up to ten cubes.
    /// </summary>
    private static string Lit(List<SceneObject> cubes) => string.Join(' ', cubes.Where(c => c.ActiveSelf).Select(c => c.Name[^1..]));

    private static SceneObject Trigger(World world, string name, string tag, Vector3 at)
    {
        var obj = world.Create(name);
        obj.Tag = tag;
        obj.Transform.Position = at;
        obj.Add(new BoxCollider { Size = new Vector3(4, 2, 2), IsTrigger = true });
        return obj;
    }

    /// <summary>
    /// The small tolerance absorbs rounding in the summed frame times. The limit of 10 makes the
    /// test fail, not hang, if scaled time stops.
    /// </summary>
    private static void StepToScaled(GameWorld game, double scaledTime) =>
        Assert.True(game.StepUntil(() => game.World.Time.Now >= scaledTime - 1e-6, 10));
}

/// <summary>
/// A car resting a few centimetres above a block with the tag under test, carrying the five end-rule
/// behaviours with their panels, notices, sounds and three guide cubes (the block is cube 0 when it is one).
/// </summary>
internal sealed class EndRulesRig
{
    /// <summary>
    /// The same list is handed to the glow behaviour, so LitCube looks at the very cubes that
    /// behaviour switches.
    /// </summary>
    private readonly List<SceneObject> cubes = [];

    public EndRulesRig(World world, string blockTag, bool trigger)
    {
        // A level scene has its listener from the start (every sound source brings it).
        world.GetSystem<AudioSystem>();
        // Everything is created between BeginBuild and EndBuild, so the behaviours get their
        // references and the car its place as one build. The finally block closes the build even
        // if a step throws.
        world.BeginBuild();
        try
        {
            var block = world.Create("Block");
            block.Tag = blockTag;
            // Half the block's height below zero, so its top is at y = 0 and the car, placed at
            // 0.05, drops 5 cm onto it. A trigger block does not hold the car, which then falls on
            // through.
            block.Transform.Position = new Vector3(0, -0.5f, 0);
            block.Add(new BoxCollider { Size = new Vector3(6, 1, 6), IsTrigger = trigger });
            // The other cubes stand 30 m or more to the side, out of the car's reach, so only the
            // block can cause a contact.
            cubes.Add(blockTag == "GloCube" ? block : Cube(world, new Vector3(30, 1, 0)));
            cubes.Add(Cube(world, new Vector3(40, 1, 0)));
            cubes.Add(Cube(world, new Vector3(50, 1, 0)));

            // Panels and notices start inactive, so whatever Shown lists was raised by a rule.
            Complete = Hidden(world, "Level complete");
            Fail = Hidden(world, "Level failed");
            CrashNotice = Hidden(world, "Crash");
            HumanNotice = Hidden(world, "HumanDead");
            Warning = Hidden(world, "driver");

            Car = world.Create("Car");
            Car.Tag = "Player";
            Car.Transform.Position = new Vector3(0, 0.05f, 0);
            Car.Add(new RigidBody { Mass = 1200 });
            Car.Add(new BoxCollider { Size = new Vector3(1.8f, 1f, 4f), Center = new Vector3(0, 0.5f, 0) });
            var clips = world.GetSystem<ClipLibrary>();
            Car.Add(new levelcomplete { levelcomp = Complete, levelfail = Fail, Crash = CrashNotice, HumanDead = HumanNotice });
            // Both female fields get the same clip, which is why the femalecolide row expects that
            // scream twice.
            Car.Add(new fail
            {
                faillev = Fail,
                carcolider = clips.Get(ClipNames.Crash),
                humanfemale0 = clips.Get(ClipNames.ScreamFemale),
                humanfemale = clips.Get(ClipNames.ScreamFemale),
                malehuman = clips.Get(ClipNames.ScreamMale),
            });
            Car.Add(new BeCarefull { driver = Warning });
            Car.Add(new GlowCubeCar3 { GloCube = cubes });
            Probe = Car.Add<ContactProbe>();
        }
        finally
        {
            world.EndBuild();
        }
    }

    public SceneObject Car { get; }

    public ContactProbe Probe { get; }

    public SceneObject Complete { get; }

    public SceneObject Fail { get; }

    public SceneObject CrashNotice { get; }

    public SceneObject HumanNotice { get; }

    public SceneObject Warning { get; }

    /// <summary>Steps until the car touches the block; returns the scaled time of the contact.</summary>
    public double WaitForContact(GameWorld game)
    {
        Assert.True(game.StepUntil(() => Probe.Collisions.Count + Probe.Triggers.Count > 0, 3), "the car never met the block");
        // Collisions are listed before triggers, but the block is only one of the two, so the
        // first entry is its first contact.
        return Probe.Collisions.Concat(Probe.Triggers).First().At;
    }

    /// <summary>The panels and notices on screen, by name.</summary>
    public string Shown() => string.Join(' ', new[] { Complete, Fail, CrashNotice, HumanNotice, Warning }.Where(o => o.ActiveSelf).Select(o => o.Name));

    /// <summary>The index of the one lit guide cube, or -1.</summary>
    public int LitCube() => cubes.FindIndex(c => c.ActiveSelf);

    private static SceneObject Hidden(World world, string name)
    {
        var obj = world.Create(name);
        obj.SetActive(false);
        return obj;
    }

    private static SceneObject Cube(World world, Vector3 at)
    {
        var cube = world.Create("Guide cube");
        cube.Tag = "GloCube";
        cube.Transform.Position = at;
        cube.Add(new BoxCollider { Size = new Vector3(3, 2, 3), IsTrigger = true });
        return cube;
    }
}
