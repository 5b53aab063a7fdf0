/*
 * Checks FindWithTag and FindAllWithTag against changes of tag, activity, parent, lifetime and
 * scene. The first tests make one kind of change each and compare the answer with a known object
 * or list. The last one applies thousands of random changes and, after each, compares the search
 * with a plain filter over World.Objects. Two rules run through them: only active, undestroyed
 * objects are found, and the one created first comes first.
 */
using Fareway.Platform.Core;
using Fareway.Platform.Scenes;

namespace Fareway.Platform.Tests.Core;

/// <summary>Searches by tag follow every change an object goes through, and answer in creation order.</summary>
public class TagSearchTests
{
    [Fact]
    public void Objects_sharing_a_tag_are_found_in_creation_order_whatever_order_the_tags_were_given_in()
    {
        var t = new TestWorld();
        var first = t.World.Create("first");
        var second = t.World.Create("second");
        var third = t.World.Create("third");
        // Tags are given in the order third, first, second, so an answer in tagging order would
        // start with third and fail.
        third.Tag = "pick";
        first.Tag = "pick";
        second.Tag = "pick";

        Assert.Same(first, t.World.FindWithTag("pick"));
        Assert.Equal([first, second, third], t.World.FindAllWithTag("pick"));

        first.SetActive(false);
        Assert.Same(second, t.World.FindWithTag("pick"));
        // Coming back puts the object in its old place, not at the end of the list.
        first.SetActive(true);
        Assert.Same(first, t.World.FindWithTag("pick"));
        Assert.Equal([first, second, third], t.World.FindAllWithTag("pick"));
    }

    [Fact]
    public void A_new_object_is_found_at_once_and_one_built_in_a_batch_once_the_batch_ends()
    {
        var t = new TestWorld();
        var loose = t.World.Create("loose");
        loose.Tag = "Player";
        Assert.Same(loose, t.World.FindWithTag("Player"));

        t.World.BeginBuild();
        var built = t.World.Create("built");
        built.Tag = "camera";
        // Inside the batch the object exists and has its tag, but it cannot be found before
        // EndBuild.
        Assert.Null(t.World.FindWithTag("camera"));
        t.World.EndBuild();
        Assert.Same(built, t.World.FindWithTag("camera"));
    }

    [Fact]
    public void A_destroyed_object_leaves_the_search_at_once_and_the_next_one_takes_its_place()
    {
        var t = new TestWorld();
        var (a, b, c) = (Tagged(t, "a", "drop"), Tagged(t, "b", "drop"), Tagged(t, "c", "drop"));

        t.World.Destroy(a);
        Assert.Same(b, t.World.FindWithTag("drop"));
        // The step finishes the removal of an object that already left the search; that must not
        // disturb those still in it.
        t.Step();
        Assert.Same(b, t.World.FindWithTag("drop"));

        t.World.DestroyImmediately(b);
        Assert.Same(c, t.World.FindWithTag("drop"));

        // The delay is one second: after 0.5 the object is still found, and after 0.5 + 0.6 = 1.1
        // it is gone.
        t.World.Destroy(c, 1);
        t.StepSeconds(0.5);
        Assert.Same(c, t.World.FindWithTag("drop"));
        t.StepSeconds(0.6);
        Assert.Null(t.World.FindWithTag("drop"));
        Assert.Empty(t.World.FindAllWithTag("drop"));
    }

    [Fact]
    public void Destroying_a_parent_takes_its_tagged_children_out_of_the_search()
    {
        var t = new TestWorld();
        var level = t.World.Create("level");
        var mark = t.World.Create("mark", level);
        mark.Tag = "lookat";

        t.World.Destroy(level);
        // Only the parent was passed to Destroy and no step has run, so the child must leave the
        // search together with it, at once.
        Assert.Null(t.World.FindWithTag("lookat"));
    }

    [Fact]
    public void A_changed_tag_moves_the_object_to_its_new_tag_in_its_creation_place()
    {
        var t = new TestWorld();
        var older = Tagged(t, "older", "pick");
        var newer = Tagged(t, "newer", "drop");

        older.Tag = "drop";
        Assert.Null(t.World.FindWithTag("pick"));
        // The older object got this tag last but was created first, so it leads the list.
        Assert.Equal([older, newer], t.World.FindAllWithTag("drop"));

        older.Tag = "";
        Assert.Same(newer, t.World.FindWithTag("drop"));
        Assert.Same(older, t.World.FindWithTag(""));

        older.Tag = "pick";
        Assert.Same(older, t.World.FindWithTag("pick"));
        // Tags are compared with case.
        Assert.Null(t.World.FindWithTag("Pick"));
    }

    [Fact]
    public void An_object_under_an_inactive_parent_is_not_found_until_the_parent_is_active_again()
    {
        var t = new TestWorld();
        var level = t.World.Create("level 2");
        var watch = t.World.Create("watch", level);
        watch.Tag = "lookat";
        var later = Tagged(t, "later", "lookat");

        level.SetActive(false);
        // The watch is still active itself; the inactive parent alone hides it.
        Assert.Same(later, t.World.FindWithTag("lookat"));

        // Moving out from under the inactive parent makes the object findable without a change to
        // its tag or its own active flag, so the search has to follow parent changes as well. It
        // was created before "later" and so takes first place again.
        watch.Transform.SetParent(null);
        Assert.Same(watch, t.World.FindWithTag("lookat"));
        watch.Transform.SetParent(level.Transform);
        Assert.Same(later, t.World.FindWithTag("lookat"));

        level.SetActive(true);
        Assert.Same(watch, t.World.FindWithTag("lookat"));
    }

    [Fact]
    public void A_scene_load_drops_the_old_scenes_tagged_objects_and_the_kept_ones_come_before_the_new_scenes()
    {
        var t = new TestWorld();
        SceneObject? fromTwo = null;
        t.World.Scenes.Register(new SceneDefinition(0, ["One"], w => Tagged(w, "one's player", "Player")));
        t.World.Scenes.Register(new SceneDefinition(1, ["Two"], w => fromTwo = Tagged(w, "two's player", "Player")));
        t.World.Scenes.LoadNow(t.World.Scenes.Lookup("One")!);
        // Created after scene One's player but before anything of scene Two, which is why it comes
        // first in the list after the load.
        var kept = Tagged(t, "kept", "Player");
        t.World.KeepAcrossLoads(kept);

        t.World.Scenes.LoadNow(t.World.Scenes.Lookup("Two")!);
        Assert.Equal([kept, fromTwo!], t.World.FindAllWithTag("Player"));

        t.World.Destroy(kept);
        t.Step();
        // With the kept object destroyed, loading One again must leave just the player its builder
        // makes anew.
        t.World.Scenes.LoadNow(t.World.Scenes.Lookup("One")!);
        Assert.Equal("one's player", t.World.FindWithTag("Player")!.Name);
        Assert.Single(t.World.FindAllWithTag("Player"));
    }

    [Fact]
    public void The_search_answers_as_a_walk_over_every_object_would_through_a_long_run_of_random_changes()
    {
        var t = new TestWorld();
        // The fixed seed repeats the same run each time, so a failure can be reproduced.
        var random = new RandomSource(11);
        string[] tagNames = ["pick", "drop", "lookat", "", "Player"];
        t.World.Scenes.Register(new SceneDefinition(0, ["Level"], w => Tagged(w, "scene object", "pick")));
        for (var op = 0; op < 3_000; op++)
        {
            // Inactive objects stay among the candidates, so they too get new tags and parents;
            // destroyed ones are left out.
            var live = t.World.Objects.Where(o => !o.IsDestroyed).ToList();
            var pick = live.Count == 0 ? null : live[random.Range(0, live.Count)];
            // The roll is 0 to 9. A case whose condition fails falls to the default, so an empty
            // world either creates an object or steps. Case 8 passes one time in 20, which gives
            // about 3,000 / 10 / 20 = 15 scene loads in the run; its other rolls become steps.
            switch (random.Range(0, 10))
            {
                case 0 or 1:
                    // About one new object in three goes under an existing one, which may itself
                    // be inactive.
                    var created = t.World.Create("o" + op, pick is not null && random.Range(0, 3) == 0 ? pick : null);
                    created.Tag = tagNames[random.Range(0, tagNames.Length)];
                    break;
                case 2 when pick is not null:
                    pick.Tag = tagNames[random.Range(0, tagNames.Length)];
                    break;
                case 3 when pick is not null:
                    pick.SetActive(!pick.ActiveSelf);
                    break;
                case 4 when pick is not null:
                    t.World.Destroy(pick);
                    break;
                case 5 when pick is not null:
                    t.World.DestroyImmediately(pick);
                    break;
                case 6 when pick is not null:
                    // The short delay leaves the object findable for now and lets it vanish in a
                    // later step.
                    t.World.Destroy(pick, 0.05f);
                    break;
                case 7 when pick is not null:
                    var parent = live[random.Range(0, live.Count)];
                    // The new parent may be neither the object itself nor something below it, as
                    // that would close a loop and the walk up the parents in IsBelow would never
                    // end.
                    if (parent != pick && !IsBelow(parent, pick))
                    {
                        pick.Transform.SetParent(random.Range(0, 4) == 0 ? null : parent.Transform);
                    }

                    break;
                case 8 when pick is not null && random.Range(0, 20) == 0:
                    t.World.KeepAcrossLoads(pick);
                    t.World.Scenes.LoadNow(t.World.Scenes.Lookup("Level")!);
                    break;
                default:
                    t.Step();
                    break;
            }

            foreach (var tag in tagNames)
            {
                // The slow but obvious answer: World.Objects supplies the order, and the filter
                // states the whole rule for being found.
                var expected = t.World.Objects.Where(o => o.ActiveInHierarchy && !o.IsDestroyed && o.Tag == tag).ToList();
                // With no match both sides are null.
                Assert.Equal(expected.FirstOrDefault(), t.World.FindWithTag(tag));
                Assert.Equal(expected, t.World.FindAllWithTag(tag));
            }
        }
    }

    private static SceneObject Tagged(TestWorld t, string name, string tag) => Tagged(t.World, name, tag);

    private static SceneObject Tagged(World world, string name, string tag)
    {
        var obj = world.Create(name);
        obj.Tag = tag;
        return obj;
    }

    /// <summary>
    /// Walks up from the parent, so an object does not count as below itself; the caller checks
    /// that case separately.
    /// </summary>
    private static bool IsBelow(SceneObject obj, SceneObject ancestor)
    {
        for (var p = obj.Transform.Parent; p is not null; p = p.Parent)
        {
            if (p.Object == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
