using System.Numerics;
using Fareway.Platform.Noise;

namespace Fareway.Terrain;

/// <summary>
/// Fills a height map from layered noise on its own worker thread: broad hills from stretched gradient
/// noise, gentle island swells, ridges where a slow mountain mask is high, and two scales of small bumps;
/// then the rim is lowered into the sea (<see cref="EdgeDir"/> 1) or raised into mountains (-1). Heights are
/// nominally 0..1: a map whose highest point reaches 1 or more is divided through by that height, so it
/// tops out at exactly 1; a lowered rim may dip below 0 and is left so.
///
/// The same settings and <see cref="TerrainSeed"/> give the same map, bit for bit, on every machine, vector
/// width and <see cref="WorkerCount"/>: every sample is computed with the same float operations in the same
/// order whether one point at a time (<see cref="UseScalarReference"/>, the plain reference) or a vector of
/// columns at a time on many threads.
/// </summary>
public class Heightmapbuilder : ThreadedJob
{
    /// <summary>The output, allocated by the caller, [row, column]: rows along z, columns along x.</summary>
    public float[,] Heightmap = new float[0, 0];

    public bool IsMoisturemap;
    public int TerrainSeed;
    public Vector3 TerrainSize = Vector3.One;
    public int HeightmapResolution = 128;

    /// <summary>World distance between neighbouring samples: x along columns, y along rows (world z).</summary>
    public Vector2 HeightmapScale = new(0.5f, 0.5f);

    /// <summary>1 lowers the rim, -1 raises it.</summary>
    public float EdgeDir = 1f;

    public float Freq_mountain = 1f;
    public float BumpMultiplier;
    public float HeightMultiplier = 2f;
    public float Roughness = 1f;
    public float BumpRoughness = 1f;

    public INoiseSource? noise_islands;
    public INoiseSource? noise_mountain;
    public INoiseSource? noise_ridge;
    public INoiseSource? noise_bump;
    public INoiseSource? noise_smallbumps;
    public INoiseSource? noise_smallbumps2;

    public int _seedcounter;
    public int _seed;

    /// <summary>Threads the rows are spread over (the worker itself among them).</summary>
    public int WorkerCount = Environment.ProcessorCount;

    /// <summary>Fill one sample at a time on the worker alone: the plain form the fast one is checked against.</summary>
    public bool UseScalarReference;

    private HeightmapRows? rows;

    /// <summary>The highest sample of the last fill before the grid was divided by it (0 if none was above 0).</summary>
    public float HighestSample { get; private set; }

    /// <summary>The next generator seed of this run: the run's base seed plus 1000 for each one handed out before.</summary>
    public int seed
    {
        get
        {
            var next = unchecked(_seed + _seedcounter * 1000);
            _seedcounter++;
            return next;
        }
    }

    /// <summary>Share of the rows written so far.</summary>
    public override float Progress => IsDone ? 1f : rows?.Progress ?? 0f;

    protected override void ThreadFunction() => Generate();

    /// <summary>Builds the generators and fills <see cref="Heightmap"/> on the calling thread (and its helpers).</summary>
    public void Generate()
    {
        initNoiseGenerators();
        var sx = HeightmapScale.X;
        var sz = HeightmapScale.Y;
        // Wide spacings are drawn in a little so distant samples do not stretch the noise out of shape.
        if (sx > 10f)
        {
            sx = sx * (1f - 0.005f * sx);
        }

        if (sz > 10f)
        {
            sz = sz * (1f - 0.005f * sz);
        }

        rows = new HeightmapRows(this, sx, sz);
        HighestSample = rows.Fill(UseScalarReference ? 1 : WorkerCount, UseScalarReference, () => AbortRequested);
    }

    public virtual void initNoiseGenerators()
    {
        _seedcounter = 0;
        _seed = TerrainSeed;
        noise_islands = Half(OnePlus(new PinkNoise(seed) { Frequency = Roughness * 0.001f, OctaveCount = 6, Persistence = 0.4f }));
        noise_mountain = Half(OnePlus(new BiasNoise(new PinkNoise(seed) { Frequency = Freq_mountain * 0.000025f, OctaveCount = 2, Persistence = 0.5f }, 0f)));
        noise_ridge = new RidgedNoise(seed, frequency: 0.0005f);
        noise_bump = Half(OnePlus(new ScaledNoise(new GradientNoise(seed), 0.0008f, 0f, 0.0008f)));
        noise_smallbumps = new PinkNoise(seed) { Frequency = 0.0075f, OctaveCount = 1 };
        noise_smallbumps2 = new RidgedNoise(seed, frequency: BumpRoughness * 0.0075f * 10f, octaveCount: 4);

        static INoiseSource OnePlus(INoiseSource source) => new SumNoise(new ConstantNoise(1f), source);
        static INoiseSource Half(INoiseSource source) => new ProductNoise(new ConstantNoise(0.5f), source);
    }

    /// <summary>Lowers (or raises) the ground towards the rim: by 0.75 on the rim, hardly at all half-way in.</summary>
    public float clipEdges(float value, Vector3 position)
    {
        var halfX = TerrainSize.X * 0.5f;
        var halfZ = TerrainSize.Z * 0.5f;
        var dx = MathF.Abs(halfX - position.X) / halfX;
        var dz = MathF.Abs(halfZ - position.Z) / halfZ;
        var m = dx > dz ? dx : dz;
        // m^10 by squaring, the same multiplications the vector form makes.
        var m2 = m * m;
        var m4 = m2 * m2;
        var m8 = m4 * m4;
        var m10 = m8 * m2;
        return value + EdgeDir * m10 * -0.75f;
    }

    /// <summary><see cref="clipEdges(float, Vector3)"/> for a vector of points on one row (y = 0).</summary>
    public Vector<float> clipEdges(Vector<float> value, Vector<float> x, float z)
    {
        var halfX = TerrainSize.X * 0.5f;
        var halfZ = TerrainSize.Z * 0.5f;
        var dx = Vector.Abs(new Vector<float>(halfX) - x) / new Vector<float>(halfX);
        var dz = new Vector<float>(MathF.Abs(halfZ - z) / halfZ);
        var m = Vector.ConditionalSelect(Vector.GreaterThan(dx, dz), dx, dz);
        var m2 = m * m;
        var m4 = m2 * m2;
        var m8 = m4 * m4;
        var m10 = m8 * m2;
        return value + EdgeDir * m10 * -0.75f;
    }

    /// <summary>The height at one sample point (x, 0, z), rim included.</summary>
    public float SampleHeight(float x, float z)
    {
        var b = noise_bump!.GetValue(x, 0f, z);
        var i = noise_islands!.GetValue(x, 0f, z);
        var m = noise_mountain!.GetValue(x, 0f, z);
        var t = m >= 0.33f ? (m - 0.33f) * noise_ridge!.GetValue(x, 0f, z) : 0f;
        var s1 = noise_smallbumps!.GetValue(x, 0f, z);
        var s2 = noise_smallbumps2!.GetValue(x, 0f, z);
        var value = b * b * HeightMultiplier * 0.3f + 0.05f + (i - 0.5f) * 0.1f + t * 0.75f + s1 * BumpMultiplier * 0.009f + s2 * 0.005f;
        return clipEdges(value, new Vector3(x, 0f, z));
    }

    /// <summary><see cref="SampleHeight(float, float)"/> for a vector of points on one row.</summary>
    public Vector<float> SampleHeights(Vector<float> x, float z)
    {
        var y = Vector<float>.Zero;
        var zs = new Vector<float>(z);
        var b = noise_bump!.GetValues(x, y, zs);
        var i = noise_islands!.GetValues(x, y, zs);
        var m = noise_mountain!.GetValues(x, y, zs);
        var mountainous = Vector.GreaterThanOrEqual(m, new Vector<float>(0.33f));
        var t = Vector<float>.Zero;
        // The ridge is read only where some lane needs it, as the scalar form reads it only there.
        if (Vector.GreaterThanOrEqualAny(m, new Vector<float>(0.33f)))
        {
            t = Vector.ConditionalSelect(mountainous, (m - new Vector<float>(0.33f)) * noise_ridge!.GetValues(x, y, zs), Vector<float>.Zero);
        }

        var s1 = noise_smallbumps!.GetValues(x, y, zs);
        var s2 = noise_smallbumps2!.GetValues(x, y, zs);
        var value = b * b * HeightMultiplier * 0.3f + new Vector<float>(0.05f) + (i - new Vector<float>(0.5f)) * 0.1f + t * 0.75f
            + s1 * BumpMultiplier * 0.009f + s2 * 0.005f;
        return clipEdges(value, x, z);
    }
}
