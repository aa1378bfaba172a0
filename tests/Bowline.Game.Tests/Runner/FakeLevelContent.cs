/*
 * Supplies a mini-game, an item manager and an item that level tests can create through the normal
 * registry path. FakeLevelContent.Registry extends the common test registry with all three. The
 * mini-game component is attached to its road's object, and items are registered under the
 * manager's name. Both fakes record the calls made to them and have a method that raises their
 * event, so a test can play the part of the mini-game or of a collected item.
 */
using Bowline.Engine;
using Bowline.Game.GameFlow;
using Bowline.Game.Levels;
using Bowline.Game.Runner;

namespace Bowline.Game.Tests.Runner;

/// <summary>Stand-ins for a mini-game and an item manager, registered through the level registry as real subsystems do.</summary>
public sealed class FakeMiniGame : Behaviour, IMiniGame
{
    public RoadBase? road;

    /// <summary>
    /// -1 means that no starting level has been set, which keeps it apart from a level of 0.
    /// </summary>
    public int BowStartingLevel { get; private set; } = -1;

    public float MaxResource { get; private set; }

    public List<Component> Collected { get; } = new();

    public int Activations { get; private set; }

    public int Deactivations { get; private set; }

    public RoadBase? Road => road;

    public float AffectedStartDistance { get; private set; }

    public Transform? CameraFocus => null;

    public float AffectedEndDistance { get; private set; }

    public event Action? OnDeactivateRequest;

    public void Initialize(float maxResourceCapacity) => MaxResource = maxResourceCapacity;

    public void Prepare(float affectedStartDistance, float areaStartDistance, float areaEndDistance)
    {
        AffectedStartDistance = affectedStartDistance;
        // The affected stretch ends where the mini-game area begins, so areaEndDistance is not
        // recorded.
        AffectedEndDistance = areaStartDistance;
    }

    public void SetBowStartingLevel(int level) => BowStartingLevel = level;

    public void HideEntryGate()
    {
    }

    public void Activate(IGameplayPlayer mainPlayerController) => Activations++;

    public void Deactivate() => Deactivations++;

    public void CollectItem(Component item) => Collected.Add(item);

    /// <summary>
    /// Only asks to leave; Deactivations rises when a listener answers by calling Deactivate.
    /// </summary>
    public void RequestLeave() => OnDeactivateRequest?.Invoke();
}

public sealed class FakeItemManager : RunnerLevelManagerBase, IMiniGameItemSource
{
    /// <summary>
    /// Worth 100 for each direct child, so three children give 300 and none gives 0.
    /// </summary>
    public float TotalNetValue => 100f * Transform.ChildCount;

    public int InitializeCalls { get; private set; }

    public event Action<Component>? OnMiniGameItemCollected;

    public void MainPlayerDistanceUpdated(float mainPlayerDistance)
    {
    }

    public void Collect(Component item) => OnMiniGameItemCollected?.Invoke(item);

    protected override void OnInitialize() => InitializeCalls++;

    protected override void OnActiveStateChanged(bool isActive)
    {
    }

    protected override void OnLevelRefresh(RunnerLevel runnerLevel)
    {
    }
}

public static class FakeLevelContent
{
    /// <summary>
    /// Used both to register the manager and to name the owner of "testItem"; the two have to
    /// agree.
    /// </summary>
    public const string ItemManagerName = "MiniGameItemManager";

    public static LevelObjectRegistry Registry()
    {
        LevelObjectRegistry registry = TestLevels.Registry();
        registry.RegisterMiniGame("testMiniGame", (world, ctx, fields) =>
        {
            // Needs a road object in the context. The component joins that object, and the same
            // object is returned instead of a new one.
            FakeMiniGame miniGame = ctx.RoadObject!.AddComponent<FakeMiniGame>();
            miniGame.road = ctx.Road;
            return ctx.RoadObject;
        });
        registry.RegisterManager(ItemManagerName, go => go.AddComponent<FakeItemManager>());
        registry.RegisterObject("testItem", ItemManagerName, (world, ctx, fields) =>
        {
            var go = world.CreateGameObject("Item", ctx.Parent);
            RunnerLevelObjectTransform placement = go.AddComponent<RunnerLevelObjectTransform>();
            placement.objectWidth = ctx.Reader.GetFloat(fields, "width", ctx.FieldsPath, 1f);
            // A width of 0 or less is reported as a content problem against the field, and the
            // item is still returned. A missing width counts as 1.
            if (placement.objectWidth <= 0f)
                ctx.Problem("width", "must be above 0");
            return go;
        });
        return registry;
    }
}
