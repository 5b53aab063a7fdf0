/*
 * Builds the taxi city with one physical car and drives it in two ways. For route tests the nested
 * fixture plans a way over the road graph and lets the AI driver follow it until it arrives or
 * runs out of time; for water and rail tests it places the car at speed and holds a fixed input.
 * Each test makes its own fixture, and within one the car's position and motion carry over from
 * call to call until it is placed again.
 */
using System.Numerics;
using Fareway.City;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Vehicles;
using Fareway.Scenes.City;
using Fareway.Scenes.Kit;

namespace Fareway.Tests.City;

/// <summary>
/// The taxi city driven with the car's own physics: every job's drive and every route fare's, keeping left
/// along the lane graph, over the bridges, each inside its countdown; a car that leaves the harbour's open
/// quay goes into the water, one driven at the town's quay rail or a bridge's rail is held out of it.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class CityTaxiDriveTests
{
    /// <summary>
    /// In km/h, the unit Put converts from: 45 is 12.5 m/s. It serves as both speed limit and
    /// cruising speed.
    /// </summary>
    private const float Cruise = 45f;

    private sealed class City
    {
        public City()
        {
            Game = new GameWorld();
            var palette = new Palette();
            Map = CityTaxiMap.Build(Game.World, palette);
            var car = Game.World.Create("Taxi");
            TaxiBuilder.Build(Game.World, car, TaxiBuilder.Models[0], palette);
            Car = car.Get<VehicleController>()!;
            Car.UsePlayerInput = false;
            Driver = car.Add(new AiDriver { SpeedLimitEnabled = true, MaxSpeed = Cruise, CruiseSpeed = Cruise });
            // The driver is on only during DriveTo, so it does not compete with the input that
            // Hold sets.
            Driver.Enabled = false;
            Router = new RoadRouter(Map.Layout.Roads);
            Game.Step();
        }

        public GameWorld Game { get; }

        public CityTaxiMapScene Map { get; }

        public VehicleController Car { get; }

        public AiDriver Driver { get; }

        public RoadRouter Router { get; }

        /// <summary>
        /// Expects a unit heading, because velocity is heading times speed. The body takes m/s and
        /// CurrentSpeed takes km/h, so both are set to agree: 25 gives a velocity of about 6.9 m/s.
        /// </summary>
        public void Put(Vector3 position, Vector3 heading, float speed = 0)
        {
            Car.Transform.SetPositionAndRotation(position, MathUtil.LookRotation(heading, Vector3.UnitY));
            Car.Body!.Velocity = heading * speed / 3.6f;
            Car.CurrentSpeed = speed;
        }

        /// <summary>Drives the planned way to <paramref name="target"/>; the seconds it took, or null if the car did not get there.</summary>
        public float? DriveTo(MapPose target, out string trouble)
        {
            var points = new List<Vector3>();
            var t = Car.Transform;
            Router.Plan(t.Position, t.Forward, target.Position, target.Heading, points);
            // The plan's first point is dropped, so the driver's route begins with the second one.
            points.RemoveAt(0);
            Driver.Enabled = true;
            Driver.SetRoute(points);
            var seconds = 0f;
            var lowest = float.MaxValue;
            // Counts simulated seconds, not real ones; the 400 s cap ends the loop for a car that
            // is stuck.
            while (!Driver.Arrived && seconds < 400)
            {
                Game.Step();
                seconds += GameWorld.FrameDelta;
                // Height is tracked over the whole drive, so a car that dips below the road and
                // climbs out again still fails.
                lowest = MathF.Min(lowest, t.Position.Y);
            }

            Driver.Enabled = false;
            // Distance is measured on the ground plane, so a height difference between car and
            // target does not count.
            var off = Vector3.Distance(t.Position with { Y = 0 }, target.Position with { Y = 0 });
            trouble = $"at {t.Position} after {seconds:F0} s, {off:F1} m from {target.Position}, lowest {lowest:F2}";
            // Success needs all four: the driver reports arrival, the car is within 8 m of the
            // target, it never sank to -0.3 or lower, and its box is clear of the water at the
            // end.
            return Driver.Arrived && off < 8 && lowest > -0.3f && !InWater() ? seconds : null;
        }

        public bool InWater()
        {
            var (min, max) = Car.Object.Get<BoxCollider>()!.Bounds;
            // Water volumes are stored as centre and full size, so half the size either way gives
            // the corners to compare with the car's collider bounds.
            return Map.Layout.Water.Any(w => Overlap(min, max, w.Centre - w.Size / 2, w.Centre + w.Size / 2));
        }

        public void Hold(DriveInput input, float seconds)
        {
            // The input is set once and stays on the car after the method returns, until something
            // else replaces it.
            Car.ExternalInput = input;
            for (var s = 0f; s < seconds; s += GameWorld.FrameDelta)
            {
                Game.Step();
            }
        }

        /// <summary>
        /// Two axis-aligned boxes overlap when their ranges meet on all three axes; boxes that only
        /// touch count as overlapping.
        /// </summary>
        private static bool Overlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
            aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    [Fact]
    public void Every_job_is_driven_from_its_start_to_the_fare_and_on_to_the_drop_within_its_countdown()
    {
        var city = new City();
        var report = new List<string>();
        for (var level = 1; level <= TaxiMapLayout.JobCount; level++)
        {
            var job = city.Map.Layout.Jobs[level - 1];
            city.Put(job.Start.Position, job.Start.Heading);
            var toFare = city.DriveTo(job.Pick, out var trouble);
            Assert.True(toFare is not null, $"level {level}, to the fare: {trouble}");
            // The car is not placed again, so the second leg starts wherever and however the first
            // one ended.
            var toDrop = city.DriveTo(job.Drop, out trouble);
            Assert.True(toDrop is not null, $"level {level}, to the drop: {trouble}");
            var total = toFare!.Value + toDrop!.Value;
            report.Add($"{level}: {total:F0} s of {CityTaxiPlacement.Countdowns[level - 1]}");
            // A job may use less than 60% of its countdown: with 200 s, the two drives together
            // must stay under 120 s.
            Assert.True(total < CityTaxiPlacement.Countdowns[level - 1] * 0.6f, string.Join("; ", report));
        }
    }

    [Fact]
    public void Every_route_fare_is_driven_from_its_stop_to_its_drop()
    {
        var city = new City();
        foreach (var fare in city.Map.Layout.RouteFares)
        {
            city.Put(fare.PickStop.Position, fare.PickStop.Heading);
            Assert.True(city.DriveTo(fare.DropStop, out var trouble) is not null, $"{(fare.Female ? "f" : "m")}{fare.Number}: {trouble}");
        }
    }

    [Fact]
    public void A_car_driven_off_the_harbours_open_quay_goes_into_the_dock()
    {
        var city = new City();
        // On the street along the dock's west quay, turned to face the water between two bollards.
        city.Put(new Vector3(349, 0, 177), Vector3.UnitX, 25);
        Assert.False(city.InWater());
        city.Hold(new DriveInput(1, 0), 3);
        Assert.True(city.InWater(), $"the car is at {city.Car.Transform.Position}");
    }

    [Theory]
    [InlineData(125f, 195f, 1f)]
    [InlineData(125f, 255f, -1f)]
    public void The_town_quays_rail_holds_a_car_out_of_the_river(float x, float z, float north)
    {
        var city = new City();
        // North is the sign of Z: the car at z = 195 drives towards +Z and the one at z = 255
        // towards -Z, so the river is approached from both banks.
        city.Put(new Vector3(x, 0, z), Vector3.UnitZ * north, 40);
        city.Hold(new DriveInput(1, 0), 3);
        Assert.False(city.InWater(), $"the car is at {city.Car.Transform.Position}");
        // The box test alone would miss a car that fell without touching a water volume, so its
        // height is checked too.
        Assert.True(city.Car.Transform.Position.Y > -0.3f);
    }

    [Fact]
    public void A_bridges_rail_holds_a_car_that_swerves_on_it()
    {
        var city = new City();
        // Halfway over the bridge at x = 200, heading north, then hard over towards its side.
        city.Put(new Vector3(202.5f, 0, 215), Vector3.UnitZ, 40);
        city.Hold(new DriveInput(1, 1), 1.5f);
        // Steering is reversed at full throttle, so the car is thrown towards both sides of the
        // bridge in one run.
        city.Hold(new DriveInput(1, -1), 1.5f);
        Assert.False(city.InWater(), $"the car is at {city.Car.Transform.Position}");
        Assert.True(city.Car.Transform.Position.Y > -0.3f);
    }
}
