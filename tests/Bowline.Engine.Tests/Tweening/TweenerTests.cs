/*
 * Pins down the timing rules of a single tween: when it reads its start, how ease, delay, loops
 * and speed shape its value, and when it completes, is killed or can be replayed. Most tests drive
 * a captured local through a getter and setter, step the world to a known time and compare with a
 * hand-computed value. Callback counters and logs show how often and in what order events fire.
 * Steps are mostly sixteenths of a second, whose sums are exact, which is why many comparisons
 * need no tolerance.
 */
using System.Numerics;
using Bowline.Engine.Logging;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Tweening;

namespace Bowline.Engine.Tests.Tweening;

public class TweenerTests
{
    [Fact]
    public void PositionTweenReachesItsEndExactlyAndCompletesOnce()
    {
        using World world = TweenTestWorld.Create();
        var go = new GameObject("box", world);
        go.Transform.Position = new Vector3(0.1f, 0.2f, 0.3f);
        var end = new Vector3(0.3f, -1.7f, 12.1f);
        int completions = 0;
        Tweener t = go.Transform.TweenPosition(end, 1f);
        t.OnComplete(() => completions++);

        // 0.1 has no exact binary form, so these steps add up only roughly to one second. The test
        // still asks for the exact end value, which means the last update must write the end
        // itself and not a nearly finished interpolation.
        for (int i = 0; i < 10; i++)
            world.Step(0.1f);

        Assert.Equal(end, go.Transform.Position);
        Assert.Equal(1, completions);
        Assert.False(t.IsActive);
        // Target and Link stay readable on the handle after the tween has ended.
        Assert.Same(go.Transform, t.Target);
        Assert.Same(go, t.Link);

        world.Run(1f);
        Assert.Equal(1, completions);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void StartValueIsReadWhenTheTweenStartsNotWhenItIsMade()
    {
        using World world = TweenTestWorld.Create();
        float value = 0f;
        int reads = 0;
        world.Tweens.To(() => { reads++; return value; }, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.25f);

        Assert.Equal(0, reads);
        value = 4f; // Moved after creation: the tween still starts from here.
        world.Run(0.25f);
        // The delay runs out exactly on this step, so the start is read now, with no tween time
        // elapsed yet; the value therefore stays at 4.
        Assert.Equal(1, reads);
        Assert.Equal(4f, value);

        world.Run(0.5f);
        // Halfway from the start read late, 4, to the end 10: 4 + 6 × 0.5 = 7. A start captured at
        // creation would have given 5.
        Assert.Equal(7f, value);
        Assert.Equal(1, reads);
    }

    [Fact]
    public void UnsetEaseFollowsTheManagersDefault()
    {
        using World world = TweenTestWorld.Create();
        float a = 0f, b = 0f;
        world.Tweens.To(() => a, v => a = v, 10f, 1f);
        world.Run(0.5f);
        // OutQuad at half time gives 1 - 0.5² = 0.75, so 7.5 of 10.
        Assert.Equal(7.5f, a, 4); // OutQuad

        world.Tweens.DefaultEase = Ease.InQuad;
        world.Tweens.To(() => b, v => b = v, 10f, 1f);
        world.Run(0.5f);
        // InQuad at half time gives 0.5² = 0.25, so 2.5. The new default is set before this tween
        // is made.
        Assert.Equal(2.5f, b, 4);
    }

    /// <summary>
    /// Samples fall at the middle and end of each one-second loop. On a boundary the value already
    /// belongs to the next loop, so Restart shows 0 at 1 s and 2 s and reaches 10 only when the
    /// last loop ends. Yoyo ends on 10 because three is odd, and Incremental adds 10 per loop up to
    /// 30.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new float[] { 5f, 0f, 5f, 0f, 5f, 10f })]
    [InlineData(LoopType.Yoyo, new float[] { 5f, 10f, 5f, 0f, 5f, 10f })]
    [InlineData(LoopType.Incremental, new float[] { 5f, 10f, 15f, 20f, 25f, 30f })]
    public void ThreeLoopsEveryHalfSecond(LoopType type, float[] expected)
    {
        using World world = TweenTestWorld.Create();
        float value = 0f;
        int completions = 0;
        world.Tweens.To(() => value, v => value = v, 10f, 1f)
            .SetEase(Ease.Linear).SetLoops(3, type).OnComplete(() => completions++);

        for (int i = 0; i < expected.Length; i++)
        {
            world.Run(0.5f);
            Assert.Equal(expected[i], value, 4);
            Assert.Equal(i == expected.Length - 1 ? 1 : 0, completions);
        }

        // Time past the end must neither move the value nor complete the tween a second time.
        world.Run(1f);
        Assert.Equal(expected[^1], value, 4);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void YoyoAppliesTheEaseToEachLeg()
    {
        using World world = TweenTestWorld.Create();
        float value = 0f;
        world.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        world.Run(0.5f);
        Assert.Equal(2.5f, value, 4);
        world.Run(1f); // half-way through the way back, eased the same way
        // At 1.5 s the way back is half over in time but only a quarter in eased distance: 10 -
        // 2.5 = 7.5. Playing the first leg backwards would give 2.5 instead.
        Assert.Equal(7.5f, value, 4);
    }

    [Fact]
    public void DelayCountsBeforeTheFirstLoopOnly()
    {
        using World world = TweenTestWorld.Create();
        float value = 0f;
        Tween t = world.Tweens.To(() => value, v => value = v, 10f, 1f)
            .SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(2, LoopType.Restart);
        world.Run(0.5f);
        Assert.Equal(0f, value);
        world.Run(1.5f);
        // At 2 s, the 0.5 s delay leaves 1.5 s of looping, which is the middle of the second loop.
        // If the delay were repeated for each loop, that loop would only just be starting, at 0.
        Assert.Equal(5f, value, 4);
        world.Run(0.5f);
        Assert.Equal(10f, value);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void EndlessLoopsNeverCompleteByThemselves()
    {
        using World world = TweenTestWorld.Create();
        float value = 0f;
        int completions = 0;
        Tween t = world.Tweens.To(() => value, v => value = v, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completions++);
        world.Run(20f);
        Assert.True(t.IsPlaying);
        Assert.Equal(0, completions);
        // 20 s divided by 0.5 s per loop.
        Assert.Equal(40, t.CompletedLoops);
    }

    [Fact]
    public void SpeedBasedDurationsComeFromTheDistanceAtStart()
    {
        using World world = TweenTestWorld.Create();
        var go = new GameObject("mover", world);
        // Once SetSpeedBased is called, the last argument means units per second instead of
        // seconds; for the two rotations below it is degrees per second.
        Tweener move = go.Transform.TweenPosition(new Vector3(0f, 0f, 10f), 5f);
        move.SetSpeedBased().SetEase(Ease.Linear);
        var turner = new GameObject("turner", world);
        Tweener turn = turner.Transform.TweenRotation(Quat.Euler(0f, 90f, 0f), 45f);
        turn.SetSpeedBased();
        var spinner = new GameObject("spinner", world);
        Tweener spin = spinner.Transform.TweenLocalRotateBy(new Vector3(0f, 360f, 0f), 180f);
        spin.SetSpeedBased();

        go.Transform.Position = new Vector3(0f, 0f, -5f); // 15 units away when it starts
        // The durations are known only after the tweens have started, so one step has to run
        // before they are read: 15 / 5 = 3, 90 / 45 = 2 and 360 / 180 = 2 seconds.
        world.Step(TweenTestWorld.Dt);

        Assert.Equal(3f, move.Duration, 4);
        Assert.Equal(2f, turn.Duration, 3);
        Assert.Equal(2f, spin.Duration, 4);
        // The step already taken is subtracted so that the total is 1.5 s, half of the 3 s move:
        // -5 + 7.5 = 2.5.
        world.Run(1.5f - TweenTestWorld.Dt);
        Assert.Equal(2.5f, go.Transform.Position.Z, 3);
        world.Run(1.5f);
        Assert.Equal(10f, go.Transform.Position.Z);
        Assert.False(move.IsActive);
    }

    [Fact]
    public void RelativeEndIsAddedToTheStart()
    {
        using World world = TweenTestWorld.Create();
        float value = 5f;
        Color colour = new(0.2f, 0.2f, 0.2f, 1f);
        world.Tweens.To(() => value, v => value = v, 3f, 0.5f).SetRelative();
        world.Tweens.To(() => colour, c => colour = c, new Color(0.5f, 0f, 0f, -1f), 0.5f).SetRelative();
        world.Run(0.5f);
        // The given end is an offset: 5 + 3 = 8. For the colour it applies per channel, so red
        // goes from 0.2 to 0.7 and alpha from 1 to 0.
        Assert.Equal(8f, value);
        Assert.Equal(0.7f, colour.R, 5);
        Assert.Equal(0.2f, colour.G, 5);
        Assert.Equal(0f, colour.A, 5);
    }

    [Fact]
    public void KillAndCompleteByTargetTouchOnlyThatTargetsTweens()
    {
        using World world = TweenTestWorld.Create();
        var a = new GameObject("a", world);
        var b = new GameObject("b", world);
        var log = new List<string>();
        a.Transform.TweenPosition(new Vector3(1f, 2f, 3f), 1f).OnComplete(() => log.Add("a-move"));
        a.Transform.TweenScale(2f, 1f).OnComplete(() => log.Add("a-scale"));
        Sequence jump = b.Transform.TweenJump(new Vector3(5f, 0f, 0f), 1f, 2, 1f);
        jump.OnComplete(() => log.Add("b-jump")).OnKill(() => log.Add("b-killed"));
        world.Run(0.25f);

        // The result is the number of tweens affected: the move and the scale on a, but not the
        // jump on b.
        Assert.Equal(2, world.Tweens.Complete(a.Transform));
        Assert.Equal(new Vector3(1f, 2f, 3f), a.Transform.Position);
        Assert.Equal(new Vector3(2f), a.Transform.LocalScale);
        Assert.False(world.Tweens.IsTweening(a.Transform));
        Assert.True(world.Tweens.IsTweening(b.Transform));

        Vector3 before = b.Transform.Position;
        // The jump counts as one, whatever it holds inside, because its sequence has b's transform
        // as target.
        Assert.Equal(1, world.Tweens.Kill(b.Transform));
        world.Run(1f);
        Assert.Equal(before, b.Transform.Position);
        // The missing "b-jump" shows that a plain kill runs OnKill but not OnComplete.
        Assert.Equal(new[] { "a-move", "a-scale", "b-killed" }, log);
        Assert.Equal(0, world.Tweens.Kill(b.Transform));
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndThenRunsCompletionThenKill()
    {
        using World world = TweenTestWorld.Create();
        float value = 0f;
        var log = new List<string>();
        Tween t = world.Tweens.To(() => value, v => value = v, 10f, 1f).SetLoops(3, LoopType.Incremental)
            .OnComplete(() => log.Add($"complete {value}")).OnKill(() => log.Add("kill"));
        t.Kill(complete: true); // before it ever started: reads its start then jumps
        // Three incremental loops of 10 end at 30, so completing jumps to the end of the last
        // loop, not the first. The logged "complete 30" shows that the value is written before
        // OnComplete runs.
        Assert.Equal(30f, value);
        Assert.Equal(new[] { "complete 30", "kill" }, log);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void PauseHoldsAndRestartGoesBackToTheStart()
    {
        using World world = TweenTestWorld.Create();
        float value = 0f;
        Tween t = world.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        world.Run(0.5f);
        t.Pause();
        world.Run(0.5f);
        Assert.Equal(5f, value);
        t.Play();
        // The half second spent paused does not count, so another half second is needed to finish.
        world.Run(0.5f);
        Assert.Equal(10f, value);
        Assert.True(t.IsComplete);
        Assert.True(t.IsActive); // auto-kill off: kept for a replay

        t.Restart();
        // Restart writes the start value at once, before the world steps again.
        Assert.Equal(0f, value);
        world.Run(0.25f);
        Assert.Equal(2.5f, value);
    }

    [Fact]
    public void ThrowingCallbackKillsOnlyItsTweenAndIsLogged()
    {
        using World world = TweenTestWorld.Create(policy: CallbackExceptionPolicy.Log);
        float good = 0f, bad = 0f;
        // The world is created with the Log policy, as the helper's default would rethrow out of
        // Step and end the test here.
        Tween broken = world.Tweens.To(() => bad, v => bad = v, 10f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Tween fine = world.Tweens.To(() => good, v => good = v, 10f, 1f);
        world.Run(1f);

        Assert.False(broken.IsActive);
        Assert.Equal(10f, good);
        Assert.True(fine.IsComplete);
        Assert.True(world.Logger.Contains(LogLevel.Error, "boom"));
        // One error over sixteen steps: the tween is killed at its first throw, so OnUpdate is not
        // called again.
        Assert.Equal(1, world.Logger.ErrorCount);
    }

    [Fact]
    public void TweensMadeOrKilledInCallbacksAreSafe()
    {
        using World world = TweenTestWorld.Create();
        float a = 0f, b = 0f, c = 0f;
        int cSets = 0;
        Tween tb = world.Tweens.To(() => b, v => b = v, 10f, 1f).SetEase(Ease.Linear);
        world.Tweens.To(() => a, v => a = v, 1f, 0.25f).OnComplete(() =>
        {
            tb.Kill();
            world.Tweens.To(() => c, v => { c = v; cSets++; }, 1f, 1f);
        });
        world.Run(0.25f);
        // Read after the run because b may still have been written in the frame of the kill; what
        // matters is that it does not change afterwards.
        float bAtKill = b;
        Assert.Equal(0, cSets); // made during the update: starts on the next one
        world.Step(TweenTestWorld.Dt);
        Assert.Equal(1, cSets);
        Assert.Equal(bAtKill, b);
        // Only the tween on c is left: the first completed and tb was killed.
        Assert.Equal(1, world.Tweens.ActiveCount);
    }

    [Fact]
    public void RunningPastCapacityWorksAndWarnsOnce()
    {
        using World world = TweenTestWorld.Create();
        world.Tweens.SetCapacity(2, 1);
        float[] values = new float[5];
        for (int i = 0; i < values.Length; i++)
        {
            // A copy for each pass, since the lambdas run after the loop has ended and would all
            // see i as 5.
            int k = i;
            world.Tweens.To(() => values[k], v => values[k] = v, 1f, 0.5f);
        }

        world.Tweens.Sequence();
        world.Tweens.Sequence();
        world.Run(0.5f);

        Assert.All(values, v => Assert.Equal(1f, v));
        // Five tweens and two sequences exceed the capacity of 2 and 1 several times over, yet
        // only one warning is logged.
        Assert.Equal(1, world.Logger.WarningCount);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }
}
