using Fareway.Platform.Physics;

namespace Fareway.Platform.Vehicles;

/// <summary>
/// A component on a car that plays its own sound for some of the car's contacts (a game rule's crash on
/// hitting another car). The car's <see cref="CrashEffects"/> leaves those contacts to it, so one hit is
/// heard once.
/// </summary>
public interface IContactVoice
{
    /// <summary>Whether this component plays a sound of its own for <paramref name="collision"/>.</summary>
    bool VoicesContact(Collision collision);
}
