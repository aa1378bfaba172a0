/*
 * Gives gate, perk and bow tests a ready world with fixed balance numbers, so that expected
 * results can be worked out by hand. The constructor adds the services, opens the world's scope
 * and then overwrites the perk settings, and the scope stays open until Dispose. The helpers build
 * initialized gates, banners and throwers in that world, and tests then advance time with Step or
 * NextVolley. One fixture serves one test, which should dispose it so that its world does not stay
 * current.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Services;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;
using Bowline.Game.GatesAndPerks;
using Bowline.Game.Levels;
using static Bowline.Game.GatesAndPerks.MathGateSub;

namespace Bowline.Game.Tests.GatesAndPerks;

/// <summary>Small worlds with gates, banners and a bow's thrower, built from the real models.</summary>
public sealed class GatesFixture : IDisposable
{
    private readonly World.Scope _scope;

    public GatesFixture(int seed = 1)
    {
        // The rethrow policy lets an exception from a callback reach the test, and the fixed
        // default seed keeps runs repeatable.
        World = new World(seed, new Engine.Logging.Logger(null)) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        World.SetService<ISettingsStore>(new InMemorySettingsStore());
        // Only the gate and perk types are registered, since the helpers build objects from
        // templates and not from level files. The registry has to be in place before a typed gate
        // side is built, or the build throws.
        var registry = new LevelObjectRegistry();
        MathGateTypes.Register(registry);
        PerkTypes.Register(registry);
        World.SetService(registry);
        TagsAndLayers.Apply(World.Physics.Layers);
        _scope = World.MakeCurrent();
        // Fetched only after the world has become current; keep this order when adding further
        // setup.
        Configs = GameConfigs.Instance;
        // The same maximum of 30 for the perks keeps fills easy to work out: filling half of 30
        // adds 15.
        Configs.FirePerkMaxValue = Configs.SpeedPerkMaxValue = Configs.ExplosivePerkMaxValue = 30f;
        Configs.PiercePerkMaxValue = Configs.TripleShotPerkMaxValue = Configs.MultiShotPerkMaxValue = 30f;
        Configs.FirePerkDamageIncreasePerStar = new[] { 10f, 20f, 30f };
        Configs.SpeedPerkFireRateIncreasePerStar = new[] { 10f, 20f, 30f };
        Configs.SpeedPerkProjectileTravelSpeeds = new[] { 40f, 50f, 60f };
        Configs.ExplosivePerkAffectRadiusPerStar = new[] { 1.5f, 2f, 2.5f };
        Configs.PiercePerkRangeIncreasePerStar = new[] { 5f, 10f, 15f };
        Configs.PiercePerkPenetrationValues = new[] { 2, 3, 4 };
        Configs.ProjectileTravelSpeed = 30f;
    }

    public World World { get; }

    public GameConfigs Configs { get; }

    public static MathGate.MathGateData Side(string type, MathOperation operation, float number, bool hidden = false) =>
        new() { GateType = type, Operation = operation, OperationNumber = number, IsHidden = hidden };

    /// <summary>An initialized gate at the origin facing +z.</summary>
    public MathGate Gate(params MathGate.MathGateData[] sides) => Gate(Vector3.Zero, sides);

    /// <summary>
    /// The position is set before Initialize, so anything initialization reads from the transform
    /// is already final.
    /// </summary>
    public MathGate Gate(Vector3 position, params MathGate.MathGateData[] sides)
    {
        MathGate gate = MathGateTemplates.BuildGate(World, null, sides);
        gate.Transform.Position = position;
        gate.Initialize();
        return gate;
    }

    /// <summary>An initialized thrower with the given base percents, aimed along +z.</summary>
    public ProjectileThrower Thrower(float power = 40f, float rate = 40f, float range = 40f)
    {
        var go = new GameObject("Bow", World);
        ProjectileThrower thrower = go.AddComponent<ProjectileThrower>();
        thrower.arrowTemplate = CombatTemplates.Arrow;
        thrower.Initialize(power, rate, range, true);
        return thrower;
    }

    /// <summary>An initialized banner of the named perk at the origin.</summary>
    public PerkItem Banner(string perk)
    {
        PerkItem item = PerkItemTemplates.Build(World, null, perk);
        item.Initialize();
        return item;
    }

    /// <summary>Fills a perk to <paramref name="fill"/> of its maximum and makes it active on the thrower.</summary>
    public static T Collect<T>(PerksController controller, float fill) where T : PerkBase, new()
    {
        // The value is raised before the perk is added, so the controller receives it already
        // filled. A fill of 0.5 with a maximum of 30 hands over a perk at 15.
        var perk = new T();
        perk.IncreaseValue(fill * perk.MaxValue);
        controller.AddPerk(perk);
        return perk;
    }

    /// <summary>Runs the active thrower until it shot, and returns the arrows of that volley.</summary>
    public List<Projectile> NextVolley(ProjectileThrower thrower)
    {
        // Steps at 60 frames a second until an arrow is recorded, for at most 600 frames or 10
        // seconds. Arrows shot within the same frame land in the same list, which is how a
        // multi-arrow volley is returned whole. The list is empty if nothing was shot, and the
        // thrower is left inactive either way.
        var arrows = new List<Projectile>();
        Action<Projectile> record = arrows.Add;
        // Subscribed before activation, so that a shot fired on activation is recorded too.
        thrower.OnShoot += record;
        thrower.SetActiveState(true);
        for (int i = 0; i < 600 && arrows.Count == 0; i++)
            World.Step(1f / 60f);
        thrower.OnShoot -= record;
        thrower.SetActiveState(false);
        return arrows;
    }

    public void Step(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
            World.Step(dt);
    }

    public void Dispose()
    {
        // The scope is closed first, so the world is no longer current when it is disposed.
        _scope.Dispose();
        World.Dispose();
    }
}
