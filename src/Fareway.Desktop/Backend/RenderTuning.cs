using System.Globalization;

namespace Fareway.Desktop.Backend;

/// <summary>
/// The savings the 3D pass makes in how it hands the frame to the driver, each of which can be switched off
/// to compare a frame with and without it (the render benchmarks do, side by side in one run). All are on
/// by default. The <c>FAREWAY_RENDER</c> environment variable switches them for a run, for example
/// <c>flush=0,lean=off,sort=off,far=off,cull=off</c>; the terrain's parts switch with <c>splat</c>, <c>bake</c>, <c>lod</c>,
/// <c>trees</c> and <c>grass</c>.
/// </summary>
public sealed record RenderTuning
{
    /// <summary>
    /// Static batches drawn between two pipeline flushes, which let a threaded driver start rasterising early;
    /// 0 never flushes. Measured on the pick-and-drop district: every 4 to 32 batches does as well on a quiet
    /// machine, but on one with more work than cores each flush makes the frame wait for raster threads that
    /// get no time, and the fewer the better; 32 (about once a frame there) holds up best under both.
    /// </summary>
    public int FlushEvery { get; init; } = 32;

    /// <summary>Plain-coloured surfaces (no texture, no vertex colours) drawn with the shader that skips both.</summary>
    public bool LeanShader { get; init; } = true;

    /// <summary>Opaque surfaces drawn with blending off, the static batches nearest first, before the transparent ones.</summary>
    public bool OpaqueNearestFirst { get; init; } = true;

    /// <summary>Far meshes used beyond the far-detail distance, and props left out where the fog covers them.</summary>
    public bool FarDetail { get; init; } = true;

    /// <summary>Members of a moving group outside the view left out of its instanced call.</summary>
    public bool CullMembers { get; init; } = true;

    /// <summary>Terrain ground blended from its splat map's textures; off, it is drawn in its plain colour.</summary>
    public bool TerrainSplat { get; init; } = true;

    /// <summary>Terrain ground drawn from its splat blend baked into one picture with grain over it, instead of blending the layers' pictures for every pixel.</summary>
    public bool TerrainBaked { get; init; } = true;

    /// <summary>Terrain chunks drawn coarser with distance; off, every chunk at full detail.</summary>
    public bool TerrainLod { get; init; } = true;

    /// <summary>A terrain's trees drawn.</summary>
    public bool TerrainTrees { get; init; } = true;

    /// <summary>A terrain's grass drawn.</summary>
    public bool TerrainGrass { get; init; } = true;

    public static RenderTuning Default { get; } = new();

    /// <summary>All savings off: the frame as it was drawn before them.</summary>
    public static RenderTuning None { get; } = new() { FlushEvery = 0, LeanShader = false, OpaqueNearestFirst = false, FarDetail = false, CullMembers = false };

    /// <summary>Reads <c>name=value</c> pairs separated by commas; unknown names and bad values are ignored.</summary>
    public static RenderTuning Parse(string? text, RenderTuning? start = null)
    {
        var tuning = start ?? Default;
        foreach (var pair in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var at = pair.IndexOf('=');
            var name = at < 0 ? pair : pair[..at].Trim();
            var value = at < 0 ? "on" : pair[(at + 1)..].Trim();
            var on = value is "on" or "1" or "true";
            tuning = name switch
            {
                "flush" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var every) && every >= 0 => tuning with { FlushEvery = every },
                "lean" => tuning with { LeanShader = on },
                "sort" => tuning with { OpaqueNearestFirst = on },
                "far" => tuning with { FarDetail = on },
                "cull" => tuning with { CullMembers = on },
                "splat" => tuning with { TerrainSplat = on },
                "lod" => tuning with { TerrainLod = on },
                "bake" => tuning with { TerrainBaked = on },
                "trees" => tuning with { TerrainTrees = on },
                "grass" => tuning with { TerrainGrass = on },
                _ => tuning,
            };
        }

        return tuning;
    }
}
