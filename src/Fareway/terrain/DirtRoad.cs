using System.Numerics;

namespace Fareway.Terrain;

/// <summary>
/// One dirt road between two villages (indices into the map's villages): its centre line every couple of
/// metres at the height of its surface, and the road-graph nodes along it in the same order, ends included.
/// </summary>
public sealed record DirtRoad(int From, int To, IReadOnlyList<Vector3> Line, IReadOnlyList<int> Nodes);
