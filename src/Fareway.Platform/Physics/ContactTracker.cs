using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Fareway.Platform.Physics;

/// <summary>
/// Turns the engine's contact begins and ends into one collision per pair of bodies. The engine raises
/// them per shape pair and during its step; they are queued there and counted after it, so a body pair
/// touching through several shapes reports once, and a pair that bounces apart and back within a few steps
/// does not report again.
/// </summary>
internal sealed class ContactTracker
{
    /// <summary>A pair that separates and touches again within this many steps does not report a second collision.</summary>
    private const int ReContactSteps = 3;

    private readonly Dictionary<ulong, Collider> shapeOwners;
    // Sized up front for a busy scene, so the first contacts of a level grow nothing mid-play.
    private readonly Dictionary<(ulong, ulong), long> touchingShapes = new(128);
    private readonly Dictionary<long, PairState> touchingObjects = new(128);
    private readonly List<ContactEvent> contactEvents = new(64);
    private readonly List<long> staleKeys = new(16);
    private readonly Action<Arbiter> onBegin;
    private readonly Action<Arbiter> onEnd;

    public ContactTracker(Dictionary<ulong, Collider> shapeOwners)
    {
        this.shapeOwners = shapeOwners;
        onBegin = OnBeginCollide;
        onEnd = OnEndCollide;
    }

    public void Listen(JRigidBody body)
    {
        body.BeginCollide += onBegin;
        body.EndCollide += onEnd;
    }

    public void StopListening(JRigidBody body)
    {
        body.BeginCollide -= onBegin;
        body.EndCollide -= onEnd;
    }

    public void BeginStep() => contactEvents.Clear();

    public void CountContacts(long stepCount, CallbackDelivery delivery)
    {
        foreach (var ev in contactEvents)
        {
            ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(touchingObjects, ev.Objects, out _);
            if (ev.Began)
            {
                state.Count++;
                var recent = state.Ended && stepCount - state.LastEnd <= ReContactSteps;
                if (state.Count == 1 && !recent && ev.A is { } a && ev.B is { } b && (CallbackDelivery.Listens(a) || CallbackDelivery.Listens(b)))
                {
                    delivery.QueueCollision(new Collision(a, b, ev.Point, ev.Normal, ev.RelativeVelocity));
                    delivery.QueueCollision(new Collision(b, a, ev.Point, -ev.Normal, -ev.RelativeVelocity));
                }
            }
            else if (state.Count > 0)
            {
                state.Count--;
                if (state.Count == 0)
                {
                    state.Ended = true;
                    state.LastEnd = stepCount;
                }
            }
        }

        contactEvents.Clear();
        if ((stepCount & 255) == 0)
        {
            PruneEndedPairs(stepCount);
        }
    }

    public void PruneEndedPairs(long stepCount)
    {
        foreach (var (key, state) in touchingObjects)
        {
            if (state.Count == 0 && stepCount - state.LastEnd > ReContactSteps)
            {
                touchingObjects.Remove(key);
            }
        }
    }

    /// <summary>The engine reports no end of contact for a removed body, so its pairs are forgotten here.</summary>
    public void ForgetPairs(int entryId)
    {
        staleKeys.Clear();
        // Through the pairs: the first use of the dictionary's key view would build that view.
        foreach (var pair in touchingObjects)
        {
            if (PairKey.Has(pair.Key, entryId))
            {
                staleKeys.Add(pair.Key);
            }
        }

        foreach (var key in staleKeys)
        {
            touchingObjects.Remove(key);
        }

        foreach (var (shapes, objects) in touchingShapes)
        {
            if (PairKey.Has(objects, entryId))
            {
                touchingShapes.Remove(shapes);
            }
        }

        staleKeys.Clear();
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var shapes = (data.Key.Key1, data.Key.Key2);
        var knownA = shapeOwners.TryGetValue(shapes.Key1, out var a);
        var knownB = shapeOwners.TryGetValue(shapes.Key2, out var b);
        if (!knownA || !knownB || a!.Entry is null || b!.Entry is null)
        {
            // A terrain's ground has no collider of its own per triangle: it reports nothing, but a car
            // driving over it still keeps its contacts frictionless.
            if ((knownA && a!.Attached is { Frictionless: true }) || (knownB && b!.Attached is { Frictionless: true }))
            {
                data.Friction = 0;
            }

            return;
        }

        if (a.Attached is { Frictionless: true } || b.Attached is { Frictionless: true })
        {
            data.Friction = 0;
        }

        var objects = PairKey.Of(a.Entry.Id, b.Entry.Id);
        if (!touchingShapes.TryAdd(shapes, objects))
        {
            // Raised once for each of the two bodies.
            return;
        }

        var bodyA = a.Entry.Body;
        var bodyB = b.Entry.Body;
        Vector3 posA = bodyA.Position;
        Vector3 posB = bodyB.Position;
        Vector3 point = (posA + posB) * 0.5f;
        Vector3 normal = Vector3.Zero;
        var contact = data.Contact0;
        Vector3 relative = contact.RelativePosition1;
        if (relative != Vector3.Zero)
        {
            point = (Vector3)arbiter.Body1.Position + relative;
            normal = contact.Normal;
        }

        if (normal == Vector3.Zero)
        {
            normal = posA - posB;
        }

        normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
        if (Vector3.Dot(normal, posA - posB) < 0)
        {
            normal = -normal;
        }

        Vector3 velocityA = bodyA.Velocity;
        Vector3 velocityB = bodyB.Velocity;
        contactEvents.Add(new ContactEvent(true, objects, a, b, point, normal, velocityA - velocityB));
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (touchingShapes.Remove((data.Key.Key1, data.Key.Key2), out var objects))
        {
            contactEvents.Add(new ContactEvent(false, objects, null, null, default, default, default));
        }
    }

    private struct PairState
    {
        public int Count;
        public bool Ended;
        public long LastEnd;
    }

    private readonly record struct ContactEvent(bool Began, long Objects, Collider? A, Collider? B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
}
