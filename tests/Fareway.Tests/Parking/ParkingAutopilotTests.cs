using Fareway.Mission;
using Fareway.Scenes.Parking;

namespace Fareway.Tests.Parking;

/// <summary>Every parking level parked by the autopilot through the car's own controls, without touching anything.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ParkingAutopilotTests
{
    public static TheoryData<int> Levels() => [.. Enumerable.Range(0, ParkingLevels.Plans.Length)];

    /// <summary>Every level with every vehicle the showroom sells after the free one.</summary>
    public static TheoryData<int, int> SoldVehicles()
    {
        var data = new TheoryData<int, int>();
        for (var vehicle = 1; vehicle < global::Fareway.Scenes.Kit.ParkingVehicles.Models.Length; vehicle++)
        {
            for (var level = 0; level < ParkingLevels.Plans.Length; level++)
            {
                data.Add(level, vehicle);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_is_parked_within_its_countdown_without_a_crash(int index) => Parks(index, vehicle: 0);

    [Theory]
    [MemberData(nameof(SoldVehicles))]
    public void Every_level_is_parked_with_every_vehicle_the_showroom_sells(int index, int vehicle) => Parks(index, vehicle);

    private static void Parks(int index, int vehicle)
    {
        var level = new ParkingLevel(index, autopilot: true, beforeLoad: _ => global::Fareway.Menus.BikeSelection.BIKEIndex = vehicle);
        var state = level.World.GetSystem<AutoplayState>();

        Assert.True(level.Game.StepUntil(() => state.Outcome is not null, 150));

        Assert.Equal(AutoplayOutcome.Won, state.Outcome);
        Assert.False(level.Mission.levelFailedPanel!.ActiveSelf);
        Assert.Equal(100, level.Mission.Progress);
        Assert.InRange(gamePlay.time, 1, 140);
        // Parked the way the bay faces: nose in, or nose out of a bay the level has the car back into.
        var turned = Platform.Core.MathUtil.Angle(level.Car.Transform.Forward, level.Bay.Transform.Forward);
        Assert.True(turned < 20, $"the car stands {turned:F0} degrees off the bay's heading");
        var bay = level.Bay.Transform.InverseTransformPoint(level.Car.Transform.Position);
        var plan = ParkingLevels.Plans[index];
        Assert.True(MathF.Abs(bay.X) < plan.BayWidth / 2 && MathF.Abs(bay.Z) < plan.BayLength / 2, $"the car stands at {bay} in the bay");
        Assert.Empty(level.Game.Errors);
    }
}
