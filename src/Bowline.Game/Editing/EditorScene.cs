using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Bowline.Engine;
using Bowline.Engine.Debugging;
using Bowline.Engine.Input;
using Bowline.Engine.Logging;
using Bowline.Game.Autoplay;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.Debugging;
using Bowline.Game.GameFlow;
using Bowline.Game.Runner;

namespace Bowline.Game.Editing;

/// <summary>
/// The whole game composed around the level being edited (its only level), on in-memory services
/// so the player's save is never touched. While editing it stands at the menu with the game camera
/// handed to the editor; after each sound edit the level is built again. Play from here starts the
/// level with the unsaved edits at a chosen distance, with the player's input or the autopilot.
/// </summary>
public sealed class EditorScene : IDisposable
{
    /// <summary>Frames the loading screen may take before the menu (its designed wait is a few seconds).</summary>
    public const int MaxLoadingFrames = 60 * 30;

    private readonly LevelEditor _editor;
    private readonly int _seed;
    private readonly FrameDriver _idle;
    private readonly FrameDriver _player;
    private readonly FrameDriver _autopilot;

    private EditorScene(LevelEditor editor, ComposedGame game, IInputSource? input, IInputSource? autopilotInput, int seed)
    {
        _editor = editor;
        _seed = seed;
        Game = game;
        _idle = new FrameDriver(game.World);
        _player = new FrameDriver(game.World, input);
        _autopilot = new FrameDriver(game.World, autopilotInput, new Autopilot());
    }

    public ComposedGame Game { get; }

    public World World => Game.World;

    public bool IsPlaying { get; private set; }

    public bool IsAutopilotPlaying { get; private set; }

    /// <summary>The editor revision the built level shows.</summary>
    public int BuiltRevision { get; private set; } = -1;

    /// <summary>The roads of the built level (null before the first sound build).</summary>
    public RoadManager? Roads => Game.Scene.LevelManager.CurrentRunnerLevelInstance?.roadManager;

    /// <summary>The driver that steps the world this frame (the editor's, the player's or the autopilot's).</summary>
    public FrameDriver Driver => !IsPlaying ? _idle : IsAutopilotPlaying ? _autopilot : _player;

    /// <summary>
    /// Composes the game with <paramref name="content"/>'s configuration, audio and UI and the
    /// editor's level as its only level, and runs it to the menu. <paramref name="input"/> is the
    /// window's input while the designer plays.
    /// </summary>
    public static EditorScene Create(ShippedContent content, LevelEditor editor, IInputSource? input, Logger logger, int seed = 0, IInputSource? autopilotInput = null)
    {
        Levels.LevelTemplate template = editor.Template
            ?? Levels.LevelBuilder.CreateTemplate(editor.File, LevelEditor.StarterLevel(editor.Registry, editor.LevelName), editor.Registry);
        var world = new World(seed, logger);
        ComposedGame game = GameComposition.Build(world, WithOnlyLevel(content, template, editor.File), PlatformServices.InMemory(logger));
        var scene = new EditorScene(editor, game, input, autopilotInput, seed);
        using (world.MakeCurrent())
            LevelDebugDrawer.Ensure(world);

        scene._idle.RunUntil(() => game.GameManager.CurrentGameState >= GameState.Menu || scene._idle.Frames > MaxLoadingFrames);
        scene.BuiltRevision = editor.Template != null ? editor.Revision : -1;
        scene.SetEditorCamera(true);
        return scene;
    }

    /// <summary>The content with one level in its list: the configuration, upgrades, audio and UI stay.</summary>
    public static ShippedContent WithOnlyLevel(ShippedContent content, Levels.LevelTemplate template, string file)
    {
        GameplayContent g = content.Gameplay;
        var gameplay = new GameplayContent(g.Configs, new[] { new LevelData(1, template, file) }, null, false, g.Registry, g.UpgradeItems);
        return new ShippedContent(content.Directory, gameplay, content.Audio, content.Ui);
    }

    /// <summary>Builds the level again when the editor's text changed and is sound; true when it did.</summary>
    public bool Refresh()
    {
        if (IsPlaying || _editor.Revision == BuiltRevision || _editor.Template == null)
            return false;
        Rebuild();
        return true;
    }

    /// <summary>One frame: while editing the world runs at the menu (scenery follows the editor's camera); while playing, the game runs.</summary>
    public void Step(float deltaTime) => Driver.RunFrame(deltaTime);

    /// <summary>
    /// Plays the edited level from <paramref name="levelDistance"/> along the chain (0: the start):
    /// the level is built fresh with the current edits, the player put there and the run started.
    /// </summary>
    public void StartPlay(float levelDistance, bool autopilot)
    {
        Rebuild();
        IsPlaying = true;
        IsAutopilotPlaying = autopilot;
        SetEditorCamera(false);
        using World.Scope scope = World.MakeCurrent();
        GameplayController gameplay = Game.Scene.GameplayController;
        RunnerFollowerBase? follower = gameplay.MainPlayerController?.RunnerFollower;
        float start = Math.Clamp(levelDistance, 0f, Math.Max((Roads?.TotalRoadLength ?? 0f) - 1f, 0f));
        if (follower != null && start > GameConfigs.Instance.MainPlayerStartDistance)
            follower.TeleportToPosition(start, 0f);
        if (!autopilot)
            Game.GameManager.StartGameplay();
    }

    /// <summary>Ends a play and puts the level back at the menu for editing.</summary>
    public void StopPlay()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        IsAutopilotPlaying = false;
        Rebuild();
        SetEditorCamera(true);
    }

    /// <summary>The player's distance along the chain while playing (-1 without a player).</summary>
    public float PlayerDistance => Game.Scene.GameplayController.MainPlayerController?.RunnerFollower?.ActiveRoadDistance ?? -1f;

    /// <summary>Where a road begins along the chain and how long it is; false for a road the built level lacks.</summary>
    public bool TryGetRoad(int road, out float start, out float length)
    {
        start = length = 0f;
        RoadManager? roads = Roads;
        if (roads == null || road < 0 || road >= roads.Roads.Count)
            return false;
        roads.GetStartEndDistanceForRoad(roads.Roads[road], out start, out float end);
        length = end - start;
        return true;
    }

    /// <summary>The road point at a distance along the chain and an offset (-1..1).</summary>
    public RoadBase.RoadPoint PointAt(float levelDistance, float offset) => Roads!.GetRoadPoint(levelDistance, offset);

    /// <summary>Where an object of the document stands (from its road, distance and offset); false when that road is not built.</summary>
    public bool TryGetObjectPosition(int index, out Vector3 position, out float levelDistance)
    {
        position = Vector3.Zero;
        levelDistance = 0f;
        JsonTextNode? objects = _editor.Document.Find("$.objects");
        JsonTextNode? obj = objects != null && index >= 0 && index < objects.Items.Count ? objects.Items[index] : null;
        if (obj == null || Roads == null)
            return false;
        int road = (int)Number(obj.Member("road"), -1);
        if (!TryGetRoad(road, out float start, out _))
            return false;
        levelDistance = start + Number(obj.Member("distance"), 0f);
        position = PointAt(levelDistance, Math.Clamp(Number(obj.Member("offset"), 0f), -1f, 1f)).Position;
        return true;
    }

    /// <summary>The road, distance on it and offset nearest a point on the ground (for placing and dragging).</summary>
    public bool TryLocate(Vector3 point, out int road, out float distance, out float offset)
    {
        road = -1;
        distance = offset = 0f;
        RoadManager? roads = Roads;
        if (roads == null || roads.Roads.Count == 0)
            return false;
        RoadManager.LevelSample sample = roads.GetClosestLevelSample(point);
        if (sample.Road == null)
            return false;
        road = roads.Roads.IndexOf(sample.Road);
        distance = sample.Distance;
        RoadBase.RoadPoint p = sample.RoadPoint;
        float half = Math.Max(p.RoadWidth / 2f, 0.01f);
        offset = Math.Clamp(Vector3.Dot(point - p.Position, p.Right) / half, -1f, 1f);
        return true;
    }

    /// <summary>A road's transform (its frame: the points are written in it).</summary>
    public Transform? RoadTransform(int road) => Roads != null && road >= 0 && road < Roads.Roads.Count ? Roads.Roads[road].Transform : null;

    public void Dispose() => World.Dispose();

    private void Rebuild()
    {
        if (_editor.Template != null)
        {
            Game.Scene.LevelManager.levelDatas = new[] { new LevelData(1, _editor.Template, _editor.File) };
            BuiltRevision = _editor.Revision;
        }

        using World.Scope scope = World.MakeCurrent();
        if (Game.GameManager.CurrentGameState >= GameState.Menu)
        {
            // The same seed each build: an edit moves what was edited, not every tree and enemy's health.
            World.Random.Reseed(_seed);
            Game.Scene.GameplayController.UnloadGameplay();
            Game.GameManager.PrepareGameplay();
        }
    }

    private void SetEditorCamera(bool editing)
    {
        // The game camera follows the player in play; while editing the editor flies it. The
        // road's edges and widths are the editor's drawing; play looks as it does for a player.
        Game.Presentation.Camera.Enabled = !editing;
        DebugDraw.Of(World).IsEnabled = editing;
        // The edit view is a still picture of the level: with the clock stopped a patrolling enemy or
        // a sliding obstacle stands at its placed position, under its marker, instead of walking off.
        if (editing)
            GameClockFreeze.Of(World).Hold(GameClockFreeze.FreezeReason.Editing);
        else
            GameClockFreeze.Of(World).Release(GameClockFreeze.FreezeReason.Editing);
    }

    private static float Number(JsonTextNode? node, float fallback) =>
        node != null && node.Kind == JsonValueKind.Number && float.TryParse(node.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : fallback;
}
