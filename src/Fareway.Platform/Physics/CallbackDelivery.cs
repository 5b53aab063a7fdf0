using Fareway.Platform.Core;

namespace Fareway.Platform.Physics;

/// <summary>
/// Hands the step's trigger and collision callbacks to the behaviours of both objects (and of the rigid
/// body's object when a collider sits on a child), after the engine has finished its step, so a callback
/// may create, move or destroy objects freely.
/// </summary>
internal sealed class CallbackDelivery
{
    // Sized up front for a busy scene, so the first callbacks of a level grow nothing mid-play.
    private readonly List<TriggerDelivery> triggerDeliveries = new(128);
    private readonly List<Collision> collisionDeliveries = new(32);
    // Room for the components of the busiest object (a taxi carries its mission rules, hazards and driver: about 20).
    private readonly List<Component> receivers = new(32);

    public void QueueTrigger(TriggerPhase phase, Collider trigger, Collider other) =>
        triggerDeliveries.Add(new TriggerDelivery(phase, trigger, other));

    public void QueueCollision(Collision collision) => collisionDeliveries.Add(collision);

    public void Deliver()
    {
        for (var i = 0; i < triggerDeliveries.Count; i++)
        {
            var d = triggerDeliveries[i];
            DeliverTrigger(d.Phase, d.Trigger, d.Other);
            DeliverTrigger(d.Phase, d.Other, d.Trigger);
        }

        triggerDeliveries.Clear();
        for (var i = 0; i < collisionDeliveries.Count; i++)
        {
            var collision = collisionDeliveries[i];
            var own = collision.Collider;
            DeliverCollision(own.Object, collision);
            if (own.Attached is { } rb && rb.Object != own.Object)
            {
                DeliverCollision(rb.Object, collision);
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
            if (component is Behaviour and ICollisionListener)
            {
                return true;
            }
        }

        return false;
    }

    private void DeliverTrigger(TriggerPhase phase, Collider own, Collider other)
    {
        DeliverTrigger(own.Object, phase, other);
        if (own.Attached is { } rb && rb.Object != own.Object)
        {
            DeliverTrigger(rb.Object, phase, other);
        }
    }

    private void DeliverTrigger(SceneObject target, TriggerPhase phase, Collider other)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        receivers.Clear();
        receivers.AddRange(target.ComponentList);
        foreach (var component in receivers)
        {
            if (component is Behaviour b and ITriggerListener listener)
            {
                RunTrigger(b, listener, phase, other);
            }
        }

        receivers.Clear();
    }

    private void DeliverCollision(SceneObject target, Collision collision)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        receivers.Clear();
        receivers.AddRange(target.ComponentList);
        foreach (var component in receivers)
        {
            if (component is Behaviour b and ICollisionListener listener)
            {
                RunCollision(b, listener, collision);
            }
        }

        receivers.Clear();
    }

    /// <summary>Delivers a trigger callback to a live behaviour, containing any exception it throws.</summary>
    private static void RunTrigger(Behaviour b, ITriggerListener listener, TriggerPhase phase, Collider other)
    {
        if (!b.IsLive)
        {
            return;
        }

        try
        {
            switch (phase)
            {
                case TriggerPhase.Enter: listener.OnTriggerEntered(other); break;
                case TriggerPhase.Stay: listener.OnTriggerStaying(other); break;
                case TriggerPhase.Exit: listener.OnTriggerExited(other); break;
            }
        }
        catch (Exception ex)
        {
            b.World.ReportError(b, "Trigger" + phase, ex);
        }
    }

    /// <summary>Delivers a collision-begin callback to a live behaviour, containing any exception it throws.</summary>
    private static void RunCollision(Behaviour b, ICollisionListener listener, Collision collision)
    {
        if (!b.IsLive)
        {
            return;
        }

        try
        {
            listener.OnCollisionBegan(collision);
        }
        catch (Exception ex)
        {
            b.World.ReportError(b, "CollisionBegan", ex);
        }
    }

    private readonly record struct TriggerDelivery(TriggerPhase Phase, Collider Trigger, Collider Other);
}
