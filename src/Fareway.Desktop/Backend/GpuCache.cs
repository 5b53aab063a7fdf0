/*
 * Keeps one GPU copy per platform mesh or texture in two dictionaries keyed by the source object.
 * Initialize has to run once raylib's window is open, and BeginFrame once a frame, since its
 * counter is the clock that every entry's last use is measured against. Drawing code then asks
 * Mesh or Texture for a copy; both compare the stored version with the source's, upload when they
 * differ, and stamp the entry with the current frame. BeginFrame frees entries by that stamp, and
 * Dispose frees the rest, which needs the GL context still alive.
 */
using Raylib_cs;
using PlatformMesh = Fareway.Platform.Rendering.Mesh;
using PlatformTexture = Fareway.Platform.Rendering.Texture;

namespace Fareway.Desktop.Backend;

/// <summary>
/// The GPU copies of meshes and textures, uploaded on first use and again when their version changes.
/// Copies unused for a while are freed, so the meshes of an unloaded scene do not stay on the GPU.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>
    /// Compared only on every 300th frame, so a copy really goes after 601 to 900 idle frames: last
    /// used at frame 299 it is freed at 900, last used at 300 it stays until 1200.
    /// </summary>
    private const int EvictAfterFrames = 600;
    private const int RetiredSweepFrames = 10;

    private readonly Dictionary<PlatformMesh, MeshEntry> meshes = [];
    private readonly Dictionary<PlatformTexture, TextureEntry> textures = [];
    private long frame;

    /// <summary>
    /// Raylib's own default texture, kept out of the texture table so that neither eviction nor
    /// Dispose unloads it.
    /// </summary>
    public Texture2D White { get; private set; }

    /// <summary>Meshes and textures on the GPU now.</summary>
    public (int Meshes, int Textures) Held => (meshes.Count, textures.Count);

    public void Initialize()
    {
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public void BeginFrame()
    {
        frame++;
        if (frame % RetiredSweepFrames == 0)
        {
            // Merged batches of an unloaded scene go at once, so levels loaded one after another never hold
            // the GPU copies (and through them the data) of the levels before them.
            foreach (var (mesh, entry) in meshes)
            {
                // Retirement overrides recent use: the copy goes even if it was drawn in the
                // previous frame. Removing entries while enumerating is allowed by Dictionary;
                // adding them here would throw.
                if (mesh.IsRetired)
                {
                    Raylib.UnloadMesh(entry.Gpu);
                    meshes.Remove(mesh);
                }
            }
        }

        if (frame % 300 != 0)
        {
            return;
        }

        foreach (var (mesh, entry) in meshes)
        {
            if (frame - entry.LastUsed > EvictAfterFrames)
            {
                Raylib.UnloadMesh(entry.Gpu);
                meshes.Remove(mesh);
            }
        }

        foreach (var (texture, entry) in textures)
        {
            if (frame - entry.LastUsed > EvictAfterFrames)
            {
                Raylib.UnloadTexture(entry.Gpu);
                textures.Remove(texture);
            }
        }
    }

    /// <summary>Room in the mesh table for this many copies, so meshes first seen later in a drive (batches coming
    /// into view, far meshes first drawn) are added without the table growing in the middle of play.</summary>
    public void ReserveMeshes(int count) => meshes.EnsureCapacity(count);

    /// <summary>How many mesh copies the table holds room for before it has to grow.</summary>
    public int MeshRoom => meshes.EnsureCapacity(0);

    /// <summary>
    /// The result points into the dictionary's own storage, so use it before the next call that may
    /// add or remove a mesh: a growing table moves its entries, and the old reference would then
    /// miss later changes.
    /// </summary>
    public ref Mesh Mesh(PlatformMesh mesh)
    {
        ref var entry = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(meshes, mesh, out var exists);
        // The exists test is needed beside the version test: a new entry starts zeroed, so a mesh
        // whose version is 0 would otherwise look uploaded already.
        if (!exists || entry.Version != mesh.Version)
        {
            if (exists)
            {
                Raylib.UnloadMesh(entry.Gpu);
            }

            entry.Gpu = Upload(mesh);
            entry.Version = mesh.Version;
        }

        entry.LastUsed = frame;
        return ref entry.Gpu;
    }

    public Texture2D Texture(PlatformTexture? texture)
    {
        if (texture is null)
        {
            return White;
        }

        ref var entry = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(textures, texture, out var exists);
        if (!exists || entry.Version != texture.Version)
        {
            // Same size means the pixels can be overwritten in place, keeping the texture id; a
            // new size needs a new GPU texture.
            if (exists && entry.Gpu.Width == texture.Width && entry.Gpu.Height == texture.Height)
            {
                fixed (Fareway.Platform.Rendering.Color32* pixels = texture.PixelData)
                {
                    Raylib.UpdateTexture(entry.Gpu, pixels);
                }

                // Updating writes the top level only, so the smaller levels would still show the
                // old picture.
                if (entry.Gpu.Mipmaps > 1)
                {
                    Raylib.GenTextureMipmaps(ref entry.Gpu);
                }
            }
            else
            {
                if (exists)
                {
                    Raylib.UnloadTexture(entry.Gpu);
                }

                entry.Gpu = UploadTexture(texture);
            }

            entry.Version = texture.Version;
            entry.Filter = (texture.Filter, texture.Wrap);
            ApplySampling(ref entry.Gpu, texture);
        }
        else if (entry.Filter != (texture.Filter, texture.Wrap))
        {
            // A changed filter or wrap alone needs no upload. Mipmaps are not made here, so a
            // texture uploaded as Point and later set to Bilinear keeps its single level.
            entry.Filter = (texture.Filter, texture.Wrap);
            ApplySampling(ref entry.Gpu, texture);
        }

        entry.LastUsed = frame;
        return entry.Gpu;
    }

    public void Dispose()
    {
        foreach (var entry in meshes.Values)
        {
            Raylib.UnloadMesh(entry.Gpu);
        }

        foreach (var entry in textures.Values)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }

        // Emptied tables make a second Dispose do nothing, rather than unload the same ids twice.
        meshes.Clear();
        textures.Clear();
    }

    private static Texture2D UploadTexture(PlatformTexture texture)
    {
        // Pinned because raylib reads the pixels through a raw pointer. The image only borrows
        // that memory, so it must not be passed to UnloadImage.
        fixed (Fareway.Platform.Rendering.Color32* pixels = texture.PixelData)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib.LoadTextureFromImage(image);
            if (texture.Filter == Fareway.Platform.Rendering.TextureFilter.Bilinear)
            {
                Raylib.GenTextureMipmaps(ref gpu);
            }

            return gpu;
        }
    }

    private static void ApplySampling(ref Texture2D gpu, PlatformTexture texture)
    {
        // Trilinear blends between mipmap levels, so it is chosen only where the copy has more
        // than one.
        Raylib.SetTextureFilter(gpu, texture.Filter == Fareway.Platform.Rendering.TextureFilter.Point ? TextureFilter.Point : gpu.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, texture.Wrap == Fareway.Platform.Rendering.TextureWrap.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
    }

    /// <summary>Copies a mesh into raylib's memory and uploads it; meshes past 16-bit indices go up unindexed.</summary>
    private static Mesh Upload(PlatformMesh source)
    {
        // Raylib's mesh indices are 16-bit: with 65,535 vertices the highest index is 65,534,
        // which fits. Above that each index gets its own vertex, so 70,000 vertices with 300,000
        // indices become 300,000 vertices and 100,000 triangles.
        var indexed = source.VertexCount <= ushort.MaxValue;
        var indices = source.Indices;
        var count = indexed ? source.VertexCount : indices.Length;
        var gpu = new Mesh(count, indices.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        var positions = gpu.VerticesAs<System.Numerics.Vector3>();
        var normals = gpu.NormalsAs<System.Numerics.Vector3>();
        var uvs = gpu.TexCoordsAs<System.Numerics.Vector2>();
        Span<Fareway.Platform.Rendering.Color32> colors = default;
        if (source.HasColors)
        {
            gpu.AllocColors();
            colors = gpu.ColorsAs<Fareway.Platform.Rendering.Color32>();
        }

        if (indexed)
        {
            source.Positions.CopyTo(positions);
            source.Normals.CopyTo(normals);
            source.Uvs.CopyTo(uvs);
            if (source.HasColors)
            {
                source.Colors.CopyTo(colors);
            }

            gpu.AllocIndices();
            var target = gpu.IndicesAs<ushort>();
            for (var i = 0; i < indices.Length; i++)
            {
                target[i] = (ushort)indices[i];
            }
        }
        else
        {
            for (var i = 0; i < indices.Length; i++)
            {
                var v = indices[i];
                positions[i] = source.Positions[v];
                normals[i] = source.Normals[v];
                uvs[i] = source.Uvs[v];
                if (source.HasColors)
                {
                    colors[i] = source.Colors[v];
                }
            }
        }

        // Fills in the GPU buffer ids through the reference, so the struct must be returned after
        // this call. The arrays allocated above stay with it until UnloadMesh frees both.
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private struct MeshEntry
    {
        public Mesh Gpu;
        public int Version;
        public long LastUsed;
    }

    private struct TextureEntry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
        public (Fareway.Platform.Rendering.TextureFilter, Fareway.Platform.Rendering.TextureWrap) Filter;
    }
}
