using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Timing;

namespace Fareway.Mission;

/// <summary>Shows the careful-driving warning for one second whenever the car hits something damaging.</summary>
public sealed class BeCarefull : Behaviour, ICollisionListener
{
    public SceneObject? driver;

    void ICollisionListener.OnCollisionBegan(Collision collision)
    {
        if (collision.OtherObject.Tag == "damage")
        {
            driver!.SetActive(true);
            StartRoutine(Hide());
        }
    }

    private IEnumerator<Wait> Hide()
    {
        yield return Wait.Seconds(1);
        driver!.SetActive(false);
    }
}
