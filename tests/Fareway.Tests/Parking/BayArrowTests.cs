/*
 * Loads a parking level, holds the car still 9 m to the side of the bay and 9 m short of it, and
 * measures the angle between the arrow's heading and the direction to the bay.
 */
using System.Numerics;
using Fareway.Mission;
using Fareway.Platform.Core;

namespace Fareway.Tests.Parking;

/// <summary>The arrow over the parking car keeps pointing at the level's bay wherever the car goes.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BayArrowTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void The_arrow_over_the_car_points_at_the_bay(int index)
    {
        var level = new ParkingLevel(index);
        level.Hold(level.Bay.Transform.Position + new Vector3(-9, 0, -9), 0);
        level.Game.Step(3);

        var arrow = level.Car.FindChild("Bay arrow")!;
        Assert.Same(level.Bay, arrow.Get<ArrowLookAt>()!.target);
        var toBay = level.Bay.Transform.Position - arrow.Transform.Position;
        // Height is dropped, since the arrow hangs above the car and only its compass heading is
        // judged.
        toBay.Y = 0;
        Assert.True(MathUtil.Angle(arrow.Transform.Forward, toBay) < 2, $"the arrow points {MathUtil.Angle(arrow.Transform.Forward, toBay):F1} degrees off the bay");
    }
}
