using Bowline.Engine;

namespace Bowline.Game.Levels;

/// <summary>
/// The kinds a level file may name, each with the factory that builds it: road kinds, placed
/// object kinds (each belonging to a level manager), mini-game kinds and breakable templates.
/// Subsystems register their own kinds when the game's content is set up.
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
}
