/*
 * Checks how animation state graphs, clip players and the humanoid rig turn time and parameters
 * into a state and a pose. Tests set parameters or call Play on a controller, step a world of
 * 0.02-second frames, and read CurrentState and NormalizedTime. The rig tests go one stage further
 * and read the pose or the positions of body parts, which follow the rig's source. A parameter
 * takes effect only in a later step, while Play changes the state at once.
 */
using System.Numerics;
using Fareway.Platform.Animation;
using Fareway.Platform.Core;
using Fareway.Platform.Logging;

namespace Fareway.Platform.Tests.Animation;

public class AnimationControllerTests
{
    private static AnimationController Controller(TestWorld test, AnimationGraph graph)
    {
        var controller = test.World.Create("Person").Add<AnimationController>();
        controller.Graph = graph;
        return controller;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(0.001f)]
    [InlineData(0f)]
    public void Normalized_time_counts_scaled_time_loops_keep_counting_and_one_shots_hold_at_one(float scale)
    {
        var test = new TestWorld(frameDelta: 0.02f);
        var graph = new AnimationGraph("Test").AddBool("go");
        graph.AddState("Loop", 2f, loop: true);
        graph.AddState("Once", 1f, loop: false);
        graph.AddTransition("Loop", "Once", AnimationGraph.When("go"));
        var controller = Controller(test, graph);
        test.World.Time.Scale = scale;

        test.Step(150);
        Assert.Equal("Loop", controller.CurrentState);
        // 150 frames make 3 seconds, so on the 2-second loop a scale of 1 gives 1.5: whole passes
        // are counted, not wrapped back to zero.
        Assert.Equal(3f * scale / 2f, controller.NormalizedTime, 1e-4f);

        controller.SetBool("go", true);
        test.Step(150);
        Assert.Equal("Once", controller.CurrentState);
        // The frame that makes the transition adds nothing to the new state, hence one frame less
        // than 3 seconds. Scales from 0.5 up reach the cap of 1, 0.001 gives 0.00298, and 0 stays
        // at 0, though the transition itself still happens.
        Assert.Equal(MathF.Min(3f * scale - 0.02f * scale, 1f), controller.NormalizedTime, 1e-4f);
    }

    [Fact]
    public void The_passenger_graph_walks_idles_and_steps_through_the_door_sequence_by_car_status()
    {
        var test = new TestWorld(frameDelta: 0.02f);
        var passenger = Controller(test, CharacterAnimations.Passenger());
        test.Step();
        Assert.Equal("Idle", passenger.CurrentState);

        passenger.SetBool("idle", false);
        test.Step(2);
        Assert.Equal("Walk", passenger.CurrentState);
        // "Walk" names both a state and a parameter; this clears the parameter.
        passenger.SetBool("Walk", false);
        test.Step(2);
        Assert.Equal("Idle", passenger.CurrentState);

        passenger.Restart();
        passenger.SetFloat("CarStatus", 1);
        passenger.Play("Drive Car", 0);
        Assert.Equal(0, passenger.NormalizedTime);
        // The state must reach its end within 1.7 seconds, and then hold there rather than move on
        // while the status stays at 1.
        Assert.True(test.Host.StepUntil(() => passenger.NormalizedTime >= 1, 1.7));
        Assert.Equal("Drive Car", passenger.CurrentState);

        var sequence = new[] { (2, "Get In"), (3, "Close Door"), (4, "Ride"), (5, "Get Out"), (6, "Close Door Outside") };
        foreach (var (status, state) in sequence)
        {
            passenger.SetFloat("CarStatus", status);
            // Restart comes after the new status but before the step, so it rewinds the state
            // being left. The step then makes the transition, and the new state must be at its own
            // beginning.
            passenger.Restart();
            test.Step();
            Assert.Equal(state, passenger.CurrentState);
            Assert.True(passenger.NormalizedTime < 0.05f);
            test.StepSeconds(2.5);
            Assert.True(passenger.NormalizedTime >= 1);
        }

        // CarStatus is still 6 here, so walking must be able to leave the last door state without
        // the status being reset.
        passenger.SetBool("Walk", true);
        test.Step();
        Assert.Equal("Walk", passenger.CurrentState);
        // Walk is still true, so idle wins when both are set.
        passenger.SetBool("idle", true);
        test.Step();
        Assert.Equal("Idle", passenger.CurrentState);
    }

    [Fact]
    public void A_state_restarted_in_the_frame_it_is_left_fades_out_from_the_pose_last_shown()
    {
        var test = new TestWorld(frameDelta: 0.02f);
        var person = test.World.Create("Passenger");
        var controller = person.Add<AnimationController>();
        controller.Graph = CharacterAnimations.Passenger();
        var rig = person.Add<HumanoidRig>();
        // Matches the state played next, so the graph has no cause to leave "Get In" before it
        // ends.
        controller.SetFloat("CarStatus", 2);
        controller.Play("Get In", 0, 0);
        Assert.True(test.Host.StepUntil(() => controller.NormalizedTime >= 1, 2.5));
        test.Step();
        var seated = rig.CurrentPose.HipsHeight;
        Assert.True(seated < -0.4f, $"hips at {seated}");

        // As the door sequence moves on: the next status, and the state that is being left put back to its start.
        controller.SetFloat("CarStatus", 3);
        // Rewinds "Get In" in the frame it is left. A fade that sampled the rewound clip would
        // lift the hips from the seat; it has to start from the seated pose shown last. The loop
        // looks at each of 20 frames, 0.4 seconds, because a jump could last for just one.
        controller.Restart();
        for (var frame = 0; frame < 20; frame++)
        {
            test.Step();
            Assert.True(rig.CurrentPose.HipsHeight < -0.4f, $"frame {frame} of the fade: hips at {rig.CurrentPose.HipsHeight}");
        }

        Assert.Equal("Close Door", controller.CurrentState);
    }

    [Fact]
    public void Play_jumps_to_a_state_at_a_time_and_unknown_names_are_logged_once()
    {
        var test = new TestWorld(frameDelta: 0.02f);
        var controller = Controller(test, CharacterAnimations.Passenger());
        controller.Play("Ride", 0, 2.5f);
        Assert.Equal(("Ride", 2.5f), (controller.CurrentState, controller.NormalizedTime));
        // Without a time, playing the state already running leaves its time alone instead of
        // starting it over.
        controller.Play("Ride");
        Assert.Equal(2.5f, controller.NormalizedTime);

        controller.Play("Fly");
        controller.Play("Fly");
        controller.SetBool("dance", true);
        Assert.False(controller.GetBool("dance"));
        Assert.Equal("Ride", controller.CurrentState);
        // One warning for "Fly", though it was played twice, and one for "dance". Reading the
        // unknown parameter returns false and adds no third.
        Assert.Equal(2, test.LogSink.Entries.Count(e => e.Level == LogLevel.Warning));

        controller.Enabled = false;
        test.Step(10);
        Assert.Equal(2.5f, controller.NormalizedTime);
    }

    [Fact]
    public void A_rig_poses_a_person_of_parts_from_its_clip_player()
    {
        var test = new TestWorld(frameDelta: 0.02f);
        var world = test.World;
        world.BeginBuild();
        var person = world.Create("Walker");
        var hips = world.Create("Hips", person);
        hips.Transform.LocalPosition = new Vector3(0, 1, 0);
        var body = world.Create("Body", hips);
        world.Create("Head", body);
        foreach (var side in new[] { "L", "R" })
        {
            var arm = world.Create("UpperArm" + side, body);
            world.Create("LowerArm" + side, arm).Transform.LocalPosition = new Vector3(0, -0.3f, 0);
            var leg = world.Create("UpperLeg" + side, hips);
            world.Create("LowerLeg" + side, leg).Transform.LocalPosition = new Vector3(0, -0.45f, 0);
        }

        var clips = person.Add<ClipPlayer>();
        var rig = person.Add<HumanoidRig>();
        world.EndBuild();
        // Hips, body and head, plus four limb parts on each of the two sides: 3 + 8 = 11.
        Assert.Equal(11, rig.BoundParts);

        clips.Play("walk");
        // 13 frames are 0.26 seconds into the walk, a moment when the left leg is well forward and
        // the right one back. A change to the clip's timing would need another frame count.
        test.Step(13);
        var left = person.Transform.FindDeep("LowerLegL")!.Position;
        var right = person.Transform.FindDeep("LowerLegR")!.Position;
        Assert.True(left.Z > 0.1f && right.Z < -0.1f, $"legs at {left.Z} and {right.Z}");
        Assert.True(rig.CurrentPose.LeftLegSwing > 20);

        clips.Play("maleIdle");
        test.Step(5);
        Assert.True(MathF.Abs(rig.CurrentPose.LeftLegSwing) < 1);
        Assert.True(clips.IsPlayingClip("maleIdle"));
        // An unknown clip is ignored and the current one plays on.
        clips.Play("backflip");
        Assert.True(clips.IsPlayingClip("maleIdle"));

        var controller = person.Add<AnimationController>();
        controller.Graph = CharacterAnimations.Passenger();
        // Until now the rig followed the clip player; setting Source hands the pose over to the
        // controller.
        rig.Source = controller;
        controller.Play("Ride", 0, 0);
        test.Step();
        // The hips were built at a height of 1, so sitting must lower them by more than 0.4 in a
        // single step.
        Assert.True(person.Transform.FindDeep("Hips")!.LocalPosition.Y < 0.6f, "sitting");
    }
}
