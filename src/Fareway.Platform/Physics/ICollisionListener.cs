namespace Fareway.Platform.Physics;

/// <summary>
/// A behaviour that wants to hear when its object's solid collider starts touching another implements
/// this. Nothing is built for a pair whose objects have no listener. Delivered like the trigger callbacks
/// (see <see cref="ITriggerListener"/>), once per pair of bodies.
/// </summary>
public interface ICollisionListener
{
    /// <summary>A solid collision with another collider began.</summary>
    void OnCollisionBegan(Collision collision);
}
