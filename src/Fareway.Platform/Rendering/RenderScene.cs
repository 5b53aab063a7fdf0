using System.Numerics;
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
    private readonly Dictionary<(Mesh, Material, Mesh?, bool), RenderGroup> groupIndex = [];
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

    /// <summary>Most vertices of the batches a material's statics are split into by place (see <see cref="BatchStatics"/>).</summary>
    public int SplitVertices { get; set; } = DefaultSplitVertices;

    public const int DefaultSplitVertices = 4096;

    /// <summary>
    /// Most vertices of a batch of renderers with far meshes: smaller than <see cref="SplitVertices"/>, so a
    /// batch lies wholly beyond the far-detail distance sooner and switches to its far mesh.
    /// </summary>
    public int FarSplitVertices { get; set; } = DefaultFarSplitVertices;

    public const int DefaultFarSplitVertices = 2048;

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

    protected override void Attached() => World.Scenes.Loaded += _ =>
    {
        BatchStatics();
        ReserveForInactive();
    };

    /// <summary>
    /// Builds the groups that renderers built switched off will join when they are switched on, with room for
    /// them, so a zone or marker appearing mid-level costs nothing but its slot.
    /// </summary>
    private void ReserveForInactive()
    {
        var objects = World.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var components = objects[i].ComponentList;
            for (var j = 0; j < components.Count; j++)
            {
                if (components[j] is MeshRenderer { Registered: false, Mesh: { } mesh, Material: { } material } renderer
                    && !(MergeStatics && renderer.Object.IsStatic))
                {
                    var group = GroupFor(mesh, material, renderer.FarMesh, renderer.HideInFog);
                    group.Reserved++;
                    group.Members.EnsureCapacity(group.Count + group.Reserved);
                }
            }
        }

        foreach (var group in groups)
        {
            group.Reserved = 0;
        }
    }

    private RenderGroup GroupFor(Mesh mesh, Material material, Mesh? farMesh, bool hideInFog)
    {
        var key = (mesh, material, farMesh, hideInFog);
        if (!groupIndex.TryGetValue(key, out var group))
        {
            group = new RenderGroup(mesh, material, farMesh, hideInFog);
            groupIndex.Add(key, group);
            groups.Add(group);
        }

        return group;
    }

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
        }

        RebuildDirty();
    }

    /// <summary>
    /// Merges every static renderer not merged yet into the batches of its material. A material whose new
    /// renderers hold more than <see cref="SplitVertices"/> vertices is split by place into batches of
    /// neighbouring renderers, each no bigger than that, so the parts of the scene out of view can be
    /// skipped whole; fewer join a batch of their material that has room.
    /// </summary>
    public void BatchStatics()
    {
        // Renderers join the batches of their kind: the same material and the same far detail.
        var byKind = new Dictionary<(Material, bool, bool), List<MeshRenderer>>();
        var kinds = new List<(Material Material, bool Far, bool HideInFog)>();
        foreach (var renderer in pendingStatic)
        {
            renderer.PendingStatic = false;
            if (!renderer.Registered || renderer.Group is not null)
            {
                continue;
            }

            var kind = (renderer.Material!, renderer.FarMesh is not null, renderer.HideInFog);
            if (!byKind.TryGetValue(kind, out var joining))
            {
                joining = [];
                byKind.Add(kind, joining);
                kinds.Add(kind);
            }

            joining.Add(renderer);
        }

        pendingStatic.Clear();
        var parts = new List<List<MeshRenderer>>();
        foreach (var kind in kinds)
        {
            var limit = Math.Clamp(kind.Far ? FarSplitVertices : SplitVertices, 1, StaticBatcher.MaxVertices);
            var joining = byKind[kind];
            var material = kind.Material;
            var vertices = 0;
            foreach (var renderer in joining)
            {
                vertices += renderer.Mesh!.VertexCount;
            }

            parts.Clear();
            SplitByPlace(joining, vertices, limit, parts);
            StaticBatch? roomy = null;
            if (parts.Count == 1)
            {
                foreach (var batch in batches)
                {
                    if (batch.Takes(joining[0]) && batch.VertexCount + vertices <= limit)
                    {
                        roomy = batch;
                        break;
                    }
                }
            }

            // New batches go after the material's others, so materials keep their drawing order.
            var at = batches.FindLastIndex(b => b.Material == material) + 1;
            if (at == 0)
            {
                at = batches.Count;
            }

            foreach (var part in parts)
            {
                var target = roomy;
                if (target is null)
                {
                    target = new StaticBatch(material, batchCounter++, kind.Far, kind.HideInFog);
                    batches.Insert(at++, target);
                }

                foreach (var renderer in part)
                {
                    target.Members.Add(renderer);
                    target.Versions.Add((renderer.Transform.Version, renderer.Mesh!.Version));
                    target.VertexCount += renderer.Mesh.VertexCount;
                    renderer.Batch = target;
                }

                target.Dirty = true;
            }
        }

        RebuildDirty();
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

        GroupFor(renderer.Mesh, renderer.Material, renderer.FarMesh, renderer.HideInFog).Add(renderer);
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

    private readonly List<Terrain.TerrainRenderer> terrains = [];

    /// <summary>The live terrain renderers, drawn chunk by chunk before the other opaque surfaces.</summary>
    public IReadOnlyList<Terrain.TerrainRenderer> Terrains => terrains;

    internal void AddTerrain(Terrain.TerrainRenderer terrain) => terrains.Add(terrain);

    internal void RemoveTerrain(Terrain.TerrainRenderer terrain) => terrains.Remove(terrain);

    protected override void SceneUnloaded()
    {
        // The scene's renderers have left their batches; those left empty go now, before the next scene's
        // statics look for a batch with room, so batches never pile up from load to load.
        DropEmptyBatches();
        for (var i = groups.Count - 1; i >= 0; i--)
        {
            if (groups[i].Count == 0)
            {
                groupIndex.Remove((groups[i].Mesh, groups[i].Material, groups[i].FarMesh, groups[i].HideInFog));
                groups.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Rebuilds every batch marked dirty. A batch whose members have all left is dropped instead: rebuilt
    /// empty it would lose its mark and stay in the list for good.
    /// </summary>
    private void RebuildDirty()
    {
        DropEmptyBatches();
        foreach (var batch in batches)
        {
            if (batch.Dirty)
            {
                Rebuild(batch);
            }
        }
    }

    private void DropEmptyBatches()
    {
        for (var i = batches.Count - 1; i >= 0; i--)
        {
            if (batches[i].Members.Count == 0)
            {
                batches[i].Mesh.Retire();
                batches[i].FarMesh?.Retire();
                batches.RemoveAt(i);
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
        if (batch.FarMesh is { } far)
        {
            StaticBatcher.Merge(batch.Members, far, scratch, far: true);
        }
    }

    /// <summary>
    /// Halves the renderers across the longer side of the ground they stand on, at the middle of their
    /// vertices, until each part holds at most <paramref name="limit"/> vertices or a single renderer.
    /// </summary>
    private static void SplitByPlace(List<MeshRenderer> renderers, int vertices, int limit, List<List<MeshRenderer>> parts)
    {
        if (vertices <= limit || renderers.Count == 1)
        {
            parts.Add(renderers);
            return;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var places = new (float Along, int Order, MeshRenderer Renderer)[renderers.Count];
        for (var i = 0; i < renderers.Count; i++)
        {
            var p = renderers[i].Transform.Position;
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }

        var acrossX = max.X - min.X >= max.Y - min.Y;
        for (var i = 0; i < renderers.Count; i++)
        {
            var p = renderers[i].Transform.Position;
            places[i] = (acrossX ? p.X : p.Z, i, renderers[i]);
        }

        // Ties keep the order the renderers came in, so a scene always splits the same way.
        Array.Sort(places, static (a, b) => a.Along != b.Along ? a.Along.CompareTo(b.Along) : a.Order.CompareTo(b.Order));
        var first = new List<MeshRenderer>();
        var second = new List<MeshRenderer>();
        var firstVertices = 0;
        foreach (var (_, _, renderer) in places)
        {
            var count = renderer.Mesh!.VertexCount;
            if (second.Count == 0 && (first.Count == 0 || firstVertices + count / 2 <= vertices / 2))
            {
                first.Add(renderer);
                firstVertices += count;
            }
            else
            {
                second.Add(renderer);
            }
        }

        if (second.Count == 0)
        {
            second.Add(first[^1]);
            firstVertices -= first[^1].Mesh!.VertexCount;
            first.RemoveAt(first.Count - 1);
        }

        SplitByPlace(first, firstVertices, limit, parts);
        SplitByPlace(second, vertices - firstVertices, limit, parts);
    }
}
