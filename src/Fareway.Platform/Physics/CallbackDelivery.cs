using System.Reflection;
using Fareway.Platform.Core;

namespace Fareway.Platform.Physics;

/// <summary>
/// Hands the step's trigger and collision callbacks to the behaviours of both objects (and of the rigid
/// body's object when a collider sits on a child), after the engine has finished its step, so a callback
/// may create, move or destroy objects freely.
/// </summary>
internal sealed class CallbackDelivery
{
    private static readonly Dictionary<Type, bool> CollisionListeners = [];

    private readonly List<TriggerDelivery> triggerDeliveries = [];
    private readonly List<Collision> collisionDeliveries = [];
    private readonly List<Component> receivers = [];

    public void QueueTrigger(TriggerPhase phase, Collider trigger, Collider other) =>
        triggerDeliveries.Add(new TriggerDelivery(phase, trigger, other));

    public void QueueCollision(Collision collision) => collisionDeliveries.Add(collision);

    public void Deliver(World world)
    {
        for (var i = 0; i < triggerDeliveries.Count; i++)
        {
            var d = triggerDeliveries[i];
            DeliverTrigger(world, d.Phase, d.Trigger, d.Other);
            DeliverTrigger(world, d.Phase, d.Other, d.Trigger);
        }

        triggerDeliveries.Clear();
        for (var i = 0; i < collisionDeliveries.Count; i++)
        {
            var collision = collisionDeliveries[i];
            var own = collision.Collider;
            DeliverCollision(world, own.Object, collision);
            if (own.Attached is { } rb && rb.Object != own.Object)
            {
                DeliverCollision(world, rb.Object, collision);
            }
        }

        collisionDeliveries.Clear();
    }

    /// <summary>Whether a behaviour of the collider's object (or of its rigid body's) wants collision callbacks; nothing is built for nobody.</summary>
    public static bool Listens(Collider c) => HasCollisionListener(c.Object) || (c.Attached is { } rb && rb.Object != c.Object && HasCollisionListener(rb.Object));

    private static bool HasCollisionListener(SceneObject obj)
    {
        foreach (var component in obj.ComponentList)
        {
            if (component is Behaviour b && OverridesCollision(b.GetType()))
            {
                return true;
            }
        }

        return false;
    }

    private static bool OverridesCollision(Type type)
    {
        lock (CollisionListeners)
        {
            if (!CollisionListeners.TryGetValue(type, out var listens))
            {
                var method = type.GetMethod("OnCollisionBegan", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(Collision)]);
                listens = method is not null && method.DeclaringType != typeof(Behaviour);
                CollisionListeners[type] = listens;
            }

            return listens;
        }
    }

    private void DeliverTrigger(World world, TriggerPhase phase, Collider own, Collider other)
    {
        DeliverTrigger(world, own.Object, phase, other);
        if (own.Attached is { } rb && rb.Object != own.Object)
        {
            DeliverTrigger(world, rb.Object, phase, other);
        }
    }

    private void DeliverTrigger(World world, SceneObject target, TriggerPhase phase, Collider other)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        receivers.Clear();
        receivers.AddRange(target.ComponentList);
        foreach (var component in receivers)
        {
            if (component is Behaviour b)
            {
                world.RunTrigger(b, phase, other);
            }
        }

        receivers.Clear();
    }

    private void DeliverCollision(World world, SceneObject target, Collision collision)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        receivers.Clear();
        receivers.AddRange(target.ComponentList);
        foreach (var component in receivers)
        {
            if (component is Behaviour b)
            {
                world.RunCollision(b, collision);
            }
        }

        receivers.Clear();
    }

    private readonly record struct TriggerDelivery(TriggerPhase Phase, Collider Trigger, Collider Other);
}
