/*
 * Drives the car of a free ride from stop to stop and checks what each stop changes: the waiting
 * fare, its drop stop, the shown fare, the markers, the coins and the complete panel. Most tests
 * place the car with Put and step twice so that the stop can react before anything is read. The
 * last tests use a bare bus with two door marks instead, to look at the passenger script alone.
 * The drop flags are static and so shared between tests, which is why the class belongs to the
 * statics collection.
 */
using System.Numerics;
using Fareway.Mission;
using Fareway.Platform.Animation;
using Fareway.Platform.Core;
using Fareway.Scenes.Taxi;

namespace Fareway.Tests.Mission;

/// <summary>The free ride's city route: stops that set fares walking to the car, drop stops that show them, the markers and the complete panel.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class CityRouteTests
{
    private static TaxiRig FreeRide(int coins = 500)
    {
        // Half a second runs before the rig is handed out, so tests begin with a scene that is
        // already under way.
        var rig = new TaxiRig(mode: 0, level: 0, coins: coins);
        rig.Game.StepSeconds(0.5);
        return rig;
    }

    /// <summary>
    /// Single throws unless exactly one fare matches, so gender and number together must identify a
    /// fare.
    /// </summary>
    private static TaxiRouteFare Fare(TaxiRig rig, bool female, int number) => rig.Scene.Route.Fares.Single(f => f.Plan.Female == female && f.Plan.Number == number);

    [Fact]
    public void Driving_into_a_pick_up_stop_sends_its_fare_to_the_nearer_door_and_lights_the_drop_stop()
    {
        var rig = FreeRide();
        var fare = Fare(rig, female: false, number: 2);
        Assert.False(fare.Waiting.Enabled);
        Assert.False(fare.DropStop.ActiveSelf);
        Assert.False(fare.Shown.Object.ActiveSelf);

        rig.Put(fare.Plan.PickStop);
        rig.Game.Step(2);

        Assert.True(fare.Waiting.Enabled);
        Assert.True(fare.DropStop.ActiveSelf);
        // The tag is "pick", a gender letter and the number. A lookup that finds nothing means the
        // used stop can no longer be targeted.
        Assert.Null(rig.World.FindWithTag("pickm2"));
        Assert.False(MaleCollision.DropPassenger);
        // The markers: the drop hint up, the parking hint down.
        var hints = rig.Car.Get<EnableDisable>()!;
        Assert.True(hints.Drop!.ActiveSelf);
        Assert.False(hints.Parking!.ActiveSelf);

        // The door on the kerb side is the nearer one; the fare vanishes into the car there.
        Assert.Equal(0, fare.Waiting.moveToward);
        Assert.True(rig.Game.StepUntil(() => !fare.Waiting.Object.ActiveSelf, 10));
        Assert.True(fare.Waiting.inBus);
        Assert.Same(rig.Car.Transform, fare.Waiting.Transform.Parent);
        Assert.Empty(rig.Game.Errors);
    }

    [Fact]
    public void The_arrow_points_at_the_nearest_waiting_fare_and_at_a_lit_drop_stop_before_any_pick_up()
    {
        var rig = FreeRide();
        var fare = Fare(rig, female: true, number: 2);
        // The car stands 30 units past the stop, where another stop may be nearer, so the expected
        // fare is worked out from the car's real position.
        rig.Put(fare.Plan.PickStop.Position + fare.Plan.PickStop.Heading * 30);
        rig.Game.Step();
        var nearest = rig.Scene.Route.Fares.OrderBy(f => Vector3.Distance(f.Plan.PickStop.Position, rig.Car.Transform.Position)).First();
        Assert.Equal("pick" + (nearest.Plan.Female ? "f" : "m") + nearest.Plan.Number, Fareway.Hud.TaxiTarget.Current(rig.World)!.Tag);

        // The pick-up stops are left as they were, so the changed target can only come from the
        // drop stop taking precedence.
        fare.DropStop.SetActive(true);
        Assert.Same(fare.DropStop, Fareway.Hud.TaxiTarget.Current(rig.World));
    }

    [Fact]
    public void A_fare_walking_to_the_car_holds_it_where_it_stands()
    {
        var rig = FreeRide();
        var fare = Fare(rig, female: true, number: 1);
        // Driving in at the stop's near end, a few steps from the fare.
        rig.Put(fare.Plan.PickStop with { Position = fare.Plan.PickStop.Position - fare.Plan.PickStop.Heading * 4 });
        rig.Game.Step(2);
        var body = rig.Car.Get<Platform.Physics.RigidBody>()!;
        // The car is pushed at speed 10, and one step later hardly any of it may be left. Height
        // is taken out of the measure, so movement on the springs or from gravity does not count.
        body.Velocity = fare.Plan.PickStop.Heading * 10;
        rig.Game.Step();
        // The hold is only tested while the fare is still walking; with the fare already inside, a
        // standing car would prove nothing.
        Assert.True(fare.Waiting.Enabled && !fare.Waiting.inBus);
        Assert.InRange((body.Velocity with { Y = 0 }).Length(), 0, 0.5f);
    }

    [Fact]
    public void A_drop_shows_the_fare_at_the_stop_and_the_complete_panel_three_seconds_later()
    {
        var rig = FreeRide(coins: 700);
        var fare = Fare(rig, female: false, number: 1);
        rig.Put(fare.Plan.PickStop);
        rig.Game.Step(2);
        rig.Put(fare.Plan.DropStop);
        rig.Game.Step(2);

        Assert.True(fare.Shown.Object.ActiveSelf);
        Assert.True(fare.Shown.Enabled);
        Assert.True(MaleCollision.DropPassenger);
        Assert.Null(rig.World.FindWithTag("dropm1"));
        Assert.True(rig.Car.Get<EnableDisable>()!.Parking!.ActiveSelf);
        var complete = rig.Taxi.LevelCompletePanel!;
        // The two checks bracket the delay: hidden after 2.8 s, shown after 3.1 s, each plus the
        // two steps taken above.
        rig.Game.StepSeconds(2.8);
        Assert.False(complete.ActiveSelf);
        rig.Game.StepSeconds(0.3);
        Assert.True(complete.ActiveSelf);
        // Starting from 700 shows that the fare is added to the balance once and does not replace
        // it.
        Assert.Equal(700 + TaxiSceneBuilder.RouteFare, rig.World.Store.ReadInt("TotalCoins"));
        // The delivered fare idles a while at the stop, then goes in.
        Assert.True(fare.Shown.destReached);
        Assert.True(rig.Game.StepUntil(() => !fare.Shown.Object.ActiveSelf, TaxiRouteBuilder.ShownFor + 1));
    }

    [Fact]
    public void A_drop_stop_entered_before_its_pick_up_still_shows_the_fare_and_completes()
    {
        var rig = FreeRide();
        var fare = Fare(rig, female: false, number: 2);
        // Lighting the drop stop by hand skips the pick-up, so the waiting fare must stay disabled
        // throughout.
        fare.DropStop.SetActive(true);
        rig.Put(fare.Plan.DropStop);
        rig.Game.Step(2);

        Assert.True(fare.Shown.Object.ActiveSelf);
        Assert.False(fare.Waiting.Enabled);
        Assert.True(rig.Game.StepUntil(() => rig.Taxi.LevelCompletePanel!.ActiveSelf, 3.2));
        Assert.Equal(0, rig.World.Store.ReadInt("cityLevelPassed"));
        // The zero above may not tell a stored value from a missing key; this proves that the key
        // was written.
        Assert.True(rig.World.Store.Contains("cityLevelPassed"));
    }

    [Fact]
    public void Two_drops_within_three_seconds_run_two_complete_sequences()
    {
        var rig = FreeRide(coins: 0);
        var first = Fare(rig, female: true, number: 1);
        var second = Fare(rig, female: false, number: 3);
        first.DropStop.SetActive(true);
        second.DropStop.SetActive(true);
        rig.Put(first.Plan.DropStop);
        rig.Game.Step(2);
        rig.Put(second.Plan.DropStop);
        rig.Game.Step(2);

        // Counted from the second drop, 3.2 s covers both delays. Two fares on a balance that
        // began at 0 show that neither sequence cancelled or swallowed the other.
        rig.Game.StepSeconds(3.2);
        Assert.True(rig.Taxi.LevelCompletePanel!.ActiveSelf);
        Assert.Equal(2 * TaxiSceneBuilder.RouteFare, rig.World.Store.ReadInt("TotalCoins"));
    }

    [Fact]
    public void A_pick_up_after_a_drop_clears_the_drop_flag_and_a_female_drop_sends_a_shown_fare_off_at_once()
    {
        var rig = FreeRide();
        var woman = Fare(rig, female: true, number: 2);
        woman.DropStop.SetActive(true);
        rig.Put(woman.Plan.DropStop);
        rig.Game.Step(2);
        Assert.True(Femalecollision.DropPassenger);
        // Right after a female drop, a delivered fare shown goes at once instead of idling.
        Assert.True(rig.Game.StepUntil(() => !woman.Shown.Object.ActiveSelf, 0.2));
        Assert.False(woman.Shown.destReached);

        // The flag is still set from the drop before; only a new pick-up clears it here.
        var next = Fare(rig, female: true, number: 3);
        rig.Put(next.Plan.PickStop);
        rig.Game.Step(2);
        Assert.False(Femalecollision.DropPassenger);
    }

    /// <summary>
    /// Gender 1 takes the female clips, while 0 and 2 both take the male ones.
    /// </summary>
    public static TheoryData<int, string, string> Genders() => new() { { 1, "walk", "idle" }, { 0, "maleWalk", "maleIdle" }, { 2, "maleWalk", "maleIdle" } };

    [Theory]
    [MemberData(nameof(Genders))]
    public void A_route_fare_walks_and_idles_with_the_clips_of_its_gender(int gender, string walk, string idle)
    {
        var game = new GameWorld();
        var world = game.World;
        var (bus, fare) = Bus(world, new Vector3(6, 0, 0), gender);
        game.Step();
        Assert.Equal(walk, fare.Get<ClipPlayer>()!.Clip);

        var shown = world.Create("Shown");
        shown.Add<ClipPlayer>();
        // With inBus set from the start this fare plays the delivered part: it idles, then is
        // switched off once disappearAfter, here 1 s, has passed.
        shown.Add(new PassengerScript { Gender = gender, inBus = true, disappearAfter = 1, bus = bus });
        game.Step(2);
        Assert.Equal(idle, shown.Get<ClipPlayer>()!.Clip);
        game.StepSeconds(1.1);
        Assert.False(shown.ActiveSelf);
    }

    [Fact]
    public void A_fare_as_far_from_both_doors_walks_to_door_one()
    {
        var game = new GameWorld();
        // The doors are at x = 2 and x = -2, so from (0, 0, 8) both are √68, about 8.25, away and
        // the tie rule decides.
        var (_, fare) = Bus(game.World, new Vector3(0, 0, 8), 1);
        game.Step();
        Assert.Equal(1, fare.Get<PassengerScript>()!.moveToward);
    }

    // A bus with its two door marks either side of it, and a waiting fare at a point.
    private static (SceneObject Bus, SceneObject Fare) Bus(World world, Vector3 fareAt, int gender)
    {
        // The waiting fare is not given its bus, so the script has to find it in the world; keep
        // the tag and the door names as they are. Without gravity the bus stays put although there
        // is no ground.
        var bus = world.Create("Bus");
        bus.Tag = "Player";
        bus.Add(new Platform.Physics.RigidBody { UseGravity = false });
        world.Create("Door1", new Vector3(2, 0, 0), bus);
        world.Create("Door2", new Vector3(-2, 0, 0), bus);
        var fare = world.Create("Fare", fareAt);
        fare.Add<ClipPlayer>();
        fare.Add(new PassengerScript { Gender = gender });
        return (bus, fare);
    }
}
