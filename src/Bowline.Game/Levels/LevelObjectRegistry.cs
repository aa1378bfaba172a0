using System.Diagnostics.CodeAnalysis;
using Bowline.Engine;

namespace Bowline.Game.Levels;

/// <summary>
/// The kinds a level file may name, each with the factory that builds it: road kinds, placed
/// object kinds (each belonging to a level manager), mini-game kinds and breakable templates.
/// Subsystems register their own kinds when the game's content is set up. Behaviour objects
/// content names by a string (a gate side's type, a perk banner's perk) are registered here
/// too, with the factory that makes them, so data never picks a C# class. The world a level
/// is built in keeps the registry that built it, for the objects that make their behaviour later.
/// </summary>
public sealed class LevelObjectRegistry
{
    public const string SplineRoadKind = "spline";
    public const string PreEndingRoadKind = "preEnding";
    public const string EndingRoadKind = "ending";

    private readonly Dictionary<string, LevelObjectFactory> _roads = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LevelFieldSet> _roadFields = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LevelFieldSet> _miniGameFields = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ObjectKind> _objects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<GameObject>> _managers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LevelObjectFactory> _miniGames = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BreakableKind> _breakables = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, NamedFactories> _behaviours = new();

    /// <summary>A registry with the built-in road kinds ("spline", "preEnding").</summary>
    public static LevelObjectRegistry CreateWithBuiltIns()
    {
        var registry = new LevelObjectRegistry();
        registry.RegisterRoad(SplineRoadKind, LevelBuilder.BuildSplineRoad, LevelBuilder.SplineRoadFields);
        registry.RegisterRoad(PreEndingRoadKind, LevelBuilder.BuildPreEndingRoad, LevelBuilder.PreEndingRoadFields);
        return registry;
    }

    /// <summary>A road kind; the factory returns the road's object, carrying a road component, under the context's parent. <paramref name="fields"/> are the road's own (beside "kind" and "miniGame").</summary>
    public void RegisterRoad(string kind, LevelObjectFactory factory, LevelFieldSet? fields = null)
    {
        _roads[kind] = factory;
        _roadFields[kind] = fields ?? LevelFieldSet.None;
    }

    /// <summary>A placed object kind, built under the object of the manager named <paramref name="managerName"/>.</summary>
    public void RegisterObject(string kind, string managerName, LevelObjectFactory factory, LevelFieldSet? fields = null) =>
        _objects[kind] = new ObjectKind(managerName, factory, fields ?? LevelFieldSet.None);

    /// <summary>A level manager: a direct child of the level named <paramref name="managerName"/>, set up by <paramref name="addManager"/>.</summary>
    public void RegisterManager(string managerName, Action<GameObject> addManager) => _managers[managerName] = addManager;

    /// <summary>A mini-game kind; the factory adds its component to the context's road object.</summary>
    public void RegisterMiniGame(string kind, LevelObjectFactory factory, LevelFieldSet? fields = null)
    {
        _miniGames[kind] = factory;
        _miniGameFields[kind] = fields ?? LevelFieldSet.None;
    }

    /// <summary>A breakable block the pre-ending road lays out in rows.</summary>
    public void RegisterBreakable(string name, ObjectTemplate template, float objectWidth) => _breakables[name] = new BreakableKind(template, objectWidth);

    /// <summary>A behaviour object of base <typeparamref name="TBase"/> that content names <paramref name="name"/>.</summary>
    public void RegisterBehaviour<TBase>(string name, Func<TBase> create) where TBase : class
    {
        if (!_behaviours.TryGetValue(typeof(TBase), out NamedFactories? factories))
        {
            factories = new NamedFactories();
            _behaviours[typeof(TBase)] = factories;
        }

        if (!factories.Create.ContainsKey(name))
            factories.Names.Add(name);
        factories.Create[name] = create;
    }

    /// <summary>Another name for a registered behaviour, accepted but not listed among the known names.</summary>
    public void RegisterBehaviourAlias<TBase>(string alias, string name) where TBase : class
    {
        if (!_behaviours.TryGetValue(typeof(TBase), out NamedFactories? factories) || !factories.Create.TryGetValue(name, out Func<object>? create))
            throw new InvalidOperationException($"No {typeof(TBase).Name} is registered as '{name}'.");
        factories.Create[alias] = create;
    }

    /// <summary>A new behaviour object registered under <paramref name="name"/>; false for an empty or unknown name.</summary>
    public bool TryCreateBehaviour<TBase>(string? name, [NotNullWhen(true)] out TBase? behaviour) where TBase : class
    {
        behaviour = null;
        if (string.IsNullOrEmpty(name) || !_behaviours.TryGetValue(typeof(TBase), out NamedFactories? factories))
            return false;
        if (!factories.Create.TryGetValue(name, out Func<object>? create))
            return false;
        behaviour = (TBase)create();
        return true;
    }

    /// <summary>The names registered for <typeparamref name="TBase"/>, in registration order.</summary>
    public IReadOnlyList<string> BehaviourNames<TBase>() where TBase : class =>
        _behaviours.TryGetValue(typeof(TBase), out NamedFactories? factories) ? factories.Names : Array.Empty<string>();

    /// <summary>The registry the world's levels were built with; a world without one is a wiring fault.</summary>
    public static LevelObjectRegistry Of(World world) =>
        world.GetService<LevelObjectRegistry>()
        ?? throw new InvalidOperationException("This world has no level object registry: build its levels through LevelBuilder or the composition root.");

    public bool TryGetRoad(string kind, out LevelObjectFactory factory) => _roads.TryGetValue(kind, out factory!);

    public bool TryGetObject(string kind, out ObjectKind objectKind) => _objects.TryGetValue(kind, out objectKind);

    public bool TryGetManager(string managerName, out Action<GameObject> addManager) => _managers.TryGetValue(managerName, out addManager!);

    public bool TryGetMiniGame(string kind, out LevelObjectFactory factory) => _miniGames.TryGetValue(kind, out factory!);

    public bool TryGetBreakable(string name, out BreakableKind breakable) => _breakables.TryGetValue(name, out breakable);

    /// <summary>The fields a road kind reads (none for an unknown kind).</summary>
    public LevelFieldSet RoadFields(string kind) => _roadFields.TryGetValue(kind, out LevelFieldSet? f) ? f : LevelFieldSet.None;

    /// <summary>The fields a placed object kind reads from its "fields" (none for an unknown kind).</summary>
    public LevelFieldSet ObjectFields(string kind) => _objects.TryGetValue(kind, out ObjectKind k) ? k.Fields : LevelFieldSet.None;

    /// <summary>The fields a mini-game kind reads from its "fields" (none for an unknown kind).</summary>
    public LevelFieldSet MiniGameFields(string kind) => _miniGameFields.TryGetValue(kind, out LevelFieldSet? f) ? f : LevelFieldSet.None;

    public IReadOnlyCollection<string> RoadKinds => _roads.Keys;

    public IReadOnlyCollection<string> ObjectKinds => _objects.Keys;

    public IReadOnlyCollection<string> MiniGameKinds => _miniGames.Keys;

    public IReadOnlyCollection<string> BreakableNames => _breakables.Keys;

    public readonly record struct ObjectKind(string ManagerName, LevelObjectFactory Factory, LevelFieldSet Fields);

    public readonly record struct BreakableKind(ObjectTemplate Template, float ObjectWidth);

    private sealed class NamedFactories
    {
        public readonly Dictionary<string, Func<object>> Create = new(StringComparer.Ordinal);
        public readonly List<string> Names = new();
    }
}
