/*
 * Builds the upgrade burst in code: a root object with the spark system, a child with the glint
 * system, and an UpgradeVisualParticle that holds both. Create wraps Build in a template, so each
 * instantiation runs the whole construction again. The colours matter to the later recolouring,
 * which replaces start and end colours unless they are close to white.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Rendering;
using Bowline.Game.Presentation;

namespace Bowline.Game.Economy;

/// <summary>
/// The upgrade burst: a ring of coloured sparks rising around the bow (recoloured to the bought
/// item) with white glints that keep their colour.
/// </summary>
public static class UpgradeVisualParticleTemplates
{
    public const string BurstName = "UpgradeBurst";

    public static ObjectTemplate Create() => ObjectTemplate.FromFactory(BurstName, Build);

    public static GameObject Build(World world)
    {
        var root = new GameObject(BurstName, world);
        // Rate times duration is 260 x 0.15 = 39, below the cap of 48. The end colour's zero alpha
        // survives recolouring, so the sparks still fade out in the item's colour.
        ParticleSystem sparks = root.AddComponent<ParticleSystem>()
            .SetBurst(duration: 0.15f, rate: 260f, maxParticles: 48, lifetime: (0.5f, 0.9f), speed: (1.5f, 3f), size: (0.15f, 0.3f), GameColors.UiAccent, GameColors.UiAccent.WithAlpha(0f));
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = 0.6f;
        // Positive Y makes the sparks drift upwards instead of falling.
        sparks.Gravity = new Vector3(0f, 3f, 0f);
        sparks.EndSizeMultiplier = 0.3f;

        GameObject glintObject = world.CreateGameObject("Glints", root.Transform);
        ParticleSystem glints = glintObject.AddComponent<ParticleSystem>()
            .SetBurst(duration: 0.1f, rate: 120f, maxParticles: 16, lifetime: (0.3f, 0.6f), speed: (0.5f, 1.5f), size: (0.08f, 0.14f), Color.White, Color.White.WithAlpha(0f));
        glints.Shape = ParticleShape.Sphere;
        glints.ShapeRadius = 0.4f;

        UpgradeVisualParticle particle = root.AddComponent<UpgradeVisualParticle>();
        // Sparks must come first: Play sets DestroyWhenFinished on index 0, and that system sits
        // on the root object.
        particle.particles = new[] { sparks, glints };
        return root;
    }
}
