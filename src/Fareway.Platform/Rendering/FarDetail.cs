using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Platform.Rendering;

/// <summary>Sets up how a built object is drawn far from the camera.</summary>
public static class FarDetail
{
    /// <summary>
    /// Every renderer of <paramref name="root"/> and its children that shows a shared primitive with a coarser
    /// form gets that form as its far mesh (see <see cref="Primitives.Coarse"/>); with <paramref name="hideInFog"/>
    /// all of them are also left out where the fog covers them completely.
    /// </summary>
    public static void UseCoarsePrimitives(SceneObject root, bool hideInFog)
    {
        foreach (var renderer in root.GetAllInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.Mesh is { } mesh && Primitives.ShapeOf(mesh) is { } shape && Primitives.Coarse(shape) != mesh)
            {
                renderer.FarMesh = Primitives.Coarse(shape);
            }

            renderer.HideInFog = hideInFog;
        }
    }

    /// <summary>
    /// What a merged batch is drawn with as seen from <paramref name="eye"/>: its mesh, its far mesh once the
    /// nearest point of its bounds lies <paramref name="farFrom"/> away or more, or nothing (null) when it hides
    /// in the fog and lies <paramref name="hideFrom"/> away or more. <paramref name="distance"/> is that nearest point's distance.
    /// </summary>
    public static Mesh? MeshAt(StaticBatch batch, Vector3 eye, float farFrom, float hideFrom, out float distance)
    {
        var (min, max) = batch.Mesh.Bounds;
        distance = Vector3.Distance(Vector3.Clamp(eye, min, max), eye);
        return Choose(batch.Mesh, batch.FarMesh, batch.HideInFog, distance, farFrom, hideFrom);
    }

    /// <summary>What a member of a moving group <paramref name="distance"/> away is drawn with, by the same rule.</summary>
    public static Mesh? MeshAt(RenderGroup group, float distance, float farFrom, float hideFrom) =>
        Choose(group.Mesh, group.FarMesh, group.HideInFog, distance, farFrom, hideFrom);

    private static Mesh? Choose(Mesh mesh, Mesh? far, bool hideInFog, float distance, float farFrom, float hideFrom)
    {
        if (hideInFog && distance >= hideFrom)
        {
            return null;
        }

        return far is { VertexCount: > 0 } && distance >= farFrom ? far : mesh;
    }
}
