/*
 * Checks how emitters stop and how a one-off burst ages, by stepping a TestWorld and reading
 * AliveCount, IsPlaying and IsAlive. The tests rest on two separate states: IsPlaying says whether
 * an emitter still emits, while IsAlive stays true as long as particles remain. Presets supply the
 * emission settings, and each test builds its own world.
 */
using Fareway.Platform.Particles;

namespace Fareway.Platform.Tests.Particles;

public class ParticleTests
{
    [Fact]
    public void Stopping_every_system_under_a_car_ends_emission_there_only_and_lets_particles_finish()
    {
        var t = new TestWorld();
        var car = t.World.Create("Car");
        var exhaust = t.World.Create("Exhaust", car).Add<ParticleEmitter>().Apply(ParticlePreset.Exhaust);
        // Dust hangs two levels below the car, so the stop has to go deeper than direct children.
        var wheel = t.World.Create("Wheel", car);
        var dust = t.World.Create("Dust", wheel).Add<ParticleEmitter>().Apply(ParticlePreset.Dust);
        var hidden = t.World.Create("Hidden", car);
        var spare = hidden.Add<ParticleEmitter>();
        hidden.SetActive(false);
        // The control case: it has no parent, and looping at a steady rate keeps it emitting where
        // a plain splash would end.
        var fountain = t.World.Create("Fountain").Add<ParticleEmitter>().Apply(ParticlePreset.Splash);
        fountain.Looping = true;
        fountain.Rate = 30;
        t.StepSeconds(0.5);
        Assert.True(exhaust.AliveCount > 0 && dust.AliveCount > 0);

        ParticleEmitter.StopAllUnder(car);
        Assert.False(exhaust.IsPlaying);
        Assert.False(dust.IsPlaying);
        Assert.False(spare.IsPlaying);
        Assert.True(fountain.IsPlaying);
        Assert.True(exhaust.IsAlive, "living particles carry on");
        t.StepSeconds(2);
        Assert.Equal(0, exhaust.AliveCount);
        Assert.Equal(0, dust.AliveCount);
        Assert.True(fountain.AliveCount > 0);
    }

    [Fact]
    public void A_splash_bursts_once_falls_under_gravity_and_is_gone_after_its_lifetime()
    {
        var t = new TestWorld();
        var splash = t.World.Create("Splash").Add<ParticleEmitter>().Apply(ParticlePreset.Splash);
        t.Step();
        Assert.Equal(splash.Burst, splash.AliveCount);
        t.StepSeconds(0.3);
        Assert.False(splash.IsPlaying);
        // Emission is over by now, so no fresh particle can raise this maximum before the second
        // reading.
        var highest = splash.Particles.ToArray().Max(p => p.Velocity.Y);
        t.StepSeconds(0.2);
        Assert.True(splash.Particles.ToArray().Max(p => p.Velocity.Y) < highest);
        t.StepSeconds(1);
        Assert.False(splash.IsAlive);
    }
}
