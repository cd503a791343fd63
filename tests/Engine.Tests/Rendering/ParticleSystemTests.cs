using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    static ParticleSystem MakeSystem(Action<ParticleSystem>? setup = null, bool playOnAwake = true)
    {
        var go = new GameObject("Particles");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = playOnAwake;
        ps.StartLifetime = 100;
        ps.RateOverTime = 0;
        setup?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    static void Run(ParticleSystem ps, float seconds, float step = 0.1f)
    {
        for (float t = 0; t < seconds - 1e-4f; t += step) ps.Simulate(step);
    }

    [Theory]
    [InlineData(10f, 1f, 0.1f, 10)]
    [InlineData(25f, 2f, 0.05f, 50)]
    [InlineData(3f, 1f, 0.3f, 3)]
    public void RateOverTime_EmitsThatManyPerSecond(float rate, float seconds, float step, int expected)
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(p => p.RateOverTime = rate);
        Run(ps, seconds, step);
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void Emission_StopsAtMaxParticles()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(p => { p.RateOverTime = 1000; p.MaxParticles = 50; });
        Run(ps, 1);
        ps.Emit(10);
        Assert.Equal(50, ps.ParticleCount);
        Assert.Equal(50, ps.Particles.Length);
    }

    [Fact]
    public void Particles_DieAtTheEndOfTheirLifetime_ThenTheSystemStops()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(p => { p.StartLifetime = 0.5f; p.RateOverTime = 20; });
        Run(ps, 1);
        Assert.InRange(ps.ParticleCount, 9, 10);
        ps.Stop();
        Assert.True(ps.IsPlaying);
        Run(ps, 0.6f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Bursts_FireOncePerCycle_AndANonLoopingSystemStopsEmittingAfterItsDuration()
    {
        using var host = new HeadlessHost();
        var looping = MakeSystem(p => { p.Duration = 1; p.Bursts = [new ParticleBurst(0.5f, 7)]; });
        var once = MakeSystem(p => { p.Duration = 1; p.Looping = false; p.Bursts = [new ParticleBurst(0.5f, 7)]; });
        Run(looping, 0.6f);
        Run(once, 0.6f);
        Assert.Equal(7, looping.ParticleCount);
        Assert.Equal(7, once.ParticleCount);
        Run(looping, 1.0f);
        Run(once, 1.0f);
        Assert.Equal(14, looping.ParticleCount);
        Assert.Equal(7, once.ParticleCount);
        Assert.False(once.IsEmitting);
        Assert.True(looping.IsEmitting);
    }

    [Fact]
    public void RateOverDistance_EmitsPerMetreTravelled()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(p => p.RateOverDistance = 2);
        for (int i = 0; i <= 20; i++)
        {
            ps.Transform.Position = new Vector3(0, 0, i * 0.5f);
            ps.Simulate(0.1f);
        }
        Assert.InRange(ps.ParticleCount, 19, 20);
    }

    [Fact]
    public void Gravity_AndOverLifetimeCurves_ShapeEachParticle()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(p =>
        {
            p.StartSpeed = 0;
            p.StartLifetime = 2;
            p.StartSize = 1;
            p.GravityModifier = 1;
            p.StartColor = new Color(1, 0, 0, 1);
            p.ColorOverLifetime = new ColorRange(Color.White, new Color(1, 1, 1, 0));
            p.SizeOverLifetime = new FloatRange(1, 3);
        });
        ps.Emit(1);
        Run(ps, 1);
        var particle = ps.Particles[0];
        Assert.Equal(-ParticleSystem.Gravity, particle.Velocity.Y, 3);
        Assert.Equal(0.5f, particle.NormalizedAge, 3);
        Assert.Equal(2f, ps.SizeOf(particle), 3);
        var c = ps.ColorOf(particle);
        Assert.Equal((1f, 0f, 0f), (c.R, c.G, c.B));
        Assert.Equal(0.5f, c.A, 3);
    }

    [Fact]
    public void SimulationSpace_DecidesWhetherParticlesFollowTheSystem()
    {
        using var host = new HeadlessHost();
        var world = MakeSystem(p => { p.SimulationSpace = ParticleSpace.World; p.StartSpeed = 0; p.ShapeRadius = 0; });
        var local = MakeSystem(p => { p.SimulationSpace = ParticleSpace.Local; p.StartSpeed = 0; p.ShapeRadius = 0; });
        world.Emit(1);
        local.Emit(1);
        world.Transform.Position = local.Transform.Position = new Vector3(10, 0, 0);
        Assert.Equal(Vector3.Zero, world.WorldPositionOf(world.Particles[0]));
        Assert.Equal(new Vector3(10, 0, 0), local.WorldPositionOf(local.Particles[0]));
    }

    [Fact]
    public void Frames_AdvanceIt_ByScaledOrUnscaledTime()
    {
        using var host = new HeadlessHost();
        var scaled = MakeSystem(p => p.RateOverTime = 30);
        var unscaled = MakeSystem(p => { p.RateOverTime = 30; p.UseUnscaledTime = true; });
        Time.TimeScale = 0;
        host.StepSeconds(1);
        Assert.Equal(0, scaled.ParticleCount);
        Assert.InRange(unscaled.ParticleCount, 29, 30);
    }

    [Fact]
    public void PlayOnAwake_Off_WaitsForPlay_AndDeactivatingClears()
    {
        using var host = new HeadlessHost();
        var ps = MakeSystem(p => p.RateOverTime = 10, playOnAwake: false);
        Run(ps, 1);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.Play();
        Run(ps, 1);
        Assert.InRange(ps.ParticleCount, 9, 10);
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Empty(RenderWorld.Of(host.Runtime).ParticleSystems);
    }
}
