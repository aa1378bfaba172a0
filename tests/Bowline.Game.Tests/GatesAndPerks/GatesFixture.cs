using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Services;
using Bowline.Game.Combat;
using Bowline.Game.GameFlow;
using Bowline.Game.GatesAndPerks;
using static Bowline.Game.GatesAndPerks.MathGateSub;

namespace Bowline.Game.Tests.GatesAndPerks;

/// <summary>Small worlds with gates, banners and a bow's thrower, built from the real models.</summary>
public sealed class GatesFixture : IDisposable
{
    private readonly World.Scope _scope;

    public GatesFixture(int seed = 1)
    {
        World = new World(seed, new Engine.Logging.Logger(null)) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        World.SetService<ISettingsStore>(new InMemorySettingsStore());
        TagsAndLayers.Apply(World.Physics.Layers);
        _scope = World.MakeCurrent();
        Configs = GameConfigs.Instance;
    }

    public World World { get; }

    public GameConfigs Configs { get; }

    public static MathGate.MathGateData Side(string type, MathOperation operation, float number, bool hidden = false) =>
        new() { GateType = type, Operation = operation, OperationNumber = number, IsHidden = hidden };

    /// <summary>An initialized gate at the origin facing +z.</summary>
    public MathGate Gate(params MathGate.MathGateData[] sides) => Gate(Vector3.Zero, sides);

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

    public void Step(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
            World.Step(dt);
    }

    public void Dispose()
    {
        _scope.Dispose();
        World.Dispose();
    }
}
