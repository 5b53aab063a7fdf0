using System.Numerics;
using Fareway.Platform.Vehicles;

namespace Fareway.City;

/// <summary>A place on the map and the way a car standing there faces (a unit vector on the ground plane).</summary>
public readonly record struct MapPose(Vector3 Position, Vector3 Heading);

/// <summary>
/// One taxi job. <see cref="Start"/> is the level's start mark. <see cref="Pick"/> is the pick-up zone's
/// parking pose (the zone's "Point", on the lane, facing along it) and <see cref="FareStand"/> the spot on the
/// kerb or verge beside it where the fare waits. <see cref="Drop"/> is the drop point's pose on the lane.
/// </summary>
public readonly record struct TaxiJobPlan(MapPose Start, MapPose Pick, Vector3 FareStand, MapPose Drop);

/// <summary>
/// One passenger of a city route: "pickm1".."pickm3" for male fares <see cref="Number"/> 1..3, "pickf1".."pickf3"
/// for female ones. The fare waits at <see cref="FareStand"/> beside <see cref="PickStop"/>; the stop the pick-up
/// lights is <see cref="DropStop"/>, where the fare is shown again at <see cref="DropStand"/> once let off.
/// </summary>
public readonly record struct RouteFarePlan(bool Female, int Number, MapPose PickStop, Vector3 FareStand, MapPose DropStop, Vector3 DropStand);

/// <summary>A box of water the car must not drive into (a "Water" trigger), in world space, axis-aligned.</summary>
public readonly record struct WaterArea(Vector3 Centre, Vector3 Size);

/// <summary>
/// Everything a taxi scene needs to know about the map it is played on, whoever made the map (the city
/// builder or the terrain's road builder): the random start points, the fifteen jobs, the city route's six
/// fares, the water, the roads the autopilot and the route line follow, and the rectangle the mini-map shows.
/// Pure data: the taxi scene builder turns it into zones, marks and triggers.
/// </summary>
public sealed class TaxiMapLayout
{
    /// <summary>The number of taxi levels in a taxi scene.</summary>
    public const int JobCount = 15;

    public required IReadOnlyList<MapPose> StartingPoints { get; init; }

    /// <summary>Jobs for "Level" 1..15, at index "Level" - 1.</summary>
    public required IReadOnlyList<TaxiJobPlan> Jobs { get; init; }

    /// <summary>Male fares 1..3 then female fares 1..3.</summary>
    public required IReadOnlyList<RouteFarePlan> RouteFares { get; init; }

    public required IReadOnlyList<WaterArea> Water { get; init; }

    /// <summary>The drivable roads, lanes one way each, for routing (autopilot, route line).</summary>
    public required RoadGraph Roads { get; init; }

    /// <summary>The world rectangle (x, z) the mini-map shows.</summary>
    public required Vector2 MapMin { get; init; }

    public required Vector2 MapMax { get; init; }
}
