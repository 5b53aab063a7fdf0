using System.Numerics;
using Fareway.Hud;
using Fareway.Mission;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Vehicles;
using Fareway.Scenes;

namespace Fareway.Tests.Parking;

/// <summary>
/// The real "parking" scene at one level, with every scene of the build registered so that leaving for
/// the menu or reloading works as in play. <see cref="Hold"/> takes the car out of the driver's hands and
/// keeps it moving at an exact speed wherever a test puts it, so the bay's rules can be tried step by step.
/// </summary>
internal sealed class ParkingLevel
{
    public ParkingLevel(int level = 0, bool autopilot = false, ulong seed = 0, Action<World>? beforeLoad = null)
    {
        Game = new GameWorld(seed);
        var world = Game.World;
        world.Input.ScreenSize = new Vector2(1280, 720);
        GameScenes.Register(world);
        world.Store.WriteInt("level", level);
        world.GetSystem<AutoplayState>().Enabled = autopilot;
        beforeLoad?.Invoke(world);
        world.Scenes.LoadNow(world.Scenes.Lookup(SceneNames.Parking)!);
        Game.Step();
        // Started now, so that a hold asked for later applies from the very next physics step.
        world.Create("Step counter").Add<StepCounter>();
        Car.Add<SpeedHold>();
        Game.Step();
    }

    public GameWorld Game { get; }

    public World World => Game.World;

    public playUIParking Hud => World.FindComponent<playUIParking>()!;

    public SceneObject Car => Hud.Jeep[global::Fareway.Menus.BikeSelection.BIKEIndex];

    public gamePlayParking Mission => Car.Get<gamePlayParking>()!;

    public SceneObject Bay => World.FindWithTag("Parking")!;

    public SceneObject Panel(string name) => Game.Widget("HUD/" + name);

    /// <summary>Physics steps run since the level was made.</summary>
    public int PhysicsSteps => Counter.Steps;

    private StepCounter Counter => World.FindComponent<StepCounter>()!;

    /// <summary>
    /// Puts the car at <paramref name="position"/> facing the bay's way and keeps it gliding forwards at
    /// exactly <paramref name="kmh"/>: the driver lets go of the pedals, the body floats (no gravity), and
    /// its speed is set after the controller's own step.
    /// </summary>
    public SpeedHold Hold(Vector3 position, float kmh)
    {
        var controller = Car.Get<VehicleController>()!;
        controller.UsePlayerInput = false;
        controller.ExternalInput = default;
        var body = Car.Get<RigidBody>()!;
        body.UseGravity = false;
        Car.Transform.Position = position;
        Car.Transform.Rotation = Bay.Transform.Rotation;
        var hold = Car.Get<SpeedHold>()!;
        hold.Kmh = kmh;
        return hold;
    }

    /// <summary>Steps until <paramref name="steps"/> more physics steps have run.</summary>
    public void PhysicsStep(int steps)
    {
        var until = PhysicsSteps + steps;
        Assert.True(Game.StepUntil(() => PhysicsSteps >= until, 60));
    }
}

/// <summary>Keeps its car's body moving along its nose at an exact speed, every physics step (added after the controller, so it steps after it).</summary>
internal sealed class SpeedHold : Behaviour
{
    /// <summary>The speed held, km/h; null until a test asks for one.</summary>
    public float? Kmh;

    protected override void OnPhysicsStep()
    {
        if (Kmh is { } kmh)
        {
            Get<RigidBody>()!.Velocity = Transform.Forward * (kmh / 3.6f);
        }
    }
}

/// <summary>Counts the world's physics steps.</summary>
internal sealed class StepCounter : Behaviour
{
    public int Steps;

    protected override void OnPhysicsStep() => Steps++;
}
