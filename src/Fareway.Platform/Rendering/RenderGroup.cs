namespace Fareway.Platform.Rendering;

/// <summary>Every moving renderer that shares one mesh and one material; the backend draws a group in one instanced call.</summary>
public sealed class RenderGroup
{
    internal readonly List<MeshRenderer> Members = [];

    /// <summary>Counts the switched-off renderers found for this group while room is made for them at load.</summary>
    internal int Reserved;

    internal RenderGroup(Mesh mesh, Material material, Mesh? farMesh, bool hideInFog)
    {
        Mesh = mesh;
        Material = material;
        FarMesh = farMesh;
        HideInFog = hideInFog;
    }

    public Mesh Mesh { get; }

    /// <summary>What members beyond the far-detail distance are drawn with (see <see cref="MeshRenderer.FarMesh"/>).</summary>
    public Mesh? FarMesh { get; }

    /// <summary>Whether members the fog covers completely are left out.</summary>
    public bool HideInFog { get; }

    public Material Material { get; }

    public IReadOnlyList<MeshRenderer> Renderers => Members;

    public int Count => Members.Count;

    internal void Add(MeshRenderer renderer)
    {
        renderer.Group = this;
        renderer.GroupSlot = Members.Count;
        Members.Add(renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        var slot = renderer.GroupSlot;
        var last = Members.Count - 1;
        if (slot < last)
        {
            Members[slot] = Members[last];
            Members[slot].GroupSlot = slot;
        }

        Members.RemoveAt(last);
        renderer.Group = null;
        renderer.GroupSlot = -1;
    }
}
