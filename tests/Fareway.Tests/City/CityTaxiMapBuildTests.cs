/*
 * Builds the city into a bare world and compares the created objects with the layout and plan they
 * came from. One test goes through the solid box colliders and rejects any that stands over the
 * river away from a bridge. The other works on the plan alone, checking that car loops use
 * existing streets and that walking loops stay out of the channels.
 */
using System.Numerics;
using Fareway.City;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Rendering;
using Fareway.Scenes.City;

namespace Fareway.Tests.City;

/// <summary>The taxi city built into a world: its water, bridges and quays are where the layout says, and the street life's loops keep to its streets.</summary>
public class CityTaxiMapBuildTests
{
    [Fact]
    public void The_city_builds_with_its_bridges_and_without_ground_over_the_river()
    {
        var world = new World();
        var built = CityTaxiMap.Build(world);
        Assert.Same(CityTaxiMap.Layout, built.Layout);
        var bridges = world.Objects.Where(o => o.Name == "Bridge").ToList();
        Assert.Equal(4, bridges.Count);
        // Nothing solid covers the middle of the river but the bridges.
        var river = built.Layout.Water.OrderByDescending(w => w.Size.X).First();
        foreach (var solid in world.Objects.Where(o => o.Get<BoxCollider>() is { IsTrigger: false }).ToList())
        {
            var p = solid.Transform.Position;
            // Passed over are direct children of a bridge, the river bed, and anything centred
            // below the bed.
            if (solid.Transform.Parent?.Object.Name == "Bridge" || solid.Name is "River bed" || p.Y < CityWater.BedY)
            {
                continue;
            }

            var half = solid.Transform.LossyScale / 2;
            // A solid counts only if its whole Z extent lies between the banks, it meets the
            // river's X range with its centre inside the plan, and its top is above the hazard.
            // One that reaches in from a bank is therefore not counted.
            var overRiver = MathF.Abs(p.Z - river.Centre.Z) + half.Z < river.Size.Z / 2 && p.X > 0 && p.X < built.City.Plan.Extent.X
                && MathF.Abs(p.X - river.Centre.X) < half.X + river.Size.X / 2 && p.Y + half.Y > CityWater.HazardTop;
            Assert.False(overRiver && !NearBridge(built.City.Plan, p), $"{solid.Name} at {p} stands over the river");
        }
    }

    [Fact]
    public void The_street_life_loops_keep_to_streets_that_exist()
    {
        var plan = CityTaxiMap.Plan();
        var loops = StreetLoops.CarLoops(plan, []);
        Assert.NotEmpty(loops);
        Assert.All(loops, loop => Assert.All(loop.Lanes, lane => Assert.True(plan.HasStreet(lane.From, lane.To))));
        // At least one loop has to cross a bridge, so the loops are not confined to one side of
        // the water.
        Assert.Contains(loops, loop => loop.Lanes.Any(lane => plan.IsBridge(lane.From, lane.To)));
        var walks = StreetLoops.WalkLoops(plan);
        var channels = CityWater.Channels(plan);
        Assert.All(walks, walk => Assert.All(walk.Points, p => Assert.False(channels.Exists(c => c.Contains(p)))));
    }

    private static bool NearBridge(CityPlan plan, Vector3 p)
    {
        foreach (var street in CityLanes.Streets(plan))
        {
            // Near means within 8 m of the bridge street's centre line on the ground plane.
            if (plan.IsBridge(street.From, street.To) && CityTaxiMapTests.DistanceToSegment(p, CityPlan.Node(street.From.X, street.From.Z), CityPlan.Node(street.To.X, street.To.Z)) < 8)
            {
                return true;
            }
        }

        return false;
    }
}
