using Fareway.Platform.Core;

namespace Fareway.Platform.Rendering;

/// <summary>
/// Merges static geometry so the scene draws in a few calls: every renderer on an object marked static is
/// baked, in world space, into one mesh per material (split where a mesh would pass 65,535 vertices).
/// Scenes are merged by themselves once built; call <see cref="Combine"/> after adding static objects later.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Most vertices of one merged mesh (16-bit indices).</summary>
    public const int MaxVertices = 65_535;

    /// <summary>Merges every static renderer of the world that is not merged yet.</summary>
    public static void Combine(World world) => world.GetSystem<RenderScene>().BatchStatics();

    /// <summary>Bakes the renderers' meshes (their far meshes when <paramref name="far"/>) at their current poses into <paramref name="into"/>.</summary>
    public static void Merge(IReadOnlyList<MeshRenderer> renderers, Mesh into, MeshBuilder scratch, bool far = false)
    {
        scratch.Clear();
        foreach (var renderer in renderers)
        {
            if ((far ? renderer.FarMesh : renderer.Mesh) is { } mesh)
            {
                scratch.AddMesh(mesh, renderer.Transform.LocalToWorld);
            }
        }

        scratch.WriteTo(into);
        scratch.Clear();
    }
}
