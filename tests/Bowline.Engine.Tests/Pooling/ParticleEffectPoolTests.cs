/*
 * Checks that particle effects are pooled per world and per template: a finished burst is hidden,
 * kept and replayed where asked. The tests get the pool with ParticleEffectPool.Of, call Play or
 * Prewarm while the world is current, and let RenderFixture.Run advance time until bursts end.
 * Reuse is proved by reference, by FreeCount and MadeCount, and by a world object count that does
 * not grow.
 */
using System.Numerics;
using Bowline.Engine.Pooling;
using Bowline.Engine.Rendering;
using Bowline.Engine.Tests.Rendering;
using Bowline.Tests;

namespace Bowline.Engine.Tests.Pooling;

public class ParticleEffectPoolTests
{
    /// <summary>
    /// Shared by the tests as the key for Play, Prewarm and the counts; the factory receives the
    /// world, so each one gets its own objects.
    /// </summary>
    private static readonly ObjectTemplate Burst = ObjectTemplate.FromFactory("Burst", world =>
    {
        var root = new GameObject("Burst", world);
        ParticleSystem ps = root.AddComponent<ParticleSystem>();
        ps.MaxParticles = 16;
        ps.Loop = false;
        // Emission of 0.1 plus a particle lifetime of 0.2 ends the burst at about 0.3. Raising
        // either means raising the run lengths in the tests too.
        ps.Duration = 0.1f;
        ps.EmissionRate = 100f;
        ps.StartLifetimeMin = 0.2f;
        ps.StartLifetimeMax = 0.2f;
        // A pooled burst must survive this setting: the first test expects it to be hidden, not
        // destroyed, when it finishes.
        ps.DestroyWhenFinished = true;
        var child = world.CreateGameObject("Sparks", root.Transform);
        ParticleSystem sparks = child.AddComponent<ParticleSystem>();
        sparks.Loop = false;
        sparks.Duration = 0.1f;
        // Left off in the template so that the first test can show that a played burst has its
        // child system enabled.
        sparks.Enabled = false;
        return root;
    });

    [Fact]
    public void AFinishedBurstIsHiddenAndPlayedAgainWhereAskedInsteadOfRebuilt()
    {
        using World world = RenderFixture.NewWorld();
        ParticleEffectPool pool = ParticleEffectPool.Of(world);
        ParticleSystem first;
        using (world.MakeCurrent())
            first = pool.Play(Burst, new Vector3(1f, 0f, 0f), Quaternion.Identity)!;
        Assert.True(first.IsPlaying);
        Assert.True(first.Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>()!.Enabled);
        // Counted once the burst has been built, so an equal count after the second Play means
        // nothing new was made.
        int objects = world.Objects.Count;

        // 30 steps of 0.05 make 1.5, far more than the burst's 0.3.
        RenderFixture.Run(world, 30, 0.05f);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.Equal(1, pool.FreeCount(Burst));

        ParticleSystem second;
        using (world.MakeCurrent())
            second = pool.Play(Burst, new Vector3(0f, 0f, 5f), Quaternion.Identity)!;
        Assert.Same(first, second);
        Assert.True(second.GameObject.ActiveSelf);
        Assert.True(second.IsPlaying);
        Assert.Equal(new Vector3(0f, 0f, 5f), second.Transform.Position);
        Assert.Equal(objects, world.Objects.Count);
        Assert.Equal(0, pool.FreeCount(Burst));
    }

    [Fact]
    public void BurstsInFlightAreNotSharedAndAWarmPoolAllocatesNothing()
    {
        using World world = RenderFixture.NewWorld();
        ParticleEffectPool pool = ParticleEffectPool.Of(world);
        ParticleSystem a, b;
        using (world.MakeCurrent())
        {
            a = pool.Play(Burst, Vector3.Zero, Quaternion.Identity)!;
            b = pool.Play(Burst, Vector3.One, Quaternion.Identity)!;
        }

        // The first burst is still playing when the second is asked for, so the pool has to build
        // another.
        Assert.NotSame(a, b);
        RenderFixture.Run(world, 30, 0.05f);
        Assert.Equal(2, pool.FreeCount(Burst));

        void Cycles(int n)
        {
            for (int i = 0; i < n; i++)
            {
                using (world.MakeCurrent())
                    pool.Play(Burst, Vector3.Zero, Quaternion.Identity);
                // Six steps of 0.05 cover the burst's 0.3, so it can return to the pool before the
                // next cycle plays one.
                RenderFixture.Run(world, 6, 0.05f);
            }
        }

        // The world's update lists settle to their working size first.
        Cycles(200);
        Assert.Equal(0, AllocationMeter.LeastPerBatch(() => Cycles(50)));
    }

    [Fact]
    public void PrewarmedBurstsWaitHiddenWithinTheirBudgetAndArePlayedWithoutBuilding()
    {
        using World world = RenderFixture.NewWorld();
        ParticleEffectPool pool = ParticleEffectPool.Of(world);
        ObjectTemplate plain = ObjectTemplate.FromFactory("NotABurst", w => new GameObject("NotABurst", w));
        using (world.MakeCurrent())
        {
            // The budget caps what one call builds: two of the three wanted now, the last one in
            // the next call, then none since the target of three is met.
            Assert.Equal(2, pool.Prewarm(Burst, 3, budget: 2));
            Assert.Equal(1, pool.Prewarm(Burst, 3));
            Assert.Equal(0, pool.Prewarm(Burst, 3));
            // A template without a particle system is not kept: its one scratch build goes again.
            Assert.Equal(1, pool.Prewarm(plain, 3));
        }

        RenderFixture.Run(world, 1, 0.05f);
        Assert.Equal(3, pool.FreeCount(Burst));
        // Destroyed objects may still be listed, hence the second condition.
        Assert.DoesNotContain(world.Objects, o => o.Name == "NotABurst" && !o.IsDestroyed);
        Assert.All(world.Objects.Where(o => o.Name == "Burst"), o => Assert.False(o.ActiveSelf));

        int objects = world.Objects.Count;
        using (world.MakeCurrent())
        {
            for (int i = 0; i < 3; i++)
                Assert.True(pool.Play(Burst, Vector3.Zero, Quaternion.Identity)!.IsPlaying);
        }

        Assert.Equal(objects, world.Objects.Count);
        // The count includes bursts that are playing, so it stays at the three that prewarming
        // built.
        Assert.Equal(3, pool.MadeCount(Burst));
    }
}
