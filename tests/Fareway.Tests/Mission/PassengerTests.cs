/*
 * Follows a fare from the pick-up zone into the taxi, through the ride and out to the last mark.
 * The mission's pick-up enables the boarding component, which walks the marks and then works
 * through numbered door steps, 0 to 3 to get in, 4 for the ride, 5 and 6 to get out, before the
 * alighting component takes over. The tests start this by placing a pick point on the car and
 * continue it by moving the car to a drop point. For the door steps, DoorWatch saves a DoorFrame
 * per frame, which the test then checks against the animation time.
 */
using System.Numerics;
using Fareway.Mission;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;

namespace Fareway.Tests.Mission;

/// <summary>The fare: walking the marks to the car, the door sequence paced by the animation, the ride, and the walk away.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PassengerTests
{
    /// <summary>
    /// The door's open pose, in its local rotation; closed is the identity.
    /// </summary>
    private static readonly Quaternion DoorOpen = MathUtil.FromEulerDegrees(new Vector3(0, 45, 0));

    [Fact]
    public void Marks_closer_than_a_tenth_are_passed_one_a_frame_keeping_the_velocity()
    {
        var game = new GameWorld();
        var world = game.World;
        var rig = new MissionRig(world);
        game.Step();
        // Far from the car, so no pick-up happens and the test enables boarding by hand.
        var pick = rig.AddPickPoint(new Vector3(0, 0, -60));
        var body = pick.Passenger.Get<RigidBody>()!;
        var here = pick.Passenger.Transform.Position;
        var far = Mark(world, here + new Vector3(10, 0, 0));
        // The first three marks lie 0, 0.05 and 0.05 from the fare, all under a tenth, and the
        // fourth is 10 away. So three frames each pass one mark, and the fourth frame has to start
        // walking.
        rig.Mission.PicKWayPoints = [Mark(world, here), Mark(world, here + new Vector3(0.05f, 0, 0)), Mark(world, here + new Vector3(0, 0, 0.05f)), far];
        // An odd, non-zero velocity shows that passing a mark leaves it alone; zero could not be
        // told from a reset. It is slow enough that the near marks stay within a tenth during
        // three frames.
        var drift = new Vector3(0.12f, 0, -0.06f);
        body.Velocity = drift;

        pick.Boarding.Enabled = true;
        for (var passed = 1; passed <= 3; passed++)
        {
            game.Step();
            Assert.Equal(passed, pick.Boarding.CurWaypoint);
            AssertClose(drift, pick.Boarding.Velocity);
            AssertClose(drift, body.Velocity);
        }

        game.Step();
        Assert.Equal(3, pick.Boarding.CurWaypoint);
        // The direction is taken after the step, when the fare may have moved slightly, hence the
        // looser tolerance below.
        var toFar = Vector3.Normalize(far.Position - pick.Passenger.Transform.Position);
        AssertClose(toFar * pick.Boarding.Speed, pick.Boarding.Velocity, 0.01f);
        Assert.Equal(1, game.Logged("Moving"));
        Assert.False(pick.Boarding.CarReachAtStop);
    }

    [Fact]
    public void A_whole_boarding_and_alighting_logs_each_stage_once_as_it_begins()
    {
        var game = new GameWorld();
        var rig = new MissionRig(game.World);
        // Longer than the 30 and 60 seconds allowed below, so the countdown cannot end the mission
        // first.
        gamePlay.time = 600;
        game.Step();
        // The zone appears around the standing car, which triggers the pick-up without any
        // driving.
        var pick = rig.AddPickPoint(rig.Car.Transform.Position);
        var frames = 0;

        // The drop point turns active when the fare is seated, so it marks the end of boarding.
        // The condition also counts the frames, for the check that they far outnumber the log
        // lines.
        Assert.True(game.StepUntil(() => { frames++; return rig.DropPoints[0].ActiveSelf; }, 30));
        rig.PlaceCar(MissionRig.DropPosition(0));
        Assert.True(game.StepUntil(() => { frames++; return rig.CompletePanel.ActiveSelf; }, 60));

        // Hundreds of frames of walking and of the door sequence, one line for each stage.
        Assert.True(frames > 300, $"{frames} frames");
        Assert.Equal(1, game.Logged("Moving"));
        Assert.Equal(1, game.Logged("GetInCarStarted"));
        Assert.Equal(1, game.Logged("Lerping"));
        Assert.Equal(1, game.Logged("Lerp_Completed"));
    }

    [Fact]
    public void With_no_pick_marks_the_fare_goes_for_the_door_in_the_frame_of_the_pick_up()
    {
        var game = new GameWorld();
        var rig = new MissionRig(game.World);
        // With an empty list there is no mark to reach, so the walk counts as finished at once.
        rig.Mission.PicKWayPoints = [];
        game.Step();
        var pick = rig.AddPickPoint(rig.Car.Transform.Position);

        Assert.True(game.StepUntil(() => rig.Body.IsKinematic, 0.5));

        var boarding = pick.Boarding;
        Assert.True(boarding.CarReachAtStop);
        Assert.True(boarding.passengerSitInCar);
        Assert.Same(rig.Parts.Door, boarding.door);
        Assert.Same(rig.Parts.Handle, boarding.handleTrigger);
        Assert.Same(rig.Parts.Seat, boarding.sitPoint);
        // The fare becomes a child of the seat as soon as the door sequence starts, while it is
        // still at step 0 and not yet sitting.
        Assert.Same(rig.Parts.Seat, pick.Passenger.Transform.Parent);
        Assert.Equal(0, boarding.playerCarStatus);
        Assert.False(pick.Animator.GetBool("Walk"));
        Assert.Equal(Vector3.Zero, pick.Passenger.Get<RigidBody>()!.Velocity);
        Assert.Equal(0, game.Logged("Moving"));
        Assert.Equal(1, game.Logged("GetInCarStarted"));
        Assert.Equal(1, game.Logged("Lerping"));
    }

    [Fact]
    public void The_door_sequence_runs_its_seven_steps_in_order_at_the_animation_thresholds()
    {
        var game = new GameWorld();
        var world = game.World;
        var rig = new MissionRig(world);
        var watch = world.Create("Door watch").Add<DoorWatch>();
        gamePlay.time = 600;
        game.Step();
        var pick = rig.AddPickPoint(rig.Car.Transform.Position);
        // Recording starts here, because the watch stays idle until it has a fare.
        watch.Watch(rig, pick);

        // Boarding: steps 0 to 3, then the car is released once.
        Assert.True(game.StepUntil(() => pick.Boarding.playerCarStatus == 4, 30));
        Assert.True(rig.Controller.Enabled);
        Assert.False(rig.Body.IsKinematic);
        Assert.True(rig.DropPoints[0].ActiveSelf);
        // The fare has no body of its own during the ride; it gets one again, without gravity, for
        // the walk away.
        Assert.Null(pick.Passenger.Get<RigidBody>());
        Assert.Same(rig.Parts.Seat, pick.Passenger.Transform.Parent);
        // The one frame in which step 3 turns into step 4, which is also the frame that must free
        // the car.
        var seated = Assert.Single(watch.Frames, f => f.StepAfter == 4 && f.Step == 3);
        // DoorFrame is a record, so this compares by value; the search still stops at the right
        // frame because only that one goes from step 3 to 4.
        Assert.All(watch.Frames.TakeWhile(f => f != seated), f => Assert.False(f.CarFreeAfter));
        Assert.True(seated.CarFreeAfter);

        // Riding: nothing happens until the drop point, and the car is not released again.
        rig.DropPoints[0].SetActive(false);
        var listener = world.GetSystem<AudioSystem>();
        // A made-up volume and the hidden drop point act as markers: releasing the car a second
        // time would show in one of them.
        listener.Volume = 0.25f;
        game.StepSeconds(5);
        Assert.Equal(4, pick.Boarding.playerCarStatus);
        // The clip has run out, so it is the missing drop that holds step 4 and not the animation
        // time.
        Assert.True(pick.Animator.NormalizedTime >= 1);
        Assert.False(rig.DropPoints[0].ActiveSelf);
        Assert.Equal(0.25f, listener.Volume);

        // The drop point: out of the car, door shut, and over to the walk away.
        rig.DropPoints[0].SetActive(true);
        // The drop point is active before the car arrives, as an inactive one could not report the
        // contact.
        rig.PlaceCar(MissionRig.DropPosition(0));
        // This flag stays true from the start of getting in until the last door step ends, ride
        // included.
        Assert.True(game.StepUntil(() => !pick.Boarding.passengerSitInCar, 30));
        Assert.Equal(6, pick.Boarding.playerCarStatus);
        Assert.Null(pick.Passenger.Transform.Parent);
        Assert.True(pick.Animator.GetBool("Walk"));
        Assert.True(pick.Alighting.Enabled);
        Assert.False(pick.Passenger.Get<RigidBody>()!.UseGravity);

        var frames = watch.Frames.Where(f => f.Running).ToList();
        // Distinct keeps the first appearance of each value, so this checks the order as well as
        // the set. The animator's CarStatus has to follow the step number.
        Assert.Equal([0f, 1f, 2f, 3f, 4f, 5f, 6f], frames.Select(f => f.CarStatusAfter).Distinct());
        foreach (var f in frames)
        {
            // A step may end in a frame, but two may not end in the same one.
            Assert.InRange(f.StepAfter - f.Step, 0, 1);
            // Both limits are small enough to catch real movement and large enough to ignore
            // rounding.
            var doorMoved = MathUtil.Angle(f.DoorBefore, f.DoorAfter) > 1e-3f;
            var fareMoved = Vector3.Distance(f.FareBefore, f.FareAfter) > 1e-5f;
            // Frames that change step are checked only for why the step ended: 0 ends on reaching
            // its place, the others at animation time 1, and 4 also needs the drop. The windows
            // below are then skipped, since time and movement may belong to different steps.
            if (f.StepAfter != f.Step)
            {
                Assert.True(f.Step == 0 || f.Time >= 1, $"step {f.Step} ended at {f.Time:F3}");
                Assert.True(f.Step != 4 || f.DropReached);
                continue;
            }

            // Each check reads "after this time, or no movement". In step 1 a door turning at 0.55
            // fails, while one at 0.65 passes. Step 0 has no window.
            switch (f.Step)
            {
                case 1:
                    Assert.False(fareMoved);
                    Assert.True(f.Time > 0.6f || !doorMoved, $"door opened at {f.Time:F3}");
                    break;
                case 2:
                    Assert.False(doorMoved);
                    Assert.True(f.Time > 0.3f || !fareMoved, $"fare got in at {f.Time:F3}");
                    break;
                case 3:
                    Assert.False(fareMoved);
                    Assert.True(f.Time > 0.5f || !doorMoved, $"door closed at {f.Time:F3}");
                    break;
                case 4:
                    Assert.False(doorMoved);
                    break;
                // Two movements share this step: the door opens between 0.1 and 0.3, and the fare
                // gets out after 0.3.
                case 5:
                    Assert.True(f.Time > 0.1f || !(doorMoved || fareMoved), $"moved at {f.Time:F3}");
                    Assert.True(f.Time > 0.3f || !fareMoved, $"fare got out at {f.Time:F3}");
                    Assert.True(f.Time <= 0.3f || !doorMoved, $"door opened at {f.Time:F3}");
                    break;
                // The last step does not wait for time 1; the sequence must stop in the first
                // frame past 0.5, and not before.
                case 6:
                    Assert.False(fareMoved);
                    Assert.True(f.Time > 0.2f || !doorMoved, $"door closed at {f.Time:F3}");
                    Assert.Equal(f.Time <= 0.5f, f.RunningAfter);
                    break;
            }
        }

        // The windows are where the movement happens, and each step finished its movement before the next began.
        foreach (var step in new[] { 1, 3, 5, 6 })
        {
            // The windows above also pass when nothing moves at all, so each step that should turn
            // the door must do so at least once.
            Assert.Contains(frames, f => f.Step == step && MathUtil.Angle(f.DoorBefore, f.DoorAfter) > 1e-3f);
        }

        foreach (var step in new[] { 0, 2, 5 })
        {
            Assert.Contains(frames, f => f.Step == step && Vector3.Distance(f.FareBefore, f.FareAfter) > 1e-5f);
        }

        // The last frame of each step shows where its movement ended: open after 1 and 5, shut
        // after 3 and 6, the fare at the seat after 2 and at the handle after 5.
        Assert.True(MathUtil.Angle(LastOf(frames, 1).DoorAfter, DoorOpen) < 0.5f);
        Assert.True(Vector3.Distance(LastOf(frames, 2).FareAfter, rig.Car.Transform.InverseTransformPoint(rig.Parts.Seat.Position)) < 0.01f);
        Assert.True(MathUtil.Angle(LastOf(frames, 3).DoorAfter, Quaternion.Identity) < 0.5f);
        Assert.True(MathUtil.Angle(LastOf(frames, 5).DoorAfter, DoorOpen) < 0.5f);
        Assert.True(Vector3.Distance(LastOf(frames, 5).FareAfter, rig.Car.Transform.InverseTransformPoint(rig.Parts.Handle.Position)) < 0.01f);
        Assert.True(MathUtil.Angle(frames[^1].DoorAfter, Quaternion.Identity) < 0.5f);
        Assert.Single(frames, f => !f.RunningAfter);
    }

    [Fact]
    public void The_walk_away_reports_the_mission_once_and_the_fare_leaves_ten_seconds_later()
    {
        var game = new GameWorld();
        var world = game.World;
        var rig = new MissionRig(world);
        world.Store.WriteInt("TotalCoins", 100);
        gamePlay.time = 600;
        game.Step();
        var pick = rig.AddPickPoint(rig.Car.Transform.Position);
        Assert.True(game.StepUntil(() => rig.DropPoints[0].ActiveSelf, 30));
        rig.PlaceCar(MissionRig.DropPosition(0));

        Assert.True(game.StepUntil(() => rig.CompletePanel.ActiveSelf, 60));
        var alighting = pick.Alighting;
        Assert.True(alighting.ReachAtShip);
        Assert.False(alighting.drop);
        Assert.True(alighting.isActive);
        // The index has gone one past the last mark, which is how a finished walk looks.
        Assert.Equal(rig.Parts.DropMarks.Count, alighting.CurWaypoint);
        Assert.True(Vector3.Distance(pick.Passenger.Transform.Position, rig.Parts.DropMarks[^1].Position) < 0.1f);
        Assert.True(pick.Animator.GetBool("idle"));
        Assert.True(pick.Passenger.Get<lookAt>()!.Enabled);
        var paid = world.Store.ReadInt("TotalCoins");
        Assert.InRange(paid - 100, 800, 1199);

        // Standing at the last mark for seconds of game time reports nothing more.
        rig.CompletePanel.SetActive(false);
        // The win slowed time to 0.001, at which the fare's ten-second wait would hardly advance.
        // The panel is hidden first so that a second report would show it again.
        world.Time.Scale = 1;
        game.StepSeconds(9.5);
        Assert.False(rig.CompletePanel.ActiveSelf);
        Assert.Equal(paid, world.Store.ReadInt("TotalCoins"));
        Assert.False(pick.Passenger.IsDestroyed);

        // 9.5 and 0.6 seconds add up to 10.1, so the two checks enclose the ten-second mark.
        game.StepSeconds(0.6);
        Assert.True(pick.Passenger.IsDestroyed);
    }

    private static Transform Mark(World world, Vector3 at)
    {
        var mark = world.Create("Mark");
        mark.Transform.Position = at;
        return mark.Transform;
    }

    private static DoorFrame LastOf(List<DoorFrame> frames, int step) => frames.Last(f => f.Step == step);

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>One frame of the door sequence as the fare's own step saw it (before) and left it (after). Positions are in the car's frame.</summary>
internal sealed record DoorFrame(int Step, float Time, bool Running, bool DropReached, Quaternion DoorBefore, Vector3 FareBefore)
{
    /// <summary>
    /// This and the properties below are settable because they are filled in at the end of the
    /// frame, after the constructor has stored the earlier half.
    /// </summary>
    public int StepAfter { get; set; }

    public float CarStatusAfter { get; set; }

    public Quaternion DoorAfter { get; set; }

    public Vector3 FareAfter { get; set; }

    public bool CarFreeAfter { get; set; }

    public bool RunningAfter { get; set; }
}

/// <summary>
/// Watches a fare frame by frame. Created before the fare, its per-frame step runs just before the fare's
/// own, so it reads the animation time the door sequence acts on; its late step sees what the frame did.
/// </summary>
internal sealed class DoorWatch : Behaviour
{
    private MissionRig? rig;
    private PickPoint? pick;
    /// <summary>
    /// Holds a frame only between OnFrame and OnLateFrame, and is cleared once it is stored.
    /// </summary>
    private DoorFrame? pending;

    public List<DoorFrame> Frames { get; } = [];

    public void Watch(MissionRig mission, PickPoint fare)
    {
        rig = mission;
        pick = fare;
    }

    protected override void OnFrame()
    {
        // The watch exists before any fare does, so early frames are skipped.
        if (pick is null || rig is null)
        {
            return;
        }

        var boarding = pick.Boarding;
        pending = new DoorFrame(
            boarding.playerCarStatus,
            pick.Animator.NormalizedTime,
            boarding.passengerSitInCar,
            passengerMoveAndSite.isdrop,
            rig.Parts.Door.LocalRotation,
            InCar(pick.Passenger.Transform.Position));
    }

    protected override void OnLateFrame()
    {
        if (pending is null || pick is null || rig is null)
        {
            return;
        }

        pending.StepAfter = pick.Boarding.playerCarStatus;
        pending.CarStatusAfter = pick.Animator.GetFloat("CarStatus");
        pending.DoorAfter = rig.Parts.Door.LocalRotation;
        pending.FareAfter = InCar(pick.Passenger.Transform.Position);
        // The car can drive only when its controller is on and its body is not kinematic; one
        // alone does not count as released.
        pending.CarFreeAfter = rig.Controller.Enabled && !rig.Body.IsKinematic;
        pending.RunningAfter = pick.Boarding.passengerSitInCar;
        Frames.Add(pending);
        pending = null;
    }

    /// <summary>
    /// Measured from the car, so moving the car to the drop point does not look like the fare
    /// moving.
    /// </summary>
    private Vector3 InCar(Vector3 world) => rig!.Car.Transform.InverseTransformPoint(world);
}
