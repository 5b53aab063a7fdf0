using static Fareway.Platform.Animation.AnimationGraph;

namespace Fareway.Platform.Animation;

/// <summary>The animation graphs of the game's people, built in code.</summary>
public static class CharacterAnimations
{
    /// <summary>
    /// The boarding and alighting passenger. Parameters: "idle" (bool, true: standing waiting), "Walk" (bool,
    /// true), "CarStatus" (float, 0; 1 to 6 step through the door sequence), and the taxi's "WalkEnabled",
    /// "drop" and "reachAtSeat" (bools, false). States and their lengths:
    /// "Idle" (loop, 2.4 s) and "Walk" (loop, 1 s): walking while "Walk" is on and either "idle" is off or
    /// "WalkEnabled" is on; back to idle when "Walk" goes off, or "idle" comes on with "WalkEnabled" off.
    /// The door sequence, one state per "CarStatus" value, each entered from the one before when the value
    /// is set: 1 "Drive Car" (reach for the handle and open the door, 1.6 s; also played by name),
    /// 2 "Get In" (2 s), 3 "Close Door" (1.2 s), 4 "Ride" (loop, 1 s), 5 "Get Out" (2 s),
    /// 6 "Close Door Outside" (1.2 s), and from there "Walk" once "Walk" is on again.
    /// </summary>
    public static AnimationGraph Passenger()
    {
        var graph = new AnimationGraph("Passenger")
            .AddBool("idle", true)
            .AddBool("Walk", true)
            .AddFloat("CarStatus")
            .AddBool("WalkEnabled")
            .AddBool("drop")
            .AddBool("reachAtSeat");
        graph.AddState(HumanoidPoses.Idle, 2.4f, loop: true);
        graph.AddState(HumanoidPoses.Walk, 1.0f, loop: true);
        graph.AddState(HumanoidPoses.OpenDoor, 1.6f, loop: false);
        graph.AddState(HumanoidPoses.GetIn, 2.0f, loop: false);
        graph.AddState(HumanoidPoses.CloseDoor, 1.2f, loop: false);
        graph.AddState(HumanoidPoses.Ride, 1.0f, loop: true);
        graph.AddState(HumanoidPoses.GetOut, 2.0f, loop: false);
        graph.AddState(HumanoidPoses.CloseDoorOutside, 1.2f, loop: false);

        graph.AddTransition(HumanoidPoses.Idle, HumanoidPoses.Walk, When("Walk"), WhenNot("idle"), Below("CarStatus", 0.5f));
        graph.AddTransition(HumanoidPoses.Idle, HumanoidPoses.Walk, When("Walk"), When("WalkEnabled"), Below("CarStatus", 0.5f));
        graph.AddTransition(HumanoidPoses.Walk, HumanoidPoses.Idle, WhenNot("Walk"));
        graph.AddTransition(HumanoidPoses.Walk, HumanoidPoses.Idle, When("idle"), WhenNot("WalkEnabled"));

        Step(graph, HumanoidPoses.Idle, HumanoidPoses.OpenDoor, 1);
        Step(graph, HumanoidPoses.Walk, HumanoidPoses.OpenDoor, 1);
        Step(graph, HumanoidPoses.OpenDoor, HumanoidPoses.GetIn, 2);
        Step(graph, HumanoidPoses.GetIn, HumanoidPoses.CloseDoor, 3);
        Step(graph, HumanoidPoses.CloseDoor, HumanoidPoses.Ride, 4);
        Step(graph, HumanoidPoses.Ride, HumanoidPoses.GetOut, 5);
        Step(graph, HumanoidPoses.GetOut, HumanoidPoses.CloseDoorOutside, 6);
        graph.AddTransition(HumanoidPoses.CloseDoorOutside, HumanoidPoses.Walk, When("Walk"));
        graph.AddTransition(HumanoidPoses.CloseDoorOutside, HumanoidPoses.Idle, When("idle"));
        return graph;
    }

    /// <summary>A street walker: "Idle" and "Walk", walking while the bool "walk" is on.</summary>
    public static AnimationGraph Walker()
    {
        var graph = new AnimationGraph("Walker").AddBool("walk");
        graph.AddState(HumanoidPoses.Idle, 2.4f, loop: true);
        graph.AddState(HumanoidPoses.Walk, 1.0f, loop: true);
        graph.AddTransition(HumanoidPoses.Idle, HumanoidPoses.Walk, When("walk"));
        graph.AddTransition(HumanoidPoses.Walk, HumanoidPoses.Idle, WhenNot("walk"));
        return graph;
    }

    private static void Step(AnimationGraph graph, string from, string to, int status) =>
        graph.AddTransition(from, to, null, 0.25f, Above("CarStatus", status - 0.5f), Below("CarStatus", status + 0.5f));
}
