using System.Globalization;
using System.Numerics;
using Bowline.Engine;
using Bowline.Game.GameFlow;
using Bowline.Game.Levels;
using Bowline.Game.MiniGames;
using Bowline.Game.Runner;
using Bowline.Game.Tests.Runner;

namespace Bowline.Game.Tests.MiniGames;

/// <summary>A level with rope items and rope mini-games built through the real level builder.</summary>
public sealed class MiniGameFixture : IDisposable
{
    public const float Dt = 0.02f;

    private MiniGameFixture(World world, RunnerLevel level)
    {
        World = world;
        Level = level;
    }

    public World World { get; }

    public RunnerLevel Level { get; }

    public MiniGameItemManager? Items => Level.GetManager<MiniGameItemManager>();

    public RopeMiniGame MiniGame => (RopeMiniGame)Level.AllMiniGames[0];

    public static LevelObjectRegistry Registry()
    {
        LevelObjectRegistry registry = TestLevels.Registry();
        MiniGameContent.Register(registry);
        return registry;
    }

    /// <summary>A straight spline road; with <paramref name="lanes"/> above 0 it carries a rope mini-game.</summary>
    public static string Road(float length, int lanes = 0, float width = 8f)
    {
        string miniGame = lanes > 0
            ? ", \"miniGame\": { \"kind\": \"rope\", \"fields\": { \"lanes\": [" + string.Join(", ", Enumerable.Repeat("{}", lanes)) + "] } }"
            : string.Empty;
        return TestLevels.StraightRoad(length, width, "spline", miniGame);
    }

    public static string Item(int road, float distance, float offset = 0f) =>
        string.Create(CultureInfo.InvariantCulture, $$"""{ "kind": "ropeItem", "road": {{road}}, "distance": {{distance}}, "offset": {{offset}} }""");

    public static string Objects(params string[] items) => "[" + string.Join(", ", items) + "]";

    /// <summary>Items every 2 units on road 0 from distance 2.</summary>
    public static string ItemRow(int count)
    {
        var items = new string[count];
        for (int i = 0; i < count; i++)
            items[i] = Item(0, 2f + 2f * i);
        return Objects(items);
    }

    public static MiniGameFixture Create(string roads, string objects = "[]", Action<GameConfigs>? configure = null)
    {
        World world = TestLevels.NewWorld();
        using World.Scope scope = world.MakeCurrent();
        configure?.Invoke(GameConfigs.Instance);
        RunnerLevel level = TestLevels.Create(world, TestLevels.Level(roads, objects), Registry());
        return new MiniGameFixture(world, level);
    }

    public World.Scope Scope() => World.MakeCurrent();

    /// <summary>Steps the world for whole frames of <see cref="Dt"/> seconds.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
            World.Step(Dt);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>Fills the mini-game's resource as if the station had swallowed full items.</summary>
    public void FeedResource(float amount)
    {
        using World.Scope scope = Scope();
        var go = World.CreateGameObject("Feed");
        SampleMiniGameItem item = go.AddComponent<SampleMiniGameItem>();
        item.Initialize(amount);
        item.SetProgress(amount);
        MiniGame.ItemConsumeStation_OnMiniGameItemConsumed(item);
    }

    /// <summary>A player standing on the mini-game's road at this distance from its entry and lateral position.</summary>
    public RopeTestPlayer PlacePlayer(float speed, float alongRoad, float across = 0f)
    {
        using World.Scope scope = Scope();
        RopeTestPlayer player = RopeTestPlayer.Create(World, speed);
        RoadBase.RoadPoint entry = MiniGame.Road!.GetEntryPoint();
        player.Transform.Position = entry.Position + Vector3.Normalize(entry.Forward) * alongRoad + entry.Right * across;
        player.walkDirection = Vector3.Normalize(entry.Forward);
        return player;
    }

    /// <summary>Leaves the mini-game when it asks, as the gameplay controller does; counts the requests.</summary>
    public LeaveCounter ListenForLeave(RopeMiniGame miniGame)
    {
        var counter = new LeaveCounter(miniGame);
        miniGame.OnDeactivateRequest += counter.OnRequest;
        return counter;
    }

    public void Dispose() => World.Dispose();

    public sealed class LeaveCounter
    {
        private readonly RopeMiniGame _miniGame;

        public LeaveCounter(RopeMiniGame miniGame)
        {
            _miniGame = miniGame;
        }

        public int Count { get; private set; }

        public int FrameOfFirst { get; private set; } = -1;

        public void OnRequest()
        {
            if (Count == 0)
                FrameOfFirst = _miniGame.World.Time.FrameCount;
            Count++;
            _miniGame.Deactivate();
        }
    }
}
