/*
 * Checks sequences, which place tweens, pauses and callbacks on one timeline and play it as a
 * single tween. Each test builds the timeline first, then advances the world by some seconds and
 * compares values with what linear motion gives at that moment. The values are local variables
 * reached through getters and setters, so the tests see when a start value is read as well as what
 * is written. The timeline rules come first, followed by loops, delay and easing, killing, and the
 * refusal of tweens that are already running.
 */
using Bowline.Engine.Tweening;

namespace Bowline.Engine.Tests.Tweening;

public class SequenceTests
{
    private static Tweener Linear(World world, Func<float> get, Action<float> set, float end, float duration)
    {
        Tweener t = world.Tweens.To(get, set, end, duration);
        // Linear easing makes values proportional to time, so they can be worked out in the head;
        // without it the curve of an unset ease would apply.
        t.SetEase(Ease.Linear);
        return t;
    }

    [Fact]
    public void JoinedTweensRunTogetherAndAppendedOnesWait()
    {
        using World world = TweenTestWorld.Create();
        float a = 0f, b = 0f, c = 0f;
        int cReads = 0;
        // Join starts b together with a, and c waits until the longer of the two ends at 1 s, so
        // the total is 2 s.
        Sequence s = world.Tweens.Sequence()
            .Append(Linear(world, () => a, v => a = v, 10f, 1f))
            .Join(Linear(world, () => b, v => b = v, 10f, 0.5f))
            .Append(Linear(world, () => { cReads++; return c; }, v => c = v, 10f, 1f));
        Assert.Equal(2f, s.Duration);
        Assert.Equal(1, world.Tweens.ActiveCount); // the children belong to the sequence

        world.Run(0.5f);
        // The getter of c has not run yet. A child's start value is read when its turn comes and
        // then once only, as the next check shows.
        Assert.Equal((5f, 10f, 0f, 0), (a, b, c, cReads));
        world.Run(1f);
        Assert.Equal((10f, 10f, 5f, 1), (a, b, c, cReads));
        world.Run(0.5f);
        Assert.Equal(10f, c);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void IntervalsCallbacksAndInsertsFireInTimelineOrder()
    {
        using World world = TweenTestWorld.Create();
        var log = new List<string>();
        float x = 0f;
        Tweener move = Linear(world, () => x, v => x = v, 1f, 1f);
        move.OnComplete(() => log.Add("move"));
        // The interval fills 0 to 1 s and the move 1 to 2 s. The inserted callback sits at 0.5 s
        // and runs in order of time, although it was added last.
        Sequence s = world.Tweens.Sequence()
            .AppendCallback(() => log.Add("start"))
            .AppendInterval(1f)
            .AppendCallback(() => log.Add("after interval"))
            .Append(move)
            .InsertCallback(0.5f, () => log.Add("inserted"));
        s.OnComplete(() => log.Add("done"));

        world.Run(0.25f);
        Assert.Equal(new[] { "start" }, log);
        world.Run(0.5f);
        Assert.Equal(new[] { "start", "inserted" }, log);
        Assert.Equal(0f, x);
        world.Run(0.5f);
        Assert.Equal(new[] { "start", "inserted", "after interval" }, log);
        world.Run(1f);
        // At 2.25 s the end has been passed. The child's completion is reported before that of the
        // sequence.
        Assert.Equal(new[] { "start", "inserted", "after interval", "move", "done" }, log);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void RestartLoopsRewindChainedTweensOfTheSameValue()
    {
        using World world = TweenTestWorld.Create();
        float x = 0f;
        int ends = 0;
        Sequence s = world.Tweens.Sequence()
            .Append(Linear(world, () => x, v => x = v, 5f, 1f))
            .Append(Linear(world, () => x, v => x = v, 10f, 1f))
            .AppendCallback(() => ends++);
        s.SetLoops(2, LoopType.Restart);

        world.Run(0.5f);
        Assert.Equal(2.5f, x);
        world.Run(1f);
        // The second tween took its start from where the first ended, 5, and is halfway to 10.
        Assert.Equal(7.5f, x);
        world.Run(1f); // second loop, first half of the first tween
        // Restarting must bring back the start of the first tween, 0. Had it read x again it would
        // have found 10, and moved from there to 5.
        Assert.Equal(2.5f, x);
        Assert.Equal(1, ends);
        world.Run(1.5f);
        Assert.Equal(10f, x);
        Assert.Equal(2, ends);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void CallbackAtTheEndFiresEveryLoopWhenFramesStraddleTheBoundary()
    {
        using World world = TweenTestWorld.Create();
        int calls = 0;
        // The callback lies exactly at the end of the 0.3 s timeline, where a frame that crosses
        // into the next loop could skip it. Seven loops fit in 2.1 s, hence seven calls.
        Sequence s = world.Tweens.Sequence().AppendInterval(0.3f).AppendCallback(() => calls++);
        s.SetLoops(-1);
        for (int i = 0; i < 30; i++)
            world.Step(0.07f); // 2.1 s, never landing on a multiple of 0.3
        Assert.Equal(7, calls);
    }

    [Fact]
    public void YoyoSequencePlaysItsTimelineBackwards()
    {
        using World world = TweenTestWorld.Create();
        float x = 0f, y = 0f;
        var log = new List<string>();
        Sequence s = world.Tweens.Sequence()
            .Append(Linear(world, () => x, v => x = v, 10f, 1f))
            .Append(Linear(world, () => y, v => y = v, 10f, 1f))
            .AppendCallback(() => log.Add("end"));
        s.SetLoops(2, LoopType.Yoyo);

        world.Run(2.5f);
        // After 2.5 s the second loop has gone back half a second from the end, to 1.5 s on the
        // timeline: x is at its end and y halfway.
        Assert.Equal((10f, 5f), (x, y));
        world.Run(1f);
        // At 3.5 s the position is 0.5 s, so y is back at its start before x has finished
        // returning.
        Assert.Equal((5f, 0f), (x, y));
        world.Run(0.5f);
        Assert.Equal((0f, 0f), (x, y));
        Assert.Equal(new[] { "end" }, log); // callbacks run going forwards only
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void DelayAndEaseApplyToTheWholeTimeline()
    {
        using World world = TweenTestWorld.Create();
        float x = 0f;
        Sequence s = world.Tweens.Sequence().Append(Linear(world, () => x, v => x = v, 8f, 2f));
        // The ease bends the time of the whole sequence and the child stays linear. After the
        // delay and 1 s of 2, the fraction 0.5 becomes 0.25, and 8 * 0.25 = 2.
        s.SetDelay(0.5f).SetEase(Ease.InQuad);
        world.Run(0.5f);
        Assert.Equal(0f, x);
        world.Run(1f); // half the timeline, eased to a quarter
        Assert.Equal(2f, x, 4);
        world.Run(1f);
        Assert.Equal(8f, x);
    }

    [Fact]
    public void NestedSequencesAndKillOfTheOuterOneStopEverything()
    {
        using World world = TweenTestWorld.Create();
        float x = 0f, y = 0f;
        int killed = 0;
        Sequence inner = world.Tweens.Sequence().Append(Linear(world, () => y, v => y = v, 4f, 1f));
        // The inner sequence counts as one child of 1 s, so at 1.5 s it is halfway and y is 2.
        Sequence outer = world.Tweens.Sequence().Append(Linear(world, () => x, v => x = v, 4f, 1f)).Append(inner);
        outer.OnKill(() => killed++);
        Assert.Equal(2f, outer.Duration);

        world.Run(1.5f);
        Assert.Equal((4f, 2f), (x, y));
        // Killing leaves the values where they are and does not jump to the end. It also ends the
        // inner sequence, which has no life of its own once appended.
        outer.Kill();
        world.Run(1f);
        Assert.Equal((4f, 2f), (x, y));
        Assert.Equal(1, killed);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void RunningTweensCannotJoinASequence()
    {
        using World world = TweenTestWorld.Create();
        float x = 0f;
        Tweener running = world.Tweens.To(() => x, v => x = v, 1f, 1f);
        // One step is enough to start the tween, and from then on a sequence no longer accepts it.
        world.Step(TweenTestWorld.Dt);
        Sequence s = world.Tweens.Sequence().Append(running);
        // The refused tween leaves no trace in the sequence, neither length nor child, and a
        // warning tells the caller.
        Assert.Equal(0f, s.Duration);
        Assert.Equal(0, s.Count);
        Assert.True(world.Logger.WarningCount > 0);
        world.Run(1f);
        Assert.Equal(1f, x); // still runs on its own
    }
}
