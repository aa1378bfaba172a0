/*
 * Checks raycasts against boxes and spheres: which collider is nearest, how layers, triggers and
 * distance filter it, and the reported distance, point and normal. Each test builds its own World
 * through PhysicsScene, casts from a chosen origin and compares the RaycastHit with values worked
 * out from the geometry. Unit boxes reach 0.5 from their centre, which is where most of the
 * expected distances come from.
 */
using System.Numerics;
using Bowline.Engine.Physics;

namespace Bowline.Engine.Tests.Physics;

public class RaycastTests
{
    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, true, "Trigger")]
    [InlineData(QueryTriggerInteraction.Collide, false, "Trigger")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "Solid")]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "Trigger")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "Solid")]
    public void NearestHitSeesTriggersOnlyWhenAsked(QueryTriggerInteraction triggers, bool globalHitsTriggers, string expected)
    {
        using World world = PhysicsScene.NewWorld();
        world.Physics.QueriesHitTriggers = globalHitsTriggers;
        // Colliders are added from farthest to nearest, so a query that returned the first one
        // added would fail.
        PhysicsScene.Box(world, "Far", new Vector3(0f, 0f, 30f), Vector3.One);
        PhysicsScene.Box(world, "Solid", new Vector3(0f, 0f, 10f), Vector3.One);
        PhysicsScene.Sphere(world, "Trigger", new Vector3(0f, 0f, 5f), 1f, trigger: true);

        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f, ~0, triggers));

        Assert.Equal(expected, hit.Collider.Name);
        // The sphere at z = 5 with radius 1 is entered at 4, the unit box at z = 10 at 9.5.
        float entry = expected == "Trigger" ? 4f : 9.5f;
        Assert.Equal(entry, hit.Distance, 4);
        Assert.Equal(new Vector3(0f, 0f, entry), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void LayerMaskAndMaxDistanceFilterHits()
    {
        using World world = PhysicsScene.NewWorld();
        PhysicsScene.Box(world, "Enemy", new Vector3(0f, 0f, 5f), Vector3.One, layer: 8);
        PhysicsScene.Box(world, "Block", new Vector3(0f, 0f, 12f), Vector3.One, layer: 9);
        using World.Scope scope = world.MakeCurrent();

        // The ray passes through the nearer Enemy box because its layer is not in the mask.
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f, 1 << 9));
        Assert.Equal("Block", hit.Collider.Name);
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, (1 << 8) | (1 << 9)));
        Assert.Equal("Enemy", hit.Collider.Name);
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, 1 << 3));
        // Enemy's front face is at z = 4.5, just beyond the limit of 4.
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f, ~0));

        // Changing an object's layer takes effect at once.
        world.Find("Enemy")!.Layer = 3;
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, 1 << 3));
        Assert.Equal("Enemy", hit.Collider.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RayStartingInsideHitsAtZero(bool box)
    {
        using World world = PhysicsScene.NewWorld();
        Collider c = box
            ? PhysicsScene.Box(world, "Inside", new Vector3(1f, 2f, 3f), new Vector3(2f, 2f, 2f))
            : PhysicsScene.Sphere(world, "Inside", new Vector3(1f, 2f, 3f), 1f);
        // A ray that ignored the collider it starts in would go on to this box or miss, instead of
        // reporting zero distance.
        PhysicsScene.Box(world, "Beyond", new Vector3(1f, 2f, 10f), Vector3.One);
        // The offset from the centre is (0.5, 0.2, 0.1), about 0.55 long, so the point is inside
        // both the sphere of radius 1 and the box of half size 1.
        var origin = new Vector3(1.5f, 2.2f, 3.1f);

        Assert.True(world.Physics.Raycast(origin, Vector3.UnitZ, out RaycastHit hit, 50f));

        Assert.Same(c, hit.Collider);
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(origin, hit.Point);
    }

    [Fact]
    public void DirectionIsNormalisedAndZeroDirectionMisses()
    {
        using World world = PhysicsScene.NewWorld();
        PhysicsScene.Sphere(world, "Target", new Vector3(0f, 0f, 10f), 1f);

        // The distance is in world units whatever the length of the direction: without
        // normalising, this vector would give 9000 and the one of length 250 would give 0.036.
        Assert.True(world.Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 0.001f), out RaycastHit hit, 20f));
        Assert.Equal(9f, hit.Distance, 4);
        Assert.True(world.Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 250f), out hit, 20f));
        Assert.Equal(9f, hit.Distance, 4);
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _, 20f));
        // The sphere lies behind the origin for this direction, so a hit at negative distance must
        // not count.
        Assert.False(world.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, 20f));
    }

    [Fact]
    public void BoxRotatedByFortyFiveDegreesIsHitAndMissedAsABox()
    {
        using World world = PhysicsScene.NewWorld();
        BoxCollider box = PhysicsScene.Box(world, "Diamond", Vector3.Zero, Vector3.One);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // Half the diagonal of a unit square, about 0.7071: the distance from the centre to each
        // corner of the diamond in the xz plane, whose inside is |x| + |z| <= corner.
        float corner = MathF.Sqrt(0.5f);

        // Past the unrotated box's side, yet inside the diamond.
        Assert.True(world.Physics.Raycast(new Vector3(-2f, 0f, 0.6f), Vector3.UnitX, out RaycastHit hit, 10f));
        // At z = 0.6 the diamond begins at x = -(0.7071 - 0.6) = -0.1071, so a ray from x = -2
        // travels about 1.8929.
        Assert.Equal(2f - (corner - 0.6f), hit.Distance, 4);
        Assert.Equal(-1f / MathF.Sqrt(2f), hit.Normal.X, 4);
        Assert.Equal(1f / MathF.Sqrt(2f), hit.Normal.Z, 4);

        // Straight at the corner.
        Assert.True(world.Physics.Raycast(new Vector3(-2f, 0f, 0f), Vector3.UnitX, out hit, 10f));
        Assert.Equal(2f - corner, hit.Distance, 4);

        // Through the corner of its axis-aligned bounds, but beside the diamond.
        Assert.False(world.Physics.Raycast(new Vector3(-1f, 0f, 0.2f), new Vector3(1f, 0f, 1f), out _, 10f));
        // The point (-0.6, 0, 0.6) is on the missed ray at 0.4 along x, which proves that the
        // bounds alone would have given a false hit.
        Assert.True(box.WorldBounds.Contains(new Vector3(-0.6f, 0f, 0.6f)));
    }

    [Fact]
    public void ScaleGrowsBoxesPerAxisAndSpheresByTheLargestAxis()
    {
        using World world = PhysicsScene.NewWorld();
        SphereCollider sphere = PhysicsScene.Sphere(world, "Ball", new Vector3(0f, 0f, 10f), 0.5f);
        // The axis of largest absolute scale counts: 0.5 * 3 = 1.5, so the ray enters at 10 - 1.5
        // = 8.5. Taking the signed maximum, 2, would give 9.
        sphere.Transform.LocalScale = new Vector3(1f, -3f, 2f);
        BoxCollider box = PhysicsScene.Box(world, "Crate", new Vector3(10f, 0f, 0f), Vector3.One);
        box.Center = new Vector3(0f, 0f, 1f);
        var parent = new GameObject("Stack", world);
        parent.Transform.LocalScale = new Vector3(1f, 1f, 4f);
        // Passing false keeps the box's local values, so the parent's scale applies to them:
        // centre z becomes 1 * 4 = 4 and depth becomes 4.
        box.Transform.SetParent(parent.Transform, false);

        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 20f));
        Assert.Equal(8.5f, hit.Distance, 4);

        // The box's centre and size are scaled by the parent too: it spans z in [2, 6].
        Assert.True(world.Physics.Raycast(new Vector3(10f, 0f, -5f), Vector3.UnitZ, out hit, 20f));
        Assert.Same(box, hit.Collider);
        // From z = -5 to the near face at z = 2.
        Assert.Equal(7f, hit.Distance, 4);
    }
}
