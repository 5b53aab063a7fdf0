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
}
