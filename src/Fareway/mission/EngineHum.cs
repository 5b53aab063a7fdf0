using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Vehicles;

namespace Fareway.Mission;

/// <summary>
/// The car's engine: its loop (the object's <see cref="SoundSource"/>) rises in pitch with the speed, and a
/// second, rougher loop comes in with the throttle, so the engine is heard working. The player's own car
/// is heard from the driver's seat, at the same level wherever the camera is; other cars are placed in the
/// world. <see cref="Quiet"/> fades it out (the end panels).
/// </summary>
public sealed class EngineHum : Behaviour
{
    public float IdlePitch = 0.7f;
    public float PitchPerKmh = 0.012f;

    /// <summary>How much louder the player's own engine plays than the source's volume (it is heard from inside, not across the street).</summary>
    public float OwnCarLevel = 1.4f;

    /// <summary>Seconds the throttle's load takes to come in or die away.</summary>
    public float LoadTime = 0.15f;

    private SoundSource? load;
    private float loadLevel;
    private float quietLevel = 1;
    private float baseVolume = -1;
    private bool followed;

    /// <summary>Set to fade the engine out over a quarter of a second of real time.</summary>
    public bool Quiet { get; set; }

    /// <summary>How much of the load loop is heard now, 0 to 1.</summary>
    public float Load => loadLevel;

    /// <summary>The rougher loop played under the throttle.</summary>
    public SoundSource? LoadSource => load;

    protected override void OnCreate()
    {
        if (World.TryGetSystem<ClipLibrary>() is { } clips && clips.TryGet(ClipNames.EngineLoad, out var clip))
        {
            load = World.Create("Engine load", Object).Add(new SoundSource { Clip = clip, Loop = true, Volume = 0, PlayOnEnable = true });
        }
    }

    protected override void OnFirstFrame()
    {
        // The autopilot drives the player's car without the player's input; the camera still follows it.
        followed = IsFollowed();
    }

    protected override void OnFrame()
    {
        if (Get<SoundSource>() is not { } source || Get<VehicleController>() is not { } car)
        {
            return;
        }

        if (baseVolume < 0)
        {
            baseVolume = source.Volume;
        }

        var dt = World.Time.UnscaledDelta;
        var throttle = car.Enabled ? MathF.Abs(car.LastInput.Throttle) : 0;
        loadLevel += (throttle - loadLevel) * (1 - MathF.Exp(-dt / MathF.Max(LoadTime, 1e-3f)));
        quietLevel = Quiet ? MathF.Max(0, quietLevel - dt * 4) : 1;

        // The player's own car is heard from the driver's seat; any other is placed where it is.
        source.Spatial = !(car.UsePlayerInput || followed);
        var level = baseVolume * (source.Spatial ? 1 : OwnCarLevel);
        var pitch = IdlePitch + car.CurrentSpeed * PitchPerKmh;
        source.Pitch = pitch;
        source.Volume = level * (1 - 0.45f * loadLevel) * quietLevel;
        if (load is not null)
        {
            load.Pitch = pitch;
            load.Spatial = source.Spatial;
            load.Mute = source.Mute;
            load.Volume = level * 0.9f * loadLevel * quietLevel;
        }
    }

    private bool IsFollowed()
    {
        foreach (var follow in World.FindComponents<FollowCamera>())
        {
            if (follow.Target == Object)
            {
                return true;
            }
        }

        return false;
    }
}
