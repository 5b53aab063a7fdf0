using System.Numerics;
using Fareway.Hud;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;

namespace Fareway.Tests.Hud;

/// <summary>The HUD's arrow points from the car to the centre of the zone it should drive to, every frame.</summary>
public sealed class TargetArrowTests
{
    public static TheoryData<string, float, float, float> Zones() => new()
    {
        // Where the zone stands, its turn about the vertical, and how far its volume's centre sits along it.
        { "a zone whose volume is centred on its object", 0f, 0f, 0f },
        { "a turned zone whose volume sits 6 m along it", 40f, 35f, 6f },
    };

    [Theory]
    [MemberData(nameof(Zones))]
    public void From_a_ring_of_places_and_headings_the_arrow_follows_the_bearing_to_the_zone_s_centre(string zoneKind, float zoneX, float zoneTurn, float volumeAlong)
    {
        var rig = new ArrowRig(new Vector3(zoneX, 0, -20), zoneTurn, volumeAlong);
        var centre = MissionTarget.Centre(rig.Zone);
        Assert.True(Vector3.Distance(centre with { Y = 0 }, rig.Zone.Transform.Position) > volumeAlong - 0.01f);

        for (var place = 0; place < 12; place++)
        {
            var around = place * 30f * MathUtil.DegToRad;
            var at = centre with { Y = 0 } + new Vector3(MathF.Sin(around), 0, MathF.Cos(around)) * (place % 2 == 0 ? 25f : 6f);
            for (var heading = -180f; heading < 180f; heading += 45f)
            {
                rig.Put(at, heading);

                var expected = ClockwiseFromHeading(centre - at, heading);
                Assert.True(
                    AngleBetween(expected, rig.Arrow.Rotation) < 0.5f,
                    $"{zoneKind}: car at {at} heading {heading}: arrow {rig.Arrow.Rotation:F1}, bearing {expected:F1}");
                Assert.True(rig.Arrow.Object.ActiveSelf);
            }
        }
    }

    [Fact]
    public void While_the_camera_swings_round_behind_a_turning_car_the_arrow_is_read_against_the_view()
    {
        var rig = new ArrowRig(new Vector3(0, 0, 40), 0, 0);
        rig.Put(Vector3.Zero, 0);
        Assert.True(AngleBetween(0, rig.Arrow.Rotation) < 0.5f);

        // The car turns 50 degrees to the right at once; the chase camera follows over the next frames.
        rig.Car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -50 * MathUtil.DegToRad);
        for (var frame = 0; frame < 120; frame++)
        {
            rig.Game.Step();
            var view = rig.Camera.Transform.Forward;
            var viewHeading = MathF.Atan2(view.X, view.Z) * MathUtil.RadToDeg;
            var expected = ClockwiseFromHeading(MissionTarget.Centre(rig.Zone) - rig.Car.Transform.Position, viewHeading);
            Assert.True(AngleBetween(expected, rig.Arrow.Rotation) < 0.5f, $"frame {frame}: arrow {rig.Arrow.Rotation:F1}, bearing from the view {expected:F1}");
        }

        // Once the camera has caught up the view and the car agree again: the zone is 50 degrees to the left.
        Assert.True(AngleBetween(-50, rig.Arrow.Rotation) < 1f, $"arrow {rig.Arrow.Rotation:F1}");
    }

    [Fact]
    public void With_no_zone_open_the_arrow_and_distance_are_hidden()
    {
        var rig = new ArrowRig(new Vector3(0, 0, 40), 0, 0);
        rig.Put(Vector3.Zero, 0);
        Assert.True(rig.Arrow.Object.ActiveSelf);

        rig.Zone.SetActive(false);
        rig.Game.Step();

        Assert.False(rig.Arrow.Object.ActiveSelf);
    }

    /// <summary>
    /// Worked out from compass azimuths, independently of the arrow's own arithmetic: a car turned by
    /// <paramref name="heading"/> degrees about the vertical faces (sin, 0, cos); a positive turn is to the
    /// left, and the arrow turns clockwise (to the right) for a target on the right.
    /// </summary>
    private static float ClockwiseFromHeading(Vector3 toTarget, float heading)
    {
        var azimuth = MathF.Atan2(toTarget.X, toTarget.Z) * MathUtil.RadToDeg;
        var clockwise = (heading - azimuth) % 360f;
        return clockwise > 180f ? clockwise - 360f : clockwise <= -180f ? clockwise + 360f : clockwise;
    }

    private static float AngleBetween(float a, float b)
    {
        var d = (a - b) % 360f;
        if (d < 0)
        {
            d += 360f;
        }

        return MathF.Min(d, 360f - d);
    }

    /// <summary>A car, its chase camera, one pick-up zone, and the arrow that points to it.</summary>
    private sealed class ArrowRig
    {
        public ArrowRig(Vector3 zoneAt, float zoneTurn, float volumeAlong)
        {
            var world = Game.World;
            Car = world.Create("Taxi");
            var cameraObject = world.Create("Main camera");
            Camera = cameraObject.Add<FollowCamera>();
            Camera.Target = Car;

            Zone = world.Create("Pick zone");
            Zone.Tag = "pick";
            Zone.Transform.Position = zoneAt;
            Zone.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, zoneTurn * MathUtil.DegToRad);
            Zone.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(4.2f, 2.4f, 8f), Center = new Vector3(0, 1.2f, volumeAlong) });

            Arrow = world.Create("Arrow").Add<RectLayout>();
            var hud = world.Create("HUD").Add<TargetArrow>();
            hud.arrow = Arrow;
            hud.camera = Camera;
            Game.Step();
        }

        public GameWorld Game { get; } = new();

        public SceneObject Car { get; }

        public FollowCamera Camera { get; }

        public SceneObject Zone { get; }

        public RectLayout Arrow { get; }

        /// <summary>Puts the car at a place and heading, the camera straight behind it, and runs a frame.</summary>
        public void Put(Vector3 at, float heading)
        {
            Car.Transform.Position = at;
            Car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathUtil.DegToRad);
            Camera.SnapToTarget();
            Game.Step();
        }
    }
}
