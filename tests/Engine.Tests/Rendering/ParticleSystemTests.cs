/*
 * Tests how a ParticleSystem emits, ages, colours, caps and stops its particles, seen through its
 * public counts and particle list. Each test creates a seeded Runtime first, because Make puts the
 * new system into Runtime.Current, and then runs simulated time in small steps and compares the
 * counts with what the rates, bursts and lifetimes add up to.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Builds the object detached so that setup can change the settings before the component wakes;
    /// Adopt then puts it in the active scene and WakeTree starts it. A burst at time 0 is already
    /// out when this returns, as the tests that count particles before any frame rely on.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var go = GameObject.CreateDetached("fx");
        var ps = go.AddComponent<ParticleSystem>();
        setup(ps);
        Runtime.Current.Adopt(go, Runtime.Current.ActiveScene);
        Runtime.Current.WakeTree(go);
        return ps;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_and_a_one_shot_system_then_stops()
    {
        var rt = Runtime.Create(1);
        var ps = Make(p =>
        {
            p.looping = false;
            p.duration = 0.2f;
            p.rateOverTime = 0f;
            p.bursts = new[] { new ParticleBurst(0f, 10) };
            p.startLifetime = new FloatRange(1f);
        });
        Assert.True(ps.isPlaying);
        Assert.Equal(10, ps.particleCount);
        rt.RunFor(0.5f, Dt);
        // 0.5 s is past the 0.2 s duration but short of the 1 s lifetime: emission is over, yet
        // the system counts as playing until its last particle dies, at 1.02 s in all.
        Assert.Equal(10, ps.particleCount);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        rt.RunFor(0.52f, Dt);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Lifetimes_drawn_from_a_range_all_end_within_it()
    {
        var rt = Runtime.Create(2);
        var ps = Make(p =>
        {
            p.rateOverTime = 0f;
            p.bursts = new[] { new ParticleBurst(0f, 50) };
            p.startLifetime = new FloatRange(0.5f, 1f);
        });
        // Just short of the shortest lifetime, so none may be gone; the second run ends at 1.05 s,
        // just past the longest.
        rt.RunFor(0.45f, Dt);
        Assert.Equal(50, ps.particleCount);
        foreach (var particle in ps.particles) Assert.InRange(particle.lifetime, 0.5f, 1f);
        rt.RunFor(0.6f, Dt);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Rate_emits_per_second_and_looping_bursts_fire_once_per_cycle()
    {
        var rt = Runtime.Create(3);
        var steady = Make(p =>
        {
            p.rateOverTime = 30f;
            // Far longer than the run, so nothing dies and the count equals the number emitted.
            p.startLifetime = new FloatRange(100f);
        });
        var bursty = Make(p =>
        {
            p.duration = 1f;
            p.rateOverTime = 0f;
            p.bursts = new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 2) };
            p.startLifetime = new FloatRange(100f);
        });
        rt.RunFor(2.5f, 0.05f);
        // 30 per second for 2.5 s makes 75; the last one may still be held back by float rounding.
        Assert.InRange(steady.particleCount, 74, 75);
        Assert.Equal(5 + 2 + 5 + 2 + 5 + 2, bursty.particleCount); // cycles at 0, 1 and 2 s
    }

    [Fact]
    public void Gravity_colour_and_size_follow_the_life_of_a_particle()
    {
        var rt = Runtime.Create(4);
        var ps = Make(p =>
        {
            p.rateOverTime = 0f;
            p.bursts = new[] { new ParticleBurst(0f, 1) };
            // With no starting speed, gravity alone moves the particle.
            p.startSpeed = new FloatRange(0f);
            p.startLifetime = new FloatRange(2f);
            p.startSize = new FloatRange(0.4f);
            p.gravityModifier = 1f;
            p.startColor = new Color(1f, 0.5f, 0f, 1f);
            p.colorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
            p.sizeOverLifetimeEnd = 0f;
        });
        rt.RunFor(1f, Dt);
        var particle = ps.particles[0];
        // Precision 0 compares whole units only, so the range on the next line is the tighter
        // check.
        Assert.Equal(-ParticleSystem.Gravity * 0.5f, particle.position.Y, 0); // y = -g t² / 2, within a step's error
        Assert.InRange(particle.position.Y, -5.1f, -4.8f);
        Assert.Equal(0.5f, particle.color.a, 2);
        // The end colour multiplies the start colour rather than replacing it: at half life green
        // is 0.5 x 1 = 0.5, where a blend from 0.5 towards 1 would give 0.75. Size likewise is 0.4
        // x 0.5 = 0.2.
        Assert.Equal(0.5f, particle.color.g, 2);
        Assert.Equal(0.2f, particle.size, 2);
    }

    [Fact]
    public void Stop_ends_emission_but_not_the_live_particles_and_time_scale_applies()
    {
        var rt = Runtime.Create(5);
        var ps = Make(p =>
        {
            p.rateOverTime = 20f;
            p.startLifetime = new FloatRange(1f);
        });
        rt.RunFor(0.5f, Dt);
        int alive = ps.particleCount;
        Assert.InRange(alive, 9, 10);
        ps.Stop();
        Assert.False(ps.isPlaying);
        // The particles are at most 0.7 s old here, so a drop in the count could only come from
        // Stop.
        rt.RunFor(0.2f, Dt);
        Assert.Equal(alive, ps.particleCount);

        Time.timeScale = 0f;
        // At time scale 0 these frames must not age the particles, though 5 s is five times their
        // lifetime.
        rt.RunFor(5f, Dt);
        Assert.Equal(alive, ps.particleCount);
        Time.timeScale = 1f;
        rt.RunFor(1f, Dt);
        Assert.Equal(0, ps.particleCount);

        ps.Play();
        rt.RunFor(0.5f, Dt);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Particles_leave_inside_the_cone_and_respect_the_cap()
    {
        var rt = Runtime.Create(6);
        var ps = Make(p =>
        {
            p.rateOverTime = 0f;
            p.maxParticles = 40;
            p.bursts = new[] { new ParticleBurst(0f, 100) };
            p.shapeAngle = 20f;
            p.startLifetime = new FloatRange(5f);
        });
        Assert.Equal(40, ps.particleCount);
        rt.Step(Dt);
        foreach (var particle in ps.particles)
            Assert.True(MathEx.Angle(particle.velocity, Vector3.UnitY) <= 20.01f, $"{particle.velocity}");
    }
}
