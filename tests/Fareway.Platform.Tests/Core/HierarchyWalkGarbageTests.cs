/*
 * Measures the bytes the current thread allocates while a small car hierarchy is searched, its
 * emitters stopped and a zone destroyed. The same calls run once beforehand, so one-time costs
 * fall outside the measurement.
 */
using Fareway.Platform.Core;
using Fareway.Platform.Particles;

namespace Fareway.Platform.Tests.Core;

/// <summary>What the game does to a car's hierarchy during a drive (searching it, stopping its exhaust, destroying a zone) makes no garbage.</summary>
[Collection(AllocationMeasurements.Name)]
public class HierarchyWalkGarbageTests
{
    [Fact]
    public void Searching_stopping_and_destroying_down_a_hierarchy_allocate_nothing()
    {
        var t = new TestWorld();
        var car = t.World.Create("Car");
        var body = t.World.Create("Body", car);
        t.World.Create("Exhaust", body).Add<ParticleEmitter>();
        t.World.Create("Wheel", car).Add<Marker>();
        // Twin zones: one is destroyed in the warm-up, the other while measuring.
        var (passed, zone) = (Zone(t), Zone(t));
        // Room for four, so adding the one marker never grows the list.
        var found = new List<Marker>(4);
        t.Step();
        Warm(car, found);
        t.World.Destroy(passed);
        t.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Warm(car, found);
        t.World.Destroy(zone);
        var after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(before, after);
        Assert.Single(found);
    }

    private static SceneObject Zone(TestWorld t)
    {
        var zone = t.World.Create("Zone");
        // Nested two deep, so destroying the zone has to walk down past its direct children.
        t.World.Create("Mark", t.World.Create("Ring", zone));
        return zone;
    }

    private static void Warm(SceneObject car, List<Marker> found)
    {
        found.Clear();
        car.GetAllInChildren(found);
        _ = car.GetInChildren<ParticleEmitter>();
        ParticleEmitter.StopAllUnder(car);
    }

    private sealed class Marker : Behaviour
    {
    }
}
