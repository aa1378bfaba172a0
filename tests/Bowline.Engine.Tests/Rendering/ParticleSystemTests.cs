/*
 * Checks particle emission, ageing, motion, automatic shutdown and repeatability. Most tests take
 * a system from NewSystem, spawn particles with Emit, advance time through RenderFixture.Run or a
 * direct Simulate call, and then read the live particles. Continuous emission is off unless a test
 * turns it on, so counts follow from the bursts alone.
 */
using System.Numerics;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;

namespace Bowline.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Equal minimum and maximum give a fixed lifetime, which makes the moment of death
    /// predictable.
    /// </summary>
    private static ParticleSystem NewSystem(World world, float lifetime = 1f)
    {
        ParticleSystem ps = new GameObject("Sparks", world).AddComponent<ParticleSystem>();
        ps.StartLifetimeMin = lifetime;
        ps.StartLifetimeMax = lifetime;
        ps.EmissionRate = 0f;
        return ps;
    }

    [Theory]
    [InlineData(100, 10, 10)]
    [InlineData(5, 10, 5)]
    public void BurstSpawnsUpToTheCapacity(int max, int burst, int expected)
    {
        using World world = RenderFixture.NewWorld();
        ParticleSystem ps = NewSystem(world);
        ps.MaxParticles = max;

        ps.Emit(burst);

        Assert.Equal(expected, ps.ParticleCount);
        Assert.Equal(expected, ps.Particles.Length);
    }

    [Fact]
    public void ParticlesDieWhenTheirLifetimeRunsOut()
    {
        using World world = RenderFixture.NewWorld();
        ParticleSystem ps = NewSystem(world);
        // Lifetime is taken at emission, so the later change to 1 second leaves these four at
        // 0.45. They are alive at 0.3 s and gone at 0.5 s; the other six are gone by 1.1 s.
        ps.StartLifetimeMin = 0.45f;
        ps.StartLifetimeMax = 0.45f;
        ps.Emit(4);
        ps.StartLifetimeMin = 1f;
        ps.StartLifetimeMax = 1f;
        ps.Emit(6);

        RenderFixture.Run(world, 3);
        Assert.Equal(10, ps.ParticleCount);
        RenderFixture.Run(world, 2);
        Assert.Equal(6, ps.ParticleCount);
        RenderFixture.Run(world, 6);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void ParticlesMoveFadeAndFallInWorldSpace()
    {
        using World world = RenderFixture.NewWorld();
        ParticleSystem ps = NewSystem(world);
        ps.Transform.Position = new Vector3(0f, 10f, 0f);
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 0f;
        ps.StartSpeedMin = ps.StartSpeedMax = 2f;
        ps.Gravity = new Vector3(0f, -10f, 0f);
        ps.ColorOverLifetime = true;
        ps.StartColor = Color.White;
        ps.EndColor = Color.Clear;
        ps.Emit(1);
        // Moving the emitter after the burst must not drag the particle along, so X stays 0.
        ps.Transform.Position = new Vector3(100f, 0f, 0f);

        ps.Simulate(0.5f);

        Particle p = ps.Particles[0];
        Assert.Equal(0f, p.Position.X, 3);
        Assert.Equal(1f, p.Position.Z, 3);
        // Velocity is updated before position: gravity gives -10 * 0.5 = -5, and that moves the
        // particle -5 * 0.5 = -2.5.
        Assert.Equal(10f - 2.5f, p.Position.Y, 3);
        Assert.Equal(0.5f, p.Color.A, 3);
    }

    [Fact]
    public void NonLoopingEmissionStopsAfterItsDurationAndCanDestroyItsObject()
    {
        using World world = RenderFixture.NewWorld();
        ParticleSystem ps = NewSystem(world, lifetime: 1f);
        ps.EmissionRate = 20f;
        ps.Loop = false;
        ps.Duration = 0.5f;
        ps.DestroyWhenFinished = true;
        ps.Play();

        // Runs 0.6 s, past the 0.5 s duration. 20 per second for 0.5 s gives about 10 particles,
        // and rounding may cost one. They are still alive, so the system still counts as playing.
        RenderFixture.Run(world, 12, 0.05f);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.InRange(ps.ParticleCount, 9, 10);

        RenderFixture.Run(world, 30, 0.05f);
        Assert.True(ps.GameObject.IsDestroyed);
    }

    [Fact]
    public void SameSeedGivesTheSameParticles()
    {
        Vector3 FirstVelocity()
        {
            using World world = RenderFixture.NewWorld();
            ParticleSystem ps = NewSystem(world);
            ps.StartSpeedMin = 1f;
            ps.StartSpeedMax = 3f;
            ps.Emit(3);
            // Reads the third particle, so the random sequence must match beyond its first draws.
            return ps.Particles[2].Velocity;
        }

        Assert.Equal(FirstVelocity(), FirstVelocity());
    }
}
