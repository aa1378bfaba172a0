/*
 * Checks the transform hierarchy, the rotation helpers and component lookup. The hierarchy tests
 * build small parent and child chains in a world of their own, move an ancestor and read world
 * poses back from the descendants, so they also cover the refresh of values read earlier. Forward
 * is +z, right is +x, up is +y, and angles are in degrees.
 */
using System.Numerics;
using Bowline.Engine.Mathematics;

namespace Bowline.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the error of all three axes together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildFollowsParentPositionRotationAndScale()
    {
        using var world = new World();
        var parent = new GameObject("p", world);
        var child = world.CreateGameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 2f);

        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);

        // Yaw 90 turns forward (+z) to the right (+x).
        Near(new Vector3(14f, 0f, 0f), child.Transform.Position);
        Near(Vec.Right, child.Transform.Forward);
        // Going back through the parent undoes the scale too, giving the local 2 and not 4.
        Near(new Vector3(0f, 0f, 2f), parent.Transform.InverseTransformPoint(child.Transform.Position));
    }

    [Fact]
    public void RepeatedParentMovesBetweenReadsReachEveryDescendantAndItsVersion()
    {
        using var world = new World();
        var root = new GameObject("r", world);
        var mid = world.CreateGameObject("m", root.Transform);
        var leaf = world.CreateGameObject("l", mid.Transform);
        leaf.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        // This read matters: it makes the leaf work out its world pose once, so the later moves
        // have an old result to replace.
        Near(new Vector3(0f, 0f, 1f), leaf.Transform.Position);

        // The middle is read (clean) while the leaf is not; the root then moves twice.
        root.Transform.Position = new Vector3(1f, 0f, 0f);
        Near(new Vector3(1f, 0f, 0f), mid.Transform.Position);
        // Taken before the next moves; only a change in the number matters, not its size.
        int version = leaf.Transform.Version;
        root.Transform.Position = new Vector3(2f, 0f, 0f);
        root.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        mid.Transform.LocalScale = new Vector3(3f, 3f, 3f);

        Assert.NotEqual(version, leaf.Transform.Version);
        // The root is at 2, and the leaf's offset of 1, tripled by the middle's scale, points
        // along +x after the turn: 2 + 3 = 5.
        Near(new Vector3(5f, 0f, 0f), leaf.Transform.Position);
        // The inverse must be refreshed together with the forward matrix, or this round trip would
        // mix old and new poses.
        Near(new Vector3(0f, 0f, 1f), leaf.Transform.InverseTransformPoint(leaf.Transform.TransformPoint(new Vector3(0f, 0f, 1f))));
        Near(Vector3.Zero, leaf.Transform.InverseTransformPoint(new Vector3(5f, 0f, 0f)));
    }

    [Fact]
    public void SetParentKeepsWorldPoseWhenAsked()
    {
        using var world = new World();
        var a = new GameObject("a", world);
        a.Transform.Position = new Vector3(1f, 2f, 3f);
        a.Transform.Rotation = Quat.Euler(0f, 45f, 0f);
        var b = new GameObject("b", world);
        b.Transform.Position = new Vector3(5f, 0f, 5f);

        b.Transform.SetParent(a.Transform, worldPositionStays: true);

        // The parent is both moved and turned, so the pose can only stay put if the local position
        // and rotation are recalculated.
        Near(new Vector3(5f, 0f, 5f), b.Transform.Position);
        Near(Vec.Forward, b.Transform.Forward);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 1f)]
    [InlineData(0.3f, -0.5f, 0.8f)]
    public void LookRotationFacesTheDirectionWithRightOnTheGround(float x, float y, float z)
    {
        // Normalised because a rotated forward vector has length 1. None of the cases points
        // straight up or down, where the up vector could not settle the roll.
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        Quaternion q = Quat.LookRotation(dir, Vec.Up);
        Near(dir, Vector3.Transform(Vec.Forward, q));
        Vector3 right = Vector3.Transform(Vec.Right, q);
        // A right axis without height means the view has no roll, even for the last case, which
        // looks downwards.
        Assert.Equal(0f, right.Y, 4);
        Near(Vec.Normalized(Vec.RightOf(dir)), right);
    }

    [Fact]
    public void EulerRoundTripsAndComposesLikeTheGameExpects()
    {
        Quaternion q = Quat.Euler(30f, 60f, 10f);
        Vector3 e = Quat.ToEuler(q);
        // All three angles are non-zero, so a wrong order of rotation in either direction of the
        // conversion would show up.
        Assert.Equal(30f, e.X, 2);
        Assert.Equal(60f, e.Y, 2);
        Assert.Equal(10f, e.Z, 2);

        // Pitching down 90 points forward at the ground.
        Near(Vec.Down, Vector3.Transform(Vec.Forward, Quat.Euler(90f, 0f, 0f)));
    }

    [Fact]
    public void ComponentLookupSearchesParentsAndChildren()
    {
        using var world = new World();
        var root = new GameObject("root", world);
        var mid = world.CreateGameObject("mid", root.Transform);
        var leaf = world.CreateGameObject("leaf", mid.Transform);
        var marker = root.AddComponent<Marker>();
        var deep = leaf.AddComponent<Marker>();

        // Passes only if the search from the leaf finds the leaf's own marker; otherwise the
        // actual value is null and the comparison fails.
        Assert.Same(marker, leaf.GetComponentInParent<Marker>() is { } m && m == deep ? root.GetComponent<Marker>() : null);
        Assert.Same(deep, leaf.GetComponentInParent<Marker>());
        // The middle object has no marker, so the search climbs to the root.
        Assert.Same(marker, mid.GetComponentInParent<Marker>());
        // The search starts with the object itself, so the root's own marker comes before the
        // deeper one.
        Assert.Same(marker, root.GetComponentInChildren<Marker>());
        var all = new List<Marker>();
        root.GetComponentsInChildren(all);
        Assert.Equal(2, all.Count);
        // The path is relative to the searched transform and leaves out its name.
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
    }

    private sealed class Marker : Behaviour
    {
    }
}
