/*
 * Remembers overlaps between physics steps as one pair per trigger and body entry, and queues the
 * callbacks on the delivery it is given. FindOverlaps stamps each pair it confirms with the step
 * count, then queues a stay for pairs bearing the current stamp and an exit for the rest, which it
 * drops. The list holds the pairs and the dictionary maps a key to its list index, so both must
 * change together. Successive calls need different step counts, or an ended overlap would still
 * look current.
 */
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JWorld = Jitter2.World;

namespace Fareway.Platform.Physics;

/// <summary>
/// Finds who is inside each trigger after a step and turns the change since the last step into enter, stay
/// and exit callbacks. The engine has no triggers of its own: each trigger asks the broad phase for the
/// shapes near its box and confirms each with an exact overlap test.
/// </summary>
internal sealed class TriggerTracker(JWorld engine, BodyRegistry registry)
{
    // Sized up front for a busy scene, so the first overlaps of a level grow nothing mid-play.
    private readonly List<TriggerPair> pairs = new(64);
    private readonly Dictionary<long, int> pairIndex = new(64);
    private readonly List<IDynamicTreeProxy> proxies = new(64);

    public void FindOverlaps(long stepCount, CallbackDelivery delivery)
    {
        foreach (var trigger in registry.Triggers)
        {
            // A trigger skipped here refreshes none of its pairs, so they end with an exit below.
            if (trigger.Shape is not { RigidBody: { } triggerBody } triggerShape)
            {
                continue;
            }

            var triggerMoves = trigger.Attached is not null;
            var box = triggerShape.WorldBoundingBox;
            proxies.Clear();
            engine.DynamicTree.Query(proxies, box);
            var triggerOrientation = triggerBody.Orientation;
            var triggerPosition = triggerBody.Position;
            foreach (var proxy in proxies)
            {
                if (proxy is not IColliderShape cs || proxy is not RigidBodyShape shape || shape.RigidBody is not { } body)
                {
                    continue;
                }

                var other = cs.Collider;
                if (other.IsTrigger || other.Entry is not { } otherEntry || !other.Registered)
                {
                    continue;
                }

                // Static colliders count only for a trigger that rides on a rigid body.
                if (otherEntry.Component is null && !triggerMoves)
                {
                    continue;
                }

                // A trigger does not report the body it is attached to.
                if (otherEntry.Component is not null && otherEntry.Component == trigger.Attached)
                {
                    continue;
                }

                var orientation = body.Orientation;
                var position = body.Position;
                if (!NarrowPhase.Overlap(triggerShape, shape, triggerOrientation, orientation, triggerPosition, position))
                {
                    continue;
                }

                // Keyed by body entry, not collider: a body touching with three colliders enters
                // once, and its callbacks carry the collider found first.
                var key = PairKey.Of(trigger.Id, otherEntry.Id);
                if (pairIndex.TryGetValue(key, out var index))
                {
                    // The pair is a struct, so the list indexer would give a copy; the span lets
                    // the stamp be written in place.
                    CollectionsMarshal.AsSpan(pairs)[index].SeenStep = stepCount;
                }
                else
                {
                    pairIndex[key] = pairs.Count;
                    pairs.Add(new TriggerPair(key, trigger, other, stepCount));
                    delivery.QueueTrigger(TriggerPhase.Enter, trigger, other);
                }
            }
        }

        // Pairs added above already bear this step's stamp, so an enter is followed by a stay in
        // the same step.
        for (var i = 0; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            if (pair.SeenStep == stepCount)
            {
                delivery.QueueTrigger(TriggerPhase.Stay, pair.Trigger, pair.Other);
            }
        }

        // Runs backwards because RemovePair moves the last pair into the gap, and that pair has
        // already been checked.
        for (var i = pairs.Count - 1; i >= 0; i--)
        {
            var pair = pairs[i];
            if (pair.SeenStep != stepCount)
            {
                delivery.QueueTrigger(TriggerPhase.Exit, pair.Trigger, pair.Other);
                RemovePair(i);
            }
        }
    }

    private void RemovePair(int index)
    {
        var pair = pairs[index];
        pairIndex.Remove(pair.Key);
        var last = pairs.Count - 1;
        // Removing index 1 of four moves pair 3 to 1 and re-points its key. For the last pair this
        // would put the removed key back.
        if (index != last)
        {
            var moved = pairs[last];
            pairs[index] = moved;
            pairIndex[moved.Key] = index;
        }

        pairs.RemoveAt(last);
    }

    private struct TriggerPair(long key, Collider trigger, Collider other, long seenStep)
    {
        public readonly long Key = key;
        public readonly Collider Trigger = trigger;
        public readonly Collider Other = other;
        public long SeenStep = seenStep;
    }
}
