using Fareway.Platform.Vehicles;

namespace Fareway.Terrain;

/// <summary>
/// What the road builder made of a generated map: the ground with the roads and village squares pressed
/// into it, the villages, the roads, and the road graph (a lane each way along every road, meeting at the
/// village squares and where two roads run together) that the autopilot and the route line follow.
/// </summary>
public sealed class DirtRoadMap
{
    public required GroundGrid Ground { get; init; }

    public required IReadOnlyList<VillageSite> Villages { get; init; }

    public required IReadOnlyList<DirtRoad> Roads { get; init; }

    public required RoadGraph Graph { get; init; }

    /// <summary>The graph node at each village's square, by village index.</summary>
    public required IReadOnlyList<int> VillageNodes { get; init; }

    /// <summary>Half the width of a road's flat top, metres.</summary>
    public required float HalfWidth { get; init; }
}
