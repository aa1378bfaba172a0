using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;
using Bowline.Game.MiniGames;
using Bowline.Game.Presentation;
using Bowline.Game.Runner;

namespace Bowline.Game.Player;

/// <summary>
/// The code-built player: the main player object the gameplay controller instantiates each
/// level, the bow (also used for squad bows made in mini-games) and one bow model per level.
/// </summary>
public static class PlayerTemplates
{
    public const float KnockBackSeconds = 0.35f;

    public const string BendStateName = "Bend";

    /// <summary>Models made when the configuration is not at hand; the last one serves higher levels.</summary>
    public const int DefaultBowVisualCount = 10;

    /// <summary>How far the bow model is turned from the running direction, in degrees, to show its profile.</summary>
    public const float BowTurnAngle = 48f;

    /// <summary>
    /// The main player: follower, touch input, bow with its model, squad manager, and a kinematic
    /// body with a trigger collider on the "MainPlayer" layer.
    /// </summary>
    public static ObjectTemplate CreateMainPlayerTemplate(ObjectTemplate? arrowTemplate = null) =>
        ObjectTemplate.FromFactory("MainPlayer", world => BuildMainPlayer(world, arrowTemplate ?? CombatTemplates.Arrow));

    /// <summary>A bow with its thrower and models, not yet initialised (the bow creator platform initialises it).</summary>
    public static ObjectTemplate CreatePlayerBowTemplate(ObjectTemplate? arrowTemplate = null) =>
        ObjectTemplate.FromFactory("PlayerBow", world => BuildPlayerBow(world, arrowTemplate ?? CombatTemplates.Arrow));

    public static GameObject BuildMainPlayer(World world, ObjectTemplate arrowTemplate)
    {
        var root = new GameObject("MainPlayer", world) { Layer = TagsAndLayers.MainPlayerLayerIndex };
        Transform t = root.Transform;

        RunnerFollower_Transform follower = root.AddComponent<RunnerFollower_Transform>();
        RunnerFollowerInput input = root.AddComponent<RunnerFollowerInput>();
        input.runnerFollower = follower;
        PlayerBowSquadManager squad = root.AddComponent<PlayerBowSquadManager>();

        root.AddComponent<Rigidbody>();
        BoxCollider body = root.AddComponent<BoxCollider>();
        body.IsTrigger = true;
        body.Size = new Vector3(1f, 1.6f, 1f);
        body.Center = new Vector3(0f, 0.8f, 0f);

        GameObject bowObject = BuildPlayerBow(world, arrowTemplate);
        bowObject.Transform.SetParent(t, false);
        bowObject.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);

        Transform ropeHold = ModelParts.Pivot(t, "RopeHold", new Vector3(-0.15f, 1.1f, 0.45f));
        Transform secondRopeHold = ModelParts.Pivot(t, "SecondRopeHold", new Vector3(0.15f, 1.1f, 0.45f));
        GameObject ropeHand = BuildRopeHand(world, t);
        ropeHand.SetActive(false);

        GameObject info = world.CreateGameObject("InfoText", t);
        info.Transform.LocalPosition = new Vector3(0f, 2.4f, 0f);
        TextMesh3D infoText = info.AddComponent<TextMesh3D>();
        infoText.Text = "";
        infoText.FontSize = 0.6f;
        infoText.Color = GameColors.UiText with { A = 0f };
        infoText.OutlineColor = GameColors.UiTextDark;
        infoText.OutlineWidth = 0.06f;
        InfoTextDisplayer infoDisplayer = info.AddComponent<InfoTextDisplayer>();
        infoDisplayer.infoText = infoText;

        MainPlayerController controller = root.AddComponent<MainPlayerController>();
        controller.runnerFollower = follower;
        controller.runnerFollowerInput = input;
        controller.playerBowSquadManager = squad;
        controller.playerBow = bowObject.GetComponent<PlayerBow>();
        controller.ropeHoldTransform = ropeHold;
        controller.secondRopeHoldTransform = secondRopeHold;
        controller.ropeHoldingHandModelTransform = ropeHand;
        controller.infoTextDisplayer = infoDisplayer;

        // A short bounce: long enough to read as a hit, short enough that wearing a box down
        // (one bounce per contact) keeps the run moving.
        controller.hitEffectFadeOutDuration = KnockBackSeconds;
        return root;
    }

    public static GameObject BuildPlayerBow(World world, ObjectTemplate arrowTemplate)
    {
        var root = new GameObject("PlayerBow", world);
        ProjectileThrower thrower = root.AddComponent<ProjectileThrower>();
        thrower.arrowTemplate = arrowTemplate;
        PlayerBow bow = root.AddComponent<PlayerBow>();
        bow.projectileThrower = thrower;
        int count = Math.Max(DefaultBowVisualCount, (GameConfigs.InstanceOrNull?.BowMaxLevel ?? 0) + 1);
        bow.bowVisuals = new ObjectTemplate[count];
        for (int level = 0; level < count; level++)
            bow.bowVisuals[level] = CreateBowVisualTemplate(level);
        return root;
    }

    /// <summary>The bow model of a level: warmer, thicker, golden-tipped limbs as the level rises.</summary>
    public static ObjectTemplate CreateBowVisualTemplate(int level)
    {
        int captured = level;
        return ObjectTemplate.FromFactory("BowVisual" + level, world => BuildBowVisual(world, captured));
    }

    public static GameObject BuildBowVisual(World world, int level)
    {
        float k = Math.Clamp(level / 9f, 0f, 1f);
        Color wood = Color.Lerp(GameColors.BowWood, GameColors.MoneyDark, k * 0.8f);
        Color tip = level >= 5 ? GameColors.Money : GameColors.BowGrip;
        float thickness = 0.075f + 0.02f * k;

        var root = new GameObject("BowVisual" + level, world);

        // Held a little canted and turned well to the side, so the camera behind sees the bow's
        // profile (the curved limbs, the string behind them and its pull) instead of a thin edge.
        Quaternion cant = Quat.Euler(0f, BowTurnAngle, -16f);
        Transform t = ModelParts.Pivot(root.Transform, "Cant", Vector3.Zero, cant);
        t.LocalScale = new Vector3(1.35f);

        // The hand that holds the bow: the palm on the grip's back, four fingers wrapped round its
        // front, the thumb over them, and a short glove cuff at the wrist.
        Transform holdHand = ModelParts.Pivot(t, "HoldHand", Vector3.Zero);
        BuildHoldingHand(holdHand);
        Transform holdPoint = ModelParts.Pivot(holdHand, "HoldPoint", new Vector3(0f, 0f, 0.04f), Quat.LookRotation(Vec.Right, Vec.Forward));

        // The bow: grip and two limbs of two thin segments each, bending back at the pivots.
        Transform model = ModelParts.Pivot(t, "BowModel", Vector3.Zero);
        Animator animator = model.GameObject.AddComponent<Animator>();
        animator.AddState(BendStateName, 1f, false);
        animator.Play(BendStateName, 0f);
        ModelParts.Part(model, "Grip", PrimitiveType.Cylinder, GameColors.BowGrip, Vector3.Zero, new Vector3(thickness + 0.03f, 0.16f, thickness + 0.03f));
        Transform upper = ModelParts.Pivot(model, "UpperLimb", new Vector3(0f, 0.07f, 0f));
        Transform lower = ModelParts.Pivot(model, "LowerLimb", new Vector3(0f, -0.07f, 0f));
        Transform tipA = Limb(upper, 1f, wood, tip, thickness);
        Transform tipB = Limb(lower, -1f, wood, tip, thickness);
        BowBendPose bend = model.GameObject.AddComponent<BowBendPose>();
        bend.animator = animator;
        bend.upperLimbPivot = upper;
        bend.lowerLimbPivot = lower;

        // The drawing hand rests on the string's middle, just behind the grip.
        Transform drawHand = ModelParts.Pivot(t, "DrawHand", new Vector3(0f, 0f, -0.26f));
        BuildDrawingHand(drawHand);
        Transform snap = ModelParts.Pivot(drawHand, "StringPoint", new Vector3(0f, 0f, 0.06f));

        LineRenderer rope = root.AddComponent<LineRenderer>();
        // Dark and not too thin, so the string stands out against the pale road from the camera behind.
        rope.Color = GameColors.BowStringModel;
        rope.Width = 0.035f;
        rope.UseWorldSpace = false;

        PlayerBowVisual visual = root.AddComponent<PlayerBowVisual>();
        visual.handBowHoldPointTransform = holdPoint;
        visual.arrowShooterHandTransform = drawHand;
        visual.arrowShooterHandRopeSnapPoint = snap;
        visual.ropeLine = rope;
        visual.ropeSnapPointA = tipA;
        visual.ropeSnapPointB = tipB;
        visual.stretchLength = 0.4f;
        // The string comes back square to the turned bow, so its pull shows in the profile.
        visual.stretchDirection = Vector3.Transform(new Vector3(0f, 0f, -1f), cant);
        visual.stretchAnimationCurve = new ConfigCurve(new Vector2(0f, 0f), new Vector2(1f, 1f));
        visual.releaseAnimationCurve = new ConfigCurve(new Vector2(0f, 0f), new Vector2(0.6f, 0.85f), new Vector2(1f, 1f));
        return root;
    }

    private static void BuildHoldingHand(Transform hand)
    {
        ModelParts.Part(hand, "Palm", PrimitiveType.Sphere, GameColors.Skin, new Vector3(0f, 0f, -0.055f), new Vector3(0.12f, 0.17f, 0.1f));
        for (int i = 0; i < 4; i++)
        {
            float y = 0.063f - i * 0.042f;
            ModelParts.Part(hand, "Finger", PrimitiveType.Capsule, GameColors.Skin, new Vector3(0.012f, y, 0.04f), new Vector3(0.05f, 0.045f, 0.05f), Quat.AngleAxis(90f, Vec.Forward));
        }

        ModelParts.Part(hand, "Thumb", PrimitiveType.Capsule, GameColors.Skin, new Vector3(-0.06f, 0.075f, 0f), new Vector3(0.05f, 0.05f, 0.05f), ModelParts.TiltX(70f));
    }

    private static void BuildDrawingHand(Transform hand)
    {
        // Three fingers hooked on the string, the back of the hand behind them, the thumb tucked under.
        ModelParts.Part(hand, "Palm", PrimitiveType.Sphere, GameColors.Skin, new Vector3(0f, 0f, -0.065f), new Vector3(0.11f, 0.15f, 0.12f));
        for (int i = 0; i < 3; i++)
        {
            float y = 0.045f - i * 0.045f;
            ModelParts.Part(hand, "Finger", PrimitiveType.Capsule, GameColors.Skin, new Vector3(0f, y, -0.005f), new Vector3(0.05f, 0.04f, 0.05f), ModelParts.TiltX(90f));
        }

        ModelParts.Part(hand, "Thumb", PrimitiveType.Capsule, GameColors.Skin, new Vector3(0.055f, -0.05f, -0.05f), new Vector3(0.045f, 0.045f, 0.045f), Quat.AngleAxis(60f, Vec.Forward));
    }

    /// <summary>A limb curving up (or down) and back from its pivot; returns its tip, where the string sits.</summary>
    private static Transform Limb(Transform pivot, float sign, Color wood, Color tipColor, float thickness)
    {
        // Three segments sweeping back from the grip, the last one curling forward again (a recurve),
        // deep enough that the string stands clear of the limbs in profile.
        ModelParts.Part(pivot, "Inner", PrimitiveType.Cube, wood, new Vector3(0f, sign * 0.15f, -0.02f), new Vector3(thickness * 0.9f, 0.3f, thickness * 1.3f), ModelParts.TiltX(sign * -14f));
        ModelParts.Part(pivot, "Middle", PrimitiveType.Cube, wood, new Vector3(0f, sign * 0.4f, -0.12f), new Vector3(thickness * 0.8f, 0.24f, thickness * 1.1f), ModelParts.TiltX(sign * -32f));
        ModelParts.Part(pivot, "Outer", PrimitiveType.Cube, wood, new Vector3(0f, sign * 0.58f, -0.19f), new Vector3(thickness * 0.7f, 0.16f, thickness * 0.9f), ModelParts.TiltX(sign * 10f));
        ModelParts.Part(pivot, "Tip", PrimitiveType.Sphere, tipColor, new Vector3(0f, sign * 0.66f, -0.17f), new Vector3(thickness * 1.2f));
        return ModelParts.Pivot(pivot, "StringEnd", new Vector3(0f, sign * 0.66f, -0.17f));
    }

    private static GameObject BuildRopeHand(World world, Transform parent)
    {
        GameObject hand = world.CreateGameObject("RopeHoldingHand", parent);
        hand.Transform.LocalPosition = new Vector3(0f, 1.1f, 0.35f);
        ModelParts.Part(hand.Transform, "Fist", PrimitiveType.Sphere, GameColors.Skin, Vector3.Zero, new Vector3(0.2f));
        ModelParts.Part(hand.Transform, "Sleeve", PrimitiveType.Cylinder, GameColors.Sleeve, new Vector3(0f, -0.05f, -0.3f), new Vector3(0.15f, 0.45f, 0.15f), ModelParts.TiltX(80f));
        Animator animator = hand.AddComponent<Animator>();
        animator.AddState("Pull", 0.6f, true);
        animator.Play("Pull", 0f);
        return hand;
    }
}
