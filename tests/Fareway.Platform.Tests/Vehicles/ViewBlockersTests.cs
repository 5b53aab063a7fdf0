/*
 * Checks that ViewBlockers reports the distance to the nearest ball in front of a ray, or null
 * when none is met within the length. The first test compares it with LookAtEvery, a plain loop
 * over the same blockers, on thousands of random lines. The others use one or two balls with
 * distances that can be worked out by hand, and move, unfreeze or destroy them between queries to
 * show that no stale position is returned.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Vehicles;

namespace Fareway.Platform.Tests.Vehicles;

/// <summary>The first blocker along a line of sight, found through the grid the static ones are filed in.</summary>
public class ViewBlockersTests
{
    [Fact]
    public void The_first_hit_is_the_one_a_look_at_every_ball_finds_for_lines_short_long_and_endless()
    {
        var t = new TestWorld();
        // The fixed seed gives the same crowns and lines on each run, so a failure can be
        // repeated.
        var random = new RandomSource(5);
        var crowns = new List<ViewBlocker>();
        for (var i = 0; i < 400; i++)
        {
            var crown = t.World.Create("crown " + i);
            // Crowns 0, 5, 10 and so on are not static, which mixes 80 movable ones with 320
            // static ones in the same queries.
            crown.IsStatic = i % 5 != 0;
            crown.Transform.Position = new Vector3(random.Range(-100f, 100f), random.Range(1f, 6f), random.Range(-100f, 100f));
            crown.Transform.LocalScale = new Vector3(random.Range(0.5f, 5f));
            crowns.Add(crown.Add<ViewBlocker>());
        }

        var blockers = t.World.GetSystem<ViewBlockers>();
        Assert.Equal(400, blockers.Count);
        // The crowns' centres lie in a 200 by 200 m square, about 283 m corner to corner, so 600
        // and infinity both run past the far edge. Each length serves 600 of the lines.
        float[] lengths = [0.5f, 8f, 40f, 600f, float.PositiveInfinity];
        var hits = 0;
        for (var i = 0; i < 3_000; i++)
        {
            var origin = new Vector3(random.Range(-110f, 110f), random.Range(0f, 8f), random.Range(-110f, 110f));
            var direction = Vector3.Normalize(new Vector3(random.Range(-1f, 1f), random.Range(-0.3f, 0.3f), random.Range(-1f, 1f)));
            var length = lengths[i % lengths.Length];
            var expected = LookAtEvery(crowns, origin, direction, length);
            Assert.Equal(expected, blockers.FirstHit(origin, direction, length));
            hits += expected is null ? 0 : 1;
        }

        // Two nulls also count as agreement, so enough real hits are required for the comparison
        // to mean something.
        Assert.True(hits > 200, $"only {hits} lines met a crown");
    }

    [Fact]
    public void A_blocker_that_is_not_static_is_found_where_it_is_now_and_a_removed_one_no_longer()
    {
        var t = new TestWorld();
        var balloon = t.World.Create("balloon");
        balloon.Transform.LocalScale = new Vector3(2);
        balloon.Add<ViewBlocker>();
        var tree = t.World.Create("tree");
        tree.IsStatic = true;
        tree.Transform.Position = new Vector3(0, 0, 30);
        tree.Transform.LocalScale = new Vector3(2);
        tree.Add<ViewBlocker>();
        var blockers = t.World.GetSystem<ViewBlockers>();

        balloon.Transform.Position = new Vector3(0, 0, 10);
        // At scale 2 the ball's radius is 0.9, so a ball centred 10 m away is entered at 9.1.
        Assert.Equal(9.1f, blockers.FirstHit(Vector3.Zero, Vector3.UnitZ, 50)!.Value, 3);
        balloon.Transform.Position = new Vector3(0, 0, -10);
        // The balloon is now behind the origin and no longer hides the tree, which is entered at
        // 30 - 0.9.
        Assert.Equal(29.1f, blockers.FirstHit(Vector3.Zero, Vector3.UnitZ, 50)!.Value, 3);

        t.World.Destroy(tree);
        t.Step();
        Assert.Null(blockers.FirstHit(Vector3.Zero, Vector3.UnitZ, 50));
        Assert.Equal(1, blockers.Count);
    }

    [Fact]
    public void A_static_crown_moved_all_the_same_or_no_longer_static_is_found_where_it_is()
    {
        var t = new TestWorld();
        var tree = t.World.Create("tree");
        tree.IsStatic = true;
        tree.Transform.Position = new Vector3(0, 0, 30);
        tree.Transform.LocalScale = new Vector3(2);
        tree.Add<ViewBlocker>();
        var blockers = t.World.GetSystem<ViewBlockers>();
        Assert.Equal(29.1f, blockers.FirstHit(Vector3.Zero, Vector3.UnitZ, 50)!.Value, 3);

        tree.Transform.Position = new Vector3(0, 0, 20);
        Assert.Equal(19.1f, blockers.FirstHit(Vector3.Zero, Vector3.UnitZ, 50)!.Value, 3);

        tree.IsStatic = false;
        Assert.Equal(19.1f, blockers.FirstHit(Vector3.Zero, Vector3.UnitZ, 50)!.Value, 3);
        tree.Transform.Position = new Vector3(0, 0, 10);
        Assert.Equal(9.1f, blockers.FirstHit(Vector3.Zero, Vector3.UnitZ, 50)!.Value, 3);
        // Moving the tree and changing its static flag must not leave it registered twice.
        Assert.Equal(1, blockers.Count);
    }

    // Every ball, one by one, as the camera's question is defined.
    private static float? LookAtEvery(List<ViewBlocker> crowns, Vector3 origin, Vector3 direction, float maxDistance)
    {
        float? best = null;
        foreach (var crown in crowns)
        {
            var (centre, radius) = crown.Ball;
            var offset = centre - origin;
            var along = Vector3.Dot(offset, direction);
            var squared = offset.LengthSquared();
            // Skips a ball that contains the origin, one whose centre lies behind it, and one the
            // line misses. For a direction of length 1, squared - along² is the squared distance
            // from the centre to the line.
            if (squared <= radius * radius || along < 0 || squared - along * along > radius * radius)
            {
                continue;
            }

            // Steps back from the point nearest the centre to where the line enters the ball. For
            // a centre 30 m straight ahead and radius 0.9 this is 30 - 0.9 = 29.1.
            var enter = along - MathF.Sqrt(radius * radius - (squared - along * along));
            if (enter <= maxDistance && (best is null || enter < best))
            {
                best = enter;
            }
        }

        return best;
    }
}
