using Fareway.Platform.Core;

namespace Fareway.Platform.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's pose. Renderers on objects marked
/// <see cref="SceneObject.IsStatic"/> (set it before the object is built) are merged with their static
/// neighbours of the same material when the scene has been built; moving or removing one of them later
/// rebuilds its merged mesh.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Mesh? mesh;
    private Material? material;
    private Mesh? farMesh;
    private bool hideInFog;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (mesh != value)
            {
                Reregister(() => mesh = value);
            }
        }
    }

    public Material? Material
    {
        get => material;
        set
        {
            if (material != value)
            {
                Reregister(() => material = value);
            }
        }
    }

    /// <summary>
    /// A simpler mesh drawn instead of <see cref="Mesh"/> where the renderer lies beyond the scene's
    /// <see cref="RenderSettings.FarDetailDistance"/>: the same shape in fewer triangles. None by default.
    /// </summary>
    public Mesh? FarMesh
    {
        get => farMesh;
        set
        {
            if (farMesh != value)
            {
                Reregister(() => farMesh = value);
            }
        }
    }

    /// <summary>Not drawn at all where the fog covers it completely (beyond <see cref="RenderSettings.FogEnd"/>), as small props need not be.</summary>
    public bool HideInFog
    {
        get => hideInFog;
        set
        {
            if (hideInFog != value)
            {
                Reregister(() => hideInFog = value);
            }
        }
    }

    /// <summary>Part of a merged static mesh (drawn by it, not on its own).</summary>
    public bool IsBatched => Batch is not null;

    internal RenderGroup? Group;
    internal int GroupSlot = -1;
    internal StaticBatch? Batch;
    internal bool PendingStatic;
    internal bool Registered;

    /// <summary>Sets a shared primitive mesh.</summary>
    public MeshRenderer Set(PrimitiveShape shape, Material material)
    {
        Mesh = Primitives.Get(shape);
        Material = material;
        return this;
    }

    public MeshRenderer Set(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
        return this;
    }

    protected override void OnEnabled() => World.GetSystem<RenderScene>().Register(this);

    protected override void OnDisabled() => World.GetSystem<RenderScene>().Unregister(this);

    private void Reregister(Action change)
    {
        if (IsLive)
        {
            var scene = World.GetSystem<RenderScene>();
            scene.Unregister(this);
            change();
            scene.Register(this);
        }
        else
        {
            change();
        }
    }
}
