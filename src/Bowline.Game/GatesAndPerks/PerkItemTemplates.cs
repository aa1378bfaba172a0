using System.Numerics;
using System.Text.Json;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;
using Bowline.Game.Combat;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Levels;
using Bowline.Game.Presentation;
using Bowline.Game.Runner;

namespace Bowline.Game.GatesAndPerks;

/// <summary>
/// The perk banner model and its level kind "perkItem": a pink board on two poles with the perk's
/// title on a coloured bar, its icon as a symbol, two stripes in the perk's colours and a row of
/// three stars that fill in gold.
/// </summary>
public static class PerkItemTemplates
{
    public const string Kind = "perkItem";
    public const string ManagerName = "PerkItemManager";
    public const int StarCount = 3;

    // Line height of a banner star at the banner texts' tenth scale (about half a metre).
    private const float StarSize = 5.2f;

    public static readonly LevelFieldSet Fields = new(
        LevelField.RegisteredChoice<PerkBase>("perk", nameof(TripleShotPerk), "the perk a full banner gives", required: true),
        LevelField.Number("fillAmountSpeed", 1.5f, "how fast the stars catch up, fill per second", minimum: 0.1f, step: 0.1f));

    private const float BoardWidth = 2.6f;
    private const float BoardHeight = 1.7f;
    private const float BoardCentreY = 2.1f;

    /// <summary>Room left on both ends of the title bar together, in world units.</summary>
    private const float TitlePadding = 0.3f;

    public static void Register(LevelObjectRegistry registry)
    {
        PerkTypes.Register(registry);
        registry.RegisterManager(ManagerName, go => go.AddComponent<PerkItemManager>());
        registry.RegisterObject(Kind, ManagerName, BuildFromLevel, Fields);
    }

    /// <summary>"perkItem" fields: "perk" (required, a perk class name) and "fillAmountSpeed" (how fast the stars catch up, fill per second).</summary>
    public static GameObject? BuildFromLevel(World world, LevelObjectContext context, JsonElement fields)
    {
        ContentReader reader = context.Reader;
        string path = context.FieldsPath;
        reader.CheckKnownFields(fields, path, Fields.Names);
        string perk = Fields["perk"].ReadText(reader, fields, path);
        float speed = Fields["fillAmountSpeed"].ReadNumber(reader, fields, path);
        if (speed <= 0f)
            context.Problem("fillAmountSpeed", "must be above 0");
        if (perk.Length > 0 && !context.Registry.TryCreateBehaviour(perk, out PerkBase? _))
            context.Problem("perk", $"unknown perk '{perk}' (known: {string.Join(", ", context.Registry.BehaviourNames<PerkBase>())})");
        return Build(world, context.Parent, perk, speed > 0f ? speed : Fields["fillAmountSpeed"].DefaultNumber).GameObject;
    }

    public static PerkItem Build(World world, Transform? parent, string perkTypeName, float fillAmountSpeed = 1.5f)
    {
        GameObject root = world.CreateGameObject("PerkItem", parent);
        root.Layer = TagsAndLayers.PerkItemItemLayerIndex;
        Transform r = root.Transform;
        root.AddComponent<RunnerLevelObjectTransform>().objectWidth = BoardWidth;
        PerkItem item = root.AddComponent<PerkItem>();
        item.PerkTypeSelector = perkTypeName;
        item.fillAmountSpeed = fillAmountSpeed;

        Material pole = GatesAndPerksMaterials.Get(world, "BannerPole", GameColors.Platform);
        Material board = GatesAndPerksMaterials.Get(world, "BannerBoard", GameColors.PerkBanner);
        Material stripe = GatesAndPerksMaterials.Get(world, "BannerStripe", Color.White);
        Material starEmpty = GatesAndPerksMaterials.Get(world, "StarEmpty", GameColors.StarEmpty);
        Material starFull = GatesAndPerksMaterials.Get(world, "StarFull", GameColors.Star);

        float poleHeight = BoardCentreY + BoardHeight / 2f;
        ModelParts.Part(r, "LeftPole", PrimitiveType.Cylinder, pole, new Vector3(-BoardWidth / 2f, poleHeight / 2f, 0.05f), new Vector3(0.12f, poleHeight, 0.12f));
        ModelParts.Part(r, "RightPole", PrimitiveType.Cylinder, pole, new Vector3(BoardWidth / 2f, poleHeight / 2f, 0.05f), new Vector3(0.12f, poleHeight, 0.12f));
        ModelParts.Part(r, "Board", PrimitiveType.Cube, board, new Vector3(0f, BoardCentreY, 0f), new Vector3(BoardWidth, BoardHeight, 0.08f));
        item.imageDoubleColorPrimary = ModelParts.Part(r, "PrimaryStripe", PrimitiveType.Cube, stripe, new Vector3(0f, BoardCentreY + BoardHeight / 2f - 0.12f, -0.05f), new Vector3(BoardWidth, 0.12f, 0.02f));
        item.imageDoubleColorSecondary = ModelParts.Part(r, "SecondaryStripe", PrimitiveType.Cube, stripe, new Vector3(0f, BoardCentreY - BoardHeight / 2f + 0.12f, -0.05f), new Vector3(BoardWidth, 0.12f, 0.02f));

        item.bannerTitleBackgroundImage = ModelParts.Part(r, "TitleBar", PrimitiveType.Cube, stripe, new Vector3(0f, poleHeight + 0.3f, 0f), new Vector3(BoardWidth + 0.2f, 0.5f, 0.1f));
        item.bannerTitleText = Text(world, "Title", r, new Vector3(0f, poleHeight + 0.3f, -0.1f), 3.5f, GameColors.UiText);
        // Long titles ("Explosive Arrow") shrink to stay on the bar; the text is drawn at a tenth scale.
        item.bannerTitleText.MaxWidth = (BoardWidth + 0.2f - TitlePadding) * 10f;
        // Printed on the bar rather than turned to the camera, so from near or far, above or
        // round a bend, it never leans out past the bar or into it.
        item.bannerTitleText.FaceCamera = false;

        // The perk's painted icon on a dark disc, so it reads against the board's colour.
        ModelParts.Part(r, "IconDisc", PrimitiveType.Cylinder, GatesAndPerksMaterials.Get(world, "BannerIconDisc", GameColors.UiTextDark.WithAlpha(0.55f)),
            new Vector3(0f, BoardCentreY + 0.2f, -0.07f), new Vector3(0.95f, 0.02f, 0.95f), ModelParts.TiltX(90f));
        item.iconBackgroundImage = Text(world, "IconBackground", r, new Vector3(0f, BoardCentreY + 0.2f, -0.08f), 7f, GameColors.UiTextDark.WithAlpha(0.5f));
        item.iconText = Text(world, "Icon", r, new Vector3(0f, BoardCentreY + 0.2f, -0.12f), 7.5f, Color.White);

        // A single-level perk shows its progress as a bar under the icon instead of stars.
        item.iconImage = Fill(world, "IconFill", r, new Vector3(0f, BoardCentreY - 0.45f, -0.06f), 1.8f, 0.18f, starEmpty, starFull);

        GameObject stars = world.CreateGameObject("Stars", r);
        stars.Transform.LocalPosition = new Vector3(0f, BoardCentreY - 0.45f, -0.06f);
        item.starsCanvasGroup = stars;
        var starFills = new FillImage[StarCount];
        for (int i = 0; i < StarCount; i++)
            starFills[i] = StarFill(world, "Star" + i, stars.Transform, new Vector3((i - 1) * 0.6f, 0f, 0f));
        item.starFillImages = starFills;

        BoxCollider box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(BoardWidth, poleHeight, 0.4f);
        box.Center = new Vector3(0f, poleHeight / 2f, 0f);
        item.boxCollider = box;
        item.OnValidate();
        return item;
    }

    private static FillImage Fill(World world, string name, Transform parent, Vector3 position, float width, float height, Material back, Material front)
    {
        GameObject go = world.CreateGameObject(name, parent);
        go.Transform.LocalPosition = position;
        ModelParts.Part(go.Transform, "Back", PrimitiveType.Cube, back, Vector3.Zero, new Vector3(width, height, 0.03f));
        MeshRenderer fill = ModelParts.Part(go.Transform, "Fill", PrimitiveType.Cube, front, new Vector3(0f, 0f, -0.02f), new Vector3(width, height * 0.8f, 0.03f));
        FillImage image = go.AddComponent<FillImage>();
        image.fill = fill.Transform;
        image.width = width;
        image.FillAmount = 0f;
        return image;
    }

    /// <summary>A star outline in the empty-star colour with a gold star that swells over it as it fills.</summary>
    private static FillImage StarFill(World world, string name, Transform parent, Vector3 position)
    {
        GameObject go = world.CreateGameObject(name, parent);
        go.Transform.LocalPosition = position;
        TextMesh3D back = Text(world, "Back", go.Transform, Vector3.Zero, StarSize, Color.White);
        back.Text = PerkIcons.StarEmpty;
        back.FaceCamera = false;
        TextMesh3D front = Text(world, "Fill", go.Transform, new Vector3(0f, 0f, -0.02f), StarSize, Color.White);
        front.Text = PerkIcons.StarFull;
        front.FaceCamera = false;
        FillImage image = go.AddComponent<FillImage>();
        image.fill = front.Transform;
        image.growsFromCentre = true;
        image.fullScale = front.Transform.LocalScale;
        image.FillAmount = 0f;
        return image;
    }

    private static TextMesh3D Text(World world, string name, Transform parent, Vector3 position, float fontSize, Color color)
    {
        GameObject go = world.CreateGameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = new Vector3(0.1f);
        TextMesh3D text = go.AddComponent<TextMesh3D>();
        text.FontSize = fontSize;
        text.Color = color;
        text.OutlineColor = GameColors.UiTextDark;
        text.OutlineWidth = 0.03f;
        return text;
    }
}
