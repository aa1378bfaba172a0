/*
 * Checks sphere overlap queries and the contact step of the physics world against small scenes
 * built through PhysicsScene. Each test makes its own World, fills it with colliders, passes a
 * caller-owned result array to OverlapSphereNonAlloc and judges the returned count and the filled
 * slots. The last test drives stepping, raycasts and overlaps together through a local Frame
 * function, first to warm up and then under AllocationMeter.
 */
using System.Numerics;
using Bowline.Engine.Physics;
using Bowline.Tests;

namespace Bowline.Engine.Tests.Physics;

public class OverlapSphereTests
{
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(10, 5)]
    [InlineData(0, 0)]
    public void WritesAtMostTheBufferLength(int length, int expected)
    {
        using World world = PhysicsScene.NewWorld();
        // The five spheres sit at x = 0, 0.5, 1, 1.5 and 2, all well inside a query of radius 2
        // around x = 1, so the buffer length alone decides whether fewer than five are reported.
        for (int i = 0; i < 5; i++)
            PhysicsScene.Sphere(world, "Enemy" + i, new Vector3(i * 0.5f, 0f, 0f), 0.5f);
        PhysicsScene.Sphere(world, "Away", new Vector3(30f, 0f, 0f), 0.5f);
        var results = new Collider[length];

        int count = world.Physics.OverlapSphereNonAlloc(new Vector3(1f, 0f, 0f), 2f, results);

        Assert.Equal(expected, count);
        // A collider written twice would keep the count right but fail here.
        Assert.Equal(count, results.Take(count).Distinct().Count());
        Assert.All(results.Take(count), c => Assert.StartsWith("Enemy", c.Name));
    }

    [Fact]
    public void FiltersByLayerAndTriggerAndTouchesBoxesExactly()
    {
        using World world = PhysicsScene.NewWorld();
        BoxCollider box = PhysicsScene.Box(world, "Box", new Vector3(3f, 0f, 0f), Vector3.One, layer: 8);
        // Turning the box brings its nearest point from x = 2.5 to about 2.293, so a hit at radius
        // 2.35 proves that the rotation is used, and the miss at 2.25 rules out a looser bounding
        // sphere.
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        PhysicsScene.Sphere(world, "Trigger", Vector3.Zero, 0.5f, trigger: true);
        var results = new Collider[8];

        // The diamond's corner is at x = 3 - 0.707; the sphere reaches x = 2.25.
        Assert.Equal(1, world.Physics.OverlapSphereNonAlloc(Vector3.Zero, 2.25f, results));
        Assert.Equal(2, world.Physics.OverlapSphereNonAlloc(Vector3.Zero, 2.35f, results));
        Assert.Equal(1, world.Physics.OverlapSphereNonAlloc(Vector3.Zero, 2.35f, results, ~0, QueryTriggerInteraction.Ignore));
        Assert.Same(box, results[0]);
        // The mask drops layer 8, which holds the box, and Ignore drops the trigger, so nothing is
        // left.
        Assert.Equal(0, world.Physics.OverlapSphereNonAlloc(Vector3.Zero, 2.35f, results, ~(1 << 8), QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void QueriesAndContactsAllocateNothingOnceWarm()
    {
        using World world = PhysicsScene.NewWorld();
        SphereCollider player = PhysicsScene.Player(world, Vector3.Zero);
        // The recorder appends to lists on each callback, and their growth would show up as
        // allocation; a counter takes its place.
        world.DestroyComponentImmediate(player.GetComponent<TriggerRecorder>()!);
        TriggerCounter counter = player.GameObject.AddComponent<TriggerCounter>();
        var movers = new List<Collider>();
        for (int i = 0; i < 200; i++)
        {
            // Even indexes are boxes, triggers just where i is also divisible by 3 (0, 6, 12), so
            // solid boxes remain to give collisions as well as trigger contacts.
            movers.Add(i % 2 == 0
                ? PhysicsScene.Box(world, "B" + i, new Vector3(i % 20, 0f, i / 20 * 3f), Vector3.One, trigger: i % 3 == 0)
                : PhysicsScene.Sphere(world, "S" + i, new Vector3(i % 20, 0f, i / 20 * 3f), 0.5f, trigger: true));
        }

        var results = new Collider[16];
        using World.Scope scope = world.MakeCurrent();

        void Frame(int f)
        {
            // The player sweeps back and forth through triggers; some colliders change cells.
            player.Transform.Position = new Vector3(f % 20, 0f, f % 30);
            // Even frames add 5 and odd frames take it back, so a run of 100 frames brings these
            // movers back to where they began and the batches repeat the same work.
            for (int i = 0; i < movers.Count; i += 7)
                movers[i].Transform.Position += new Vector3(f % 2 == 0 ? 5f : -5f, 0f, 0f);
            world.Physics.Step();
            for (int r = 0; r < 50; r++)
            {
                world.Physics.Raycast(new Vector3(r % 20, 0.2f, -5f), new Vector3(0.1f, 0f, 1f), out _, 200f);
                world.Physics.OverlapSphereNonAlloc(new Vector3(r % 20, 0f, r), 2f, results);
            }
        }

        for (int f = 0; f < 100; f++)
            Frame(f);
        // Taken after warm-up, so the later checks prove that the measured frames did real contact
        // work and did not reach zero allocation by doing nothing.
        int entersBefore = counter.Enters;
        int exitsBefore = counter.Exits;
        int staysBefore = counter.Stays;
        int collisionsBefore = counter.CollisionEnters + counter.CollisionStays + counter.CollisionExits;
        long allocated = AllocationMeter.LeastPerBatch(() =>
        {
            for (int f = 0; f < 100; f++)
                Frame(f);
        });

        Assert.Equal(0, allocated);
        Assert.True(counter.Enters > entersBefore && counter.Exits > exitsBefore, "the measured frames began and ended contacts");
        Assert.True(counter.Stays > staysBefore, "the measured frames reported lasting contacts");
        Assert.True(counter.CollisionEnters + counter.CollisionStays + counter.CollisionExits > collisionsBefore, "the measured frames reported collisions with the solid boxes");
    }
}
