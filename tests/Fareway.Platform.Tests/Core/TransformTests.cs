/*
 * Checks world and local poses under reparenting, the turning and moving helpers, and the
 * conversion between Euler angles and quaternions. Each test changes a transform step by step and
 * compares positions or directions with values worked out by hand, so later checks depend on the
 * moves before them.
 */
using System.Numerics;
using Fareway.Platform.Core;

namespace Fareway.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, because rotations leave small rounding errors in each component.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Reparenting_keeps_or_resets_the_world_pose()
    {
        var world = new World();
        var car = world.Create("car");
        car.Transform.Position = new Vector3(10, 0, 0);
        // The quarter turn makes the passenger's local offset differ from its world offset, so
        // keeping the pose takes a real conversion.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var passenger = world.Create("passenger");
        passenger.Transform.Position = new Vector3(10, 0, 2);

        passenger.Transform.SetParent(car.Transform, keepWorldPose: true);
        Near(new Vector3(10, 0, 2), passenger.Transform.Position);
        car.Transform.Position = new Vector3(0, 0, 0);
        // The car moved by -10 along x and carried the passenger from x = 10 to x = 0.
        Near(new Vector3(0, 0, 2), passenger.Transform.Position);

        var seat = world.Create("seat");
        seat.Transform.LocalPosition = new Vector3(0, 1, 0);
        seat.Transform.SetParent(car.Transform, keepWorldPose: false);
        // The local offset is kept and now read from the car. It lies along the axis the car is
        // turned about, so the turn leaves it unchanged.
        Near(new Vector3(0, 1, 0), seat.Transform.Position);
        Assert.Equal([passenger.Transform, seat.Transform], car.Transform.Children);
    }

    [Fact]
    public void Facing_turning_and_moving()
    {
        var world = new World();
        var t = world.Create("walker").Transform;
        t.LookAt(new Vector3(5, 0, 0));
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);

        // Facing +X the right hand points to +Z; a negative turn about +Y turns right.
        Near(Vector3.UnitZ, t.Right);
        t.Rotate(Vector3.UnitY, -90);
        Near(Vector3.UnitZ, t.Forward);

        t.Position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), t.Position);

        t.MoveTowards(new Vector3(0, 0, -4), 1);
        Near(new Vector3(0, 0, -2), t.Position);
        // Only 2 units remain and the step allows 10, so the move must stop at the target.
        t.MoveTowards(new Vector3(0, 0, -4), 10);
        Near(new Vector3(0, 0, -4), t.Position);
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(10, 200, 45)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(new Vector3(x, y, z));
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        // Rotations are compared, not angles, since different angles can describe one rotation:
        // 200 degrees about y equals -160.
        Assert.True(MathUtil.Angle(q, back) < 0.01f);
    }
}
