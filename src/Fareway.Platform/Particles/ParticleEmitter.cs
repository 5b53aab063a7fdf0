using System.Numerics;
using Fareway.Platform.Core;
using Fareway.Platform.Rendering;

namespace Fareway.Platform.Particles;

/// <summary>Ready-made looks for an emitter.</summary>
public enum ParticlePreset
{
    /// <summary>Brown puffs kicked up by wheels: slow, wide, rising a little.</summary>
    Dust,

    /// <summary>Small grey puffs from an exhaust pipe that grow and fade.</summary>
    Exhaust,

    /// <summary>A short burst of blue drops thrown up and falling back.</summary>
    Splash,

    /// <summary>A burst of hot sparks and a puff of grit where metal meets a wall: fast, small, falling, gone in half a second.</summary>
    Sparks,
}

/// <summary>One particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float SizeScale;

    /// <summary>How far through its life the particle is, 0 to 1.</summary>
    public readonly float Progress => Lifetime <= 0 ? 1 : Math.Clamp(Age / Lifetime, 0, 1);
}

/// <summary>
/// A simple particle system: emits particles from its object's position along its local
/// <see cref="Direction"/>, moves them in world space under gravity and drag in scaled time, and lets
/// them grow and fade. <see cref="Stop"/> ends the emission and lets living particles finish.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private Particle[] particles = new Particle[64];
    private int alive;
    private float emitDebt;
    private float playedFor;
    private uint rng = 0x9E3779B9;
    private bool startPending;

    /// <summary>Particles a second while playing.</summary>
    public float Rate { get; set; } = 20;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int Burst { get; set; }

    public float Lifetime { get; set; } = 1f;

    /// <summary>Emission direction in the object's own space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    public float Speed { get; set; } = 1f;

    /// <summary>0 emits along the direction only; 1 anywhere in the half-space around it.</summary>
    public float Spread { get; set; } = 0.3f;

    public Vector3 Gravity { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public float StartSize { get; set; } = 0.3f;

    public float EndSize { get; set; } = 0.6f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>Keeps emitting until stopped; otherwise emits for <see cref="Duration"/> seconds.</summary>
    public bool Looping { get; set; } = true;

    public float Duration { get; set; } = 1f;

    /// <summary>Starts playing in the first frame after the emitter becomes live (so settings made right after adding it apply).</summary>
    public bool PlayOnEnable { get; set; } = true;

    public int MaxParticles
    {
        get => particles.Length;
        set => Array.Resize(ref particles, Math.Max(1, value));
    }

    /// <summary>Emitting now.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Emitting, or with particles still alive.</summary>
    public bool IsAlive => IsPlaying || alive > 0;

    public int AliveCount => alive;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, alive);

    public ParticleEmitter Apply(ParticlePreset preset)
    {
        switch (preset)
        {
            case ParticlePreset.Dust:
                (Rate, Lifetime, Speed, Spread, Gravity, Drag) = (14, 1.3f, 1.2f, 0.8f, new Vector3(0, 0.4f, 0), 1.5f);
                (StartSize, EndSize, StartColor, EndColor) = (0.35f, 1.3f, Color.FromHex("#B89B72").WithAlpha(0.75f), Color.FromHex("#C9B28E").WithAlpha(0));
                (Looping, Burst) = (true, 0);
                break;
            case ParticlePreset.Exhaust:
                (Rate, Lifetime, Speed, Spread, Gravity, Drag) = (18, 0.9f, 1.6f, 0.25f, new Vector3(0, 0.8f, 0), 2f);
                (StartSize, EndSize, StartColor, EndColor) = (0.12f, 0.55f, new Color(0.45f, 0.45f, 0.48f, 0.65f), new Color(0.7f, 0.7f, 0.72f, 0));
                (Looping, Burst) = (true, 0);
                break;
            case ParticlePreset.Splash:
                (Rate, Lifetime, Speed, Spread, Gravity, Drag) = (0, 0.9f, 4.5f, 0.6f, new Vector3(0, -9.81f, 0), 0.3f);
                (StartSize, EndSize, StartColor, EndColor) = (0.22f, 0.08f, Color.FromHex("#8FD3FF").WithAlpha(0.9f), Color.FromHex("#D8F1FF").WithAlpha(0));
                (Looping, Burst, Duration) = (false, 40, 0.1f);
                break;
            case ParticlePreset.Sparks:
                (Rate, Lifetime, Speed, Spread, Gravity, Drag) = (0, 0.55f, 5.5f, 0.9f, new Vector3(0, -9.81f, 0), 1.2f);
                (StartSize, EndSize, StartColor, EndColor) = (0.24f, 0.06f, Color.FromHex("#FFF4B8"), Color.FromHex("#FF8A1A").WithAlpha(0.2f));
                (Looping, Burst, Duration) = (false, 40, 0.1f);
                break;
        }

        return this;
    }

    /// <summary>Starts emitting (again), with the burst if there is one.</summary>
    public void Play()
    {
        IsPlaying = true;
        playedFor = 0;
        emitDebt = 0;
        if (Burst > 0)
        {
            Emit(Burst);
        }
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> living particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            alive = 0;
        }
    }

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        var axis = Transform.TransformDirection(Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(Direction) : Vector3.UnitY);
        for (var i = 0; i < count && alive < particles.Length; i++)
        {
            var jitter = new Vector3(Next() * 2 - 1, Next() * 2 - 1, Next() * 2 - 1) * Spread;
            var dir = axis + jitter;
            dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : axis;
            particles[alive++] = new Particle
            {
                Position = origin,
                Velocity = dir * Speed * (0.75f + 0.5f * Next()),
                Age = 0,
                Lifetime = Lifetime * (0.8f + 0.4f * Next()),
                SizeScale = 0.8f + 0.4f * Next(),
            };
        }
    }

    /// <summary>Stops every particle system on <paramref name="root"/> and below it, inactive ones included.</summary>
    public static void StopAllUnder(SceneObject root, bool clear = false)
    {
        // Walked in place rather than gathered into a list: the mission stops the car's exhaust at every stop.
        var components = root.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleEmitter { IsRemoved: false } emitter)
            {
                emitter.Stop(clear);
            }
        }

        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            StopAllUnder(children[i].Object, clear);
        }
    }

    /// <summary>The size and colour of a particle now.</summary>
    public (float Size, Color Color) Look(in Particle p)
    {
        var t = p.Progress;
        return ((StartSize + (EndSize - StartSize) * t) * p.SizeScale, Color.Lerp(StartColor, EndColor, t));
    }

    protected override void OnCreate() => rng ^= (uint)World.GetSystem<RenderScene>().NextEmitterSeed() * 0x85EBCA6Bu;

    protected override void OnEnabled()
    {
        World.GetSystem<RenderScene>().AddEmitter(this);
        startPending = true;
    }

    protected override void OnDisabled()
    {
        World.GetSystem<RenderScene>().RemoveEmitter(this);
        IsPlaying = false;
        alive = 0;
    }

    protected override void OnFrame()
    {
        if (startPending)
        {
            startPending = false;
            if (PlayOnEnable && !IsPlaying)
            {
                Play();
            }
        }

        Simulate(World.Time.Delta);
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0)
        {
            return;
        }

        var damping = MathF.Max(0, 1 - Drag * dt);
        for (var i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--alive];
                continue;
            }

            p.Velocity = (p.Velocity + Gravity * dt) * damping;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (!IsPlaying)
        {
            return;
        }

        playedFor += dt;
        emitDebt += Rate * dt;
        var count = (int)emitDebt;
        emitDebt -= count;
        if (count > 0)
        {
            Emit(count);
        }

        if (!Looping && playedFor >= Duration)
        {
            IsPlaying = false;
        }
    }

    private float Next()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng >> 8) * (1f / (1 << 24));
    }
}
