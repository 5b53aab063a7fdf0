using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;

namespace Fareway.Mission;

/// <summary>Crash and scream sounds at the car; hitting another car fails the level at once.</summary>
public sealed class fail : Behaviour, ICollisionListener
{
    public SceneObject? faillev;
    public AudioClip? carcolider;
    public AudioClip? humanfemale0;
    public AudioClip? humanfemale;
    public AudioClip? malehuman;

    void ICollisionListener.OnCollisionBegan(Collision collision)
    {
        var tag = collision.OtherObject.Tag;
        if (tag == "carcolide")
        {
            World.GetSystem<AudioSystem>().FireAndForget(carcolider!, Transform.Position);
            World.Time.Scale = 1;
            faillev!.SetActive(true);
        }

        if (tag == "femalecolide")
        {
            World.GetSystem<AudioSystem>().FireAndForget(humanfemale0!, Transform.Position);
            World.GetSystem<AudioSystem>().FireAndForget(humanfemale!, Transform.Position);
        }

        if (tag == "malecolide")
        {
            World.GetSystem<AudioSystem>().FireAndForget(malehuman!, Transform.Position);
        }
    }
}
