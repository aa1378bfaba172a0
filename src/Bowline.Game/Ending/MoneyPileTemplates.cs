using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Physics;
using Bowline.Engine.Rendering;
using Bowline.Game.Presentation;

namespace Bowline.Game.Ending;

/// <summary>
/// The money pile model: a short stack of gold coins with a trigger around it, and the gold
/// burst it leaves when collected. Blocks and enemies both carry one.
/// </summary>
public static class MoneyPileTemplates
{
    public const string PileName = "MoneyPile";
    public const string BlastName = "MoneyBlast";
    public const float TriggerRadius = 0.7f;

    /// <summary>
    /// A pile, initialised with <paramref name="moneyReward"/> and <paramref name="eventSourceID"/>
    /// but inactive: its owner releases it with <see cref="PreEndingRoadCollectable.SetActiveState"/>.
    /// </summary>
    public static ObjectTemplate Create(float moneyReward = 0f, string eventSourceID = PreEndingRoadCollectable.EnemyRewardSourceID) =>
        ObjectTemplate.FromFactory(PileName, world => Build(world, moneyReward, eventSourceID));

    public static ObjectTemplate CreateMoneyBlast() => ObjectTemplate.FromFactory(BlastName, BuildBlast);

    public static GameObject Build(World world, float moneyReward, string eventSourceID)
    {
        var root = new GameObject(PileName, world);
        SphereCollider trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = TriggerRadius;
        trigger.Center = new Vector3(0f, 0.35f, 0f);
        trigger.IsTrigger = true;

        Material gold = LevelEndMaterials.Get(world, "MoneyGold", GameColors.Money);
        Material goldDark = LevelEndMaterials.Get(world, "MoneyGoldDark", GameColors.MoneyDark);

        // Three leaning stacks read as "a pile of coins" from the chase camera.
        AddStack(world, root.Transform, new Vector3(0f, 0f, 0f), 4, gold, goldDark);
        AddStack(world, root.Transform, new Vector3(0.32f, 0f, 0.12f), 2, gold, goldDark);
        AddStack(world, root.Transform, new Vector3(-0.28f, 0f, -0.1f), 3, gold, goldDark);

        PreEndingRoadCollectable pile = root.AddComponent<PreEndingRoadCollectable>();
        pile.moneyBlastParticleTemplate = CreateMoneyBlast();
        pile.fadingNotificationSpawnPoint = new Vector3(0f, 1.5f, 0f);
        pile.Initialize(moneyReward, eventSourceID);
        pile.SetActiveState(false);
        return root;
    }

    private static void AddStack(World world, Transform parent, Vector3 basePosition, int coins, Material gold, Material rim)
    {
        for (int i = 0; i < coins; i++)
        {
            GameObject coin = world.CreateGameObject("Coin", parent);
            coin.Transform.LocalPosition = basePosition + new Vector3(0.02f * (i % 2), 0.06f + i * 0.12f, 0f);
            coin.Transform.LocalScale = new Vector3(0.42f, 0.1f, 0.42f);
            MeshRenderer renderer = coin.AddComponent<MeshRenderer>();
            renderer.Primitive = PrimitiveType.Cylinder;
            renderer.Material = i % 2 == 0 ? gold : rim;
        }
    }

    private static GameObject BuildBlast(World world)
    {
        var root = new GameObject(BlastName, world);
        ParticleSystem burst = root.AddComponent<ParticleSystem>()
            .SetBurst(duration: 0.1f, rate: 240f, maxParticles: 32, lifetime: (0.4f, 0.7f), speed: (2f, 4.5f), size: (0.12f, 0.22f), GameColors.Money, GameColors.MoneyDark.WithAlpha(0f));
        burst.Shape = ParticleShape.Sphere;
        burst.ShapeRadius = 0.2f;
        burst.Gravity = new Vector3(0f, -9f, 0f);
        return root;
    }
}
