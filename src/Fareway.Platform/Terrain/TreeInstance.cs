using System.Numerics;
using Fareway.Platform.Rendering;

namespace Fareway.Platform.Terrain;

/// <summary>
/// One tree of a terrain. <see cref="Position"/> is normalised: x and z from 0 to 1 across the terrain, y a
/// share of its height range. It is drawn standing on the ground at its x and z, whatever y says.
/// </summary>
public struct TreeInstance
{
    public Vector3 Position;
    public int PrototypeIndex;
    public float WidthScale;
    public float HeightScale;
    public Color Color;
    public Color LightmapColor;

    /// <summary>Turn about the vertical, radians.</summary>
    public float Rotation;
}
