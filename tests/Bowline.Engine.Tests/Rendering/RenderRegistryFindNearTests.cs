/*
 * Compares RenderRegistry.FindNear with a plain walk over the registry's lists in a randomly
 * changing world. The test builds 8 roots and 80 objects, then 400 times changes some of them,
 * steps the world, and asks both sides about the same area. Change makes the edits, Make builds
 * objects at the start and as replacements, and Walk is the reference answer. Describe turns both
 * answers into sorted text so that they can be compared. One seeded Random drives all the choices,
 * so a failing seed can be run again.
 */
using System.Numerics;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;

namespace Bowline.Engine.Tests.Rendering;

public class RenderRegistryFindNearTests
{
    // The index must answer exactly what a walk over every registered renderer and text would,
    // whatever changed since the last question: moves of an object or a parent, new parents,
    // shapes, meshes rewritten in place, ground flags, font sizes, scales, objects disabled,
    // destroyed and made, long still spells (which file movers back into the cells), and the
    // excepted object that carries some of them.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void FindsWhatAWalkOverEveryRendererFinds(int seed)
    {
        using World world = RenderFixture.NewWorld();
        // Adding, removing or reordering a draw from this generator changes everything that
        // follows it, and so the cases that a seed covers.
        var random = new Random(seed);
        RenderRegistry registry = RenderRegistry.Of(world);
        // Two meshes shared by many renderers: rewriting one changes the bounds of objects that
        // were not touched themselves.
        var meshes = new[] { Box("A", 1f), Box("B", 3f) };
        var roots = new List<GameObject>();
        var objects = new List<GameObject>();
        for (int i = 0; i < 8; i++)
            roots.Add(new GameObject("Root" + i, world));
        for (int i = 0; i < 80; i++)
            objects.Add(Make(world, random, roots, meshes, i));

        var found = new List<RenderBox>();
        for (int step = 0; step < 400; step++)
        {
            // Still spells of 40 questions, so moving bodies settle and then move again.
            bool still = step % 100 is >= 50 and < 90;
            // Steps 50 to 89 of each hundred change nothing; the others make one to five changes.
            if (!still)
            {
                for (int n = random.Next(1, 6); n > 0; n--)
                    Change(world, random, roots, objects, meshes);
            }

            RenderFixture.Run(world, 1);
            var centre = new Vector3(random.Next(-40, 40), random.Next(-2, 4), random.Next(-40, 40));
            // At steps 0, 37, 74 and so on the area takes in the whole scene, so an object missing
            // from the index shows up wherever it is. Otherwise the reach is 1 to 19.
            float reach = step % 37 == 0 ? 5000f : random.Next(1, 20);
            var area = new Bounds(centre - new Vector3(reach), centre + new Vector3(reach));
            // About one question in three leaves nothing out; the rest leave out what hangs under
            // a random root.
            Transform? except = random.Next(3) == 0 ? null : roots[random.Next(roots.Count)].Transform;

            found.Clear();
            registry.FindNear(area, except, found);
            // The index has answered before Walk asks for any bounds in this step, so it gets no
            // help from the walk.
            Assert.Equal(Walk(registry, area, except), Describe(found));
        }
    }

    private static Mesh Box(string name, float size)
    {
        var mesh = new Mesh(name);
        SetBox(mesh, size);
        return mesh;
    }

    /// <summary>
    /// Two opposite corners are enough, since only the bounds count here. Size 1 gives a box from
    /// (-1, -1, -1) to (1, 0.5, 1). MarkChanged comes last, when both corners have their new
    /// values.
    /// </summary>
    private static void SetBox(Mesh mesh, float size)
    {
        mesh.Resize(2, 0);
        mesh.Vertices[0] = new Vector3(-size);
        mesh.Vertices[1] = new Vector3(size, size * 0.5f, size);
        mesh.MarkChanged();
    }

    /// <summary>
    /// About a third of the objects have no parent, and the rest hang under a random root, so their
    /// position is relative to it. One in four is a text; the others are renderers.
    /// </summary>
    private static GameObject Make(World world, Random random, List<GameObject> roots, Mesh[] meshes, int i)
    {
        GameObject go = random.Next(3) == 0 ? new GameObject("Loose" + i, world) : new GameObject("Child" + i, roots[random.Next(roots.Count)].Transform);
        go.Transform.LocalPosition = new Vector3(random.Next(-40, 40), random.Next(-2, 3), random.Next(-40, 40));
        if (random.Next(4) == 0)
        {
            go.AddComponent<TextMesh3D>().FontSize = 0.5f + random.Next(4);
        }
        else
        {
            MeshRenderer r = go.AddComponent<MeshRenderer>();
            switch (random.Next(4))
            {
                case 0:
                    r.Primitive = PrimitiveType.Cube;
                    break;
                case 1:
                    r.Mesh = meshes[random.Next(meshes.Length)];
                    break;
                case 2:
                    r.Primitive = PrimitiveType.Sphere;
                    r.IsGround = random.Next(2) == 0;
                    break;
                default:
                    // A renderer with neither mesh nor primitive has nothing to find until a later
                    // change gives it a shape.
                    break;
            }
        }

        return go;
    }

    /// <summary>
    /// Makes one random edit. An object has either a renderer or a text, so one of r and t is null,
    /// and a draw that does not fit the object changes nothing.
    /// </summary>
    private static void Change(World world, Random random, List<GameObject> roots, List<GameObject> objects, Mesh[] meshes)
    {
        GameObject go = objects[random.Next(objects.Count)];
        var somewhere = new Vector3(random.Next(-40, 40), random.Next(-2, 3), random.Next(-40, 40));
        MeshRenderer? r = go.GetComponent<MeshRenderer>();
        TextMesh3D? t = go.GetComponent<TextMesh3D>();
        switch (random.Next(12))
        {
            case 0:
                // Moving or turning a root shifts its children's world bounds without a call on
                // the children.
                roots[random.Next(roots.Count)].Transform.Position += new Vector3(random.Next(-6, 7), 0f, random.Next(-6, 7));
                break;
            case 1:
                roots[random.Next(roots.Count)].Transform.Rotation = Quaternion.CreateFromYawPitchRoll(random.Next(360), 0f, 0f);
                break;
            case 2:
                go.Transform.SetParent(random.Next(3) == 0 ? null : roots[random.Next(roots.Count)].Transform);
                break;
            case 3:
                go.Transform.LocalScale = new Vector3(0.5f + random.Next(4));
                break;
            case 4:
                if (r != null)
                    r.Mesh = random.Next(3) == 0 ? null : meshes[random.Next(meshes.Length)];
                else if (t != null)
                    t.FontSize = 0.5f + random.Next(6);
                break;
            case 5:
                if (r != null)
                    r.Primitive = random.Next(2) == 0 ? null : PrimitiveType.Cube;
                break;
            case 6:
                if (r != null)
                    r.IsGround = !r.IsGround;
                break;
            case 7:
                // Reaches all renderers that use this mesh, through the mesh alone.
                SetBox(meshes[random.Next(meshes.Length)], 0.5f + random.Next(5));
                break;
            case 8:
                go.SetActive(!go.ActiveSelf);
                break;
            case 9:
                world.Destroy(go);
                // A destroyed object must leave the list, or a later draw could pick it again. The
                // list then holds 79, so the replacement gets number 179, clear of the first 0 to
                // 79.
                objects.Remove(go);
                objects.Add(Make(world, random, roots, meshes, objects.Count + 100));
                break;
            case 10:
                // Switches the root on in about three of four draws, so its children are seldom
                // out of play for long.
                roots[random.Next(roots.Count)].SetActive(random.Next(4) != 0);
                break;
            default:
                go.Transform.Position = somewhere;
                break;
        }
    }

    /// <summary>
    /// Gives the expected answer without the index. It tests no active flag, so a disabled object
    /// is left out only if the registry's lists leave it out.
    /// </summary>
    private static List<string> Walk(RenderRegistry registry, Bounds area, Transform? except)
    {
        var found = new List<RenderBox>();
        foreach (MeshRenderer r in registry.MeshRenderers)
        {
            // Ground and shapeless renderers are no hits, even inside the area; texts have no such
            // rule.
            if (r.IsGround || (r.Mesh == null && r.Primitive == null))
                continue;
            Bounds b = r.GetWorldBounds();
            if (b.Intersects(area) && (except == null || !r.Transform.IsChildOf(except)))
                found.Add(new RenderBox(r, null, b));
        }

        foreach (TextMesh3D t in registry.Texts)
        {
            Bounds b = t.GetAnchorBounds();
            if (b.Intersects(area) && (except == null || !t.Transform.IsChildOf(except)))
                found.Add(new RenderBox(null, t, b));
        }

        return Describe(found);
    }

    /// <summary>
    /// Writes a name and a box for each hit. The box makes a stale position fail even when the
    /// right object was found. Sorting makes the order of hits irrelevant, and as duplicates stay
    /// in, an object reported twice fails too.
    /// </summary>
    private static List<string> Describe(List<RenderBox> found)
    {
        var names = new List<string>();
        foreach (RenderBox hit in found)
            names.Add($"{(hit.Renderer != null ? hit.Renderer.GameObject.Name : "text " + hit.Text!.GameObject.Name)} {hit.Box}");
        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
