using Fareway.Platform.Rendering;

namespace Fareway.Platform.Terrain;

/// <summary>
/// A kind of tree a terrain grows: its mesh and material, standing on its origin, and a coarse mesh drawn
/// for it far from the camera. A template with no mesh is kept in its place but draws nothing.
/// </summary>
public sealed class TreeTemplate
{
    public TreeTemplate(string name, Mesh? mesh, Material? material, Mesh? farMesh = null)
    {
        Name = name;
        Mesh = mesh;
        Material = material;
        FarMesh = farMesh;
    }

    public string Name { get; }

    public Mesh? Mesh { get; }

    public Material? Material { get; }

    public Mesh? FarMesh { get; }

    public bool IsEmpty => Mesh is null || Material is null;

    /// <summary>The trunk's radius at a width scale of 1, metres: what a body driving into the tree meets. 0 for none.</summary>
    public float TrunkRadius { get; init; } = 0.25f;

    /// <summary>The trunk's height at a height scale of 1, metres.</summary>
    public float TrunkHeight { get; init; } = 3f;
}
