using System.Numerics;

namespace Fareway.Terrain;

/// <summary>
/// Chooses where the villages of a generated map stand: on ground that is fairly flat across the whole
/// village, well above the water and away from the map's rim, and spread out so the roads between them are
/// worth driving. Among good sites the flattest win, with a little preference for high ground (villages sit
/// on hills rather than in hollows that would flood). Plain arithmetic in a fixed order: the same map gives
/// the same villages everywhere.
/// </summary>
public sealed class VillagePlanner
{
    private static readonly string[] Names = ["Hollowmere", "Brackenfold", "Ashby Cross", "Tarnwick", "Fellgate", "Millbrook", "Stonyhurst", "Larkridge", "Copperdale", "Wyndham"];

    /// <summary>How far a village's houses reach from its square, metres.</summary>
    public float Radius = 20f;

    /// <summary>Fewest metres between two village squares.</summary>
    public float Spacing = 95f;

    /// <summary>Villages wanted (fewer where the land does not allow).</summary>
    public int Count = 7;

    /// <summary>Metres the whole village stays above the water.</summary>
    public float DryMargin = 3f;

    /// <summary>Metres of the map's rim no village comes nearer than.</summary>
    public float RimMargin = 70f;

    /// <summary>Steepest average slope across a village, degrees.</summary>
    public float MaxSlope = 9f;

    public IReadOnlyList<VillageSite> Plan(GroundGrid ground)
    {
        var candidates = new List<(float Score, Vector3 Centre)>();
        var step = MathF.Max(8f, Radius * 0.4f);
        for (var z = RimMargin; z <= ground.Size.Z - RimMargin; z += step)
        {
            for (var x = RimMargin; x <= ground.Size.X - RimMargin; x += step)
            {
                if (Score(ground, x, z) is { } score)
                {
                    candidates.Add((score, ground.OnGround(x, z)));
                }
            }
        }

        // Best first; ties keep the scan order, so the choice never depends on the sort's whims.
        var ordered = candidates.Select((c, i) => (c.Score, c.Centre, i)).OrderBy(c => c.Score).ThenBy(c => c.i);
        var chosen = new List<VillageSite>();
        foreach (var (_, centre, _) in ordered)
        {
            if (chosen.Count == Count)
            {
                break;
            }

            if (chosen.All(v => Vector2.Distance(Flat(v.Centre), Flat(centre)) >= Spacing))
            {
                chosen.Add(new VillageSite(Names[chosen.Count % Names.Length], centre, Radius));
            }
        }

        return chosen;
    }

    /// <summary>Lower is better; null where a village cannot stand.</summary>
    private float? Score(GroundGrid ground, float x, float z)
    {
        var low = float.PositiveInfinity;
        var high = float.NegativeInfinity;
        var sum = 0f;
        var count = 0;
        var reach = Radius + 8f;
        for (var dz = -reach; dz <= reach; dz += 4f)
        {
            for (var dx = -reach; dx <= reach; dx += 4f)
            {
                if (dx * dx + dz * dz > reach * reach)
                {
                    continue;
                }

                var h = ground.HeightAt(x + dx, z + dz);
                low = MathF.Min(low, h);
                high = MathF.Max(high, h);
                sum += h;
                count++;
            }
        }

        if (low < ground.WaterLevel + DryMargin)
        {
            return null;
        }

        var slope = MathF.Atan((high - low) / (2 * reach)) * (180f / MathF.PI);
        if (slope > MaxSlope)
        {
            return null;
        }

        var rise = sum / count - ground.WaterLevel;
        return slope - 0.02f * rise;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
