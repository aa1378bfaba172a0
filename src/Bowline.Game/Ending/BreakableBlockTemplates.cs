/*
 * Builds the breakable block as one object tree whose measurements scale from the given width,
 * length and height. Create captures the three sizes in a template factory, so the blocks made
 * from one template share them. Build adds the visible parts, the health text, the shard burst and
 * the money pile under the root, and finally hands the finished pieces to a PreEndingRoadBreakable
 * there. That component comes last because it needs references to the others.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Rendering;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;

namespace Bowline.Game.Ending;

/// <summary>
/// The pre-ending block model: a light-blue crate on a darker plinth, its health written over
/// the face the bow comes from, a money pile hidden inside and a shard burst for when it breaks.
/// </summary>
public static class BreakableBlockTemplates
{
    public const string BlockName = "PreEndingBlock";
    public const float DefaultWidth = 1.6f;
    public const float DefaultLength = 1.6f;
    public const float DefaultHeight = 1.6f;

    public static ObjectTemplate Create(float objectWidth = DefaultWidth, float objectLength = DefaultLength, float objectHeight = DefaultHeight) =>
        ObjectTemplate.FromFactory(BlockName, world => Build(world, objectWidth, objectLength, objectHeight));

    public static GameObject Build(World world, float objectWidth, float objectLength, float objectHeight)
    {
        // The layer is set separately on the root, the body and the plinth; the text and shard
        // objects are not given it here.
        var root = new GameObject(BlockName, world) { Layer = TagsAndLayers.PreEndingBreakableLayerIndex };

        GameObject body = world.CreateGameObject("Body", root.Transform);
        body.Layer = TagsAndLayers.PreEndingBreakableLayerIndex;
        // Centred at 0.55 and 0.9 tall, the body spans 0.1 to 1.0 of the height and rests exactly
        // on the plinth, which fills 0 to 0.1. At the default 1.6 the seam is at 0.16. Changing
        // one factor means changing the others.
        body.Transform.LocalPosition = new Vector3(0f, objectHeight * 0.55f, 0f);
        body.Transform.LocalScale = new Vector3(objectWidth, objectHeight * 0.9f, objectLength);
        AddRenderer(body, PrimitiveType.Cube, LevelEndMaterials.Get(world, "Block", GameColors.Block));

        GameObject plinth = world.CreateGameObject("Plinth", root.Transform);
        plinth.Layer = TagsAndLayers.PreEndingBreakableLayerIndex;
        plinth.Transform.LocalPosition = new Vector3(0f, objectHeight * 0.05f, 0f);
        // The extra 4 percent makes the plinth stick out on all four sides: 1.664 against 1.6, or
        // 0.032 per side.
        plinth.Transform.LocalScale = new Vector3(objectWidth * 1.04f, objectHeight * 0.1f, objectLength * 1.04f);
        AddRenderer(plinth, PrimitiveType.Cube, LevelEndMaterials.Get(world, "BlockStrong", GameColors.BlockStrong));

        GameObject textObject = world.CreateGameObject("HealthText", root.Transform);
        // The front face lies at minus half the length, and the further 0.05 keeps the text from
        // sinking into it: -0.85 against -0.8 at the default length.
        textObject.Transform.LocalPosition = new Vector3(0f, objectHeight * 0.55f, -objectLength * 0.5f - 0.05f);
        TextMesh3D healthText = textObject.AddComponent<TextMesh3D>();
        healthText.FontSize = objectHeight * 0.45f;
        healthText.Color = GameColors.UiText;
        healthText.OutlineColor = GameColors.BlockStrong;
        healthText.OutlineWidth = 0.08f;

        GameObject shards = world.CreateGameObject("DestroyParticle", root.Transform);
        shards.Transform.LocalPosition = new Vector3(0f, objectHeight * 0.5f, 0f);
        ParticleSystem destroyParticle = shards.AddComponent<ParticleSystem>()
            .SetBurst(duration: 0.1f, rate: 300f, maxParticles: 40, lifetime: (0.4f, 0.8f), speed: (3f, 6f), size: (0.15f, 0.3f), GameColors.Block, GameColors.BlockStrong.WithAlpha(0f));
        destroyParticle.Shape = ParticleShape.Sphere;
        // At the default width the radius is 0.64, inside the half width of 0.8, so the shards
        // start within the crate.
        destroyParticle.ShapeRadius = objectWidth * 0.4f;
        destroyParticle.Gravity = new Vector3(0f, -12f, 0f);

        GameObject pileObject = MoneyPileTemplates.Build(world, 0f, PreEndingRoadCollectable.BreakableRewardSourceID);
        pileObject.Transform.SetParent(root.Transform, false);
        pileObject.Transform.LocalPosition = Vector3.Zero;

        PreEndingRoadBreakable block = root.AddComponent<PreEndingRoadBreakable>();
        // The component receives the sizes as plain numbers, so they must be the same ones the
        // meshes above were scaled with.
        block.objectWidth = objectWidth;
        block.objectLength = objectLength;
        block.objectHeight = objectHeight;
        block.healthText = healthText;
        block.destroyParticle = destroyParticle;
        // The pile is built as a separate tree and reached through the component on its top
        // object.
        block.finishRoadCollectable = pileObject.GetComponent<PreEndingRoadCollectable>();
        return root;
    }

    private static void AddRenderer(GameObject go, PrimitiveType primitive, Material material)
    {
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.Primitive = primitive;
        renderer.Material = material;
    }
}
