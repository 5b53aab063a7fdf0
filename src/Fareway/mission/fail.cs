using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Physics;
using Fareway.Platform.Vehicles;

namespace Fareway.Mission;

/// <summary>Crash and scream sounds at the car; hitting another car fails the level at once.</summary>
public sealed class fail : Behaviour, ICollisionListener, IContactVoice
{
    public SceneObject? faillev;
    public AudioClip? carcolider;
    public AudioClip? humanfemale0;
    public AudioClip? humanfemale;
    public AudioClip? malehuman;

    /// <summary>Hitting another car plays the crash here, so the car's own impact sound leaves that contact out.</summary>
    bool IContactVoice.VoicesContact(Collision collision) => carcolider is not null && collision.OtherObject.Tag == "carcolide";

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
