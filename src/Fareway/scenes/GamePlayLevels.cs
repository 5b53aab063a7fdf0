using Fareway.City;

namespace Fareway.Scenes;

/// <summary>
/// The ten pick-and-drop levels of the "GamePlay" district: where the taxi starts, where the fare waits
/// and where they are going, and the countdown of each. The first levels are short and straight; later
/// ones cross the district with several turns. Countdowns leave a careful driver a fair margin.
/// </summary>
public static class GamePlayLevels
{
    public static readonly PickLevelPlan[] Plans =
    [
        new(Spot(0, 0, 1, 0, 0.3f), Spot(1, 0, 2, 0, 0.5f), Spot(2, 0, 3, 0, 0.6f)),
        new(Spot(0, 1, 0, 2, 0.3f), Spot(0, 2, 0, 3, 0.5f), Spot(0, 3, 1, 3, 0.5f)),
        new(Spot(1, 1, 2, 1, 0.3f), Spot(2, 1, 2, 2, 0.5f), Spot(3, 2, 3, 3, 0.5f)),
        new(Spot(5, 0, 4, 0, 0.3f), Spot(3, 0, 3, 1, 0.5f), Spot(2, 3, 1, 3, 0.5f)),
        new(Spot(0, 5, 1, 5, 0.3f), Spot(2, 5, 2, 4, 0.4f), Spot(4, 3, 4, 2, 0.5f)),
        new(Spot(5, 5, 5, 4, 0.3f), Spot(5, 3, 4, 3, 0.5f), Spot(1, 2, 1, 1, 0.5f)),
        new(Spot(2, 2, 3, 2, 0.3f), Spot(4, 2, 4, 1, 0.5f), Spot(0, 4, 0, 5, 0.5f)),
        new(Spot(0, 0, 0, 1, 0.3f), Spot(1, 2, 2, 2, 0.6f), Spot(5, 5, 4, 5, 0.5f)),
        new(Spot(3, 5, 3, 4, 0.3f), Spot(1, 4, 1, 3, 0.5f), Spot(5, 0, 5, 1, 0.5f)),
        new(Spot(5, 2, 5, 1, 0.3f), Spot(0, 1, 0, 2, 0.5f), Spot(4, 5, 3, 5, 0.5f)),
    ];

    /// <summary>The countdown of each level in seconds.</summary>
    public static readonly List<int> PickModeLevelsTime = [60, 70, 80, 90, 100, 110, 120, 130, 140, 150];

    private static StreetSpot Spot(int fromX, int fromZ, int toX, int toZ, float t) => new((fromX, fromZ), (toX, toZ), t);
}
