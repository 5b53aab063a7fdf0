using System.Numerics;
using Fareway.Platform.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Fareway.Platform.Physics;

/// <summary>
/// The world's rigid-body physics, on the Jitter2 engine: one fixed step of 0.02 s scaled time after the
/// behaviours' physics steps, solved in a repeatable order on one thread, so a seeded run replays exactly.
///
/// Each step: colliders and rigid bodies that were switched on or off join or leave the engine; static
/// colliders and kinematic bodies follow their transforms, dynamic bodies moved by game code are placed
/// where the code put them; the engine steps; dynamic bodies write their poses back to their transforms;
/// then every trigger is tested against the solids that overlap it, and the trigger and collision callbacks
/// are delivered to the behaviours of both objects, once per object pair.
///
/// Triggers meet solids when at least one of the two has a rigid body (dynamic, kinematic or sleeping);
/// a trigger reports "staying" on every physics step of the overlap, the step of entry included.
///
/// This class is the face the rest of the code sees; the work is done by its parts: <see cref="BodyRegistry"/>
/// (joining and leaving), <see cref="PoseSync"/> (transforms to bodies and back), <see cref="TriggerTracker"/>,
/// <see cref="ContactTracker"/>, <see cref="CallbackDelivery"/> and <see cref="PhysicsQueries"/>.
/// </summary>
public sealed class PhysicsSystem : WorldSystem
{
    /// <summary>A kinematic body whose transform jumped further than this in one step is placed rather than swept.</summary>
    public const float KinematicTeleportDistance = 4f;

    private readonly JWorld engine;
    private readonly BodyRegistry registry;
    private readonly PoseSync poses;
    private readonly TriggerTracker triggers;
    private readonly ContactTracker contacts;
    private readonly CallbackDelivery delivery;
    private readonly PhysicsQueries queries;
    private readonly List<HeightFieldProxy> grounds = [];
    private long stepCount;

    public PhysicsSystem()
    {
        engine = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
        };
        engine.BroadPhaseFilter = new HeightFieldContacts(engine, new TriggerPairFilter());
        var shapeOwners = new Dictionary<ulong, Collider>();
        delivery = new CallbackDelivery();
        contacts = new ContactTracker(shapeOwners);
        registry = new BodyRegistry(this, engine, shapeOwners, contacts);
        poses = new PoseSync(registry);
        triggers = new TriggerTracker(engine, registry);
        queries = new PhysicsQueries(engine);
    }

    /// <summary>Runs before the other systems' physics steps.</summary>
    public override int Order => -1000;

    public Vector3 Gravity
    {
        get => engine.Gravity;
        set => engine.Gravity = value;
    }

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount => stepCount;

    /// <summary>Colliders taking part in physics now.</summary>
    public int ColliderCount => registry.ColliderCount;

    /// <summary>Engine bodies now (one per rigid body, static collider and trigger).</summary>
    public int BodyCount => registry.Entries.Count;

    // ------------------------------------------------------------------ queries

    /// <summary>
    /// The nearest solid collider along the ray, within <paramref name="maxDistance"/>, on the layers of
    /// <paramref name="layerMask"/>. Triggers, colliders containing the origin and colliders of
    /// <paramref name="ignore"/> (and its children) are passed through.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.Default, SceneObject? ignore = null)
    {
        registry.Flush();
        RefitGrounds();
        return queries.Raycast(origin, direction, out hit, maxDistance, layerMask, ignore);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.Default, SceneObject? ignore = null) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, ignore);

    /// <summary>Adds to <paramref name="results"/> every collider that overlaps the ball; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = PhysicsLayers.All, bool includeTriggers = true)
    {
        registry.Flush();
        return queries.OverlapSphere(center, radius, results, layerMask, includeTriggers);
    }

    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = PhysicsLayers.All, bool includeTriggers = true)
    {
        var results = new List<Collider>();
        OverlapSphere(center, radius, results, layerMask, includeTriggers);
        return results;
    }

    // ------------------------------------------------------------------ the step

    protected override void FixedStep(float dt)
    {
        RefitGrounds();
        registry.Flush();
        poses.PlaceBodies(dt);
        registry.Flush();

        contacts.BeginStep();
        engine.Step(dt, false);
        stepCount++;
        poses.WriteBackBodies();
        triggers.FindOverlaps(stepCount, delivery);
        contacts.CountContacts(stepCount, delivery);
        delivery.Deliver();
    }

    protected override void Attached() => World.Scenes.Loaded += _ => registry.PrepareSwitchedOff(World.Objects);

    protected override void SceneUnloaded()
    {
        registry.PruneParked();
        registry.Flush();
        contacts.PruneEndedPairs(stepCount);
    }

    // ------------------------------------------------------------------ joining and leaving

    internal void Add(Collider c) => registry.Add(c);

    /// <summary>Terrain grounds in physics now.</summary>
    public int TerrainCount => grounds.Count;

    internal void AddTerrain(TerrainCollider terrain)
    {
        if (terrain.Proxy is not null)
        {
            return;
        }

        var proxy = new HeightFieldProxy(terrain);
        if (!proxy.Fit())
        {
            World.Log.Warning($"TerrainCollider on '{terrain.Object.Name}' has no terrain surface; it stays out of physics");
            return;
        }

        proxy.IdCount = 2 * proxy.Last * proxy.Last + proxy.Trunks.Length;
        (proxy.FirstId, _) = JWorld.RequestId(Math.Max(proxy.IdCount, 1));
        terrain.Proxy = proxy;
        grounds.Add(proxy);
        engine.DynamicTree.AddProxy(proxy, false);
    }

    internal void RemoveTerrain(TerrainCollider terrain)
    {
        if (terrain.Proxy is not { } proxy)
        {
            return;
        }

        terrain.Proxy = null;
        grounds.Remove(proxy);
        engine.DynamicTree.RemoveProxy(proxy);
    }

    /// <summary>A ground whose heights, grid or place changed is fitted again, and the bodies over it woken to meet it.</summary>
    private void RefitGrounds()
    {
        for (var i = 0; i < grounds.Count; i++)
        {
            var proxy = grounds[i];
            var terrain = proxy.Terrain;
            var surface = terrain.ResolvedSurface;
            if (surface is not null && proxy.FittedTo == (surface.Version, surface.TreeVersion, terrain.Transform.Position, surface))
            {
                continue;
            }

            if (!proxy.Fit())
            {
                engine.DynamicTree.RemoveProxy(proxy);
                terrain.Proxy = null;
                grounds.RemoveAt(i--);
                continue;
            }

            // New contact names for the triangles: the engine keeps a contact's point on the ground where it
            // was made, so contacts with the old ground would hold a body at the old height.
            proxy.IdCount = 2 * proxy.Last * proxy.Last + proxy.Trunks.Length;
            (proxy.FirstId, _) = JWorld.RequestId(Math.Max(proxy.IdCount, 1));

            // The new box goes into the broad phase at once, so the bodies over it pair with it this step.
            engine.DynamicTree.Update(proxy);
            WakeBodiesOver(proxy);
        }
    }

    private readonly List<IDynamicTreeProxy> overGround = [];

    /// <summary>Bodies on ground that moved would hang in the air or lie buried: they wake and pair with it again.</summary>
    private void WakeBodiesOver(HeightFieldProxy proxy)
    {
        overGround.Clear();
        engine.DynamicTree.Query(overGround, proxy.WorldBoundingBox);
        foreach (var other in overGround)
        {
            if (other is Jitter2.Collision.Shapes.RigidBodyShape { RigidBody: { MotionType: MotionType.Dynamic } body } shape)
            {
                body.SetActivationState(true);

                // Put back into the broad phase, so it pairs with the ground's new box.
                engine.DynamicTree.Update(shape);
            }
        }

        overGround.Clear();
    }

    internal void Remove(Collider c) => registry.Remove(c);

    internal void Discard(Collider c) => registry.Discard(c);

    internal void Add(RigidBody rb) => registry.Add(rb);

    internal void Remove(RigidBody rb) => registry.Remove(rb);

    internal void MarkStructureDirty() => registry.MarkStructureDirty();

    internal void RefreshMass(BodyEntry e) => BodyRegistry.RefreshMass(e);

    internal void ApplyMotionType(BodyEntry e) => BodyRegistry.ApplyMotionType(e);

    internal void ApplyDamping(BodyEntry e) => BodyRegistry.ApplyDamping(e);

    internal void ApplyConstraints(BodyEntry e) => BodyRegistry.ApplyConstraints(e);
}
