/*
 * Puts the "mathGate" kind into the level registry and turns its JSON entries into gates in the
 * scene. Register hands BuildFromLevel to the registry together with the field set that
 * BuildFromLevel reads through; it checks the values, reports problems by path and passes one data
 * entry per side to BuildGate. BuildGate fills a MathGate with that data and a template over
 * BuildSide, which makes the meshes, texts and bursts of one side. BuildSide leaves widths and
 * labels provisional: MathGateSub.OnValidate sets them from the side's data, so object nesting
 * here must fit what that method overwrites.
 */
using System.Numerics;
using System.Text.Json;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Game.Combat;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Levels;
using Bowline.Game.Presentation;
using Bowline.Game.Runner;

namespace Bowline.Game.GatesAndPerks;

/// <summary>
/// The gate model and its level kind "mathGate": per side two white posts and a top bar, a
/// translucent coloured panel, big operation text with an optional title, a grey "?" overlay
/// while hidden, and a burst when used.
/// </summary>
public static class MathGateTemplates
{
    public const string Kind = "mathGate";
    public const string ManagerName = "MathGateManager";
    public const string SideName = "MathGateSub";

    /// <summary>The operations a side may do, as the level files name them.</summary>
    public static readonly string[] KnownOperations = { "Add", "Substract", "Multiply", "Divide", "None" };

    /// <summary>One side of a gate, left to right.</summary>
    public static readonly LevelFieldSet SideFields = new(
        LevelField.RegisteredChoice<MathGateTypeBase>("type", string.Empty, "what the side changes (empty: nothing)").WrittenInNew(),
        LevelField.Choice("operation", "Add", KnownOperations, "how the number applies").WrittenInNew(),
        LevelField.Number("number", 1f, "0 or more; the operation gives the sign", minimum: 0f).WrittenInNew(),
        LevelField.Boolean("hidden", false, "shows a '?' until arrows reveal it"));

    /// <summary>
    /// BuildFromLevel looks these entries up by name, so renaming one here means changing its
    /// lookup there too.
    /// </summary>
    public static readonly LevelFieldSet Fields = new(
        LevelField.List("sides", SideFields, "left to right, at least one", 2, required: true),
        LevelField.Number("gateWidth", 4f, "width of one side", minimum: 0.5f, step: 0.5f),
        LevelField.Boolean("moving", false, "slides across the road"),
        LevelField.Number("moveSpeed", 2f, "sliding speed, metres per second", minimum: 0f, step: 0.5f));

    /// <summary>
    /// MathGateSub keeps its own height of 2 to space the hatch on harming sides (2 / 0.9 gives
    /// about 2.2 repeats), so change both together or the stripes stretch.
    /// </summary>
    private const float PanelHeight = 2f;
    private const float PostHeight = 2.3f;
    private const float PostThickness = 0.16f;

    /// <summary>
    /// The gate types registered here are the names a side's "type" is checked against, and
    /// MathGateSub creates its type from the registry by the same name.
    /// </summary>
    public static void Register(LevelObjectRegistry registry)
    {
        MathGateTypes.Register(registry);
        registry.RegisterManager(ManagerName, go => go.AddComponent<MathGateManager>());
        registry.RegisterObject(Kind, ManagerName, BuildFromLevel, Fields);
    }

    public static ObjectTemplate CreateSideTemplate() => ObjectTemplate.FromFactory(SideName, BuildSide);

    /// <summary>A gate under <paramref name="parent"/> with one side per entry, laid out and ready for its manager.</summary>
    public static MathGate BuildGate(World world, Transform? parent, MathGate.MathGateData[] sides, float gateWidth = 4f, bool isMoving = false, float moveSpeed = 2f)
    {
        GameObject go = world.CreateGameObject("MathGate", parent);
        go.Layer = TagsAndLayers.MathGateLayerIndex;
        go.AddComponent<RunnerLevelObjectTransform>();
        MathGate gate = go.AddComponent<MathGate>();
        gate.mathGateSubTemplate = CreateSideTemplate();
        gate.GateWidth = gateWidth;
        gate.IsMoving = isMoving;
        gate.moveSpeed = moveSpeed;
        gate.MathGateDatas = sides;
        // Comes last because it has to work from the width, motion and sides assigned above.
        gate.OnValidate();
        return gate;
    }

    /// <summary>
    /// "mathGate" fields: "sides" (required, left to right: { "type": a gate type name, "operation":
    /// "Add" | "Substract" | "Multiply" | "Divide" | "None", "number", "hidden" }), "gateWidth", "moving", "moveSpeed".
    /// </summary>
    public static GameObject? BuildFromLevel(World world, LevelObjectContext context, JsonElement fields)
    {
        // Bad values are reported and reading goes on, so one pass can show several problems. The
        // result is null just when there is no list of sides or no usable entry in it.
        ContentReader reader = context.Reader;
        string path = context.FieldsPath;
        reader.CheckKnownFields(fields, path, Fields.Names);
        float gateWidth = Fields["gateWidth"].ReadNumber(reader, fields, path);
        if (gateWidth <= 0f)
            context.Problem("gateWidth", "must be above 0");
        else if (gateWidth > LevelBuilder.MaxObjectSize)
            context.Problem("gateWidth", $"must be at most {LevelBuilder.MaxObjectSize:0}");
        bool moving = Fields["moving"].ReadBoolean(reader, fields, path);
        float moveSpeed = Fields["moveSpeed"].ReadNumber(reader, fields, path);
        // A still gate may have speed 0; the upper limit holds for still and moving gates alike.
        if (moving && moveSpeed <= 0f)
            context.Problem("moveSpeed", "a moving gate needs a speed above 0");
        else if (moveSpeed > LevelBuilder.MaxObjectSize)
            context.Problem("moveSpeed", $"must be at most {LevelBuilder.MaxObjectSize:0}");

        JsonElement? sidesArray = Fields["sides"].ReadList(reader, fields, path);
        if (sidesArray == null)
            return null;
        var sides = new List<MathGate.MathGateData>();
        int i = 0;
        foreach (JsonElement side in sidesArray.Value.EnumerateArray())
        {
            // The index moves on even when the entry is skipped below, so reported paths match
            // positions in the file: after a bad entry 0, the next is still 1.
            string sidePath = ContentReader.Index(ContentReader.Child(path, "sides"), i++);
            if (!reader.ExpectObject(side, sidePath))
                continue;
            reader.CheckKnownFields(side, sidePath, SideFields.Names);
            var data = new MathGate.MathGateData
            {
                GateType = SideFields["type"].ReadText(reader, side, sidePath),
                OperationNumber = SideFields["number"].ReadNumber(reader, side, sidePath),
                IsHidden = SideFields["hidden"].ReadBoolean(reader, side, sidePath),
            };
            string operation = SideFields["operation"].ReadText(reader, side, sidePath);
            // Writes straight into the side's data. An unknown word leaves Add there, so the
            // checks below run on a valid operation.
            if (!TryParseOperation(operation, out data.Operation))
                reader.Problem(ContentReader.Child(sidePath, "operation"), $"unknown operation '{operation}' (known: {string.Join(", ", KnownOperations)})");
            // MathGateSub keeps its number at 0 or above and flips the operation instead; an Add
            // of -5 would be labelled "+-5".
            if (data.OperationNumber < 0f)
                reader.Problem(ContentReader.Child(sidePath, "number"), "must be 0 or more (the operation gives the sign)");
            // Float division does not throw: ApplyOperation would turn a stat of 8 into infinity.
            if (data.Operation == MathGateSub.MathOperation.Divide && data.OperationNumber == 0f)
                reader.Problem(ContentReader.Child(sidePath, "number"), "a division by 0");
            // Creates the type just to learn whether the name is known, then drops it. An empty
            // name is allowed and gives a side without a type, whose effect factor is 1 and whose
            // stat is None.
            if (data.GateType.Length > 0 && !context.Registry.TryCreateBehaviour(data.GateType, out MathGateTypeBase? _))
                reader.Problem(ContentReader.Child(sidePath, "type"), $"unknown gate type '{data.GateType}' (known: {string.Join(", ", context.Registry.BehaviourNames<MathGateTypeBase>())})");
            // Without a type MathGateSub never switches layouts, so the "?" would not appear and
            // the plain operation would stay in view.
            if (data.IsHidden && data.GateType.Length == 0)
                reader.Problem(ContentReader.Child(sidePath, "hidden"), "a hidden side needs a gate type to show once revealed");
            sides.Add(data);
        }

        // Sides with reported problems still count, so this is reached by an empty list or one
        // holding no objects.
        if (sides.Count == 0)
        {
            context.Problem("sides", "a gate needs at least one side");
            return null;
        }

        // A width of 0 or less was reported above; 4 stands in for it so the gate can still be
        // laid out.
        MathGate gate = BuildGate(world, context.Parent, sides.ToArray(), gateWidth > 0f ? gateWidth : 4f, moving, moveSpeed);
        return gate.GameObject;
    }

    /// <summary>
    /// Matches the exact, case-sensitive member name: "Add" is accepted, while "add" returns false
    /// and yields Add.
    /// </summary>
    public static bool TryParseOperation(string text, out MathGateSub.MathOperation operation)
    {
        operation = text switch
        {
            nameof(MathGateSub.MathOperation.Add) => MathGateSub.MathOperation.Add,
            nameof(MathGateSub.MathOperation.Substract) => MathGateSub.MathOperation.Substract,
            nameof(MathGateSub.MathOperation.Multiply) => MathGateSub.MathOperation.Multiply,
            nameof(MathGateSub.MathOperation.Divide) => MathGateSub.MathOperation.Divide,
            nameof(MathGateSub.MathOperation.None) => MathGateSub.MathOperation.None,
            _ => (MathGateSub.MathOperation)(-1),
        };
        // The unknown marker -1 lies below None, which is 0, so this comparison holds for known
        // operations only.
        if (operation >= MathGateSub.MathOperation.None)
            return true;

        // The entry is reported; the gate is still built with the default so the rest can be checked.
        operation = MathGateSub.MathOperation.Add;
        return false;
    }

    /// <summary>
    /// Leaves just the simple layout active. A side without a type never runs ActivateLayout, so
    /// this starting state is what it shows.
    /// </summary>
    private static GameObject BuildSide(World world)
    {
        var root = new GameObject(SideName, world);
        root.Layer = TagsAndLayers.MathGateLayerIndex;
        Transform r = root.Transform;
        MathGateSub side = root.AddComponent<MathGateSub>();

        // Treat these four as shared. MathGateSub clones the panel and overlay materials before
        // changing them, and swaps the frame material whole instead of recolouring it.
        Material frame = GatesAndPerksMaterials.Get(world, "GateFrame", GameColors.GateFrame);
        Material panel = GatesAndPerksMaterials.Get(world, "GatePanel", GameColors.GatePositive, RenderMode.Transparent);
        Material hidden = GatesAndPerksMaterials.Get(world, "GateHidden", GameColors.GateHidden, RenderMode.Transparent);
        Material hiddenFrame = GatesAndPerksMaterials.Get(world, "GateHiddenFrame", GameColors.GateHidden.WithAlpha(1f));

        // The bar's holder squashes it: the side sets only its length (X scale) to the side's width.
        GameObject bodyHolder = world.CreateGameObject("BodyHolder", r);
        bodyHolder.Transform.LocalPosition = new Vector3(0f, PostHeight - PostThickness / 2f, 0f);
        // The thickness, 0.16 × 1.2 = 0.192, has to sit on the holder: OnValidate writes the bar's
        // own Y and Z scale as 1 and would wipe it out there.
        bodyHolder.Transform.LocalScale = new Vector3(1f, PostThickness * 1.2f, PostThickness * 1.2f);
        side.body = ModelParts.Part(bodyHolder.Transform, "Body", PrimitiveType.Cube, frame, Vector3.Zero, Vector3.One);

        GameObject posts = world.CreateGameObject("Posts", r);
        // The half-height offset belongs to this holder because OnValidate places each post at Y
        // 0, X plus or minus half the width (±2 for a width of 4).
        posts.Transform.LocalPosition = new Vector3(0f, PostHeight / 2f, 0f);
        Vector3 postScale = new(PostThickness, PostHeight, PostThickness);
        side.leftStick = ModelParts.Part(posts.Transform, "LeftStick", PrimitiveType.Cube, frame, Vector3.Zero, postScale);
        side.rightStick = ModelParts.Part(posts.Transform, "RightStick", PrimitiveType.Cube, frame, Vector3.Zero, postScale);

        // Centred at 1.05, the panel spans heights 0.05 to 2.05. The X scale of 4 is provisional;
        // OnValidate replaces it with the gate's width.
        side.spriteRenderer = ModelParts.Part(r, "Panel", PrimitiveType.Cube, panel, new Vector3(0f, PanelHeight / 2f + 0.05f, 0f), new Vector3(4f, PanelHeight, 0.04f));
        side.spriteRenderer.CastShadows = false;

        // OnValidate writes the same label to each operation text, so switching layouts needs no
        // new text. The hop on a hit uses the first one active in the scene.
        var operationTexts = new List<TextMesh3D>();
        var titleTexts = new List<TextMesh3D>();

        side.simpleLayout = world.CreateGameObject("SimpleLayout", r);
        operationTexts.Add(Text(world, "Operation", side.simpleLayout.Transform, new Vector3(0f, 1.05f, -0.1f), 9f, GameColors.UiText));

        side.titleLayout = world.CreateGameObject("TitleLayout", r);
        titleTexts.Add(Text(world, "Title", side.titleLayout.Transform, new Vector3(0f, 1.6f, -0.1f), 4f, GameColors.UiText));
        operationTexts.Add(Text(world, "Operation", side.titleLayout.Transform, new Vector3(0f, 0.85f, -0.1f), 8f, GameColors.UiText));
        side.titleLayout.SetActive(false);

        // Has no operation text, so a side showing this layout gets no hop tween and
        // DoLightFeedback does nothing.
        side.onlyTitleLayout = world.CreateGameObject("OnlyTitleLayout", r);
        titleTexts.Add(Text(world, "Title", side.onlyTitleLayout.Transform, new Vector3(0f, 1.05f, -0.1f), 6f, GameColors.UiText));
        side.onlyTitleLayout.SetActive(false);

        side.hiddenLayout = world.CreateGameObject("HiddenLayout", r);
        // Takes the place of the panel, which is switched off while the side is hidden. Its front
        // face lies at Z -0.05, behind the question mark at -0.12.
        side.hiddenSpriteRenderer = ModelParts.Part(side.hiddenLayout.Transform, "HiddenOverlay", PrimitiveType.Cube, hidden, new Vector3(0f, PanelHeight / 2f + 0.05f, -0.03f), new Vector3(4f, PanelHeight, 0.04f));
        side.hiddenSpriteRenderer.CastShadows = false;
        TextMesh3D question = Text(world, "Question", side.hiddenLayout.Transform, new Vector3(0f, 1.05f, -0.12f), 12f, GameColors.UiText);
        question.Text = "?";
        side.hiddenLayout.SetActive(false);

        side.operationTexts = operationTexts.ToArray();
        side.titleTexts = titleTexts.ToArray();
        // Replaces the type's own frame material while the side is hidden, so the frame colour
        // does not give the type away.
        side.hiddenBodyMaterial = hiddenFrame;
        side.positiveOperationColor = GameColors.GatePositive;
        side.negativeOperationColor = GameColors.GateNegative;
        // Both bursts hang from the root, not from a layout, because DoFeedback plays one and then
        // deactivates the layouts. Which one plays follows the operation and changes when arrows
        // flip its sign.
        side.positiveFeedbackParticle = Burst(world, "PositiveFeedback", r, GameColors.GatePositive.WithAlpha(1f));
        side.negativeFeedbackParticle = Burst(world, "NegativeFeedback", r, GameColors.GateNegative.WithAlpha(1f));
        return root;
    }

    private static TextMesh3D Text(World world, string name, Transform parent, Vector3 position, float fontSize, Color color)
    {
        GameObject go = world.CreateGameObject(name, parent);
        go.Transform.LocalPosition = position;
        // OnValidate sets this same scale again on operation texts only; titles and the question
        // mark rely on it being set here.
        go.Transform.LocalScale = new Vector3(MathGateSub.TextAreaScale);
        TextMesh3D text = go.AddComponent<TextMesh3D>();
        text.FontSize = fontSize;
        text.Color = color;
        text.OutlineColor = GameColors.UiTextDark;
        text.OutlineWidth = 0.04f;
        return text;
    }

    private static ParticleSystem Burst(World world, string name, Transform parent, Color color)
    {
        GameObject go = world.CreateGameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        // A rate of 300 over 0.1 seconds gives 30 particles, which matches the maximum; raising
        // one alone leaves the other as the limit.
        ParticleSystem burst = go.AddComponent<ParticleSystem>()
            .SetBurst(duration: 0.1f, rate: 300f, maxParticles: 30, lifetime: (0.3f, 0.6f), speed: (2f, 5f), size: (0.1f, 0.2f), color, color.WithAlpha(0f));
        burst.Shape = ParticleShape.Sphere;
        burst.ShapeRadius = 0.6f;
        return burst;
    }
}
