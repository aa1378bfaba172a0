/*
 * Checks that a world full of endless tweens can be stepped without managed allocation. The test
 * fills the world with moves, rotations, plain values and sequences, steps it for half a second so
 * that start-up work is done, then measures whole batches of frames through AllocationMeter.
 * Because the loops never end, the number of running tweens must be the same before and after.
 */
using System.Numerics;
using Bowline.Engine.Tweening;
using Bowline.Tests;

namespace Bowline.Engine.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void FiveHundredRunningTweensAllocateNothingPerFrame()
    {
        using World world = TweenTestWorld.Create();
        world.Tweens.SetCapacity(600, 60);
        float[] values = new float[100];
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("box", world);
            go.Transform.TweenPosition(new Vector3(i, 1f, 0f), 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
        }

        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("spinner", world);
            go.Transform.TweenLocalRotateBy(new Vector3(0f, 360f, 0f), 1f).SetLoops(-1, LoopType.Incremental);
            go.Transform.TweenRotation(Quaternion.CreateFromYawPitchRoll(1f, 0.5f, 0f), 0.7f).SetLoops(-1, LoopType.Yoyo);
        }

        for (int i = 0; i < values.Length; i++)
        {
            // The lambdas need a copy of their own: a for loop has one variable for all its
            // passes, so capturing i would make them index values[100], past the end.
            int k = i;
            world.Tweens.To(() => values[k], v => values[k] = v, 1f, 0.3f).SetLoops(-1, LoopType.Restart).SetUpdate(i % 2 == 0);
        }

        int ticks = 0;
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("jumper", world);
            Sequence s = go.Transform.TweenJump(new Vector3(3f, 0f, 0f), 1f, 2, 0.8f);
            s.Append(go.Transform.TweenShakePosition(0.3f, 0.2f)).AppendCallback(() => ticks++).SetLoops(-1, LoopType.Restart);
        }

        // 300 moves, 50 spinners with two tweens each, 100 values and 20 sequences make 520; a
        // sequence counts as one, whatever it holds.
        Assert.Equal(520, world.Tweens.ActiveCount);
        for (int i = 0; i < 30; i++)
            world.Step(1f / 60f);

        long allocated = AllocationMeter.LeastPerBatch(() =>
        {
            for (int i = 0; i < 60; i++)
                world.Step(1f / 60f);
        });

        Assert.Equal(0, allocated);
        Assert.True(ticks > 0);
        Assert.Equal(520, world.Tweens.ActiveCount);
    }
}
