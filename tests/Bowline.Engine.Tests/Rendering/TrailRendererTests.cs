/*
 * Checks how a trail gains, drops and fades points as its object moves. NewTrail sets the limits,
 * and MoveAndStep shifts the object along Z before stepping the world, so a step sees the new
 * position. Index 0 is the oldest point.
 */
using System.Numerics;
using Bowline.Engine.Rendering;

namespace Bowline.Engine.Tests.Rendering;

public class TrailRendererTests
{
    private static TrailRenderer NewTrail(World world, int maxPoints = 64, float time = 1f)
    {
        TrailRenderer trail = new GameObject("Arrow", world).AddComponent<TrailRenderer>();
        trail.MaxPoints = maxPoints;
        trail.Time = time;
        trail.MinVertexDistance = 0.1f;
        return trail;
    }

    private static void MoveAndStep(World world, TrailRenderer trail, int frames, float step = 1f)
    {
        for (int i = 0; i < frames; i++)
        {
            trail.Transform.Position += new Vector3(0f, 0f, step);
            world.Step(0.1f);
        }
    }

    [Fact]
    public void FullRingBufferDropsTheOldestPoints()
    {
        using World world = RenderFixture.NewWorld();
        // The long time rules out expiry, leaving capacity as the reason for loss: points are laid
        // at Z 1 to 10 and 7 to 10 remain.
        TrailRenderer trail = NewTrail(world, maxPoints: 4, time: 100f);

        MoveAndStep(world, trail, 10);

        Assert.Equal(4, trail.PointCount);
        Assert.Equal(7f, trail.GetPoint(0).Position.Z);
        Assert.Equal(10f, trail.GetPoint(3).Position.Z);
    }

    [Fact]
    public void PointsExpireAfterTheTrailTimeAndFadeOnTheWay()
    {
        using World world = RenderFixture.NewWorld();
        TrailRenderer trail = NewTrail(world, time: 0.55f);

        MoveAndStep(world, trail, 5);
        Assert.Equal(5, trail.PointCount);
        Assert.True(trail.GetColorAt(0).A < trail.GetColorAt(4).A);

        // Points were laid at 0.1 to 0.5 s. At 0.8 s the two oldest are 0.7 and 0.6 s old, past
        // 0.55, so three remain.
        trail.Emitting = false;
        MoveAndStep(world, trail, 3);
        Assert.Equal(3, trail.PointCount);
        MoveAndStep(world, trail, 3);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void StandingStillAddsNoPoints()
    {
        using World world = RenderFixture.NewWorld();
        TrailRenderer trail = NewTrail(world);

        // Five moves of 0.01 total 0.05, below the 0.1 minimum distance, so the first point stays
        // alone.
        MoveAndStep(world, trail, 5, step: 0.01f);

        Assert.Equal(1, trail.PointCount);
    }
}
