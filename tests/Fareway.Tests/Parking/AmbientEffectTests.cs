/*
 * Tries three behaviours, Flickering, rotate and DetachChildrenAndDestroy, each in a bare World
 * stepped by a HeadlessHost rather than in a loaded scene. Each test builds its objects, adds the
 * behaviour, steps the host and reads the result from the objects. The frame length handed to the
 * host matters, since the flicker is checked against seconds and the turn against a number of
 * frames.
 */
using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Hosting;
using Fareway.Platform.UI;
using Fareway.Street;

namespace Fareway.Tests.Parking;

/// <summary>The small behaviours that dress a scene: the blinking image, the slow turn and the regrouping.</summary>
public sealed class AmbientEffectTests
{
    [Fact]
    public void A_flickering_image_goes_off_at_half_a_second_and_on_again_at_one()
    {
        var world = new World();
        var host = new HeadlessHost(world, 1f / 60);
        var canvas = Ui.Canvas(world, "Canvas");
        var image = Ui.Panel(canvas.Object, "Bright");
        canvas.Object.Add(new Flickering { brightimage = image });

        // The stops fall at 0.45, 0.55, 1.0 and 1.1 seconds: on, off, still off, on again.
        host.StepSeconds(0.45);
        Assert.True(image.Enabled);
        host.StepSeconds(0.1);
        Assert.False(image.Enabled);
        host.StepSeconds(0.45);
        Assert.False(image.Enabled);
        host.StepSeconds(0.1);
        Assert.True(image.Enabled);
    }

    /// <summary>
    /// The same half degree a frame gives 60 x 0.5 = 30 degrees in a second at 60 frames, but 30 x
    /// 0.5 = 15 at 30. Scaling the turn by frame time would break one of the rows.
    /// </summary>
    [Theory]
    [InlineData(60, 30f)]
    [InlineData(30, 15f)]
    public void Rotate_turns_half_a_degree_a_frame_clockwise_from_above(int framesPerSecond, float degreesPerSecond)
    {
        var world = new World();
        var host = new HeadlessHost(world, 1f / framesPerSecond);
        var spinner = world.Create("Spinner");
        spinner.Transform.Position = new Vector3(3, 0, 4);
        spinner.Add<rotate>();
        // One frame runs before the heading is read, so the measured turn covers whole running
        // frames and not the start.
        host.Step(1);
        var before = spinner.Transform.Forward;

        host.Step(framesPerSecond);

        var turned = MathUtil.SignedAngle(before, spinner.Transform.Forward, Vector3.UnitY);
        // Seen from above, clockwise is a negative angle about the up axis, hence the minus sign.
        Assert.Equal(-degreesPerSecond, turned, 2);
        // The spinner stands away from the origin, so turning about the world's centre instead of
        // its own would show here.
        Assert.Equal(new Vector3(3, 0, 4), spinner.Transform.Position);
    }

    [Fact]
    public void Detaching_under_a_parent_leaves_the_children_with_that_parent_where_they_were()
    {
        var world = new World();
        var host = new HeadlessHost(world, 1f / 60);
        var parent = world.Create("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var group = world.Create("Group", parent);
        group.Transform.LocalPosition = new Vector3(0, 0, 5);
        var children = Enumerable.Range(0, 3).Select(i => world.Create($"Child {i}", group)).ToList();
        for (var i = 0; i < 3; i++)
        {
            children[i].Transform.LocalPosition = new Vector3(i, 0, 0);
        }

        group.Add<DetachChildrenAndDestroy>();
        host.Step(2);

        Assert.True(group.IsDestroyed);
        for (var i = 0; i < 3; i++)
        {
            Assert.Same(parent.Transform, children[i].Transform.Parent);
            // World places must survive the change of parent: 10 from the parent, 5 along z from
            // the group and i from the child itself.
            Assert.Equal(new Vector3(10 + i, 0, 5), children[i].Transform.Position);
        }
    }

    [Fact]
    public void Detaching_at_the_top_makes_the_children_top_level_objects()
    {
        var world = new World();
        var host = new HeadlessHost(world, 1f / 60);
        var group = world.Create("Group");
        group.Transform.Position = new Vector3(0, 2, 0);
        var child = world.Create("Child", group);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        group.Add<DetachChildrenAndDestroy>();
        host.Step(2);

        Assert.True(group.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.Null(child.Transform.Parent);
        // With no parent left, the world position still carries the group's height: (0, 2, 0) +
        // (1, 0, 0).
        Assert.Equal(new Vector3(1, 2, 0), child.Transform.Position);
    }
}
