/*
 * Feeds ResetToRoad.NearestLane points and flat, normalised directions on a small CityPlan and
 * checks that it returns a lane position within 1 cm and an exact unit heading.
 */
using System.Numerics;
using Fareway.Mission;
using Fareway.City;

namespace Fareway.Tests.Mission;

public class ResetToRoadTests
{
    private static readonly CityPlan Plan = new(5, 5, 7);

    /// <summary>
    /// In the third row the car at x 48 faces mostly +Z, so it moves across to x 52.5, keeps z 30
    /// and gets heading (0, 1).
    /// </summary>
    [Theory]
    [InlineData(20, 1, -1, 0, 20, 2.5f, -1, 0)]
    [InlineData(20, -1, 1, 0, 20, -2.5f, 1, 0)]
    [InlineData(48, 30, 0.2f, 0.9f, 52.5f, 30, 0, 1)]
    [InlineData(-30, 230, 0, 1, 2.5f, 230, 0, 1)]
    public void A_car_goes_back_to_the_left_lane_of_the_nearest_street_heading_its_way(float x, float z, float fx, float fz, float laneX, float laneZ, float hx, float hz)
    {
        var (position, heading) = ResetToRoad.NearestLane(Plan, new Vector3(x, 0, z), Vector3.Normalize(new Vector3(fx, 0, fz)));
        Assert.True(Vector3.Distance(new Vector3(laneX, 0, laneZ), position) < 0.01f, $"got {position}");
        Assert.Equal(new Vector3(hx, 0, hz), heading);
    }
}
