using Fareway.Platform.Core;

namespace Fareway.Platform.Audio;

/// <summary>
/// A door that is heard: on an object that swings about a hinge (turned by whatever opens it), the clip
/// plays softly as the door leaves its closed pose and fully as it shuts again, at the door.
/// </summary>
public sealed class HingeSound : Behaviour
{
    /// <summary>The door's sound (the synthesised door when left empty).</summary>
    public AudioClip? Clip;

    /// <summary>Degrees from closed that count as open.</summary>
    public float OpenAngle = 4f;

    /// <summary>Degrees from closed that count as shut again.</summary>
    public float ShutAngle = 0.5f;

    public float OpenVolume = 0.45f;

    private bool open;

    /// <summary>Opened and shut so far.</summary>
    public int Opened { get; private set; }

    public int Shut { get; private set; }

    protected override void OnFrame()
    {
        var angle = MathUtil.Angle(Transform.LocalRotation, System.Numerics.Quaternion.Identity);
        if (!open && angle > OpenAngle)
        {
            open = true;
            Opened++;
            Play(OpenVolume);
        }
        else if (open && angle < ShutAngle)
        {
            open = false;
            Shut++;
            Play(1);
        }
    }

    private void Play(float volume)
    {
        var clip = Clip ??= World.GetSystem<ClipLibrary>().Get(ClipNames.Door);
        World.GetSystem<AudioSystem>().FireAndForget(clip, Transform.Position, volume);
    }
}
