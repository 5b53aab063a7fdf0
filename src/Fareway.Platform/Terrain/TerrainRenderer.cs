using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;

namespace Fareway.Platform.Terrain;

/// <summary>
/// Draws a <see cref="TerrainSurface"/> (the one on its object unless told another): the ground as square
/// chunks of <see cref="ChunkCells"/> cells, each drawn only when the view touches it, with every sample
/// near the camera and every second, fourth, eighth... one further out (<see cref="LodDistance"/> doubles
/// for each coarser level); the splat map as textures of four layer weights each; the trees in chunks,
/// with their far meshes beyond <see cref="TreeFarDistance"/> and none beyond <see cref="TreeDistance"/>;
/// and the grass merged into one mesh per chunk, drawn only within <see cref="GrassDistance"/>.
///
/// Everything is built when first needed and again when the surface's heights, splat map, trees or grass
/// change (each has its own version): the coarse levels of every chunk at once, the full detail and the grass
/// of a chunk when the camera first comes near it. A frame that changes nothing builds nothing and allocates nothing.
/// </summary>
public sealed class TerrainRenderer : Component
{
    private int builtVersion = -1;
    private int chunksPerSide;
    private (Vector3 Min, Vector3 Max)[] chunkBounds = [];
    private Mesh?[,] chunkMeshes = new Mesh?[0, 0];
    private int splatVersion = -1;
    private Texture[] splatTextures = [];
    private (int Trees, int Heights) treeVersion = (-1, -1);
    private TreeChunk[] treeChunks = [];
    private (int Detail, int Splat, int Heights) grassVersion = (-1, -1, -1);
    private Mesh?[] grassMeshes = [];
    private bool[] grassBuilt = [];

    /// <summary>The surface drawn; the one on the same object when left unset.</summary>
    public TerrainSurface? Surface { get; set; }

    /// <summary>Cells a side of a chunk (at the finest detail).</summary>
    public int ChunkCells { get; set; } = 64;

    /// <summary>Distance from the camera to a chunk's nearest point where it drops to every second sample; each further level starts at twice the last.</summary>
    public float LodDistance { get; set; } = 40f;

    /// <summary>How many times the detail halves at most (4: every sixteenth sample).</summary>
    public int LodLevels { get; set; } = 4;

    /// <summary>How far the skirts under the chunks' edges reach down, metres.</summary>
    public float SkirtDepth { get; set; } = 3f;

    /// <summary>The ground's colour where there is no splat map (and the tint over it where there is).</summary>
    public Material Material { get; set; } = new("Terrain", new Color(0.42f, 0.55f, 0.3f));

    public float TreeDistance { get; set; } = 380f;

    public float TreeFarDistance { get; set; } = 70f;

    public float GrassDistance { get; set; } = 35f;

    /// <summary>Grass grows only on ground above this height (terrain's own space), so none stands in the water.</summary>
    public float GrassAbove { get; set; } = float.NegativeInfinity;

    /// <summary>Grass tufts a cell of the grass map gets for each point of density, at full grass weight.</summary>
    public float TuftsPerDensity { get; set; } = 0.12f;

    /// <summary>The grass's material: white, as the tufts carry their colours. Grass is drawn with both faces of its quads showing.</summary>
    public Material GrassMaterial { get; } = new("Terrain grass", Color.White);

    internal TerrainSurface? ResolvedSurface => Surface ?? Get<TerrainSurface>();

    protected override void OnEnabled() => World.GetSystem<RenderScene>().AddTerrain(this);

    protected override void OnDisabled() => World.GetSystem<RenderScene>().RemoveTerrain(this);

    /// <summary>Chunks along a side (after <see cref="Prepare"/>).</summary>
    public int ChunksPerSide => chunksPerSide;

    public int ChunkCount => chunksPerSide * chunksPerSide;

    /// <summary>The world box of a chunk's ground (after <see cref="Prepare"/>).</summary>
    public (Vector3 Min, Vector3 Max) ChunkBounds(int chunk)
    {
        var origin = Transform.Position;
        var (min, max) = chunkBounds[chunk];
        return (min + origin, max + origin);
    }

    /// <summary>Brings the chunks up to the surface's heights; false when there is no surface to draw.</summary>
    public bool Prepare()
    {
        var surface = ResolvedSurface;
        if (surface is null)
        {
            return false;
        }

        if (builtVersion != surface.Version || chunkBounds.Length == 0)
        {
            builtVersion = surface.Version;
            var cells = Math.Max(ChunkCells, 2);
            chunksPerSide = TerrainMesher.ChunksPerSide(surface, cells);
            chunkBounds = new (Vector3, Vector3)[chunksPerSide * chunksPerSide];
            chunkMeshes = new Mesh?[chunkBounds.Length, Math.Max(LodLevels, 0) + 1];
            for (var z = 0; z < chunksPerSide; z++)
            {
                for (var x = 0; x < chunksPerSide; x++)
                {
                    chunkBounds[z * chunksPerSide + x] = TerrainMesher.Bounds(surface, cells, x, z);
                }
            }

            BuildCoarseLevels(surface, cells);
        }

        return true;
    }

    /// <summary>
    /// The coarse levels of every chunk at once (a few hundred vertices each), so driving on builds only the
    /// full detail of the chunks it comes near, not a mesh at every change of level. A method of its own: the
    /// lambda's captures would otherwise be allocated on every call of <see cref="Prepare"/>.
    /// </summary>
    private void BuildCoarseLevels(TerrainSurface surface, int cells)
    {
        var levels = chunkMeshes.GetLength(1);
        var side = chunksPerSide;
        var skirt = SkirtDepth;
        var meshes = chunkMeshes;
        Parallel.For(0, chunkBounds.Length, chunk =>
        {
            for (var level = 1; level < levels; level++)
            {
                meshes[chunk, level] = TerrainMesher.Build(surface, cells, chunk % side, chunk / side, 1 << level, skirt);
            }
        });
    }

    /// <summary>
    /// The chunks a view shows, with the detail each is drawn at, nearest first: each chunk whose box
    /// touches <paramref name="view"/> (every chunk when there is none) and lies within <paramref name="maxDistance"/>.
    /// </summary>
    public void Select(Frustum? view, Vector3 eye, float maxDistance, List<TerrainChunkView> into)
    {
        into.Clear();
        if (!Prepare())
        {
            return;
        }

        var origin = Transform.Position;
        for (var i = 0; i < chunkBounds.Length; i++)
        {
            var (min, max) = chunkBounds[i];
            min += origin - new Vector3(0, SkirtDepth, 0);
            max += origin;
            if (view is { } frustum && !frustum.Touches(min, max, 0.5f))
            {
                continue;
            }

            var distance = Vector3.Distance(eye, Vector3.Clamp(eye, min, max));
            if (distance > maxDistance)
            {
                continue;
            }

            into.Add(new TerrainChunkView(i, LevelAt(distance), distance));
        }

        // Insertion by distance: the list is short and comes nearly in order, and sorting with a comparer would allocate.
        for (var i = 1; i < into.Count; i++)
        {
            var item = into[i];
            var j = i - 1;
            while (j >= 0 && into[j].Distance > item.Distance)
            {
                into[j + 1] = into[j];
                j--;
            }

            into[j + 1] = item;
        }
    }

    /// <summary>The detail level for a chunk whose nearest point is this far away: 0 every sample, 1 every second...</summary>
    public int LevelAt(float distance)
    {
        var level = 0;
        var reach = LodDistance;
        while (level < LodLevels && distance >= reach)
        {
            level++;
            reach *= 2;
        }

        return level;
    }

    /// <summary>The mesh of a chunk at a detail level, built the first time it is asked for.</summary>
    public Mesh ChunkMesh(int chunk, int level)
    {
        Prepare();
        level = Math.Clamp(level, 0, chunkMeshes.GetLength(1) - 1);
        if (chunkMeshes[chunk, level] is { } mesh)
        {
            return mesh;
        }

        var surface = ResolvedSurface!;
        var built = TerrainMesher.Build(surface, Math.Max(ChunkCells, 2), chunk % chunksPerSide, chunk / chunksPerSide, 1 << level, SkirtDepth);
        chunkMeshes[chunk, level] = built;
        return built;
    }

    // ------------------------------------------------------------------ the splat map

    /// <summary>
    /// The splat weights as textures of four layers each (red the first of the four, alpha the fourth), one
    /// texel a cell, the first row at the terrain's low-z edge; rebuilt when the splat map changes.
    /// </summary>
    public IReadOnlyList<Texture> SplatTextures()
    {
        var surface = ResolvedSurface;
        if (surface is null)
        {
            return [];
        }

        if (splatVersion == surface.AlphamapVersion)
        {
            return splatTextures;
        }

        splatVersion = surface.AlphamapVersion;
        var layers = surface.AlphamapLayers;
        var width = surface.AlphamapWidth;
        var height = surface.AlphamapHeight;
        var count = (layers + 3) / 4;
        if (splatTextures.Length != count || (count > 0 && (splatTextures[0].Width != width || splatTextures[0].Height != height)))
        {
            splatTextures = new Texture[count];
            for (var t = 0; t < count; t++)
            {
                splatTextures[t] = new Texture(width, height, default, $"terrain splat {t}") { Wrap = TextureWrap.Clamp };
            }
        }

        for (var t = 0; t < count; t++)
        {
            var pixels = splatTextures[t].PixelData;
            for (var r = 0; r < height; r++)
            {
                for (var c = 0; c < width; c++)
                {
                    pixels[r * width + c] = new Color32(
                        Weight(surface, r, c, 4 * t),
                        Weight(surface, r, c, 4 * t + 1),
                        Weight(surface, r, c, 4 * t + 2),
                        Weight(surface, r, c, 4 * t + 3));
                }
            }

            splatTextures[t].MarkChanged();
        }

        return splatTextures;
    }

    private static byte Weight(TerrainSurface surface, int row, int column, int layer) =>
        layer < surface.AlphamapLayers ? (byte)Math.Clamp((int)(surface.GetAlphamap(row, column, layer) * 255f + 0.5f), 0, 255) : (byte)0;

    // ------------------------------------------------------------------ the baked colours

    private int colorMapVersion = -1;
    private Texture? colorMap;

    /// <summary>Texels a side of <see cref="ColorMap"/>.</summary>
    public int ColorMapResolution { get; set; } = 1024;

    /// <summary>A tiling picture of brightness (grey 128 as bright as the colours under it) laid over the baked colours near the camera.</summary>
    public Texture? DetailTexture { get; set; }

    /// <summary>World size one repeat of <see cref="DetailTexture"/> covers, metres.</summary>
    public float DetailTile { get; set; } = 5f;

    /// <summary>
    /// The splat map's blend baked into one picture of the whole terrain, the first row at its low-z edge:
    /// each texel the layers' mean colours (each tinted by its "_Color" global colour) weighed by the splat
    /// weights there, read between the four cells around it. One texture read a pixel draws what blending
    /// the layers' pictures would, but for their grain, which <see cref="DetailTexture"/> gives back. Null
    /// without a splat map; made again when the splat map changes.
    /// </summary>
    public Texture? ColorMap()
    {
        var surface = ResolvedSurface;
        if (surface is null || surface.AlphamapLayers == 0)
        {
            return null;
        }

        if (colorMapVersion == surface.AlphamapVersion && colorMap is not null)
        {
            return colorMap;
        }

        colorMapVersion = surface.AlphamapVersion;
        var n = Math.Max(ColorMapResolution, 2);
        if (colorMap is null || colorMap.Width != n)
        {
            colorMap = new Texture(n, n, default, "terrain colours") { Wrap = TextureWrap.Clamp };
        }

        var layers = surface.AlphamapLayers;
        var means = new Vector3[layers];
        var settings = World.GetSystem<RenderSettings>();
        for (var l = 0; l < layers; l++)
        {
            var mean = surface.SplatLayers[l].Texture is { } picture ? MeanColor(picture) : Vector3.One;
            var tint = settings.TryGetGlobalColor("_Color" + l, out var c) ? new Vector3(c.R, c.G, c.B) : Vector3.One;
            means[l] = mean * tint;
        }

        var fallback = new Vector3(Material.Color.R, Material.Color.G, Material.Color.B);
        var pixels = colorMap.PixelData;
        var width = surface.AlphamapWidth;
        var height = surface.AlphamapHeight;
        Parallel.For(0, n, r =>
        {
            var gy = Math.Clamp((r + 0.5f) / n * (height - 1), 0f, height - 1);
            var y0 = Math.Min((int)gy, Math.Max(height - 2, 0));
            var y1 = Math.Min(y0 + 1, height - 1);
            var fy = gy - y0;
            for (var c = 0; c < n; c++)
            {
                var gx = Math.Clamp((c + 0.5f) / n * (width - 1), 0f, width - 1);
                var x0 = Math.Min((int)gx, Math.Max(width - 2, 0));
                var x1 = Math.Min(x0 + 1, width - 1);
                var fx = gx - x0;
                var sum = Vector3.Zero;
                var total = 0f;
                for (var l = 0; l < layers; l++)
                {
                    var top = surface.GetAlphamap(y0, x0, l) + (surface.GetAlphamap(y0, x1, l) - surface.GetAlphamap(y0, x0, l)) * fx;
                    var bottom = surface.GetAlphamap(y1, x0, l) + (surface.GetAlphamap(y1, x1, l) - surface.GetAlphamap(y1, x0, l)) * fx;
                    var w = MathF.Max(top + (bottom - top) * fy, 0f);
                    sum += means[l] * w;
                    total += w;
                }

                var color = total > 1e-3f ? sum / total : fallback;
                pixels[r * n + c] = new Color(color.X, color.Y, color.Z).ToColor32();
            }
        });

        colorMap.MarkChanged();
        return colorMap;
    }

    private static Vector3 MeanColor(Texture picture)
    {
        var sum = Vector3.Zero;
        foreach (var p in picture.Pixels)
        {
            sum += new Vector3(p.R, p.G, p.B);
        }

        return sum / (255f * Math.Max(picture.Pixels.Length, 1));
    }

    // ------------------------------------------------------------------ trees

    /// <summary>The trees of one chunk: their box, and their world transforms for each template.</summary>
    public readonly record struct TreeChunk(Vector3 Min, Vector3 Max, Matrix4x4[][] ByTemplate);

    /// <summary>The trees by chunk, rebuilt when the trees or the heights change.</summary>
    public ReadOnlySpan<TreeChunk> TreeChunks()
    {
        var surface = ResolvedSurface;
        if (surface is null || !Prepare())
        {
            return [];
        }

        if (treeVersion == (surface.TreeVersion, surface.Version))
        {
            return treeChunks;
        }

        treeVersion = (surface.TreeVersion, surface.Version);
        var templates = surface.TreeTemplates.Count;
        var lists = new List<Matrix4x4>[chunkBounds.Length, templates];
        var mins = new Vector3[chunkBounds.Length];
        var maxs = new Vector3[chunkBounds.Length];
        Array.Fill(mins, new Vector3(float.PositiveInfinity));
        Array.Fill(maxs, new Vector3(float.NegativeInfinity));
        var origin = Transform.Position;
        var size = surface.Size;
        foreach (var tree in surface.TreeInstances)
        {
            var u = Math.Clamp(tree.Position.X, 0f, 1f);
            var v = Math.Clamp(tree.Position.Z, 0f, 1f);
            var ground = origin + new Vector3(u * size.X, surface.GetInterpolatedHeight(u, v), v * size.Z);
            var chunk = ChunkOf(u, v);
            var scale = new Vector3(tree.WidthScale, tree.HeightScale, tree.WidthScale);
            var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(tree.Rotation) * Matrix4x4.CreateTranslation(ground);
            (lists[chunk, tree.PrototypeIndex] ??= []).Add(world);
            var reach = TreeReach(surface.TreeTemplates[tree.PrototypeIndex], scale);
            mins[chunk] = Vector3.Min(mins[chunk], ground - new Vector3(reach.X, 0, reach.X));
            maxs[chunk] = Vector3.Max(maxs[chunk], ground + new Vector3(reach.X, reach.Y, reach.X));
        }

        var chunks = new List<TreeChunk>();
        for (var i = 0; i < chunkBounds.Length; i++)
        {
            if (mins[i].X > maxs[i].X)
            {
                continue;
            }

            var byTemplate = new Matrix4x4[templates][];
            for (var t = 0; t < templates; t++)
            {
                byTemplate[t] = lists[i, t]?.ToArray() ?? [];
            }

            chunks.Add(new TreeChunk(mins[i], maxs[i], byTemplate));
        }

        treeChunks = [.. chunks];
        return treeChunks;
    }

    private static Vector2 TreeReach(TreeTemplate template, Vector3 scale)
    {
        if (template.Mesh is not { } mesh)
        {
            return Vector2.Zero;
        }

        var (min, max) = mesh.Bounds;
        var across = MathF.Max(MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)), MathF.Max(MathF.Abs(min.Z), MathF.Abs(max.Z)));
        return new Vector2(across * scale.X, max.Y * scale.Y);
    }

    private int ChunkOf(float u, float v)
    {
        var x = Math.Min((int)(u * chunksPerSide), chunksPerSide - 1);
        var z = Math.Min((int)(v * chunksPerSide), chunksPerSide - 1);
        return z * chunksPerSide + x;
    }

    // ------------------------------------------------------------------ grass

    /// <summary>
    /// The grass of one chunk merged into one mesh, built the first time it is asked for (null where no
    /// grass grows). Each cell of the grass map gets tufts for every layer by its density, the share of
    /// the splat weights there that belongs to layers that grow grass, and <see cref="TuftsPerDensity"/>;
    /// a tuft is three thin blades, placed and sized by a hash of its cell, so the same terrain
    /// always grows the same grass.
    /// </summary>
    public Mesh? GrassMesh(int chunk)
    {
        var surface = ResolvedSurface;
        if (surface is null || !Prepare())
        {
            return null;
        }

        var version = (surface.DetailVersion, surface.AlphamapVersion, surface.Version);
        if (grassVersion != version || grassMeshes.Length != chunkBounds.Length)
        {
            grassVersion = version;
            grassMeshes = new Mesh?[chunkBounds.Length];
            grassBuilt = new bool[chunkBounds.Length];
        }

        if (!grassBuilt[chunk])
        {
            grassBuilt[chunk] = true;
            grassMeshes[chunk] = BuildGrass(surface, chunk);
        }

        return grassMeshes[chunk];
    }

    private Mesh? BuildGrass(TerrainSurface surface, int chunk)
    {
        if (surface.GrassLayers.Count == 0)
        {
            return null;
        }

        var cx = chunk % chunksPerSide;
        var cz = chunk / chunksPerSide;
        var res = surface.DetailResolution;
        var size = surface.Size;
        var c0 = cx * res / chunksPerSide;
        var c1 = (cx + 1) * res / chunksPerSide;
        var r0 = cz * res / chunksPerSide;
        var r1 = (cz + 1) * res / chunksPerSide;
        var builder = new MeshBuilder();
        for (var layer = 0; layer < surface.GrassLayers.Count; layer++)
        {
            var tint = surface.GrassLayers[layer].Tint;
            var tall = 0.35f + 0.2f * layer;
            for (var r = r0; r < r1; r++)
            {
                for (var c = c0; c < c1; c++)
                {
                    var density = surface.GetDetailDensity(layer, r, c);
                    if (density <= 0)
                    {
                        continue;
                    }

                    var share = GrassShare(surface, (c + 0.5f) / res, (r + 0.5f) / res);
                    var wanted = density * TuftsPerDensity * share;
                    var hash = Hash((uint)(r * 7919 + c), (uint)layer);
                    var tufts = (int)wanted + (Unit(ref hash) < wanted - (int)wanted ? 1 : 0);
                    for (var k = 0; k < tufts; k++)
                    {
                        var u = (c + Unit(ref hash)) / res;
                        var v = (r + Unit(ref hash)) / res;
                        var h = surface.GetInterpolatedHeight(u, v);
                        if (h <= GrassAbove || surface.GetSteepness(u, v) > 40f)
                        {
                            continue;
                        }

                        var at = new Vector3(u * size.X, h - 0.05f, v * size.Z);
                        var shade = 0.75f + 0.3f * Unit(ref hash);
                        var color = new Color(tint.R * shade, tint.G * shade, tint.B * shade).ToColor32();
                        AddTuft(builder, at, tall * (0.7f + 0.6f * Unit(ref hash)), 0.35f + 0.25f * Unit(ref hash), Unit(ref hash) * MathF.PI, color);
                    }
                }
            }
        }

        return builder.VertexCount == 0 ? null : builder.ToMesh($"terrain grass {cx},{cz}");
    }

    /// <summary>The share of the splat weights at (u, v) belonging to layers that grow grass (all of it when there is no splat map).</summary>
    private static float GrassShare(TerrainSurface surface, float u, float v)
    {
        var layers = surface.AlphamapLayers;
        if (layers == 0)
        {
            return 1f;
        }

        var r = Math.Clamp((int)(v * surface.AlphamapHeight), 0, surface.AlphamapHeight - 1);
        var c = Math.Clamp((int)(u * surface.AlphamapWidth), 0, surface.AlphamapWidth - 1);
        float grass = 0, all = 0;
        for (var l = 0; l < layers; l++)
        {
            var w = surface.GetAlphamap(r, c, l);
            all += w;
            if (surface.SplatLayers[l].GrowsGrass)
            {
                grass += w;
            }
        }

        return all > 1e-4f ? grass / all : 0f;
    }

    /// <summary>A tuft of three thin blades leaning out from one root, darker at the root than at the tips.</summary>
    private static void AddTuft(MeshBuilder builder, Vector3 at, float height, float width, float angle, Color32 color)
    {
        var tip = new Color32((byte)Math.Min(color.R + 30, 255), (byte)Math.Min(color.G + 35, 255), (byte)Math.Min(color.B + 15, 255));
        for (var q = 0; q < 3; q++)
        {
            var a = angle + q * (MathF.PI * 2f / 3f);
            var across = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var lean = new Vector3(-across.Z, 0, across.X) * (width * 0.6f);
            var half = across * (width * 0.12f);

            // Lit as the ground under them is, so the grass takes the light of the meadow.
            var normal = Vector3.UnitY;
            var i0 = builder.AddVertex(at - half, normal, new Vector2(0, 1), color);
            var i1 = builder.AddVertex(at + half, normal, new Vector2(1, 1), color);
            var i2 = builder.AddVertex(at + lean + new Vector3(0, height, 0), normal, new Vector2(0.5f, 0), tip);
            builder.AddTriangle(i0, i1, i2);
        }
    }

    private static uint Hash(uint a, uint b)
    {
        var h = a * 0x9E3779B1u ^ (b + 0x7F4A7C15u) * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return h;
    }

    private static float Unit(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (1f / (1 << 24));
    }
}

/// <summary>A chunk a view shows, the detail level it is drawn at, and how far its nearest point is.</summary>
public readonly record struct TerrainChunkView(int Chunk, int Level, float Distance);
