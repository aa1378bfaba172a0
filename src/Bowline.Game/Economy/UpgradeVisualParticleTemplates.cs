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
        ParticleSystem sparks = root.AddComponent<ParticleSystem>();
        sparks.Loop = false;
        sparks.Duration = 0.15f;
        sparks.EmissionRate = 260f;
        sparks.MaxParticles = 48;
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = 0.6f;
        sparks.StartSpeedMin = 1.5f;
        sparks.StartSpeedMax = 3f;
        sparks.StartLifetimeMin = 0.5f;
        sparks.StartLifetimeMax = 0.9f;
        sparks.StartSizeMin = 0.15f;
        sparks.StartSizeMax = 0.3f;
        sparks.StartColor = GameColors.UiAccent;
        sparks.ColorOverLifetime = true;
        sparks.EndColor = GameColors.UiAccent.WithAlpha(0f);
        sparks.Gravity = new Vector3(0f, 3f, 0f);
        sparks.EndSizeMultiplier = 0.3f;

        GameObject glintObject = world.CreateGameObject("Glints", root.Transform);
        ParticleSystem glints = glintObject.AddComponent<ParticleSystem>();
        glints.Loop = false;
        glints.Duration = 0.1f;
        glints.EmissionRate = 120f;
        glints.MaxParticles = 16;
        glints.Shape = ParticleShape.Sphere;
        glints.ShapeRadius = 0.4f;
        glints.StartSpeedMin = 0.5f;
        glints.StartSpeedMax = 1.5f;
        glints.StartLifetimeMin = 0.3f;
        glints.StartLifetimeMax = 0.6f;
        glints.StartSizeMin = 0.08f;
        glints.StartSizeMax = 0.14f;
        glints.StartColor = Color.White;
        glints.ColorOverLifetime = true;
        glints.EndColor = Color.White.WithAlpha(0f);

        UpgradeVisualParticle particle = root.AddComponent<UpgradeVisualParticle>();
        particle.particles = new[] { sparks, glints };
        return root;
    }
}
