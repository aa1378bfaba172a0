/*
 * Pins down when tweens and delayed calls end: with the object they are linked to, with the
 * transform they move, or at their own time on the scaled or the real clock. Each test builds its
 * own world and steps it in sixteenths of a second through Run, so 0.25 s is exactly four frames
 * and end values can be compared without a tolerance. Counters captured by the callbacks record
 * what ran.
 */
using System.Numerics;
using Bowline.Engine.Tweening;

namespace Bowline.Engine.Tests.Tweening;

public class TweenLifetimeTests
{
    [Fact]
    public void LinkedTweenDiesWithItsObjectWithoutCompleting()
    {
        using World world = TweenTestWorld.Create();
        var go = new GameObject("target", world);
        int sets = 0, completions = 0, kills = 0;
        float v = 0f;
        Tween t = world.Tweens.To(() => v, x => { v = x; sets++; }, 1f, 1f)
            .SetLink(go).OnComplete(() => completions++).OnKill(() => kills++);
        world.Run(0.25f);
        // Taken after four of sixteen frames, with the tween a quarter through, so any later write
        // would raise the count.
        int setsBefore = sets;

        world.Destroy(go);
        world.Run(1f);

        Assert.Equal(setsBefore, sets);
        Assert.Equal(0, completions);
        Assert.Equal(1, kills);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void DestroyedDuringAFrameStopsTheTransformTweensOfTheWholeTree()
    {
        using World world = TweenTestWorld.Create();
        var parent = new GameObject("parent", world);
        var child = world.CreateGameObject("child", parent.Transform);
        // Lasts 1 s in a run of 0.5 s, so it can't have ended by itself; only the destruction of
        // its parent's tree explains its being inactive.
        Tweener move = child.Transform.TweenLocalPosition(new Vector3(5f, 0f, 0f), 1f);
        Tweener destroyer = world.Tweens.To(() => 0f, _ => { }, 1f, 0.25f);
        destroyer.OnComplete(() => world.Destroy(parent)); // deferred to the end of this frame
        world.Run(0.5f);

        Assert.False(move.IsActive);
        Assert.True(child.IsDestroyed);
        Assert.False(world.Tweens.IsTweening(child.Transform));
    }

    [Fact]
    public void LinkedObjectGoneBeforeTheStartIsNeverRead()
    {
        using World world = TweenTestWorld.Create();
        var go = new GameObject("short-lived", world);
        // The start value is fetched when the tween starts, not when it is created, so destroying
        // the object before the first step must leave this at zero.
        int reads = 0;
        Tween t = world.Tweens.To(() => { reads++; return Vector3.Zero; }, _ => { }, Vector3.One, 1f).SetLink(go);
        world.Destroy(go);
        world.Run(1f);
        Assert.Equal(0, reads);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void RealTimeCallsRunWhileTimeIsStoppedAndScaledTweensHold()
    {
        using World world = TweenTestWorld.Create();
        world.Time.TimeScale = 0f;
        var go = new GameObject("paused", world);
        go.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 0.5f);
        float menu = 0f;
        world.Tweens.To(() => menu, v => menu = v, 1f, 0.5f).SetUpdate(true);
        int realCalls = 0, scaledCalls = 0;
        // Runs on real time unless told otherwise, which is why the scaled call below has to pass
        // ignoreTimeScale: false.
        world.Tweens.DelayedCall(0.25f, () => realCalls++);
        world.Tweens.DelayedCall(0.25f, () => scaledCalls++, ignoreTimeScale: false);

        world.Run(1f);

        Assert.Equal(1, realCalls);
        Assert.Equal(0, scaledCalls);
        Assert.Equal(1f, menu);
        Assert.Equal(Vector3.Zero, go.Transform.Position);

        world.Time.TimeScale = 1f;
        // Eight frames are the move's whole 0.5 s; it lands exactly on its end only because no
        // progress was made while the scale was zero.
        world.Run(0.5f);
        Assert.Equal(new Vector3(10f, 0f, 0f), go.Transform.Position);
        Assert.Equal(1, scaledCalls);
    }

    [Fact]
    public void ADelayedCallRunsOnceOnItsWorld()
    {
        using World world = TweenTestWorld.Create();
        int calls = 0;
        world.Tweens.DelayedCall(0.125f, () => calls++);
        world.Run(0.25f);
        Assert.Equal(1, calls);
    }
}
