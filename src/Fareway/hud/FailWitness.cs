using Fareway.Platform.Core;
using Fareway.Platform.Physics;

namespace Fareway.Hud;

/// <summary>
/// On the player's car: tells the fail panel what the car ran into among the things the end rules end a
/// level for (road works, parked cars, people). It only watches; the rules act on the same contacts.
/// </summary>
public sealed class FailWitness : Behaviour, ICollisionListener
{
    public FailReason? reason;

    void ICollisionListener.OnCollisionBegan(Collision collision)
    {
        var cause = collision.OtherObject.Tag switch
        {
            "Crash" => FareLoss.Crash,
            "carcolide" => FareLoss.HitCar,
            "Human" => FareLoss.PersonHit,
            _ => FareLoss.Unknown,
        };
        if (cause != FareLoss.Unknown)
        {
            reason?.Witness(cause);
        }
    }
}
