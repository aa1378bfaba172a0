/*
 * Fills a world with a fixed demonstration scene. Build makes the world current, then creates
 * objects one after another and ends by calling BuildUi for the canvas. The private helpers create
 * one object with its drawing component and set the common properties; most return it, so the
 * caller can set rotation, pivot or fill afterwards. Nothing is kept here, since the world holds
 * the result, and no check is made for an earlier call. The circling orb gets its movement from
 * DemoSpinner, which runs as the world steps.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Engine.Splines;
using Bowline.Engine.UI;

namespace Bowline.Desktop.Demo;

/// <summary>
/// A small scene built in code that exercises the host's drawing: a lit ground and road, a red
/// cube in the middle, shapes left and right, a dissolving and a see-through object, particles, a
/// trail, a line, scene text and a UI panel with rich text, fills and a button.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// The scope opened first lasts until the method returns, so BuildUi also runs with this world
    /// current, and it is closed even when a step throws.
    /// </summary>
    public static void Build(World world)
    {
        using World.Scope scope = world.MakeCurrent();

        GameObject camGo = world.CreateGameObject("Camera");
        camGo.Transform.Position = new Vector3(0f, 5f, -9f);
        // The position has to be set before this, because the view direction runs from it to the
        // target. The target is the red cube's centre, 14 units ahead and 4 below, so the camera
        // looks down by about 16 degrees.
        camGo.Transform.LookAt(new Vector3(0f, 1f, 5f));
        Camera cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClip = 150f;
        cam.SkyGradient = true;
        cam.SkyTopColor = new Color(0.32f, 0.58f, 0.93f);
        cam.SkyBottomColor = new Color(0.86f, 0.92f, 0.98f);
        cam.FogEnabled = true;
        // Same colour as the bottom of the sky, so distant ground fades into the horizon without
        // an edge. Change the two together.
        cam.FogColor = new Color(0.86f, 0.92f, 0.98f);
        cam.FogStart = 30f;
        // The road ends at z 100, about 109 units from the camera at z -9, so its end is nearly
        // lost in fog and still inside the far clip of 150.
        cam.FogEnd = 110f;

        GameObject sun = world.CreateGameObject("Sun");
        sun.Transform.Rotation = Quaternion.Normalize(Quat.Euler(new Vector3(50f, -30f, 0f)));
        sun.AddComponent<Light>().AmbientColor = new Color(0.45f, 0.48f, 0.55f);

        // The ground's scale of 60 by 120 over a texture scale of 20 by 40 gives 3 on both axes,
        // so the checks stay square. Resize one and the other must follow in proportion.
        var grass = new Material("Grass", new Color(0.42f, 0.7f, 0.36f))
        {
            Texture = Texture.Checker("GrassChecker", 64, 2, new Color(1f, 1f, 1f), new Color(0.9f, 0.95f, 0.88f)),
            TextureScale = new Vector2(20f, 40f),
        };
        Renderer(world, "Ground", PrimitiveType.Plane, new Vector3(0f, 0f, 30f), new Vector3(60f, 1f, 120f), grass);

        GameObject road = world.CreateGameObject("Road");
        SplineComputer spline = road.AddComponent<SplineComputer>();
        // The height of 0.02 keeps the road just above the ground at y 0; surfaces at the same
        // height would flicker against each other.
        spline.SetPoints(new[]
        {
            new SplinePoint(new Vector3(0f, 0.02f, -6f), 4f),
            new SplinePoint(new Vector3(0f, 0.02f, 10f), 4f),
            new SplinePoint(new Vector3(5f, 0.02f, 30f), 4f),
            new SplinePoint(new Vector3(-4f, 0.02f, 60f), 4f),
            new SplinePoint(new Vector3(0f, 0.02f, 100f), 4f),
        });
        SplineMeshGenerator gen = road.AddComponent<SplineMeshGenerator>();
        gen.Thickness = 0.1f;
        // Builds the mesh at once, since gen.Mesh is read just below. The spline points and the
        // thickness must be set by now to be part of it.
        gen.RebuildImmediate();
        MeshRenderer roadRenderer = road.AddComponent<MeshRenderer>();
        roadRenderer.Mesh = gen.Mesh;
        roadRenderer.Material = new Material("Road", Color.White)
        {
            Texture = Texture.Stripes("RoadStripes", 64, 64, 8, new Color(0.35f, 0.36f, 0.4f), new Color(0.42f, 0.43f, 0.47f)),
            TextureScale = new Vector2(1f, 0.25f),
        };

        Renderer(world, "RedCube", PrimitiveType.Cube, new Vector3(0f, 1f, 5f), new Vector3(1.6f, 1.6f, 1.6f), new Material("Red", new Color(0.9f, 0.12f, 0.1f)))
            .Transform.Rotation = Quat.Euler(new Vector3(0f, 25f, 0f));
        Renderer(world, "LeftSphere", PrimitiveType.Sphere, new Vector3(-4f, 1f, 6f), new Vector3(1.5f, 1.5f, 1.5f), new Material("Blue", new Color(0.2f, 0.45f, 0.95f)));
        Renderer(world, "RightCylinder", PrimitiveType.Cylinder, new Vector3(4f, 1f, 6f), new Vector3(1.2f, 2f, 1.2f), new Material("Yellow", new Color(0.98f, 0.8f, 0.15f)));
        Renderer(world, "Cone", PrimitiveType.Cone, new Vector3(-7f, 0.75f, 12f), new Vector3(1.5f, 1.5f, 1.5f), new Material("Orange", new Color(1f, 0.55f, 0.15f)));
        Renderer(world, "Capsule", PrimitiveType.Capsule, new Vector3(7f, 1f, 12f), new Vector3(0.8f, 0.8f, 0.8f), new Material("Purple", new Color(0.6f, 0.35f, 0.85f)));
        Renderer(world, "Torus", PrimitiveType.Torus, new Vector3(0f, 3f, 12f), new Vector3(3f, 3f, 3f), new Material("Gold", new Color(1f, 0.78f, 0.2f)) { Emission = new Color(0.15f, 0.1f, 0f) })
            .Transform.Rotation = Quat.Euler(new Vector3(90f, 0f, 0f));

        var dissolve = new Material("Dissolve", new Color(0.3f, 0.9f, 0.8f));
        // The value is set by its name as a string, so the compiler will not catch a misspelling.
        dissolve.SetFloat("_DissolveValue", 0.55f);
        Renderer(world, "Dissolving", PrimitiveType.Cube, new Vector3(-3f, 1f, 14f), new Vector3(2f, 2f, 2f), dissolve);
        // The centre height is half the vertical scale, 1.2 for 2.4, which stands a unit-high cube
        // on the ground. The alpha of 0.45 needs the transparent mode to show as see-through.
        Renderer(world, "Glass", PrimitiveType.Cube, new Vector3(3f, 1.2f, 14f), new Vector3(2f, 2.4f, 0.4f), new Material("Glass", new Color(0.6f, 0.85f, 1f, 0.45f)) { RenderMode = RenderMode.Transparent });

        GameObject spinner = world.CreateGameObject("Spinner");
        DemoSpinner spin = spinner.AddComponent<DemoSpinner>();
        // No position is given to the object because DemoSpinner overwrites it on each update.
        // With the default speed of 1.5 radians a second a lap takes about 4.2 seconds, and the
        // height swings between 2.2 and 3.0, clear of the cube below.
        spin.Center = new Vector3(0f, 2.6f, 5f);
        spin.Radius = 2.4f;
        MeshRenderer orb = spinner.AddComponent<MeshRenderer>();
        orb.Primitive = PrimitiveType.Sphere;
        orb.Material = new Material("Orb", Color.White) { Emission = new Color(0.5f, 0.5f, 0.2f) };
        spinner.Transform.LocalScale = new Vector3(0.35f, 0.35f, 0.35f);
        TrailRenderer trail = spinner.AddComponent<TrailRenderer>();
        trail.Width = 0.25f;
        trail.Time = 0.6f;
        trail.Color = new Color(1f, 0.9f, 0.4f, 0.9f);

        GameObject fx = world.CreateGameObject("Sparks");
        fx.Transform.Position = new Vector3(-4f, 2f, 6f);
        // Turns the object's local +Z axis straight up.
        fx.Transform.Rotation = Quat.Euler(new Vector3(-90f, 0f, 0f));
        ParticleSystem ps = fx.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Cone;
        // With lifetimes of 0.8 to 1.4 seconds, 40 sparks a second keep roughly 32 to 56 alive
        // once the effect has settled.
        ps.EmissionRate = 40f;
        ps.StartSpeedMin = 2f;
        ps.StartSpeedMax = 4f;
        ps.StartLifetimeMin = 0.8f;
        ps.StartLifetimeMax = 1.4f;
        ps.StartSizeMin = 0.15f;
        ps.StartSizeMax = 0.3f;
        ps.StartColor = new Color(1f, 0.85f, 0.3f);
        ps.ColorOverLifetime = true;
        // The zero alpha makes sparks fade out instead of vanishing at full strength; it relies on
        // ColorOverLifetime being on.
        ps.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
        ps.Gravity = new Vector3(0f, -4f, 0f);
        ps.PlayOnAwake = true;

        GameObject aim = world.CreateGameObject("AimLine");
        LineRenderer line = aim.AddComponent<LineRenderer>();
        line.Width = 0.08f;
        line.Color = new Color(1f, 1f, 1f, 0.8f);
        // The last point is 0.8 in front of the cube's centre, half its size of 1.6, so the line
        // ends at about its near face. Move it along with the cube.
        line.SetPositions(new[] { new Vector3(-1.5f, 0.3f, 0f), new Vector3(-0.5f, 1.2f, 3f), new Vector3(0f, 1.5f, 4.2f) });

        Label(world, "Bowline", new Vector3(0f, 3.6f, 5f), 0.9f, Color.White);
        Label(world, "x2", new Vector3(4f, 2.8f, 6f), 0.7f, new Color(0.4f, 1f, 0.5f));

        BuildUi(world);
    }

    /// <summary>
    /// Leaves the rotation as created and returns the object, so a caller can chain a rotation onto
    /// the call.
    /// </summary>
    private static GameObject Renderer(World world, string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material)
    {
        GameObject go = world.CreateGameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Primitive = type;
        r.Material = material;
        return go;
    }

    private static void Label(World world, string text, Vector3 position, float size, Color color)
    {
        GameObject go = world.CreateGameObject("Label " + text);
        go.Transform.Position = position;
        TextMesh3D t = go.AddComponent<TextMesh3D>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        // Scales with the text so that outlines look alike at any size: 0.9 gives 0.054.
        t.OutlineWidth = size * 0.06f;
    }

    private static void BuildUi(World world)
    {
        GameObject canvasGo = world.CreateGameObject("Canvas");
        Canvas canvas = canvasGo.AddComponent<Canvas>();
        // The positions and sizes below are chosen for this 1920 by 1080 layout.
        canvas.ReferenceResolution = new Vector2(1920f, 1080f);

        Image panel = UiImage(world, canvasGo.Transform, "TopLeftPanel", new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(520f, 200f), new Color(0.08f, 0.1f, 0.16f, 0.78f));
        panel.CornerRadius = 24f;
        // Matches the top-left anchor, so the offset of (40, -40) places the panel's own corner 40
        // in from both canvas edges.
        panel.RectTransform.Pivot = new Vector2(0f, 1f);

        Text money = UiText(world, panel.Transform, "Money", "<sprite=0> 1,250  <color=#FFD24A>+75</color>", 54f);
        money.RectTransform.Stretch(28f, 28f, 20f, 110f);
        money.Alignment = TextAnchor.MiddleLeft;

        Image barBack = UiImage(world, panel.Transform, "BarBack", new Vector2(0f, 0f), new Vector2(28f, 30f), new Vector2(460f, 44f), new Color(0f, 0f, 0f, 0.5f));
        barBack.RectTransform.Pivot = Vector2.Zero;
        barBack.CornerRadius = 12f;
        // Has the same size as its background, and the fill amount does the shortening: 0.62 of
        // 460 shows about 285. Show progress through FillAmount, and keep both sizes equal.
        Image bar = UiImage(world, barBack.Transform, "Bar", new Vector2(0f, 0f), Vector2.Zero, new Vector2(460f, 44f), new Color(0.3f, 0.85f, 0.4f));
        bar.RectTransform.Pivot = Vector2.Zero;
        bar.FillMethod = ImageFillMethod.Horizontal;
        bar.FillAmount = 0.62f;
        Text level = UiText(world, barBack.Transform, "Level", "LEVEL 3", 30f);
        level.RectTransform.Stretch();

        // With the pivot at its centre, an offset of 110 less half the size of 140 leaves a margin
        // of 40, the same as the panel's.
        Image timer = UiImage(world, canvasGo.Transform, "Timer", new Vector2(1f, 1f), new Vector2(-110f, -110f), new Vector2(140f, 140f), new Color(1f, 0.75f, 0.2f));
        timer.FillMethod = ImageFillMethod.Radial360;
        timer.FillOrigin = 2;
        timer.FillAmount = 0.7f;

        Image button = UiImage(world, canvasGo.Transform, "PlayButton", new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(420f, 120f), new Color(0.2f, 0.6f, 1f));
        button.CornerRadius = 40f;
        button.OutlineWidth = 5f;
        button.OutlineColor = new Color(0.05f, 0.2f, 0.45f);
        button.GameObject.AddComponent<Button>();
        Text play = UiText(world, button.Transform, "PlayLabel", "TAP TO PLAY", 52f);
        play.RectTransform.Stretch();
        play.OutlineWidth = 3f;
        play.OutlineColor = new Color(0.05f, 0.2f, 0.45f);
    }

    /// <summary>
    /// Anchors to a single point, so the size delta is the image's actual size. The pivot is not
    /// set here; callers that place by a corner set it afterwards.
    /// </summary>
    private static Image UiImage(World world, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        GameObject go = world.CreateGameObject(name, parent);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.SetAnchors(anchor);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        Image image = go.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Sets no anchors, position or size, so the caller must lay the text out; each caller here
    /// does so with Stretch, which ties it to its parent.
    /// </summary>
    private static Text UiText(World world, Transform parent, string name, string value, float size)
    {
        GameObject go = world.CreateGameObject(name, parent);
        go.AddComponent<RectTransform>();
        Text t = go.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = Color.White;
        return t;
    }
}
