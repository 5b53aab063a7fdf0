using System.Numerics;

namespace Fareway.Scenes.Parking;

/// <summary>A pose on the yard's floor: where, and the heading in degrees (0 faces +Z, 90 faces +X).</summary>
public readonly record struct YardPose(float X, float Z, float Heading)
{
    public Vector3 Position(float y = 0) => new(X, y, Z);

    public Vector3 Forward => new(MathF.Sin(Heading * MathF.PI / 180), 0, MathF.Cos(Heading * MathF.PI / 180));
}

/// <summary>What stands in a level: the kinds of object the yard builder knows.</summary>
public enum YardItemKind
{
    /// <summary>A parked car, facing along the heading.</summary>
    ParkedCar,

    /// <summary>A traffic cone.</summary>
    Cone,

    /// <summary>A square concrete pillar.</summary>
    Pillar,

    /// <summary>A wall of the given length along the heading.</summary>
    Wall,

    /// <summary>A striped barrier of the given length along the heading.</summary>
    Barrier,

    /// <summary>A low kerb of the given length along the heading; the wheels ride over it.</summary>
    Kerb,

    /// <summary>A heap of ploughed snow.</summary>
    SnowPile,
}

/// <summary>One object of a level.</summary>
public readonly record struct YardItem(YardItemKind Kind, YardPose Pose, float Length = 0, float Width = 0);

/// <summary>A raised deck reached by a ramp: the ramp climbs along +Z from <see cref="RampStart"/> to the deck's near edge.</summary>
public readonly record struct YardDeck(float CentreX, float RampStart, float RampLength, float DeckLength, float Width, float Height);

/// <summary>
/// One parking level: where the vehicle starts, the bay (its centre and the heading a car parked in it
/// has, its painted width and length), the objects around, and whether the car backs in (its nose then
/// points out of the bay, and the bay's open end is in front of the parked car).
/// </summary>
public sealed record ParkingLevelPlan(string Title, YardPose Start, YardPose Bay, float BayWidth, float BayLength, bool Reverse, IReadOnlyList<YardItem> Items, YardDeck? Deck = null);

/// <summary>
/// The ten parking levels of the yard, each a little harder than the last: an open bay straight ahead; a
/// bay in a row of parked cars; a narrower one between pillars; backing down a dead-end alley; parallel
/// parking between two cars at the kerb; a bay in the snow; a bay on a raised deck up a ramp; backing into
/// a row; tight parallel parking; and a slalom between pillars before backing into a tight bay.
/// </summary>
public static class ParkingLevels
{
    /// <summary>The level whose yard lies under snow.</summary>
    public const int Winter = 5;

    public static readonly ParkingLevelPlan[] Plans =
    [
        new("Park in the open bay ahead", new(0, -18, 0), new(0, 6, 0), 3.8f, 6.6f, false,
        [
            .. ConeLine(-4.5f, -14, 2, 5), .. ConeLine(4.5f, -14, 2, 5),
            Wall(0, 11.5f, 90, 12), Car(-4.2f, 6, 0), Car(4.2f, 6, 0),
        ]),
        new("Turn into the bay between the cars", new(0, -18, 0), new(7, 6, 90), 3.4f, 6.2f, false,
        [
            Car(7, 2.6f, 90), Car(7, 9.4f, 90), Car(7, -0.8f, 90), Car(7, 12.8f, 90),
            Wall(11, 6, 0, 26), .. ConeLine(-6.5f, -14, 6, 5),
        ]),
        new("A narrow bay between the pillars", new(0, -18, 0), new(-7, 8, -90), 3.1f, 6.0f, false,
        [
            Car(-7, 4.7f, -90), Car(-7, 11.3f, -90), Car(-7, 1.4f, -90), Car(-7, 14.6f, -90),
            Pillar(-3.9f, 5.6f), Pillar(-3.9f, 10.4f), Pillar(-3.9f, 2.3f), Pillar(-3.9f, 13.7f),
            Wall(-10.6f, 8, 0, 26), Car(7.5f, 4, 90), Car(7.5f, 12, 90), Wall(10.8f, 6, 0, 30),
        ]),
        new("Back down the alley into the bay", new(0, 1, 0), new(0, -8.5f, 0), 3.0f, 6.0f, true,
        [
            Wall(-2.6f, -2, 0, 20), Wall(2.6f, -2, 0, 20), Wall(0, -12.2f, 90, 5.6f),
            Barrier(0, 9.5f, 90, 5.0f),
        ]),
        new("Parallel park between the two cars", new(1.4f, -15, 0), new(-2.9f, 0, 0), 2.5f, 7.6f, true,
        [
            Car(-2.9f, -6.3f, 0), Car(-2.9f, 6.3f, 0), Car(-2.9f, -12, 0), Car(-2.9f, 13, 0),
            Kerb(-4.35f, 0, 0, 40), Wall(-6.2f, 0, 0, 40), Car(5.6f, -4, 180), Car(5.6f, 6, 180), Wall(7.6f, 0, 0, 40),
        ]),
        new("Park in the snow", new(0, -18, 0), new(6.5f, 9, 90), 3.2f, 6.0f, false,
        [
            Car(6.5f, 5.7f, 90), Car(6.5f, 12.3f, 90), Car(6.5f, 2.4f, 90),
            SnowPile(-5.5f, -8), SnowPile(-5.8f, 0), SnowPile(-5.2f, 8), SnowPile(3.5f, -10),
            Wall(10.4f, 6, 0, 28), Wall(0, 17, 90, 22),
        ]),
        new("Up the ramp to the bay on the deck", new(0, -16, 0), new(0, 17, 0), 3.2f, 6.0f, false,
        [
            Car(-3.4f, 17, 0), Car(3.4f, 17, 0), Wall(0, 22.2f, 90, 16),
            Wall(-2.9f, -1, 0, 10), Wall(2.9f, -1, 0, 10),
            Wall(-8.2f, 13, 0, 18), Wall(8.2f, 13, 0, 18),
            Barrier(-5.4f, 4.2f, 90, 5.2f), Barrier(5.4f, 4.2f, 90, 5.2f),
        ], new YardDeck(0, -6, 10, 18, 16, 1.2f)),
        new("Back into the bay in the row", new(0, -18, 0), new(6.6f, 6, -90), 3.0f, 6.0f, true,
        [
            Car(6.6f, 2.8f, 90), Car(6.6f, 9.2f, -90), Car(6.6f, -0.4f, 90), Car(6.6f, 12.4f, 90),
            Wall(10.4f, 6, 0, 28), Car(-7.2f, 2, -90), Car(-7.2f, 9, -90), Car(-7.2f, 15, -90), Wall(-10.6f, 6, 0, 30),
        ]),
        new("A tight parallel space", new(1.2f, -15, 0), new(-2.8f, 0, 0), 2.3f, 6.9f, true,
        [
            Car(-2.8f, -5.75f, 0), Car(-2.8f, 5.75f, 0), Car(-2.8f, -11.5f, 0), Car(-2.8f, 11.5f, 0),
            Kerb(-4.2f, 0, 0, 40), Wall(-6.0f, 0, 0, 40), Car(5.0f, -3, 180), Car(5.0f, 5, 180), Wall(7.0f, 0, 0, 40),
        ]),
        new("Weave through the pillars and back in", new(0, -20, 0), new(-6.6f, 12, 90), 2.9f, 6.0f, true,
        [
            Pillar(2.2f, -11), Pillar(-2.2f, -4), Pillar(2.2f, 3),
            Car(-6.6f, 8.95f, -90), Car(-6.6f, 15.05f, 90), Car(-6.6f, 5.9f, -90),
            Wall(-10.4f, 8, 0, 30), Wall(0, 20, 90, 22), Wall(6.2f, 0, 0, 40), Wall(-5, -9, 0, 16),
        ]),
    ];

    private static YardItem Car(float x, float z, float heading) => new(YardItemKind.ParkedCar, new(x, z, heading));

    private static YardItem Pillar(float x, float z) => new(YardItemKind.Pillar, new(x, z, 0));

    private static YardItem SnowPile(float x, float z) => new(YardItemKind.SnowPile, new(x, z, 0));

    private static YardItem Wall(float x, float z, float heading, float length) => new(YardItemKind.Wall, new(x, z, heading), length);

    private static YardItem Barrier(float x, float z, float heading, float length) => new(YardItemKind.Barrier, new(x, z, heading), length);

    private static YardItem Kerb(float x, float z, float heading, float length) => new(YardItemKind.Kerb, new(x, z, heading), length);

    private static IEnumerable<YardItem> ConeLine(float x, float fromZ, int count, float step) =>
        Enumerable.Range(0, count).Select(i => new YardItem(YardItemKind.Cone, new(x, fromZ + i * step, 0)));
}
