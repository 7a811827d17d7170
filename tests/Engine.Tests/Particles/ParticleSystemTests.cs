/*
 * Checks a particle system's emission, ageing, pausing and drawing against simple arithmetic.
 * Simulation tests advance the host in steps of 0.1 s, so frame counts translate directly into
 * particle age. Burst builds the usual one-shot system, while the steady emission test sets up its
 * own; the drawing test calls Draw directly and inspects the resulting command.
 */
using System.Numerics;
using engine;
using engine.particles;
using engine.rendering;

namespace Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With no steady rate and no loop, the 12 particles released at time 0 are the only ones. The
    /// caller's changes are applied last and so can override these settings. The burst is already
    /// out when this returns, before any frame has run.
    /// </summary>
    private ParticleSystem Burst(Action<ParticleSystem>? configure = null) =>
        new GameObject("Burst", host.Context).AddComponent<ParticleSystem>(p =>
        {
            p.EmissionRate = 0f;
            p.Loop = false;
            p.Bursts.Add(new ParticleBurst(0f, 12));
            p.StartLifetime = 1f;
            configure?.Invoke(p);
        });

    [Fact]
    public void A_burst_lives_its_lifetime_and_then_the_system_stops()
    {
        var system = Burst(p => p.Gravity = new Vector2(0, -100));
        Assert.Equal(12, system.ParticleCount);
        // After 0.5 s the particles are at half their 1 s lifetime; the six further frames bring
        // them to 1.1 s, past its end.
        host.RunFrames(5, 0.1);
        Assert.Equal(12, system.ParticleCount);
        Assert.All(system.Particles.ToArray(), particle => Assert.True(particle.Velocity.Y < 100f));
        host.RunFrames(6, 0.1);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Pausing_freezes_the_burst_on_screen_until_played_again()
    {
        var system = Burst();
        host.RunFrames(3, 0.1);
        system.Pause();
        // A copy is needed here, to compare the frozen state with what the system holds later. The
        // 30 paused frames last three lifetimes, so any ageing would show.
        var frozen = system.Particles.ToArray();
        host.RunFrames(30, 0.1);
        Assert.Equal(frozen, system.Particles.ToArray());
        system.Play();
        host.RunFrames(10, 0.1);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Steady_emission_follows_the_rate_up_to_the_store_size_and_stop_lets_particles_die_out()
    {
        var system = new GameObject("Smoke", host.Context).AddComponent<ParticleSystem>(p =>
        {
            p.EmissionRate = 20f;
            p.StartLifetime = 10f;
            p.MaxParticles = 30;
        });
        host.RunFrames(10, 0.1);
        // 20 per second for 1 s gives 20. Two more seconds would bring 60, but the store holds 30.
        Assert.Equal(20, system.ParticleCount);
        host.RunFrames(20, 0.1);
        Assert.Equal(30, system.ParticleCount);
        system.Stop();
        // Stopping ends only the emission: half a second later nothing has reached the 10 s
        // lifetime. The 100 frames after that outlast even the youngest particle.
        host.RunFrames(5, 0.1);
        Assert.Equal(30, system.ParticleCount);
        host.RunFrames(100, 0.1);
        Assert.False(system.IsAlive);
    }

    [Fact]
    public void Particles_are_drawn_where_they_are_with_the_group_alpha()
    {
        var system = Burst(p =>
        {
            // Replaces the helper's burst of 12 with a single unmoving particle, so exactly one
            // command is expected, at the emitter's position.
            p.Bursts.Clear();
            p.Bursts.Add(new ParticleBurst(0f, 1));
            p.StartSpeed = 0f;
            p.StartSize = 10f;
            p.EndColor = Color.White;
        });
        system.Transform.LocalPosition = new Vector2(100, 0);
        var list = new DrawList();
        system.Draw(new DrawContext(list, HeadlessTextMeasurer.Instance, system.Transform.WorldMatrix, system.Transform.Size, 0.5f));
        var command = Assert.Single(list.Commands.ToArray());
        // World zero is the canvas centre (960, 540), so an emitter at x 100 draws around 1060.
        // The alpha is the 0.5 handed to the draw context.
        Assert.Equal(new Vector2(1060, 540), command.Rect.Center);
        Assert.Equal(0.5f, command.Color.A);
    }
}
