using Fareway.Platform.Core;
using Fareway.Platform.Particles;

namespace Fareway.Platform.Rendering;

/// <summary>
/// What there is to draw, kept up to date as components switch on and off, so a frame never has to search
/// the world: moving renderers grouped by mesh and material, merged static batches, cameras, the light and
/// the particle emitters. The backend calls <see cref="PrepareFrame"/> before it draws.
/// </summary>
public sealed class RenderScene : WorldSystem
{
    private readonly List<RenderGroup> groups = [];
    private readonly Dictionary<(Mesh, Material), RenderGroup> groupIndex = [];
    private readonly List<MeshRenderer> pendingStatic = [];
    private readonly List<StaticBatch> batches = [];
    private readonly List<Camera> cameras = [];
    private readonly List<DirectionalLight> lights = [];
    private readonly List<ParticleEmitter> emitters = [];
    private readonly MeshBuilder scratch = new();
    private int batchCounter;
    private int emitterSeed;

    /// <summary>When false, static renderers are drawn one by one like moving ones (for comparisons and tools).</summary>
    public bool MergeStatics { get; set; } = true;

    public IReadOnlyList<RenderGroup> Groups => groups;

    public IReadOnlyList<StaticBatch> StaticBatches => batches;

    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The live camera with the highest depth; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var camera in cameras)
            {
                if (best is null || camera.Depth > best.Depth)
                {
                    best = camera;
                }
            }

            return best;
        }
    }

    /// <summary>The first live directional light, or null.</summary>
    public DirectionalLight? Light => lights.Count > 0 ? lights[0] : null;

    /// <summary>Static renderers waiting to be merged.</summary>
    public int PendingStaticCount => pendingStatic.Count;

    protected override void Attached() => World.Scenes.Loaded += _ => BatchStatics();

    /// <summary>Merges pending static renderers and rebuilds batches whose members moved, changed or left.</summary>
    public void PrepareFrame()
    {
        if (pendingStatic.Count > 0)
        {
            BatchStatics();
        }

        for (var i = batches.Count - 1; i >= 0; i--)
        {
            var batch = batches[i];
            if (!batch.Dirty)
            {
                for (var m = 0; m < batch.Members.Count; m++)
                {
                    var member = batch.Members[m];
                    if (batch.Versions[m] != (member.Transform.Version, member.Mesh!.Version))
                    {
                        batch.Dirty = true;
                        break;
                    }
                }
            }

            if (batch.Dirty)
            {
                Rebuild(batch);
                if (batch.Members.Count == 0)
                {
                    batches.RemoveAt(i);
                }
            }
        }
    }

    /// <summary>Merges every static renderer not merged yet into the batches of its material.</summary>
    public void BatchStatics()
    {
        foreach (var renderer in pendingStatic)
        {
            renderer.PendingStatic = false;
            if (!renderer.Registered || renderer.Group is not null)
            {
                continue;
            }

            var vertices = renderer.Mesh!.VertexCount;
            StaticBatch? target = null;
            foreach (var batch in batches)
            {
                if (batch.Material == renderer.Material && batch.VertexCount + vertices <= StaticBatcher.MaxVertices)
                {
                    target = batch;
                    break;
                }
            }

            if (target is null)
            {
                target = new StaticBatch(renderer.Material!, batchCounter++);
                batches.Add(target);
            }

            target.Members.Add(renderer);
            target.Versions.Add((renderer.Transform.Version, renderer.Mesh.Version));
            target.VertexCount += vertices;
            target.Dirty = true;
            renderer.Batch = target;
        }

        pendingStatic.Clear();
        foreach (var batch in batches)
        {
            if (batch.Dirty)
            {
                Rebuild(batch);
            }
        }
    }

    internal void Register(MeshRenderer renderer)
    {
        if (renderer.Registered || renderer.Mesh is null || renderer.Material is null)
        {
            return;
        }

        renderer.Registered = true;
        if (MergeStatics && renderer.Object.IsStatic)
        {
            renderer.PendingStatic = true;
            pendingStatic.Add(renderer);
            return;
        }

        var key = (renderer.Mesh, renderer.Material);
        if (!groupIndex.TryGetValue(key, out var group))
        {
            group = new RenderGroup(renderer.Mesh, renderer.Material);
            groupIndex.Add(key, group);
            groups.Add(group);
        }

        group.Add(renderer);
    }

    internal void Unregister(MeshRenderer renderer)
    {
        if (!renderer.Registered)
        {
            return;
        }

        renderer.Registered = false;
        if (renderer.PendingStatic)
        {
            renderer.PendingStatic = false;
            pendingStatic.Remove(renderer);
        }

        if (renderer.Batch is { } batch)
        {
            var slot = batch.Members.IndexOf(renderer);
            batch.Members.RemoveAt(slot);
            batch.Versions.RemoveAt(slot);
            batch.VertexCount -= renderer.Mesh?.VertexCount ?? 0;
            batch.Dirty = true;
            renderer.Batch = null;
        }

        renderer.Group?.Remove(renderer);
    }

    internal void AddCamera(Camera camera) => cameras.Add(camera);

    internal void RemoveCamera(Camera camera) => cameras.Remove(camera);

    internal void AddLight(DirectionalLight light) => lights.Add(light);

    internal void RemoveLight(DirectionalLight light) => lights.Remove(light);

    internal int NextEmitterSeed() => ++emitterSeed;

    internal void AddEmitter(ParticleEmitter emitter) => emitters.Add(emitter);

    internal void RemoveEmitter(ParticleEmitter emitter) => emitters.Remove(emitter);

    protected override void SceneUnloaded()
    {
        for (var i = groups.Count - 1; i >= 0; i--)
        {
            if (groups[i].Count == 0)
            {
                groupIndex.Remove((groups[i].Mesh, groups[i].Material));
                groups.RemoveAt(i);
            }
        }
    }

    private void Rebuild(StaticBatch batch)
    {
        batch.Dirty = false;
        batch.VertexCount = 0;
        for (var m = 0; m < batch.Members.Count; m++)
        {
            var member = batch.Members[m];
            batch.Versions[m] = (member.Transform.Version, member.Mesh!.Version);
            batch.VertexCount += member.Mesh.VertexCount;
        }

        StaticBatcher.Merge(batch.Members, batch.Mesh, scratch);
    }
}
