/*
 * Checks the animator's state playback and its trigger and bool parameters. Time is moved by
 * calling Advance directly, so each position can be worked out by hand from seconds, speed and
 * state length.
 */
using Bowline.Engine.Rendering;

namespace Bowline.Engine.Tests.Rendering;

public class AnimatorTests
{
    [Fact]
    public void StatesAdvanceBySpeedOverLengthLoopOrHoldAndReportChanges()
    {
        using World world = RenderFixture.NewWorld();
        Animator animator = new GameObject("Archer", world).AddComponent<Animator>();
        animator.AddState("Run", 0.5f, loop: true);
        animator.AddState("Shoot", 1f, loop: false);
        var changes = new List<string>();
        animator.OnStateChanged += (from, to) => changes.Add($"{from}->{to}");

        animator.Play("Run");
        animator.Speed = 2f;
        // 0.3 s x speed 2 / length 0.5 s = 1.2, which is one full loop and 0.2 of the next.
        animator.Advance(0.3f);
        Assert.Equal(0.2f, animator.NormalizedTime, 4);
        Assert.Equal(1, animator.LoopCount);

        // Starts halfway; 2 s more overshoots the 1 s state, which does not loop and so holds at
        // 1.
        animator.Play("Shoot", 0.5f);
        animator.Advance(2f);
        Assert.Equal(1f, animator.NormalizedTime);
        Assert.True(animator.IsFinished);

        world.Logger.Console = null;
        animator.Play("Missing");
        // An unknown state leaves the current one playing and adds no change to the list.
        Assert.Equal("Shoot", animator.CurrentStateName);
        Assert.Equal(new[] { "->Run", "Run->Shoot" }, changes);
    }

    [Fact]
    public void TriggersAreConsumedOnceAndBoolsDefaultToFalse()
    {
        using World world = RenderFixture.NewWorld();
        Animator animator = new GameObject("Archer", world).AddComponent<Animator>();

        animator.SetTrigger("Jump");
        Assert.True(animator.ConsumeTrigger("Jump"));
        Assert.False(animator.ConsumeTrigger("Jump"));
        // Set again, because the first one was used up; this time it is cleared without being
        // consumed.
        animator.SetTrigger("Jump");
        animator.ResetTrigger("Jump");
        Assert.False(animator.GetTrigger("Jump"));

        Assert.False(animator.GetBool("Running"));
        animator.SetBool("Running", true);
        Assert.True(animator.GetBool("Running"));
    }
}
