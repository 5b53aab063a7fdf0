using System.Numerics;

namespace Fareway.Platform.Vehicles;

/// <summary>
/// A hit a car took: where it touched, the obstacle's surface normal there (pointing back at the car),
/// and the speed the hit took away, metres per second.
/// </summary>
public readonly record struct VehicleKnock(Vector3 Point, Vector3 Normal, float SpeedLost);
