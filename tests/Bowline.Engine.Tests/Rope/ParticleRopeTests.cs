/*
 * Drives a particle rope through a real world stepped at sixty frames a second, and checks where
 * its particles end up. A test builds a world, a rope and bare game objects whose transforms act
 * as hands, attaches ends to them, then steps the world or calls the rope directly. The rope
 * divides its length into segments and holds one particle more than it has segments, so the
 * expected counts follow from length and segment length. Settled shapes are checked within
 * tolerances, while attached ends must match their targets exactly.
 */
using System.Numerics;
using Bowline.Engine.Logging;
using Bowline.Engine.Rope;
using Bowline.Tests;

namespace Bowline.Engine.Tests.Rope;

public class ParticleRopeTests
{
    private const float Frame = 1f / 60f;

    private static World NewWorld()
    {
        var world = new World(1, new Logger(null));
        // Rethrow lets an exception thrown inside a callback reach the test and fail it, instead
        // of leaving only a log entry.
        world.ExceptionPolicy = CallbackExceptionPolicy.Rethrow;
        return world;
    }

    private static ParticleRope Rope(World world, float length, float segment = 0.25f)
    {
        return world.Construct(w =>
        {
            var go = new GameObject("Rope", w);
            var rope = go.AddComponent<ParticleRope>();
            rope.SegmentLength = segment;
            rope.InitialLength = length;
            return rope;
        });
    }

    private static Transform Target(World world, Vector3 position)
    {
        var go = new GameObject("Hand", world);
        go.Transform.Position = position;
        return go.Transform;
    }

    private static void Run(World world, float seconds)
    {
        // The sum of float steps can land just under the requested time and add one more step, so
        // callers should not rely on an exact step count.
        for (float t = 0f; t < seconds; t += Frame)
            world.Step(Frame);
    }

    [Fact]
    public void RopeBetweenTwoTargetsSagsAndKeepsItsLength()
    {
        using World world = NewWorld();
        ParticleRope rope = Rope(world, 2f);
        Transform left = Target(world, new Vector3(0, 5, 0));
        Transform right = Target(world, new Vector3(1.5f, 5, 0));
        rope.AttachStart(left);
        rope.AttachEnd(right);
        rope.ResetToRest();

        Run(world, 3f);

        // 2 / 0.25 gives 8 segments and therefore 9 particles, which makes index 4 the middle one
        // checked below.
        Assert.Equal(9, rope.ParticleCount);
        Assert.InRange(rope.CurrentLength, 2f * 0.98f, 2f * 1.03f);
        Assert.Equal(left.Position, rope.GetParticlePosition(0));
        Assert.Equal(right.Position, rope.GetParticlePosition(rope.ParticleCount - 1));
        // The hands are 1.5 apart and the rope is 2 long, so the spare 0.5 must show as sag below
        // their height of 5.
        Assert.True(rope.GetParticlePosition(4).Y < 4.7f, $"middle at {rope.GetParticlePosition(4)} should hang");
    }

    [Fact]
    public void RopeHangingFromOneEndSettlesStraightDown()
    {
        using World world = NewWorld();
        ParticleRope rope = Rope(world, 3f, 0.2f);
        // The rest line follows the object's forward from the attached start, so turning it to +X
        // puts the free end at (3, 10, 0), level with the hand. The rope then has to swing down
        // from there.
        rope.Transform.Forward = Vector3.UnitX;
        rope.AttachStart(Target(world, new Vector3(0, 10, 0)));
        rope.ResetToRest();
        Assert.True(Vector3.Distance(new Vector3(3, 10, 0), rope.GetParticlePosition(rope.EndParticleIndex)) < 1e-4f);

        // Ten seconds give the swing time to die out, because the end is then expected within 0.05
        // of the vertical.
        Run(world, 10f);

        Vector3 end = rope.GetParticlePosition(rope.EndParticleIndex);
        Assert.InRange(end.X, -0.05f, 0.05f);
        Assert.InRange(10f - end.Y, 3f * 0.99f, 3f * 1.02f);
    }

    [Fact]
    public void AttachedEndsFollowMovingTargetsEveryFrame()
    {
        using World world = NewWorld();
        ParticleRope rope = Rope(world, 2f);
        Transform a = Target(world, new Vector3(0, 1, 0));
        Transform b = Target(world, new Vector3(0, 1, 1.5f));
        rope.AttachStart(a);
        rope.AttachEnd(b);

        for (int i = 0; i < 120; i++)
        {
            // The targets move before the step and are compared right after it, so an end that
            // lagged by one frame would fail. After 120 frames b is 1.2 higher than a and 1.5 away
            // in Z, about 1.92 apart, which is still within the rope's length of 2.
            a.Position += new Vector3(0.05f, 0, 0);
            b.Position += new Vector3(0.05f, 0.01f, 0);
            world.Step(Frame);
            Assert.Equal(a.Position, rope.Positions[0]);
            Assert.Equal(b.Position, rope.Positions[rope.ParticleCount - 1]);
        }

        // Detached, the free end falls.
        rope.DetachEnd();
        float before = rope.GetParticlePosition(rope.EndParticleIndex).Y;
        Run(world, 0.5f);
        Assert.True(rope.GetParticlePosition(rope.EndParticleIndex).Y < before - 0.3f);
    }

    [Fact]
    public void ResetToRestLaysAStraightLine()
    {
        using World world = NewWorld();
        ParticleRope rope = Rope(world, 1f);
        rope.Transform.Position = new Vector3(2, 0, 0);

        // With nothing attached, the line starts at the object's position and runs along its
        // forward, +Z by default, one segment length per particle.
        rope.ResetToRest();
        for (int i = 0; i < rope.ParticleCount; i++)
            Assert.True(Vector3.Distance(new Vector3(2, 0, 0.25f * i), rope.GetParticlePosition(i)) < 1e-5f);

        rope.AttachStart(Target(world, new Vector3(0, 0, 0)));
        rope.AttachEnd(Target(world, new Vector3(0, 2, 0)));
        // Throwing a middle particle far away proves that the second reset lays out the inner
        // particles again, not just the ends.
        rope.SetParticlePosition(2, new Vector3(40, 40, 40));
        // The targets are 2 apart but the rope is only 1 long. The four segments are spread evenly
        // between the ends, 0.5 each, rather than kept at 0.25.
        rope.ResetToRest();
        for (int i = 0; i < rope.ParticleCount; i++)
        {
            Vector3 p = rope.GetParticlePosition(i);
            Assert.Equal(0f, p.X, 5);
            Assert.Equal(0.5f * i, p.Y, 5);
        }
    }

    /// <summary>
    /// The segment count rounds up: 3.1 / 0.25 = 12.4 becomes 13 segments and 14 particles, and 0.6
    /// / 0.25 = 2.4 becomes 3 segments and 4 particles. Length 0 is raised to 0.001 and keeps one
    /// segment with its two ends.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, 3.1f, 14)]
    [InlineData(false, 2f, 0.6f, 4)]
    [InlineData(true, 2f, 3.1f, 14)]
    [InlineData(true, 2f, 0.6f, 4)]
    [InlineData(false, 2f, 0f, 2)]
    public void ChangeLengthAddsOrRemovesParticlesAtTheCursor(bool cursorAtStart, float from, float to, int particles)
    {
        using World world = NewWorld();
        ParticleRope rope = Rope(world, from);
        rope.CursorAtStart = cursorAtStart;
        Transform a = Target(world, new Vector3(0, 3, 0));
        Transform b = Target(world, new Vector3(0, 3, 1.8f));
        rope.AttachStart(a);
        rope.AttachEnd(b);
        rope.ResetToRest();
        // This is the neighbour of the end opposite the cursor. Its index is counted from that
        // end, so it still names the same particle after others are inserted or removed.
        Vector3 farParticle = rope.GetParticlePosition(cursorAtStart ? rope.ParticleCount - 2 : 1);

        rope.ChangeLength(to);

        Assert.Equal(particles, rope.ParticleCount);
        Assert.Equal(Math.Max(to, 1e-3f), rope.RestLength, 5);
        Assert.Equal(a.Position, rope.GetParticlePosition(0));
        Assert.Equal(b.Position, rope.GetParticlePosition(rope.ParticleCount - 1));
        if (particles > 4)
        {
            // The end away from the cursor is untouched.
            Assert.Equal(farParticle, rope.GetParticlePosition(cursorAtStart ? rope.ParticleCount - 2 : 1));
        }

        // The hands stay 1.8 apart while the rope may be only 0.6 or 0.001 long, so it cannot
        // satisfy both. The test asks only that this strain never yields NaN or infinity.
        Run(world, 2f);
        foreach (Vector3 p in rope.Positions)
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
    }

    [Fact]
    public void GrowingRopeLengthensTowardsItsMaximum()
    {
        using World world = NewWorld();
        ParticleRope rope = Rope(world, 0.5f);
        rope.AttachStart(Target(world, new Vector3(0, 5, 0)));
        rope.AttachEnd(Target(world, new Vector3(0.4f, 5, 0)));

        for (int i = 0; i < 60; i++)
        {
            // Sixty additions of 2/60 bring 0.5 to 2.5, below the cap of 3. That is 10 segments
            // and 11 particles, so rounding in the sum must not tip the rope into an extra
            // segment.
            rope.ChangeLength(Math.Min(3f, rope.RestLength + 2f * Frame));
            world.Step(Frame);
        }

        Run(world, 3f);
        Assert.Equal(2.5f, rope.RestLength, 3);
        Assert.Equal(11, rope.ParticleCount);
        Assert.InRange(rope.CurrentLength, 2.5f * 0.97f, 2.5f * 1.03f);
    }

    [Fact]
    public void SimulationAllocatesNothingPerFrame()
    {
        using World world = NewWorld();
        ParticleRope rope = Rope(world, 4f);
        rope.AttachStart(Target(world, Vector3.Zero));
        world.Step(Frame);
        // 4.6 is the longest length the measured loop reaches (4 + 2 * 0.3), so any storage that
        // has to grow does so before counting starts.
        rope.ChangeLength(4.6f);
        rope.ChangeLength(4f);

        long allocated = AllocationMeter.LeastPerBatch(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                rope.Simulate(Frame);
                rope.ChangeLength(4f + (i % 3) * 0.3f);
            }
        });

        Assert.Equal(0, allocated);
        Assert.True(rope.CurrentLength > 0f);
    }
}
