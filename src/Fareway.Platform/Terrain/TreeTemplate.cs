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
}
