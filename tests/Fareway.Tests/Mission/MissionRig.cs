/*
 * Builds the small level that the mission tests play in and gives them handles to its objects. The
 * constructor creates ground, panels, drop points and taxi, then adds the mission controller and
 * connects it to them, all between BeginBuild and EndBuild. Tests add fares later with
 * AddPickPoint, which returns a PickPoint for reaching the fare's components, and move the car
 * with PlaceCar. ContactProbe can be added to an object to record what it touched and when.
 */
using System.Numerics;
using Fareway.Mission;
using Fareway.Platform.Animation;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Particles;
using Fareway.Platform.Physics;
using Fareway.Platform.UI;
using Fareway.Platform.Vehicles;
using Fareway.Scenes.Kit;

namespace Fareway.Tests.Mission;

/// <summary>
/// The smallest pick-and-drop level that shows the mission's rules: a taxi with its mission controller on
/// flat ground, the panels and countdown text it drives, ten inactive drop points far apart, and pick-up
/// points (a "pick" trigger with its waiting "Passenger" beside it) placed where a test wants them.
/// </summary>
internal sealed class MissionRig
{
    public MissionRig(World world, int level = 0, TaxiModel? model = null)
    {
        World = world;
        // The level is stored before the mission controller is created, so it is there whenever
        // the controller reads it.
        world.Store.WriteInt("Level", level);
        world.BeginBuild();
        // The finally block closes the build even when a step in here throws, so the world is not
        // left in its building state.
        try
        {
            var ground = world.Create("Ground");
            // The box is 1 high and centred at -0.5, which puts its top at height 0. It reaches
            // 300 to each side, enough for the farthest drop point at x = -285.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.Add(new BoxCollider { Size = new Vector3(600, 1, 600) });

            var look = world.Create("Look mark");
            look.Tag = "lookat";
            look.Transform.Position = new Vector3(30, 0, 30);

            TimeText = world.Create("timeText").Add(new Text { Value = "--:--" });
            CompletePanel = Panel(world, "Level complete panel", active: false);
            FailPanel = Panel(world, "Level failed panel", active: false);
            DriveControls = Panel(world, "driveControls", active: true);

            for (var i = 0; i < 10; i++)
            {
                var drop = world.Create($"Drop {i}");
                drop.Transform.Position = DropPosition(i);
                drop.SetActive(false);
                // Centred at 1.2 with a height of 2.4, the zone stands on the ground. It is 4.2
                // wide and the points are 25 apart, so neighbouring zones cannot overlap.
                Shapes.Trigger(drop, world, "Drop zone", "drop", new Vector3(0, 1.2f, 0), new Vector3(4.2f, 2.4f, 8f));
                DropPoints.Add(drop);
            }

            model ??= TaxiBuilder.Models[0];
            Car = world.Create(model.Name + " taxi");
            Parts = TaxiBuilder.Build(world, Car, model, new Palette());
            var clips = world.GetSystem<ClipLibrary>();
            // The mission comes after the taxi because it needs the door, handle, seat and marks
            // that TaxiBuilder returns. DropPoints must be filled in level order: index 0 is the
            // one that level 0 uses.
            Mission = Car.Add(new gamePlay
            {
                timeText = TimeText,
                LevelCompletPannel = CompletePanel,
                levelFailedPanel = FailPanel,
                driveControls = DriveControls,
                handleTrigger = Parts.Handle,
                door = Parts.Door,
                sitPoint = Parts.Seat,
                PicKWayPoints = Parts.PickMarks,
                WayPoints = Parts.DropMarks,
                dropPoint = DropPoints,
            });
            Mission.finish = Car.Add(new SoundSource { Clip = clips.Get(ClipNames.Arrive), Bus = AudioBus.Interface });
            // Only the winning panel gets a payout sound; the failing one below has just its
            // jingle.
            CompletePanel.Add(new Fareway.Hud.EndPanelSound { Jingle = clips.Get(ClipNames.Success), Payout = clips.Get(ClipNames.Coin) });
            FailPanel.Add(new Fareway.Hud.EndPanelSound { Jingle = clips.Get(ClipNames.Failure) });
        }
        finally
        {
            world.EndBuild();
        }
    }

    public World World { get; }

    public SceneObject Car { get; }

    public TaxiParts Parts { get; }

    public gamePlay Mission { get; }

    public Text TimeText { get; }

    public SceneObject CompletePanel { get; }

    public SceneObject FailPanel { get; }

    public SceneObject DriveControls { get; }

    public List<SceneObject> DropPoints { get; } = [];

    /// <summary>
    /// Looked up on each use. The null-forgiving mark checks nothing, so this relies on TaxiBuilder
    /// having put a body on the car.
    /// </summary>
    public RigidBody Body => Car.Get<RigidBody>()!;

    public VehicleController Controller => Car.Get<VehicleController>()!;

    /// <summary>
    /// Single throws unless there is exactly one emitter named "Exhaust"; inactive children are
    /// searched too.
    /// </summary>
    public ParticleEmitter Exhaust => Car.GetAllInChildren<ParticleEmitter>(includeInactive: true).Single(e => e.Object.Name == "Exhaust");

    /// <summary>
    /// Points run along negative x at z = 40: level 0 is at -60, level 3 at -60 - 75 = -135. It is
    /// static so that tests can aim the car without repeating the sum.
    /// </summary>
    public static Vector3 DropPosition(int level) => new(-60 - 25 * level, 0, 40);

    /// <summary>
    /// A pick-up point at <paramref name="at"/>: a trigger tagged "pick" ("Pick zone") under a parent that
    /// also holds the waiting "Passenger" (unless <paramref name="withPassenger"/> is off), 4 m to the side.
    /// </summary>
    public PickPoint AddPickPoint(Vector3 at, bool withPassenger = true)
    {
        // Has its own build bracket because tests call this in a world that is already running.
        World.BeginBuild();
        try
        {
            var root = World.Create("Pick point");
            root.Transform.Position = at;
            var zone = Shapes.Trigger(root, World, "Pick zone", "pick", new Vector3(0, 1.2f, 0), new Vector3(4.2f, 2.4f, 8f));
            SceneObject? passenger = null;
            if (withPassenger)
            {
                passenger = World.Create("Passenger", root);
                // The zone reaches 2.1 to the side, so a fare at 4 waits clear of it.
                passenger.Transform.LocalPosition = new Vector3(4, 0, 1);
                passenger.Add(new RigidBody { UseGravity = false, Mass = 70, Constraints = RigidBodyConstraints.FreezeRotation });
                // Centre 0.9 and height 1.8 put the capsule's foot at the fare's origin. As a
                // trigger it reports contacts without pushing the car.
                passenger.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0), IsTrigger = true });
                passenger.Add(new AnimationController { Graph = CharacterAnimations.Passenger() });
                passenger.Add<lookAt>();
                // Boarding and alighting both start disabled: the pick-up enables the first, and
                // the second comes on once the fare is out of the car.
                passenger.Add(new passengerMoveAndSite { Enabled = false });
                passenger.Add(new passengerDrop { Enabled = false });
            }

            return new PickPoint(root, zone, passenger);
        }
        finally
        {
            World.EndBuild();
        }
    }

    /// <summary>Puts the car (body and all) at <paramref name="position"/>, as a respawn would.</summary>
    public void PlaceCar(Vector3 position) => Car.Transform.Position = position;

    private static SceneObject Panel(World world, string name, bool active)
    {
        var panel = world.Create(name);
        panel.SetActive(active);
        return panel;
    }
}

internal sealed record PickPoint(SceneObject Root, SceneObject Zone, SceneObject? PassengerObject)
{
    /// <summary>
    /// Valid only for a point made with a passenger. Without one this returns null, and the
    /// accessors below throw.
    /// </summary>
    public SceneObject Passenger => PassengerObject!;

    public passengerMoveAndSite Boarding => Passenger.Get<passengerMoveAndSite>()!;

    public passengerDrop Alighting => Passenger.Get<passengerDrop>()!;

    public AnimationController Animator => Passenger.Get<AnimationController>()!;
}

/// <summary>Records the contacts its object's colliders report, with the scaled time of each.</summary>
internal sealed class ContactProbe : Behaviour, ICollisionListener, ITriggerListener
{
    public List<(string Tag, double At)> Collisions { get; } = [];

    public List<(string Tag, double At)> Triggers { get; } = [];

    /// <summary>
    /// Stores the tag rather than the object, so an entry can still be read after the thing touched
    /// is destroyed.
    /// </summary>
    void ICollisionListener.OnCollisionBegan(Collision collision) => Collisions.Add((collision.OtherObject.Tag, World.Time.Now));

    void ITriggerListener.OnTriggerEntered(Collider other) => Triggers.Add((other.Tag, World.Time.Now));
}
