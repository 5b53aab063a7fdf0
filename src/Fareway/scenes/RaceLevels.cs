using Fareway.City;

namespace Fareway.Scenes;

/// <summary>
/// The ten race levels in the district the pick-and-drop levels use: each taxi's start, pick-up and drop,
/// the countdown and the opponent's top speed. The two jobs cross and share streets without either
/// taxi's route running through the other's zones in its own lane (a taxi waiting there for its fare
/// would hold the other up for the whole of its boarding). Later levels are longer and the opponent
/// faster: a driver who keeps moving wins every one, a slow one loses the later races.
/// </summary>
public static class RaceLevels
{
    public static readonly RaceLevelPlan[] Plans =
    [
        Level(Spot(0, 1, 1, 1, 0.8f), Spot(1, 1, 2, 1, 0.5f), Spot(3, 1, 3, 2, 0.5f), Spot(2, 1, 1, 1, 0.8f), Spot(3, 2, 3, 1, 0.6f)),
        Level(Spot(1, 0, 1, 1, 0.3f), Spot(1, 1, 1, 2, 0.5f), Spot(1, 3, 2, 3, 0.5f), Spot(0, 1, 0, 2, 0.5f), Spot(0, 3, 1, 3, 0.3f)),
        Level(Spot(2, 0, 2, 1, 0.3f), Spot(2, 1, 2, 2, 0.5f), Spot(2, 3, 2, 4, 0.5f), Spot(1, 1, 1, 2, 0.5f), Spot(2, 3, 3, 3, 0.5f)),
        Level(Spot(3, 1, 2, 1, 0.3f), Spot(2, 1, 1, 1, 0.5f), Spot(0, 2, 0, 3, 0.5f), Spot(2, 0, 1, 0, 0.5f), Spot(0, 0, 0, 1, 0.5f)),
        Level(Spot(0, 3, 1, 3, 0.3f), Spot(1, 3, 2, 3, 0.5f), Spot(4, 3, 4, 2, 0.5f), Spot(1, 4, 2, 4, 0.5f), Spot(4, 4, 4, 3, 0.6f)),
        Level(Spot(5, 4, 4, 4, 0.3f), Spot(4, 4, 3, 4, 0.5f), Spot(2, 2, 1, 2, 0.5f), Spot(4, 3, 3, 3, 0.5f), Spot(2, 3, 1, 3, 0.5f)),
        Level(Spot(0, 4, 0, 3, 0.3f), Spot(0, 3, 0, 2, 0.5f), Spot(3, 0, 4, 0, 0.5f), Spot(1, 3, 2, 3, 0.5f), Spot(3, 1, 4, 1, 0.6f)),
        Level(Spot(2, 5, 1, 5, 0.3f), Spot(1, 5, 0, 5, 0.5f), Spot(2, 2, 3, 2, 0.5f), Spot(1, 4, 1, 3, 0.5f), Spot(1, 1, 2, 1, 0.5f)),
        Level(Spot(5, 1, 5, 2, 0.3f), Spot(5, 2, 5, 3, 0.5f), Spot(2, 5, 1, 5, 0.5f), Spot(4, 2, 3, 2, 0.5f), Spot(2, 4, 1, 4, 0.5f)),
        Level(Spot(0, 0, 1, 0, 0.3f), Spot(1, 0, 2, 0, 0.5f), Spot(5, 5, 4, 5, 0.5f), Spot(1, 1, 1, 2, 0.5f), Spot(4, 4, 5, 4, 0.6f)),
    ];

    /// <summary>The countdown of each level in seconds.</summary>
    public static readonly List<int> RaceModeLevelsTime = [45, 45, 45, 55, 55, 65, 75, 75, 75, 95];

    /// <summary>The opponent's top speed on each level, km/h.</summary>
    public static readonly List<int> EnemyCarSpeed = [30, 32, 34, 32, 38, 27, 35, 32, 35, 33];

    private static RaceLevelPlan Level(StreetSpot start, StreetSpot pick, StreetSpot drop, StreetSpot opponentPick, StreetSpot opponentDrop) =>
        new(new PickLevelPlan(start, pick, drop), opponentPick, opponentDrop);

    private static StreetSpot Spot(int fromX, int fromZ, int toX, int toZ, float t) => new((fromX, fromZ), (toX, toZ), t);
}
