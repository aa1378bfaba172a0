/*
 * Compares the physics world's ray and sphere queries with a plain loop over every collider, in a
 * large random scene. The scene mixes boxes and spheres, triggers and solids, three layers,
 * parented colliders and a few very large ones. Each round runs 400 rays and 400 spheres, then
 * moves, resizes and toggles things, so later rounds ask a world whose stored positions have to be
 * brought up to date. BruteRay and the overlap loop supply the expected answers from the same
 * colliders.
 */
using System.Numerics;
using Bowline.Engine.Physics;

namespace Bowline.Engine.Tests.Physics;

public class BroadPhaseTests
{
    /// <summary>The grid must never change an answer: queries agree with testing every collider.</summary>
    [Fact]
    public void QueriesAgreeWithTestingEveryColliderAsThingsMove()
    {
        using World world = PhysicsScene.NewWorld();
        // The fixed seed repeats the same scene and queries on each run, so a failing query can be
        // found again.
        var rng = new Random(7);
        var all = new List<Collider>();
        var segments = new List<GameObject>();
        for (int i = 0; i < 8; i++)
            segments.Add(new GameObject("Segment" + i, world));
        for (int i = 0; i < 600; i++)
        {
            Vector3 p = new(Range(rng, -30f, 30f), Range(rng, -2f, 4f), Range(rng, -20f, 200f));
            bool trigger = rng.Next(4) == 0;
            int layer = rng.Next(3);
            Collider c;
            if (rng.Next(2) == 0)
            {
                var size = new Vector3(Range(rng, 0.2f, 3f), Range(rng, 0.2f, 3f), Range(rng, 0.2f, 3f));
                c = PhysicsScene.Box(world, "B" + i, p, size, trigger, layer);
                // Rotation makes a box's axis-aligned extent larger than its size.
                c.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(Range(rng, 0f, 6.3f), Range(rng, 0f, 6.3f), Range(rng, 0f, 6.3f));
            }
            else
            {
                c = PhysicsScene.Sphere(world, "S" + i, p, Range(rng, 0.1f, 1.5f), trigger, layer);
            }

            // Some ride on road segments and move only with them.
            if (i % 3 == 0)
                c.Transform.SetParent(segments[rng.Next(segments.Count)].Transform, true);
            all.Add(c);
        }

        // A road floor and long side walls: too large for cells.
        all.Add(PhysicsScene.Box(world, "Floor", new Vector3(0f, -3f, 90f), new Vector3(60f, 1f, 240f)));
        all.Add(PhysicsScene.Box(world, "WallL", new Vector3(-31f, 0f, 90f), new Vector3(1f, 6f, 240f), layer: 1));

        // Hits are read back up to count, so this must hold the largest overlap; with more
        // colliders or bigger radii it may need to grow.
        var results = new Collider[64];
        var expected = new HashSet<Collider>();
        for (int round = 0; round < 3; round++)
        {
            for (int q = 0; q < 400; q++)
            {
                Vector3 o = new(Range(rng, -40f, 40f), Range(rng, -4f, 6f), Range(rng, -40f, 220f));
                // One query in ten goes straight down and one straight along Z, so rays with zero
                // components are covered as well; the rest are random and not of unit length.
                Vector3 d = q % 10 == 0 ? new Vector3(0f, -1f, 0f)
                    : q % 10 == 1 ? new Vector3(0f, 0f, 1f)
                    : new Vector3(Range(rng, -1f, 1f), Range(rng, -0.3f, 0.3f), Range(rng, -1f, 1f));
                float max = q % 3 == 0 ? float.PositiveInfinity : Range(rng, 0f, 80f);
                // Every fourth query sees a single layer out of 0 to 2, the others see all layers.
                int mask = q % 4 == 0 ? 1 << rng.Next(3) : ~0;
                var triggers = (QueryTriggerInteraction)(q % 3);

                bool got = world.Physics.Raycast(o, d, out RaycastHit hit, max, mask, triggers);
                bool want = BruteRay(all, o, d, max, mask, triggers != QueryTriggerInteraction.Ignore, out float wantDistance);
                // Hit or miss and the distance are compared, not the collider, so two surfaces at
                // the same distance pass with either one reported.
                Assert.Equal(want, got);
                if (want)
                    Assert.Equal(wantDistance, hit.Distance, 3);

                float radius = Range(rng, 0f, 6f);
                int count = world.Physics.OverlapSphereNonAlloc(o, radius, results, mask, triggers);
                expected.Clear();
                foreach (Collider c in all)
                {
                    // The same rules as BruteRay: active and enabled, on a layer in the mask, and
                    // triggers left out only under Ignore.
                    if (c.IsActiveAndEnabled && (mask & (1 << c.Layer)) != 0 && (!c.IsTrigger || triggers != QueryTriggerInteraction.Ignore) && c.OverlapsSphere(o, radius))
                        expected.Add(c);
                }

                // The order of results is left open; the count must match and each hit must be an
                // expected one.
                Assert.Equal(expected.Count, count);
                for (int i = 0; i < count; i++)
                    Assert.Contains(results[i], expected);
            }

            // Move segments, and move, resize and disable a share of the colliders between rounds.
            foreach (GameObject segment in segments)
                segment.Transform.Position += new Vector3(Range(rng, -10f, 10f), 0f, Range(rng, -60f, 60f));
            foreach (Collider c in all)
            {
                // Of ten rolls, 0 to 2 move a collider, 3 triples a sphere's radius and 4 flips
                // Enabled, so one that was switched off can come back in a later round.
                int roll = rng.Next(10);
                if (roll < 3)
                    c.Transform.Position += new Vector3(Range(rng, -20f, 20f), Range(rng, -1f, 1f), Range(rng, -40f, 40f));
                else if (roll == 3 && c is SphereCollider s)
                    s.Radius *= 3f;
                else if (roll == 4)
                    c.Enabled = !c.Enabled;
            }
        }
    }

    /// <summary>
    /// Finds the nearest hit by asking each eligible collider in turn. On a miss it returns false
    /// and distance stays at infinity.
    /// </summary>
    private static bool BruteRay(List<Collider> all, Vector3 o, Vector3 d, float max, int mask, bool triggers, out float distance)
    {
        distance = float.PositiveInfinity;
        bool any = false;
        foreach (Collider c in all)
        {
            if (!c.IsActiveAndEnabled || (mask & (1 << c.Layer)) == 0 || (c.IsTrigger && !triggers))
                continue;
            if (c.Raycast(o, d, max, out float t, out _) && t < distance)
            {
                distance = t;
                any = true;
            }
        }

        return any;
    }

    /// <summary>
    /// Each call takes one number from rng, so adding, removing or reordering calls changes the
    /// rest of the scene and all later queries.
    /// </summary>
    private static float Range(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);
}
