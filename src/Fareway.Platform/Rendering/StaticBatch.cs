namespace Fareway.Platform.Rendering;

/// <summary>Static renderers of one material merged into one mesh in world space.</summary>
public sealed class StaticBatch
{
    internal readonly List<MeshRenderer> Members = [];
    internal readonly List<(int Pose, int Mesh)> Versions = [];

    internal StaticBatch(Material material, int index, bool far, bool hideInFog)
    {
        Material = material;
        Mesh = new Mesh($"{material.Name} (static {index})");
        FarMesh = far ? new Mesh($"{material.Name} (static {index}, far)") : null;
        HideInFog = hideInFog;
    }

    public Material Material { get; }

    /// <summary>The merged geometry; its version changes whenever the batch is rebuilt.</summary>
    public Mesh Mesh { get; }

    /// <summary>The members' far meshes merged the same way, when they have them (see <see cref="MeshRenderer.FarMesh"/>).</summary>
    public Mesh? FarMesh { get; }

    /// <summary>Whether the members are left out where the fog covers them completely.</summary>
    public bool HideInFog { get; }

    public IReadOnlyList<MeshRenderer> Renderers => Members;

    /// <summary>Whether <paramref name="renderer"/> can join: same material and the same far detail.</summary>
    internal bool Takes(MeshRenderer renderer) =>
        renderer.Material == Material && (renderer.FarMesh is not null) == (FarMesh is not null) && renderer.HideInFog == HideInFog;

    internal bool Dirty;

    internal int VertexCount;
}
