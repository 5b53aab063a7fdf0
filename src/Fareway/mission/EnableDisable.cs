using Fareway.Platform.Core;
using Fareway.Platform.Physics;

namespace Fareway.Mission;

/// <summary>
/// Switches a city route's two markers as the vehicle serves its stops: a pick-up shows the drop marker and
/// hides the parking marker; a drop shows the parking marker again.
/// </summary>
public sealed class EnableDisable : Behaviour, ITriggerListener
{
    public SceneObject? Drop;
    public SceneObject? Parking;

    protected override void OnFirstFrame()
    {
        Drop!.SetActive(false);
        Parking!.SetActive(false);
    }

    void ITriggerListener.OnTriggerEntered(Collider other)
    {
        if (other.Tag is "pickf" or "pickm")
        {
            Drop!.SetActive(true);
            Parking!.SetActive(false);
        }

        if (other.Tag is "dropf" or "dropm")
        {
            Parking!.SetActive(true);
        }
    }
}
