/*
 * Feeds pointer positions into the world's input, steps the world and reads the move input that
 * the input component writes to the follower. Rig builds the pair in a fresh world, and Drag plays
 * a press followed by one movement, a frame for each. The order matters: the pointer must be set
 * before the step that is to see it.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Game.Runner;

namespace Bowline.Game.Tests.Runner;

public class RunnerFollowerInputTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. Only the input component is
    /// activated here; the follower stays inactive until a test activates it.
    /// </summary>
    private static (World World, RunnerFollowerInput Input, RunnerFollower_Transform Follower) Rig(float dpi)
    {
        World world = TestLevels.NewWorld();
        world.Screen.Dpi = dpi;
        using World.Scope scope = world.MakeCurrent();
        var go = new GameObject("Player", world);
        RunnerFollower_Transform follower = go.AddComponent<RunnerFollower_Transform>();
        RunnerFollowerInput input = go.AddComponent<RunnerFollowerInput>();
        input.runnerFollower = follower;
        input.inputRadiusInch = 2f;
        input.SetActiveState(true);
        return (world, input, follower);
    }

    private static float Drag(World world, RunnerFollowerBase follower, Vector2 from, Vector2 to)
    {
        world.Input.SetPointer(from, true);
        world.Step(1f / 60f);
        // The frame of the press has no earlier position to compare with, so it must give no
        // sideways input wherever the pointer lands.
        Assert.Equal(0f, follower.CurrentMoveInput.X);
        world.Input.SetPointer(to, true);
        world.Step(1f / 60f);
        return follower.CurrentMoveInput.X;
    }

    /// <summary>
    /// The input is pixels / density / radius, clamped to 1: 80 / 400 = 0.2 inch, over a radius of
    /// 2 gives 0.1, while 2000 pixels would give 2.5 and is cut to 1. Vertical movement is ignored.
    /// At density 0, 48 / 96 / 2 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(400f, 80f, 0f, 0.1f)]
    [InlineData(400f, -80f, 0f, -0.1f)]
    [InlineData(400f, 2000f, 0f, 1f)]
    [InlineData(400f, 0f, 300f, 0f)]
    [InlineData(0f, 48f, 0f, 0.25f)]
    public void MovementInInchesOverTheRadiusGivesTheLateralInput(float dpi, float dx, float dy, float expected)
    {
        var (world, _, follower) = Rig(dpi);
        using (world)
        {
            float x = Drag(world, follower, new Vector2(100f, 100f), new Vector2(100f + dx, 100f + dy));

            // A density of 0 falls back to 96 dots per inch instead of dividing by zero.
            Assert.True(float.IsFinite(x));
            Assert.Equal(expected, x, 4);
        }
    }

    [Fact]
    public void HoldingStillReleasingAndInactiveGiveNoInput()
    {
        var (world, input, follower) = Rig(400f);
        using (world)
        {
            Assert.Equal(0f, Drag(world, follower, new Vector2(10f, 10f), new Vector2(10f, 10f)));

            // The pointer is released 80 pixels away from where it was held, and that jump must
            // not count as a drag.
            world.Input.SetPointer(new Vector2(90f, 10f), false);
            world.Step(1f / 60f);
            Assert.Equal(Vector2.Zero, follower.CurrentMoveInput);

            input.SetActiveState(false);
            Assert.Equal(0f, Drag(world, follower, new Vector2(10f, 10f), new Vector2(90f, 10f)));
        }
    }

    [Fact]
    public void ForwardInputIsOneOnlyWhileTheFollowerIsActive()
    {
        var (world, _, follower) = Rig(400f);
        using (world)
        {
            world.Step(1f / 60f);
            Assert.Equal(0f, follower.CurrentMoveInput.Y);
            follower.SetActiveState(true);
            world.Step(1f / 60f);
            Assert.Equal(1f, follower.CurrentMoveInput.Y);
        }
    }
}
