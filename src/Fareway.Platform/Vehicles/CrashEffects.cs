using System.Numerics;
using Fareway.Platform.Audio;
using Fareway.Platform.Core;
using Fareway.Platform.Particles;
using Fareway.Platform.Physics;

namespace Fareway.Platform.Vehicles;

/// <summary>
/// What a driver hears, sees and feels when the car on this object hits something: the crash sound at
/// the point of the hit, louder the harder the hit, a burst of sparks there thrown back off the wall with
/// a puff of dust, and a shake of the camera that follows the car. Each hit the <see cref="VehicleController"/> reports counts.
/// Any other contact of the car (a person, a cone, a parked car, a kerb's edge) is heard too, as loud as
/// the speed it was met at, unless another component of the car voices that contact itself (<see cref="IContactVoice"/>).
/// </summary>
public sealed class CrashEffects : Behaviour, ICollisionListener
{
    /// <summary>The sound of a hit (the synthesised crash when left empty).</summary>
    public AudioClip? Clip;

    /// <summary>A hit taking away this much speed (m/s) plays at full volume and shakes the camera fully.</summary>
    public float FullHit = 8f;

    private VehicleController? car;
    private ParticleEmitter? sparks;
    private ParticleEmitter? dust;
    private FollowCamera? camera;
    private double lastSound = double.NegativeInfinity;

    /// <summary>A contact met at this speed (m/s, along the contact's normal) plays the impact at full volume.</summary>
    public float FullContact = 10f;

    /// <summary>Slower contacts than this are not heard (the car settling on what it stands on).</summary>
    public float QuietestContact = 0.4f;

    /// <summary>Contacts heard so far, beside the hits.</summary>
    public int Contacts { get; private set; }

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
        _ = PlayImpact(knock.Point, strength);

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

    void ICollisionListener.OnCollisionBegan(Collision collision)
    {
        var speed = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.Normal));
        var upright = MathF.Abs(collision.Normal.Y) > 0.8f;
        if (!(speed >= QuietestContact) || (upright && speed < 2f))
        {
            return;
        }

        if (VoicedElsewhere(collision))
        {
            // The hit is heard through the other sound; the wall's knock of the same hit stays quiet too.
            lastSound = World.Time.UnscaledNow;
            return;
        }

        if (PlayImpact(collision.Point, Math.Clamp(speed / MathF.Max(FullContact, 0.1f), 0.1f, 1f)))
        {
            Contacts++;
        }
    }

    private bool VoicedElsewhere(Collision collision)
    {
        var components = Object.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IContactVoice voice && components[i] is { IsRemoved: false, Enabled: true } && voice.VoicesContact(collision))
            {
                return true;
            }
        }

        return false;
    }

    // One hit is heard once, whether the wall's knock or the contact reported it first.
    private bool PlayImpact(Vector3 point, float strength)
    {
        if (World.Time.UnscaledNow - lastSound < 0.15)
        {
            return false;
        }

        lastSound = World.Time.UnscaledNow;
        var clip = Clip ??= World.GetSystem<ClipLibrary>().Get(ClipNames.Crash);
        World.GetSystem<AudioSystem>().FireAndForget(clip, point, MathF.Sqrt(strength));
        return true;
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
