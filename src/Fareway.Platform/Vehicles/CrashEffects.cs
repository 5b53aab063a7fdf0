using System.Numerics;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Particles;

namespace Fareway.Platform.Vehicles;

/// <summary>
/// What a driver hears, sees and feels when the car on this object hits something: the crash sound at
/// the point of the hit, louder the harder the hit, a burst of sparks there thrown back off the wall with
/// a puff of dust, and a shake of the camera that follows the car. Each hit the <see cref="VehicleController"/> reports counts.
/// </summary>
public sealed class CrashEffects : Behaviour
{
    /// <summary>The sound of a hit (the synthesised crash when left empty).</summary>
    public AudioClip? Clip;

    /// <summary>A hit taking away this much speed (m/s) plays at full volume and shakes the camera fully.</summary>
    public float FullHit = 8f;

    private VehicleController? car;
    private ParticleEmitter? sparks;
    private ParticleEmitter? dust;
    private FollowCamera? camera;

    /// <summary>Hits shown so far.</summary>
    public int Hits { get; private set; }

    /// <summary>The emitter the sparks come from (a child of the car, moved to each hit).</summary>
    public ParticleEmitter? Sparks => sparks;

    protected override void OnCreate()
    {
        var holder = World.Create("Crash sparks", Object);
        sparks = holder.Add<ParticleEmitter>().Apply(ParticlePreset.Sparks);
        sparks.PlayOnEnable = false;
        dust = holder.Add<ParticleEmitter>().Apply(ParticlePreset.Dust);
        (dust.Looping, dust.Rate, dust.PlayOnEnable, dust.Duration) = (false, 0, false, 0.1f);
    }

    protected override void OnEnabled()
    {
        car = Get<VehicleController>();
        if (car is not null)
        {
            car.Knocked += OnKnocked;
        }
    }

    protected override void OnDisabled()
    {
        if (car is not null)
        {
            car.Knocked -= OnKnocked;
        }
    }

    private void OnKnocked(VehicleController source, VehicleKnock knock)
    {
        Hits++;
        var strength = Math.Clamp(knock.SpeedLost / MathF.Max(FullHit, 0.1f), 0.15f, 1f);
        var clip = Clip ??= World.GetSystem<ClipLibrary>().Get(ClipNames.Crash);
        World.GetSystem<AudioSystem>().PlayOneShot(clip, knock.Point, MathF.Sqrt(strength));

        if (sparks is not null)
        {
            var t = sparks.Transform;
            t.Position = knock.Point;
            sparks.Direction = t.InverseTransformDirection(Vector3.Normalize(knock.Normal + Vector3.UnitY * 0.6f));
            sparks.Burst = (int)(16 + 40 * strength);
            sparks.Play();
            if (dust is not null)
            {
                dust.Direction = sparks.Direction;
                dust.Burst = (int)(4 + 10 * strength);
                dust.Play();
            }
        }

        if (camera is not { IsRemoved: false } || camera.Target != Object)
        {
            camera = FindCamera();
        }

        camera?.Shake(strength);
    }

    private FollowCamera? FindCamera()
    {
        foreach (var follow in World.FindComponents<FollowCamera>())
        {
            if (follow.Target == Object)
            {
                return follow;
            }
        }

        return null;
    }
}
