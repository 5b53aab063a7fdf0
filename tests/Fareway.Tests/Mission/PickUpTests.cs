/*
 * Covers the moment the taxi enters a pick-up zone: the car is stopped first, then the waiting
 * fare is sent walking, and the zone is removed a second later. Each test creates the zone on top
 * of the car in a running world and steps until the mission reacts. The cases are a normal
 * pick-up, a second zone after it, and a zone that has no fare.
 */
using System.Numerics;
using Fareway.Mission;
using Fareway.Platform.Logging;

namespace Fareway.Tests.Mission;

/// <summary>Driving into a pick-up zone: the car stops for the waiting fare, once per mission.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PickUpTests
{
    [Fact]
    public void A_pick_zone_stops_the_car_and_sends_the_fare_walking()
    {
        var game = new GameWorld();
        var rig = new MissionRig(game.World);
        gamePlay.time = 60;
        game.Step(30);
        // 6 metres a second is 21.6 km/h, which the check for more than 20 fits. These checks come
        // first because a car that never moved would pass the stopped ones too.
        rig.Body.Velocity = rig.Car.Transform.Forward * 6;
        Assert.True(rig.Controller.CurrentSpeed > 20);
        Assert.True(rig.Exhaust.IsPlaying);

        var pick = rig.AddPickPoint(rig.Car.Transform.Position);
        Assert.True(game.StepUntil(() => rig.Body.IsKinematic, 0.5));

        Assert.False(rig.Controller.Enabled);
        Assert.Equal(0, rig.Controller.CurrentSpeed);
        Assert.False(rig.Exhaust.IsPlaying);
        Assert.False(pick.Passenger.Get<lookAt>()!.Enabled);
        Assert.False(pick.Animator.GetBool("idle"));
        Assert.True(pick.Boarding.Enabled);
        Assert.False(pick.Alighting.Enabled);

        // The car stands still for the fare; the zone goes a second later, the fare stays.
        var stoppedAt = rig.Car.Transform.Position;
        // 0.9 and then 0.2 seconds enclose the one-second delay before the zone is destroyed.
        game.StepSeconds(0.9);
        Assert.False(pick.Zone.IsDestroyed);
        game.StepSeconds(0.2);
        Assert.True(pick.Zone.IsDestroyed);
        Assert.False(pick.Passenger.IsDestroyed);
        Assert.Equal(stoppedAt, rig.Car.Transform.Position);
        Assert.True(rig.Body.IsKinematic);
        Assert.False(rig.Controller.Enabled);
    }

    [Fact]
    public void A_second_pick_zone_after_the_pick_up_is_ignored_and_stays()
    {
        var game = new GameWorld();
        var rig = new MissionRig(game.World);
        var probe = rig.Car.Add<ContactProbe>();
        gamePlay.time = 60;
        game.Step();
        var first = rig.AddPickPoint(rig.Car.Transform.Position);
        Assert.True(game.StepUntil(() => first.Boarding.Enabled, 0.5));

        // Shifted by only 1 in a zone 8 long, so it still surrounds the car.
        var second = rig.AddPickPoint(rig.Car.Transform.Position + new Vector3(0, 0, 1));
        game.StepSeconds(2);

        // Two contacts prove that the second zone was really touched; the mission ignored it
        // rather than missed it.
        Assert.Equal(2, probe.Triggers.Count(t => t.Tag == "pick"));
        Assert.False(second.Zone.IsDestroyed);
        Assert.False(second.Boarding.Enabled);
        Assert.True(second.Passenger.Get<lookAt>()!.Enabled);
        Assert.True(second.Animator.GetBool("idle"));
        Assert.True(first.Zone.IsDestroyed);
    }

    [Fact]
    public void A_pick_zone_without_a_fare_leaves_the_car_stopped_and_logs_the_error()
    {
        var game = new GameWorld();
        var rig = new MissionRig(game.World);
        gamePlay.time = 60;
        game.Step(30);
        rig.Body.Velocity = rig.Car.Transform.Forward * 6;

        var empty = rig.AddPickPoint(rig.Car.Transform.Position, withPassenger: false);
        Assert.True(game.StepUntil(() => rig.Body.IsKinematic, 0.5));

        // The car is stopped before the fare is looked for, so the stop holds even though that
        // step then fails.
        Assert.False(rig.Controller.Enabled);
        Assert.Equal(0, rig.Controller.CurrentSpeed);
        Assert.False(rig.Exhaust.IsPlaying);
        // The exception does not reach the test: it ends as one error entry naming the component
        // and the exception type.
        var error = Assert.Single(game.LogSink.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("gamePlay", error.Message, StringComparison.Ordinal);
        Assert.Contains("NullReferenceException", error.Message, StringComparison.Ordinal);

        // The step ended before the pick-up counted: the zone stays and a real fare is still picked up.
        game.StepSeconds(2);
        // Two seconds is well past the usual one-second removal, so the zone was never scheduled
        // to go.
        Assert.False(empty.Zone.IsDestroyed);
        var pick = rig.AddPickPoint(rig.Car.Transform.Position + new Vector3(0, 0, 1));
        // Waits for the fare's component, because the body is still kinematic from the failed
        // attempt and would satisfy the other condition at once.
        Assert.True(game.StepUntil(() => pick.Boarding.Enabled, 0.5));
    }
}
