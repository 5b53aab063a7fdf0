/*
 * Checks what GroundRect.Without leaves of a 100 by 100 square by testing a grid of points against
 * both the holes and the returned pieces, and by counting the pieces for one simple cut.
 */
using System.Numerics;
using Fareway.City;

namespace Fareway.Tests.City;

/// <summary>Cutting holes out of a rectangle of ground: the pieces cover what is left, once, and nothing of the holes.</summary>
public class GroundRectTests
{
    public static IEnumerable<object[]> Cases() =>
    [
        [new GroundRect[] { }],
        [new[] { new GroundRect(40, 40, 60, 60) }],
        [new[] { new GroundRect(-10, 40, 110, 60) }],
        [new[] { new GroundRect(-10, 40, 110, 60), new GroundRect(45, 0, 55, 40) }],
        [new[] { new GroundRect(10, 10, 30, 30), new GroundRect(20, 20, 50, 50), new GroundRect(90, -5, 120, 120) }],
        [new[] { new GroundRect(200, 200, 300, 300) }],
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_pieces_cover_the_rest_exactly(GroundRect[] holes)
    {
        var outer = new GroundRect(0, 0, 100, 100);
        var pieces = outer.Without(holes);
        Assert.All(pieces, p => Assert.False(p.IsEmpty));
        // Samples sit at half units, so none falls on an edge of the whole-numbered rectangles,
        // where the answer would depend on how Contains treats its border.
        for (var x = 0.5f; x < 100; x += 1)
        {
            for (var z = 0.5f; z < 100; z += 1)
            {
                var p = new Vector3(x, 0, z);
                var inHole = holes.Any(h => h.Contains(p));
                // Exactly 1 rules out gaps and overlaps together. A point inside two holes, such
                // as (25.5, 25.5) in the fifth case, still expects 0.
                Assert.Equal(inHole ? 0 : 1, pieces.Count(r => r.Contains(p)));
            }
        }
    }

    [Fact]
    public void A_band_across_leaves_two_pieces()
    {
        // The band overhangs both sides, so just the strips 0 to 40 and 60 to 100 remain, and
        // neither may be split further.
        var pieces = new GroundRect(0, 0, 100, 100).Without([new GroundRect(-10, 40, 110, 60)]);
        Assert.Equal(2, pieces.Count);
    }
}
