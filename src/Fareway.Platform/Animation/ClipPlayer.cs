using Fareway.Platform.Core;

namespace Fareway.Platform.Animation;

/// <summary>
/// Plays one looping clip by name ("walk", "idle", "maleWalk", "maleIdle"; see <see cref="HumanoidPoses.Clips"/>)
/// in scaled time, for figures that need no state machine. A <see cref="HumanoidRig"/> on the object poses from it.
/// </summary>
public sealed class ClipPlayer : Component, IAnimated
{
    private float time;

    /// <summary>Played when the player is first switched on, if nothing was asked for before.</summary>
    public string? DefaultClip { get; set; } = "idle";

    /// <summary>The clip playing, or null when stopped.</summary>
    public string? Clip { get; private set; }

    public bool IsPlaying => Clip is not null;

    /// <summary>Playback rate (1 normal).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds of the clip played.</summary>
    public float Time => time;

    /// <summary>Plays done so far (1 after one full play, and on).</summary>
    public float NormalizedTime => Clip is null ? 0 : time / HumanoidPoses.ClipLength(Clip);

    public bool IsPlayingClip(string clip) => Clip == clip;

    /// <summary>Starts <paramref name="clip"/> from its beginning (or keeps it going if it is already playing).</summary>
    public void Play(string clip)
    {
        if (!HumanoidPoses.HasClip(clip))
        {
            World.Log.Warning($"Clip '{clip}' does not exist ('{Object.Name}').");
            return;
        }

        if (Clip != clip)
        {
            Clip = clip;
            time = 0;
        }
    }

    public void Stop() => Clip = null;

    public void Advance(float seconds)
    {
        if (Clip is not null)
        {
            time += seconds * Speed;
        }
    }

    void IAnimated.Sample(out HumanoidPose pose) => HumanoidPoses.Sample(Clip ?? "idle", Clip is null ? 0 : NormalizedTime, out pose);

    protected override void OnEnabled()
    {
        if (Clip is null && DefaultClip is { } clip)
        {
            Play(clip);
        }

        World.GetSystem<AnimationSystem>().Add(this);
    }

    protected override void OnDisabled() => World.GetSystem<AnimationSystem>().Remove(this);
}
