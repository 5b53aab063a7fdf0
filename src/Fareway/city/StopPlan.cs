namespace Fareway.City;

/// <summary>
/// A place on a street: the street from intersection <see cref="From"/> towards <see cref="To"/>, a
/// fraction <see cref="T"/> along it, on the left-hand lane (or at the kerb beside it).
/// </summary>
public readonly record struct StreetSpot((int X, int Z) From, (int X, int Z) To, float T)
{
    public System.Numerics.Vector3 Lane => CityPlan.LanePoint(From, To, T);

    public System.Numerics.Vector3 Kerbside(float intoPavement) => CityPlan.KerbsidePoint(From, To, T, intoPavement);

    public System.Numerics.Vector3 Heading => System.Numerics.Vector3.Normalize(CityPlan.Node(To.X, To.Z) - CityPlan.Node(From.X, From.Z));
}

/// <summary>One pick-and-drop level: where the taxi starts, where the fare waits, where they are going.</summary>
public readonly record struct PickLevelPlan(StreetSpot Start, StreetSpot Pick, StreetSpot Drop);
