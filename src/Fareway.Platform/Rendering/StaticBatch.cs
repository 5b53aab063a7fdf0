namespace Fareway.Platform.Rendering;

/// <summary>Static renderers of one material merged into one mesh in world space.</summary>
public sealed class StaticBatch
{
    internal readonly List<MeshRenderer> Members = [];
    internal readonly List<(int Pose, int Mesh)> Versions = [];

    internal StaticBatch(Material material, int index)
    {
        Material = material;
        Mesh = new Mesh($"{material.Name} (static {index})");
    }

    public Material Material { get; }

    /// <summary>The merged geometry; its version changes whenever the batch is rebuilt.</summary>
    public Mesh Mesh { get; }

    public IReadOnlyList<MeshRenderer> Renderers => Members;

    internal bool Dirty;

    internal int VertexCount;
}
