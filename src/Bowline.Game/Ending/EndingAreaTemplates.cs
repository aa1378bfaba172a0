using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Game.Presentation;

namespace Bowline.Game.Ending;

/// <summary>
/// The centred ending area model: a straight road section with a glowing strip along its
/// centre line and two confetti bursts at the far end.
/// </summary>
public static class EndingAreaTemplates
{
    public const string AreaName = "EndingArea";
    public const float DefaultLength = 24f;
    public const float DefaultWidth = 6f;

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
        // tint property is what the pulse reads its base colour from.
        GameObject strip = world.CreateGameObject("LightSaber", model.Transform);
        strip.Transform.LocalPosition = new Vector3(0f, 0.02f, length * 0.5f);
        strip.Transform.LocalScale = new Vector3(0.5f, 0.04f, length);
        var glow = new Material("EndingGlow", GameColors.EndingGlow) { RenderMode = RenderMode.Additive, Emission = GameColors.EndingGlow };
        glow.SetColor(CenteredEndingArea.TINT_COLOR_PARAM, GameColors.EndingGlow);
        MeshRenderer stripRenderer = AddRenderer(strip, glow);
        stripRenderer.CastShadows = false;

        var particles = new ParticleSystem[2];
        for (int i = 0; i < particles.Length; i++)
        {
            GameObject confetti = world.CreateGameObject("EndingParticle", model.Transform);
            confetti.Transform.LocalPosition = new Vector3((i == 0 ? -1f : 1f) * width * 0.4f, 0.2f, length);
            confetti.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, -MathF.PI / 2f, 0f);
            particles[i] = BuildConfetti(confetti, i == 0 ? GameColors.EndingGlow : GameColors.Money);
        }

        CenteredEndingArea area = root.AddComponent<CenteredEndingArea>();
        area.movementStartPoint = start.Transform;
        area.movementFinishPoint = finish.Transform;
        area.roadWidth = width;
        area.lightSaberMeshRenderer = stripRenderer;
        area.endingParticles = particles;
        return root;
    }

    private static ParticleSystem BuildConfetti(GameObject go, Color color)
    {
        ParticleSystem confetti = go.AddComponent<ParticleSystem>()
            .SetBurst(duration: 0.2f, rate: 300f, maxParticles: 64, lifetime: (1f, 1.6f), speed: (8f, 13f), size: (0.12f, 0.22f), color, GameColors.UiText.WithAlpha(0f));
        confetti.Shape = ParticleShape.Cone;
        confetti.ShapeAngle = 25f;
        confetti.ShapeRadius = 0.3f;
        confetti.Gravity = new Vector3(0f, -9f, 0f);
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
