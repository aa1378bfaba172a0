using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;
using Bowline.Engine.Rope;
using Bowline.Engine.Splines;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;
using Bowline.Game.Runner;

namespace Bowline.Game.MiniGames;

/// <summary>
/// Builds the mini-game objects with their models: rope spools, the belt and station, the
/// entry gate, the bow creator platforms and the rope mini-game laid out on its road.
/// </summary>
public static class MiniGameModels
{
    public const float StationSideMargin = 2f;
    public const float PlatformStartZ = 3f;
    private const float BadgeRadius = 0.35f;

    /// <summary>Height of a spool's rope stack below its top; the part under the road or the belt is hidden by them.</summary>
    private const float RopeStackDepth = 2.2f;

    /// <summary>How far a badge's face leans back, in degrees, so it looks up at the mini-game camera.</summary>
    private const float BadgeLean = 35f;

    private static readonly ConfigCurve SpokeTiltCurve = new(new Vector2(0f, 0f), new Vector2(0.25f, 1f), new Vector2(0.5f, 0f), new Vector2(0.75f, 1f), new Vector2(1f, 0f));

    /// <summary>A rope spool: a spinning reel with rings and spokes, a rope coil that rises with the fill, and its number.</summary>
    public static RopeMiniGameItem BuildRopeItem(World world, Transform? parent, bool isTurningClockwise)
    {
        MiniGameMaterials mats = MiniGameMaterials.Of(world);
        GameObject root = world.CreateGameObject("RopeItem", parent);
        root.Layer = TagsAndLayers.MiniGameItemLayerIndex;
        root.AddComponent<RunnerLevelObjectTransform>();
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.6f, 2.4f, 1.6f);

        GameObject outer = world.CreateGameObject("Spool", root.Transform);
        GameObject reel = world.CreateGameObject("Reel", outer.Transform);
        ModelParts.Part(reel.Transform, "Core", PrimitiveType.Cylinder, mats.Get(GameColors.BowWood), new Vector3(0f, 1.2f, 0f), new Vector3(0.5f, 2f, 0.5f));
        ModelParts.Part(reel.Transform, "RingLow", PrimitiveType.Torus, mats.Get(GameColors.Rope), new Vector3(0f, 0.3f, 0f), new Vector3(1.4f, 1.4f, 1.4f));
        ModelParts.Part(reel.Transform, "RingHigh", PrimitiveType.Torus, mats.Get(GameColors.Rope), new Vector3(0f, 2.1f, 0f), new Vector3(1.4f, 1.4f, 1.4f));
        var spokes = new Transform[4];
        for (int i = 0; i < spokes.Length; i++)
        {
            GameObject spoke = world.CreateGameObject("Spoke" + i, reel.Transform);
            spoke.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
            spoke.Transform.LocalRotation = Quat.Euler(0f, i * 90f, 0f);
            ModelParts.Part(spoke.Transform, "Bar", PrimitiveType.Cube, mats.Get(GameColors.BowGrip), new Vector3(0.35f, 0f, 0f), new Vector3(0.7f, 0.08f, 0.12f));
            spokes[i] = spoke.Transform;
        }

        // The coil is a stack of wound rope whose top is the rope object: as the rope rises with the
        // fill the stack grows from the ground, and a collected spool rides the belt as a stack of
        // rope standing on it rather than a disc floating where the reel was.
        GameObject rope = world.CreateGameObject("RopeCoil", root.Transform);
        ModelParts.Part(rope.Transform, "Coil", PrimitiveType.Cylinder, mats.Get(GameColors.Rope), new Vector3(0f, -RopeStackDepth / 2f, 0f), new Vector3(0.95f, RopeStackDepth, 0.95f));

        GameObject label = world.CreateGameObject("Progress", root.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        TextMesh3D text = label.AddComponent<TextMesh3D>();
        text.Color = GameColors.UiText;
        text.OutlineColor = GameColors.UiTextDark;
        text.OutlineWidth = 0.05f;
        text.FontSize = 0.9f;

        RopeMiniGameItemFeedbackProvider feedback = root.AddComponent<RopeMiniGameItemFeedbackProvider>();
        feedback.targetsVisual = spokes;
        feedback.targetVisualParent = reel.Transform;
        feedback.ropeTransform = rope.Transform;
        feedback.targetOuterParent = outer.Transform;
        feedback.boxCollider = box;
        feedback.isTurningClockwise = isTurningClockwise;
        feedback.activeAngularCurve = SpokeTiltCurve;
        feedback.minHeight = 0.45f;
        feedback.maxHeight = 1.95f;

        // The spool stands on the item's own road place, so the hit box sits on it too.
        feedback.hitBoxCenter = new Vector3(0f, 1.2f, 0f);

        RopeMiniGameItem item = root.AddComponent<RopeMiniGameItem>();
        item.progressText = text;
        item.feedbackProvider = feedback;
        return item;
    }

    /// <summary>
    /// What makes the station read as a machine: a steel base, corner posts, a hazard-striped
    /// frame round the intake the belt feeds, a chimney, two gauges and a lamp on the roof.
    /// </summary>
    private static void BuildMachineDetails(Transform root, MiniGameMaterials mats)
    {
        Material steel = mats.Get(GameColors.BeltFrame);
        Material dark = mats.Get(GameColors.UiTextDark);
        Material hazard = mats.Get(GameColors.Money);
        ModelParts.Part(root, "Base", PrimitiveType.Cube, steel, new Vector3(0f, 0.08f, 0f), new Vector3(2.4f, 0.16f, 2.4f));
        for (int x = -1; x <= 1; x += 2)
        {
            for (int z = -1; z <= 1; z += 2)
                ModelParts.Part(root, "CornerPost", PrimitiveType.Cube, steel, new Vector3(x * 1.02f, 1.25f, z * 1.02f), new Vector3(0.16f, 2.5f, 0.16f));
        }

        // The intake's frame: yellow and dark blocks in turn, round the mouth on the belt's side.
        for (int i = 0; i < 6; i++)
        {
            float x = -0.75f + i * 0.3f;
            ModelParts.Part(root, "IntakeTop", PrimitiveType.Cube, i % 2 == 0 ? hazard : dark, new Vector3(x, 1.12f, -1.08f), new Vector3(0.3f, 0.14f, 0.1f));
        }

        for (int side = -1; side <= 1; side += 2)
        {
            ModelParts.Part(root, "IntakeSide", PrimitiveType.Cube, hazard, new Vector3(side * 0.78f, 0.6f, -1.08f), new Vector3(0.14f, 0.9f, 0.1f));
            // A gauge on each flank: a white dial with a dark needle.
            Transform gauge = ModelParts.Pivot(root, "Gauge", new Vector3(side * 1.03f, 1.7f, -0.35f), Quat.AngleAxis(90f, Vec.Forward));
            ModelParts.Part(gauge, "Dial", PrimitiveType.Cylinder, mats.Get(GameColors.UiText), Vector3.Zero, new Vector3(0.45f, 0.05f, 0.45f));
            ModelParts.Part(gauge, "Needle", PrimitiveType.Cube, dark, new Vector3(0.06f, side * 0.03f, 0.06f), new Vector3(0.2f, 0.02f, 0.04f), Quat.AngleAxis(40f, Vec.Up));
        }

        ModelParts.Part(root, "Chimney", PrimitiveType.Cylinder, steel, new Vector3(0.55f, 2.75f, 0.5f), new Vector3(0.35f, 0.9f, 0.35f));
        ModelParts.Part(root, "ChimneyRim", PrimitiveType.Cylinder, dark, new Vector3(0.55f, 3.22f, 0.5f), new Vector3(0.45f, 0.08f, 0.45f));
        var lamp = new Material("StationLamp", GameColors.GateNegative.WithAlpha(1f)) { Emission = GameColors.GateNegative.WithAlpha(1f) };
        ModelParts.Part(root, "Lamp", PrimitiveType.Sphere, lamp, new Vector3(-0.5f, 2.55f, -0.5f), new Vector3(0.3f));
        ModelParts.Part(root, "LampFoot", PrimitiveType.Cylinder, steel, new Vector3(-0.5f, 2.42f, -0.5f), new Vector3(0.26f, 0.06f, 0.26f));
    }

    /// <summary>The consume station (a dark cover that dissolves off a glowing core) with its belt running back along -Z.</summary>
    public static ItemConsumeStation BuildStation(World world, Transform parent, Vector3 localPosition)
    {
        MiniGameMaterials mats = MiniGameMaterials.Of(world);
        GameObject root = world.CreateGameObject("ItemConsumeStation", parent);
        root.Transform.SetLocalPositionAndRotation(localPosition, Quaternion.Identity);

        var glow = new Material("StationGlow", GameColors.EndingGlow) { Emission = GameColors.EndingGlow };
        ModelParts.Part(root.Transform, "Core", PrimitiveType.Cube, glow, new Vector3(0f, 1.2f, 0f), new Vector3(1.8f, 2.2f, 1.8f));
        MeshRenderer cover = ModelParts.Part(root.Transform, "Cover", PrimitiveType.Cube, mats.Get(GameColors.StationCover), new Vector3(0f, 1.2f, 0f), new Vector3(2f, 2.4f, 2f));
        ModelParts.Part(root.Transform, "Mouth", PrimitiveType.Cube, mats.Get(GameColors.UiTextDark), new Vector3(0f, 0.6f, -1.05f), new Vector3(1.4f, 0.9f, 0.1f));
        BuildMachineDetails(root.Transform, mats);
        GameObject consume = world.CreateGameObject("ConsumePoint", root.Transform);
        consume.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);

        GameObject beltObject = world.CreateGameObject("ConveyorBelt", root.Transform);
        beltObject.Transform.LocalPosition = new Vector3(0f, 0.3f, -1f);
        SplineComputer spline = beltObject.AddComponent<SplineComputer>();
        spline.SetPoints(new[] { new SplinePoint(Vector3.Zero, 1.4f), new SplinePoint(new Vector3(0f, 0f, -1f), 1.4f) }, SplineSpace.Local);
        SplineMeshGenerator mesh = beltObject.AddComponent<SplineMeshGenerator>();
        mesh.Uv0Mode = SplineUvMode.Clip;
        mesh.Thickness = 0.15f;
        MeshRenderer beltRenderer = beltObject.AddComponent<MeshRenderer>();
        beltRenderer.Mesh = mesh.Mesh;
        // The texture runs backwards along the belt, so the scrolling offset carries the slats
        // toward the station, the way the items ride.
        beltRenderer.Material = new Material("Belt", Color.White) { Texture = mats.BeltSlats(), TextureScale = new Vector2(1f, -1f) };
        // The belt runs low along the road for the whole mini-game: ground the camera looks down on.
        beltRenderer.IsGround = true;

        // A steel frame under the rubber, a little wider, so the belt reads as a machine and not a slab.
        GameObject frameObject = world.CreateGameObject("BeltFrame", root.Transform);
        frameObject.Transform.LocalPosition = beltObject.Transform.LocalPosition;
        SplineComputer frameSpline = frameObject.AddComponent<SplineComputer>();
        frameSpline.SetPoints(new[] { new SplinePoint(Vector3.Zero, 1.9f), new SplinePoint(new Vector3(0f, 0f, -1f), 1.9f) }, SplineSpace.Local);
        SplineMeshGenerator frameMesh = frameObject.AddComponent<SplineMeshGenerator>();
        frameMesh.Offset = -0.04f;
        frameMesh.Thickness = 0.34f;
        MeshRenderer frameRenderer = frameObject.AddComponent<MeshRenderer>();
        frameRenderer.Mesh = frameMesh.Mesh;
        frameRenderer.Material = mats.Get(GameColors.BeltFrame);
        frameRenderer.IsGround = true;

        ConveyorBelt belt = beltObject.AddComponent<ConveyorBelt>();
        belt.splineComputer = spline;
        belt.splineMesh = mesh;
        belt.beltMesh = beltRenderer;
        belt.frameSpline = frameSpline;

        ItemConsumeStation station = root.AddComponent<ItemConsumeStation>();
        station.consumePoint = consume.Transform;
        station.conveyorBelt = belt;
        station.meshRenderer = cover;
        station.dissolveSpeed = 0.5f;
        return station;
    }

    /// <summary>The entrance sign: two posts, a board with the resource number and a bar, and the arrow blocker.</summary>
    public static MiniGameEntryGate BuildEntryGate(World world, Transform parent, Vector3 localPosition, float width)
    {
        MiniGameMaterials mats = MiniGameMaterials.Of(world);
        const float height = 3.5f;
        GameObject root = world.CreateGameObject("MiniGameEntryGate", parent);
        root.Transform.SetLocalPositionAndRotation(localPosition, Quaternion.Identity);
        float half = width / 2f;
        ModelParts.Part(root.Transform, "PostLeft", PrimitiveType.Cylinder, mats.Get(GameColors.Platform), new Vector3(-half, height / 2f, 0f), new Vector3(0.3f, height, 0.3f));
        ModelParts.Part(root.Transform, "PostRight", PrimitiveType.Cylinder, mats.Get(GameColors.Platform), new Vector3(half, height / 2f, 0f), new Vector3(0.3f, height, 0.3f));
        ModelParts.Part(root.Transform, "Board", PrimitiveType.Cube, mats.Get(GameColors.UiPanel), new Vector3(0f, height - 0.6f, 0f), new Vector3(width, 1.2f, 0.1f));
        ModelParts.Part(root.Transform, "BarBack", PrimitiveType.Cube, mats.Get(GameColors.StarEmpty), new Vector3(0f, height - 1.05f, -0.06f), new Vector3(width * 0.8f, 0.18f, 0.05f));
        GameObject fill = world.CreateGameObject("BarFill", root.Transform);
        fill.Transform.LocalPosition = new Vector3(-width * 0.4f, height - 1.05f, -0.09f);
        ModelParts.Part(fill.Transform, "Fill", PrimitiveType.Cube, mats.Get(GameColors.UiAccent), new Vector3(width * 0.4f, 0f, 0f), new Vector3(width * 0.8f, 0.16f, 0.05f));

        GameObject label = world.CreateGameObject("Text", root.Transform);
        label.Transform.LocalPosition = new Vector3(0f, height - 0.45f, -0.1f);
        TextMesh3D text = label.AddComponent<TextMesh3D>();
        text.Color = GameColors.UiText;
        text.FontSize = 0.8f;
        text.FaceCamera = false;

        GameObject blocker = world.CreateGameObject("BulletBlocker", root.Transform);
        blocker.Layer = TagsAndLayers.BulletBlockerLayerIndex;
        BoxCollider box = blocker.AddComponent<BoxCollider>();
        box.IsTrigger = true;

        MiniGameEntryGate gate = root.AddComponent<MiniGameEntryGate>();
        gate.signWidth = width;
        gate.signHeight = height;
        gate.progressBarImage = fill.Transform;
        gate.levelText = text;
        gate.bulletBlockerBox = box;
        return gate;
    }

    /// <summary>The rising column that carries the next bow; its top is the object's origin.</summary>
    public static ObjectTemplate ElevatorTemplate { get; } = ObjectTemplate.FromFactory("BowCreatorPlatformElevator", BuildElevator);

    /// <summary>One badge template per bow level (0 to <paramref name="maxLevel"/>).</summary>
    public static ObjectTemplate[] BadgeTemplates(int maxLevel)
    {
        var templates = new ObjectTemplate[Math.Max(maxLevel, 0) + 1];
        for (int i = 0; i < templates.Length; i++)
            templates[i] = ObjectTemplate.FromFactory("LevelBadge" + i, BuildBadge);
        return templates;
    }

    /// <summary>A lane: a flat pad with its price, level badge, elevator well, rope and snapper.</summary>
    public static BowCreatorPlatform BuildPlatform(World world, Transform parent, Vector3 localPosition, float laneWidth, ObjectTemplate? bowTemplate)
    {
        MiniGameMaterials mats = MiniGameMaterials.Of(world);
        GameObject root = world.CreateGameObject("BowCreatorPlatform", parent);
        root.Transform.SetLocalPositionAndRotation(localPosition, Quaternion.Identity);
        float padWidth = MathF.Max(laneWidth * 0.85f, 0.5f);
        ModelParts.Part(root.Transform, "Pad", PrimitiveType.Cube, mats.Get(GameColors.Platform), new Vector3(0f, 0.05f, 1f), new Vector3(padWidth, 0.1f, 2.4f));
        ModelParts.Part(root.Transform, "Well", PrimitiveType.Cylinder, mats.Get(GameColors.UiTextDark), new Vector3(0f, 0.06f, 1f), new Vector3(1f, 0.02f, 1f));

        GameObject bowPoint = world.CreateGameObject("BowPoint", root.Transform);
        bowPoint.Transform.LocalPosition = new Vector3(0f, 0.1f, 1f);
        // The badge stands at the pad's left corner and the price sits right of it, so the two never overlap.
        GameObject badgePoint = world.CreateGameObject("BadgePoint", root.Transform);
        badgePoint.Transform.LocalPosition = new Vector3(-padWidth * 0.5f + BadgeRadius + 0.05f, 0.55f, -0.1f);

        GameObject price = world.CreateGameObject("Price", root.Transform);
        price.Transform.LocalPosition = new Vector3(BadgeRadius + 0.1f, 0.4f, -0.2f);
        TextMesh3D priceText = price.AddComponent<TextMesh3D>();
        priceText.Color = GameColors.Money;
        priceText.OutlineColor = GameColors.UiTextDark;
        priceText.OutlineWidth = 0.05f;
        priceText.FontSize = 0.7f;

        BowCreatorPlatformRope rope = BuildPlatformRope(world, root.Transform);

        BowCreatorPlatform platform = root.AddComponent<BowCreatorPlatform>();
        platform.bowCreatorPlatformRope = rope;
        platform.priceText = priceText;
        platform.playerBowTemplate = bowTemplate;
        platform.bowPoint = bowPoint.Transform;
        platform.elevatorTemplate = ElevatorTemplate;
        platform.badgePoint = badgePoint.Transform;
        platform.levelBadgeTemplates = BadgeTemplates(GameConfigs.Instance.BowMaxLevel);
        return platform;
    }

    /// <summary>
    /// Puts a rope mini-game on a road's object: the station and belt beside the entry, the gate
    /// across it and one platform per lane; the road is taken to run straight along its local +Z.
    /// </summary>
    public static RopeMiniGame BuildRopeMiniGame(World world, GameObject roadObject, RoadBase road, int laneCount, ObjectTemplate? bowTemplate)
    {
        float width = road.GetEntryPoint().RoadWidth;
        if (width <= 0f)
            width = 8f;
        Transform t = roadObject.Transform;
        ItemConsumeStation station = BuildStation(world, t, new Vector3(width / 2f + StationSideMargin, 0f, 0f));
        MiniGameEntryGate gate = BuildEntryGate(world, t, new Vector3(0f, 0f, 0.5f), width);
        int lanes = Math.Max(laneCount, 1);
        var platforms = new BowCreatorPlatform[lanes];
        float laneWidth = width / lanes;
        for (int i = 0; i < lanes; i++)
        {
            float x = -width / 2f + (i + 0.5f) * laneWidth;
            platforms[i] = BuildPlatform(world, t, new Vector3(x, 0f, PlatformStartZ), laneWidth, bowTemplate);
        }

        RopeMiniGame miniGame = roadObject.AddComponent<RopeMiniGame>();
        miniGame.road = road;
        miniGame.itemConsumeStation = station;
        miniGame.entryGate = gate;
        miniGame.bowCreatorPlatforms = platforms;
        return miniGame;
    }

    private static BowCreatorPlatformRope BuildPlatformRope(World world, Transform platform)
    {
        MiniGameMaterials mats = MiniGameMaterials.Of(world);
        GameObject anchor = world.CreateGameObject("RopeAnchor", platform);
        anchor.Transform.LocalPosition = new Vector3(0f, 1f, 1f);
        SplineComputer spline = anchor.AddComponent<SplineComputer>();
        spline.SetPoints(new[] { new SplinePoint(Vector3.Zero, 0.1f), new SplinePoint(new Vector3(0f, 0f, 0.1f), 0.1f) }, SplineSpace.Local);

        GameObject ropeObject = world.CreateGameObject("Rope", platform);
        ropeObject.Transform.LocalPosition = new Vector3(0f, 1f, 1f);
        GameObject stretch = world.CreateGameObject("Stretch", ropeObject.Transform);
        MeshRenderer strand = ModelParts.Part(stretch.Transform, "Strand", PrimitiveType.Cylinder, mats.Get(GameColors.Rope), new Vector3(0f, 0f, 0.5f), new Vector3(0.08f, 1f, 0.08f));
        strand.Transform.LocalRotation = Quat.Euler(90f, 0f, 0f);
        GameObject roller = world.CreateGameObject("Roller", ropeObject.Transform);
        MeshRenderer drum = ModelParts.Part(roller.Transform, "Drum", PrimitiveType.Cylinder, mats.Get(GameColors.BowWood), Vector3.Zero, new Vector3(0.4f, 0.5f, 0.4f));
        drum.Transform.LocalRotation = Quat.Euler(0f, 0f, 90f);

        GameObject snapperObject = world.CreateGameObject("Snapper", ropeObject.Transform);
        ParticleRope physics = snapperObject.AddComponent<ParticleRope>();
        physics.InitialLength = 0.6f;
        physics.SegmentLength = 0.2f;
        LineRenderer line = snapperObject.AddComponent<LineRenderer>();
        line.Width = 0.06f;
        line.Color = GameColors.Rope;
        BowCreatorRopeSnapper snapper = snapperObject.AddComponent<BowCreatorRopeSnapper>();
        snapper.physicsRope = physics;
        snapper.lineRenderer = line;
        snapper.maxAllowedRopeLength = 1.6f;
        snapper.ropeLenghtenSpeed = 2f;

        BowCreatorPlatformRope rope = ropeObject.AddComponent<BowCreatorPlatformRope>();
        rope.spline = spline;
        rope.renderers = new[] { strand };
        rope.ropeSnapper = snapper;
        rope.ropeTransform = stretch.Transform;
        rope.rollerRotatorObjectTransform = roller.Transform;
        return rope;
    }

    private static GameObject BuildElevator(World world)
    {
        var root = new GameObject("BowCreatorPlatformElevator", world);
        MeshRenderer column = ModelParts.Part(root.Transform, "Column", PrimitiveType.Cube, MiniGameMaterials.Of(world).Get(GameColors.Block), new Vector3(0f, -0.75f, 0f), new Vector3(0.8f, 1.5f, 0.8f));
        BowCreatorPlatformElevator elevator = root.AddComponent<BowCreatorPlatformElevator>();
        elevator.meshRenderer = column;
        elevator.playerBowCreationSpot = new Vector3(0f, 0.05f, 0f);
        return root;
    }

    private static GameObject BuildBadge(World world)
    {
        var root = new GameObject("LevelBadge", world);
        // The face leans back toward the camera behind and above, and its number lies on it, upright.
        GameObject face = world.CreateGameObject("Face", root.Transform);
        face.Transform.LocalRotation = Quat.Euler(BadgeLean, 0f, 0f);
        MeshRenderer disc = ModelParts.Part(face.Transform, "Disc", PrimitiveType.Cylinder, MiniGameMaterials.Of(world).Get(GameColors.Star), Vector3.Zero, new Vector3(BadgeRadius * 2f, 0.05f, BadgeRadius * 2f));
        disc.Transform.LocalRotation = Quat.Euler(90f, 0f, 0f);
        ModelParts.Part(root.Transform, "Post", PrimitiveType.Cylinder, MiniGameMaterials.Of(world).Get(GameColors.UiTextDark), new Vector3(0f, -0.3f, 0.05f), new Vector3(0.06f, 0.5f, 0.06f));
        GameObject label = world.CreateGameObject("Level", face.Transform);
        label.Transform.LocalPosition = new Vector3(0f, -0.03f, -0.06f);
        TextMesh3D text = label.AddComponent<TextMesh3D>();
        text.Color = GameColors.UiTextDark;
        text.FontSize = 0.5f;
        text.FaceCamera = false;
        LevelBadge badge = root.AddComponent<LevelBadge>();
        badge.levelText = text;
        return root;
    }
}
