using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Timing;

namespace Fareway.Mission;

/// <summary>
/// End rules of the car's collisions: the finish line wins the level and records taxi progress; an
/// obstacle or a person ends it as lost after a one-second notice. Every contact is handled afresh.
/// </summary>
public sealed class levelcomplete : Behaviour, ICollisionListener
{
    public SceneObject? levelcomp;
    public SceneObject? levelfail;
    public SceneObject? Crash;
    public SceneObject? HumanDead;

    void ICollisionListener.OnCollisionBegan(Collision collision)
    {
        switch (collision.OtherObject.Tag)
        {
            case "Finish":
                World.Time.Scale = 1;
                levelcomp!.SetActive(true);
                TaxiProgress.Record(World);
                break;
            case "Crash":
                StartRoutine(CrashNotice());
                Crash!.SetActive(true);
                break;
            case "Human":
                HumanDead!.SetActive(true);
                StartRoutine(PersonHitNotice());
                break;
        }
    }

    private IEnumerator<Wait> CrashNotice()
    {
        yield return Wait.Seconds(1);
        World.Time.Scale = 1;
        Crash!.SetActive(false);
        levelfail!.SetActive(true);
    }

    private IEnumerator<Wait> PersonHitNotice()
    {
        yield return Wait.Seconds(1);
        World.Time.Scale = 1;
        HumanDead!.SetActive(false);
        levelfail!.SetActive(true);
    }
}
