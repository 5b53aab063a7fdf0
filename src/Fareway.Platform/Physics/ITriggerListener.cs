namespace Fareway.Platform.Physics;

/// <summary>
/// A behaviour that wants to hear about triggers implements this; the others are never asked. Implement
/// only the callbacks you need, the rest do nothing. Delivered after each physics step to the behaviours
/// of both objects (and of the rigid body's object when the collider sits on a child), while the
/// behaviour is live; an exception is logged with the object's name and ends that callback only.
/// </summary>
public interface ITriggerListener
{
    /// <summary>This object's collider began to overlap a trigger, or this trigger was entered.</summary>
    void OnTriggerEntered(Collider other)
    {
    }

    /// <summary>Called every physics step while the overlap with a trigger lasts, the step of entry included.</summary>
    void OnTriggerStaying(Collider other)
    {
    }

    void OnTriggerExited(Collider other)
    {
    }
}
