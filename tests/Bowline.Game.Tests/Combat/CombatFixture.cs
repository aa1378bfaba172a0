/*
 * Builds the worlds and objects that the combat tests share. NewWorld comes first: it applies the
 * game's layers and registers a GameConfigs whose values the tests calculate with. The other
 * builders take that world and make it current while they create enemies, arrows or audio, whereas
 * PlayerBody leaves that to its caller. Step then moves the world on in fixed frames, so that
 * physics, tweens and animation run the same way each time.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Audio;
using Bowline.Engine.Physics;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;
using Bowline.Game.Levels;
using Bowline.Game.Presentation;
using Bowline.Game.Tests.Runner;

namespace Bowline.Game.Tests.Combat;

/// <summary>Worlds with the game's layers and a configuration copy of round numbers, plus small builders.</summary>
public static class CombatFixture
{
    /// <summary>
    /// Step and the tests that call world.Step themselves use this frame length, so times in
    /// seconds turn into whole frames.
    /// </summary>
    public const float Dt = 1f / 60f;

    /// <summary>
    /// The same seed gives a test the same world again; a test that needs other numbers changes
    /// them through the callback.
    /// </summary>
    public static World NewWorld(Action<GameConfigs>? configure = null, int seed = 1)
    {
        World world = TestLevels.NewWorld(seed);
        TagsAndLayers.Apply(world.Physics.Layers);
        // The rate interval runs downwards, from 1 to 0.5, because a higher rate means less time
        // between shots. The enemy tables have one entry each, so a test that wants different
        // enemies has to replace them.
        var configs = new GameConfigs
        {
            ProjectileTravelSpeed = 10f,
            ProjectileMinPowerDamage = 1f,
            ProjectileMaxPowerDamage = 11f,
            ProjectileMinRateInterval = 1f,
            ProjectileMaxRateInterval = 0.5f,
            ProjectileMinRangeDistance = 10f,
            ProjectileMaxRangeDistance = 30f,
            ProjectileSpacingDistanceOnMidShot = 0.4f,
            ProjectileMaxAngleArcOnTripleShot = 10f,
            BowDamagePercentPerLevel = new[] { 0f, 10f },
            BowRatePercentPerLevel = new[] { 0f, 10f },
            BowRangePercentPerLevel = new[] { 0f, 10f },
            BowMaxLevel = 5,
            BowSquadScale = 0.6f,
            SquadMaxBowCount = 4,
            SquadMaxWidth = 4f,
            SquadMaxLength = 4f,
            SquadCellWidth = 1f,
            SquadCellLength = 1f,
            SquadShapeCurve = new ConfigCurve(new Vector2(0f, 1f), new Vector2(1f, 1f)),
            EnemyMaxHealths = new[] { 10f },
            EnemyMoneyRewards = new[] { 5f },
            ObstacleHitCount = 3,
        };
        // Runs after the defaults are set and before the configuration is registered, so a test
        // can override any value before the world can hand it out.
        configure?.Invoke(configs);
        world.SetService(configs);
        return world;
    }

    /// <summary>
    /// Runs whole frames only, so the time is rounded to the nearest frame: 0.07 s is 4.2 frames
    /// and runs 4, and anything under half a frame runs none.
    /// </summary>
    public static void Step(World world, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
            world.Step(Dt);
    }

    /// <summary>An audio manager whose plays land in the returned recorder.</summary>
    public static RecordingAudioOutput AddAudio(World world)
    {
        var output = new RecordingAudioOutput();
        // The recorder is registered before the manager is created and initialized, so it is
        // already in place when the manager starts.
        world.SetService<IAudioOutput>(output);
        using World.Scope scope = world.MakeCurrent();
        var go = new GameObject("Audio", world);
        go.AddComponent<AudioManager>().Initialize();
        return output;
    }

    /// <summary>
    /// Needs AddAudio to have been called on the same world. It counts by clip name, so two sound
    /// IDs whose clips share a name are counted together, and an ID without clip data throws.
    /// </summary>
    public static int Plays(World world, RecordingAudioOutput output, SoundID id)
    {
        using World.Scope scope = world.MakeCurrent();
        return output.CountOf(AudioManager.Instance.GetClipData(id)!.AudioClip!.Name);
    }

    /// <summary>The registry with the combat kinds added to the test kinds.</summary>
    public static LevelObjectRegistry Registry()
    {
        LevelObjectRegistry registry = TestLevels.Registry();
        CombatLevelObjects.Register(registry);
        return registry;
    }

    /// <summary>
    /// Initializes the enemy directly, with no level or EnemyManager, so its health is exactly the
    /// one given and not an entry of the health table.
    /// </summary>
    public static Enemy Enemy(World world, Vector3 position, float health)
    {
        using World.Scope scope = world.MakeCurrent();
        GameObject go = CombatTemplates.BuildEnemy(world, false);
        go.Transform.Position = position;
        Enemy enemy = go.GetComponent<Enemy>()!;
        enemy.Initialize(health, 3f);
        return enemy;
    }

    /// <summary>A free arrow (no pool) flying along +z from <paramref name="position"/>.</summary>
    public static Projectile Arrow(World world, Vector3 position, float value, int hits, float range = 100f)
    {
        using World.Scope scope = world.MakeCurrent();
        GameObject go = CombatTemplates.BuildArrow(world);
        go.Transform.Position = position;
        Projectile arrow = go.GetComponent<Projectile>()!;
        arrow.Initialize();
        arrow.Prepare(value, hits, 10f, Vector3.UnitZ, range);
        return arrow;
    }

    /// <summary>A kinematic body on the player layer that wears obstacles down when it touches them.</summary>
    public static GameObject PlayerBody(World world, Vector3 position)
    {
        var go = new GameObject("PlayerBody", world) { Layer = TagsAndLayers.MainPlayerLayerIndex };
        go.AddComponent<Rigidbody>();
        BoxCollider box = go.AddComponent<BoxCollider>();
        // As a trigger the body can be placed right inside an obstacle to make a contact.
        box.IsTrigger = true;
        box.Size = Vector3.One;
        go.Transform.Position = position;
        return go;
    }
}
