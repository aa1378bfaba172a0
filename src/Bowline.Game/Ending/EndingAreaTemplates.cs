using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Game.Presentation;

namespace Bowline.Game.Ending;

/// <summary>
/// The centred ending area model: a straight road section with a golden lane along its centre
/// line, a chequered finish line under an arch at the far end, and confetti from the arch.
/// </summary>
public static class EndingAreaTemplates
{
    public const string AreaName = "EndingArea";
    public const float DefaultLength = 24f;
    public const float DefaultWidth = 6f;

    /// <summary>Height of the finish arch's posts.</summary>
    public const float ArchHeight = 3.6f;

    /// <summary>How far the arch's posts stand outside the road's edges.</summary>
    public const float ArchPostInset = 0.5f;

    private const float FinishSquare = 0.5f;
    private const float BuntingSpan = 6f;
    private const float BuntingHeight = 2.2f;
    private const float PennantSpacing = 0.6f;
    private const float FinishLineDepth = 1f;

    public static ObjectTemplate CreateCentered(float length = DefaultLength, float width = DefaultWidth) =>
        ObjectTemplate.FromFactory(AreaName, world => BuildCentered(world, null, Vector3.Zero, new Vector3(0f, 0f, length), width));

    /// <summary>
    /// Builds the area under <paramref name="parent"/> (the road manager when a level is built), its
    /// markers at <paramref name="startPoint"/> and <paramref name="finishPoint"/> in the area's local space.
    /// </summary>
    public static GameObject BuildCentered(World world, Transform? parent, Vector3 startPoint, Vector3 finishPoint, float width)
    {
        GameObject root = world.CreateGameObject(AreaName, parent);
        GameObject start = world.CreateGameObject("MovementStartPoint", root.Transform);
        start.Transform.LocalPosition = startPoint;
        GameObject finish = world.CreateGameObject("MovementFinishPoint", root.Transform);
        finish.Transform.LocalPosition = finishPoint;

        // The model runs along its own z from the start marker towards the finish marker.
        Vector3 delta = finishPoint - startPoint;
        float length = delta.Length();
        GameObject model = world.CreateGameObject("Model", root.Transform);
        model.Transform.LocalPosition = startPoint;
        if (length > EndingAreaBase.CoincidentDistance)
            model.Transform.LocalRotation = Quat.LookRotation(delta / length, Vec.Up);

        GameObject surface = world.CreateGameObject("Surface", model.Transform);
        surface.Transform.LocalPosition = new Vector3(0f, -0.05f, length * 0.5f);
        surface.Transform.LocalScale = new Vector3(width, 0.1f, length);
        AddRenderer(surface, LevelEndMaterials.Get(world, "EndingRoad", GameColors.Road));

        for (int side = -1; side <= 1; side += 2)
        {
            GameObject edge = world.CreateGameObject("Edge", model.Transform);
            edge.Transform.LocalPosition = new Vector3(side * (width * 0.5f + 0.15f), 0.05f, length * 0.5f);
            edge.Transform.LocalScale = new Vector3(0.3f, 0.2f, length);
            AddRenderer(edge, LevelEndMaterials.Get(world, "EndingRoadEdge", GameColors.RoadEdge));
        }

        // The strip's material is its own: the pulse goes through a property block, and the
        // tint property is what the pulse reads its base colour from. A narrow golden lane that
        // leads the eye to the finish, not a slab across the road.
        GameObject strip = world.CreateGameObject("LightSaber", model.Transform);
        strip.Transform.LocalPosition = new Vector3(0f, 0.02f, length * 0.5f);
        strip.Transform.LocalScale = new Vector3(0.22f, 0.04f, length);
        var glow = new Material("EndingGlow", GameColors.EndingGlow) { RenderMode = RenderMode.Additive, Emission = GameColors.EndingGlow };
        glow.SetColor(CenteredEndingArea.TINT_COLOR_PARAM, GameColors.EndingGlow);
        MeshRenderer stripRenderer = AddRenderer(strip, glow);
        stripRenderer.CastShadows = false;

        BuildFinish(world, model.Transform, length, width);
        BuildBunting(world, model.Transform, length, width);

        // Confetti from the arch's posts, under its banner, in four colours, thrown in over the
        // road and a little back towards the camera, so the shower falls in front of the bow.
        Color[] confettiColors = { GameColors.Money, GameColors.GatePositive.WithAlpha(1f), GameColors.Confetti, GameColors.UiAccent };
        var particles = new ParticleSystem[confettiColors.Length];
        for (int i = 0; i < particles.Length; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            GameObject confetti = world.CreateGameObject("EndingParticle", model.Transform);
            confetti.Transform.LocalPosition = new Vector3(side * (width * 0.5f + ArchPostInset - 0.2f), ArchHeight * (i < 2 ? 0.55f : 0.75f), length - 0.3f);
            confetti.Transform.LocalRotation = Quat.LookRotation(Vector3.Normalize(new Vector3(-side * 0.75f, 0.65f, -0.25f)), Vec.Up);
            particles[i] = BuildConfetti(confetti, confettiColors[i]);
        }

        CenteredEndingArea area = root.AddComponent<CenteredEndingArea>();
        area.movementStartPoint = start.Transform;
        area.movementFinishPoint = finish.Transform;
        area.roadWidth = width;
        area.lightSaberMeshRenderer = stripRenderer;
        area.endingParticles = particles;
        return root;
    }

    /// <summary>
    /// The finish: a chequered line across the road at the finish marker and an arch over it,
    /// two posts and a banner that reads "FINISH" towards the coming bow.
    /// </summary>
    private static void BuildFinish(World world, Transform model, float length, float width)
    {
        Material light = LevelEndMaterials.Get(world, "FinishLight", GameColors.UiText);
        Material dark = LevelEndMaterials.Get(world, "FinishDark", GameColors.FinishDark);
        GameObject line = world.CreateGameObject("FinishLine", model);
        line.Transform.LocalPosition = new Vector3(0f, 0.015f, length - FinishLineDepth);
        int columns = Math.Max(2, (int)MathF.Round(width / FinishSquare));
        float square = width / columns;
        for (int row = 0; row < 2; row++)
        {
            for (int col = 0; col < columns; col++)
            {
                GameObject cell = world.CreateGameObject("Square", line.Transform);
                cell.Transform.LocalPosition = new Vector3(-width * 0.5f + (col + 0.5f) * square, 0f, (row + 0.5f) * square);
                cell.Transform.LocalScale = new Vector3(square, 0.03f, square);
                AddRenderer(cell, (row + col) % 2 == 0 ? light : dark).CastShadows = false;
            }
        }

        GameObject arch = world.CreateGameObject("FinishArch", model);
        arch.Transform.LocalPosition = new Vector3(0f, 0f, length);
        Material post = LevelEndMaterials.Get(world, "FinishPost", GameColors.UiText);
        Material banner = LevelEndMaterials.Get(world, "FinishBanner", GameColors.UiAccent);
        float span = width + 2f * ArchPostInset;
        for (int side = -1; side <= 1; side += 2)
        {
            GameObject p = world.CreateGameObject("Post", arch.Transform);
            p.Transform.LocalPosition = new Vector3(side * span * 0.5f, ArchHeight * 0.5f, 0f);
            p.Transform.LocalScale = new Vector3(0.3f, ArchHeight, 0.3f);
            AddRenderer(p, post);
            GameObject cap = world.CreateGameObject("Cap", arch.Transform);
            cap.Transform.LocalPosition = new Vector3(side * span * 0.5f, ArchHeight + 0.05f, 0f);
            cap.Transform.LocalScale = new Vector3(0.45f, 0.18f, 0.45f);
            AddRenderer(cap, LevelEndMaterials.Get(world, "FinishCap", GameColors.Money));
        }

        GameObject board = world.CreateGameObject("Banner", arch.Transform);
        board.Transform.LocalPosition = new Vector3(0f, ArchHeight - 0.45f, 0f);
        board.Transform.LocalScale = new Vector3(span, 0.9f, 0.2f);
        AddRenderer(board, banner);
        // A chequered band along the banner's foot, like the line below.
        int bands = Math.Max(2, (int)MathF.Round(span / 0.3f));
        for (int i = 0; i < bands; i++)
        {
            GameObject cell = world.CreateGameObject("Band", arch.Transform);
            cell.Transform.LocalPosition = new Vector3(-span * 0.5f + (i + 0.5f) * span / bands, ArchHeight - 0.95f, 0f);
            cell.Transform.LocalScale = new Vector3(span / bands, 0.16f, 0.22f);
            AddRenderer(cell, i % 2 == 0 ? light : dark);
        }

        GameObject label = world.CreateGameObject("FinishText", arch.Transform);
        // On the face towards the coming bow (the arch's local -z).
        label.Transform.LocalPosition = new Vector3(0f, ArchHeight - 0.42f, -0.12f);
        TextMesh3D text = label.AddComponent<TextMesh3D>();
        text.Text = "FINISH";
        text.FontSize = 0.62f;
        text.FaceCamera = false;
        text.Color = GameColors.UiText;
        text.OutlineColor = GameColors.UiTextDark;
        text.OutlineWidth = 0.03f;
        text.MaxWidth = span * 0.8f;
    }

    /// <summary>Strings of pennants in the party colours along both edges of the home straight, on posts.</summary>
    private static void BuildBunting(World world, Transform model, float length, float width)
    {
        Material post = LevelEndMaterials.Get(world, "BuntingPost", GameColors.UiText);
        Material cord = LevelEndMaterials.Get(world, "BuntingCord", GameColors.FinishDark);
        Color[] colors = { GameColors.Money, GameColors.Confetti, GameColors.GatePositive.WithAlpha(1f), GameColors.UiAccent };
        var pennants = new Material[colors.Length];
        for (int i = 0; i < colors.Length; i++)
            pennants[i] = LevelEndMaterials.Get(world, "Pennant" + i, colors[i]);
        float x = width * 0.5f + ArchPostInset;
        int spans = Math.Max(1, (int)((length - 2f) / BuntingSpan));
        for (int side = -1; side <= 1; side += 2)
        {
            GameObject row = world.CreateGameObject("Bunting", model);
            row.Transform.LocalPosition = new Vector3(side * x, 0f, 0f);
            for (int p = 0; p <= spans; p++)
            {
                GameObject pole = world.CreateGameObject("Post", row.Transform);
                pole.Transform.LocalPosition = new Vector3(0f, BuntingHeight * 0.5f, p * BuntingSpan);
                pole.Transform.LocalScale = new Vector3(0.1f, BuntingHeight, 0.1f);
                AddRenderer(pole, post);
            }

            GameObject line = world.CreateGameObject("Cord", row.Transform);
            line.Transform.LocalPosition = new Vector3(0f, BuntingHeight - 0.05f, spans * BuntingSpan * 0.5f);
            line.Transform.LocalScale = new Vector3(0.03f, 0.03f, spans * BuntingSpan);
            AddRenderer(line, cord).CastShadows = false;
            int count = (int)(spans * BuntingSpan / PennantSpacing);
            for (int i = 0; i < count; i++)
            {
                GameObject pennant = world.CreateGameObject("Pennant", row.Transform);
                pennant.Transform.LocalPosition = new Vector3(0f, BuntingHeight - 0.25f, (i + 0.5f) * PennantSpacing);
                // A flat cone hanging point down: a triangle flag seen from the road.
                pennant.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, MathF.PI, 0f);
                pennant.Transform.LocalScale = new Vector3(0.34f, 0.4f, 0.04f);
                MeshRenderer r = AddRenderer(pennant, pennants[i % pennants.Length]);
                r.Primitive = PrimitiveType.Cone;
                r.CastShadows = false;
            }
        }
    }

    private static ParticleSystem BuildConfetti(GameObject go, Color color)
    {
        ParticleSystem confetti = go.AddComponent<ParticleSystem>()
            .SetBurst(duration: 0.4f, rate: 240f, maxParticles: 96, lifetime: (1.2f, 2f), speed: (4f, 8f), size: (0.1f, 0.18f), color, color.WithAlpha(0f));
        confetti.Shape = ParticleShape.Cone;
        confetti.ShapeAngle = 25f;
        confetti.ShapeRadius = 0.3f;
        confetti.Gravity = new Vector3(0f, -5f, 0f);
        confetti.Damping = 0.6f;
        return confetti;
    }

    private static MeshRenderer AddRenderer(GameObject go, Material material)
    {
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.Primitive = PrimitiveType.Cube;
        renderer.Material = material;
        return renderer;
    }
}
