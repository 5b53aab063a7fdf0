using System.Numerics;

namespace Fareway.Terrain;

/// <summary>A village of the off-road map: its name, the middle of its square on the ground, and how far its houses reach.</summary>
public sealed record VillageSite(string Name, Vector3 Centre, float Radius);
