using System.Numerics;
using Fareway.City;

namespace Fareway.Terrain;

/// <summary>
/// Lays the roads, villages and taxi layout of a finished height map on a worker thread of its own, so a
/// loading bar keeps moving meanwhile. It works on its own copy of the heights: until it is done the map in
/// use is untouched, and an aborted job hands nothing on (<see cref="ThreadedJob"/>). Once done,
/// <see cref="Map"/> holds the carved ground and <see cref="Layout"/> the taxi game placed on it.
/// </summary>
public sealed class OffroadMapJob : ThreadedJob
{
    private readonly float[,] heights;
    private readonly Vector3 size;
    private readonly float waterLevel;
    private readonly DirtRoadBuilder roads = new();

    /// <summary>A job for a copy of <paramref name="heights"/> (0..1 of <paramref name="size"/>.y) with water at world height <paramref name="waterLevel"/>.</summary>
    public OffroadMapJob(float[,] heights, Vector3 size, float waterLevel)
    {
        ArgumentNullException.ThrowIfNull(heights);
        this.heights = (float[,])heights.Clone();
        this.size = size;
        this.waterLevel = waterLevel;
    }

    public DirtRoadMap? Map { get; private set; }

    public TaxiMapLayout? Layout { get; private set; }

    public override float Progress => IsDone ? 1f : roads.Progress * 0.95f;

    protected override void ThreadFunction()
    {
        var map = roads.Build(new GroundGrid(heights, size, waterLevel), () => AbortRequested);
        if (map is null)
        {
            return;
        }

        Layout = new OffroadLayoutPlanner().Plan(map);
        Map = map;
    }
}
