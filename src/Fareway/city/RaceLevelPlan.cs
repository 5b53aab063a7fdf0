using System.Numerics;

namespace Fareway.City;

/// <summary>
/// One race level: the player's job (start, pick-up, drop) and the opponent's own pick-up and drop. The
/// opponent starts level with the player, beside them near the centre line, and turns right at the first
/// crossing, as a driver waiting to turn across the oncoming lane does, so the two never start in each
/// other's way.
/// </summary>
public readonly record struct RaceLevelPlan(PickLevelPlan Player, StreetSpot OpponentPick, StreetSpot OpponentDrop)
{
    /// <summary>How far left of the centre line the opponent stands on the start line (a little to its right).</summary>
    public const float OpponentStartOffset = -0.2f;

    /// <summary>The opponent's start pose: level with the player's, on the centre-line side of the same street.</summary>
    public Vector3 OpponentStart => Vector3.Lerp(CityPlan.Node(Player.Start.From.X, Player.Start.From.Z), CityPlan.Node(Player.Start.To.X, Player.Start.To.Z), Player.Start.T)
        + CityPlan.LeftOf(Player.Start.Heading) * OpponentStartOffset;

    /// <summary>The crossing the opponent turns right into first.</summary>
    public (int X, int Z) OpponentFirstTurn
    {
        get
        {
            var right = -CityPlan.LeftOf(Player.Start.Heading);
            return (Player.Start.To.X + (int)MathF.Round(right.X), Player.Start.To.Z + (int)MathF.Round(right.Z));
        }
    }
}
