/*
 * Builds a small world around the real game manager, level manager, gameplay controller and
 * camera, and drives it frame by frame for the debugging tests. The constructor registers
 * services, then creates and wires the objects, then runs a frame, finishes loading and prepares
 * gameplay, so a caller gets a scene ready for StartGameplay. Step advances fixed frames; PressKey
 * and Hold change the input and step, so that both press and release are seen. Disposing the scene
 * disposes its world.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Debugging;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;
using Bowline.Engine.UI;
using Bowline.Game.Composition;
using Bowline.Game.Debugging;
using Bowline.Game.Economy;
using Bowline.Game.GameFlow;
using Bowline.Game.Levels;
using Bowline.Game.Presentation;
using Bowline.Game.Tests.Runner;

namespace Bowline.Game.Tests.Debugging;

/// <summary>
/// The game flow with four small levels (a road, an empty pre-ending road, a road), the real
/// wallet and camera controller and a stand-in player, loaded up to the menu with the debug
/// options panel enabled (or not).
/// </summary>
public sealed class DebugTestScene : IDisposable
{
    /// <summary>
    /// Every frame lasts the same time, so results do not depend on the machine's speed; Step(30)
    /// is half a second of game time.
    /// </summary>
    public const float Dt = 1f / 60f;
    public const int LevelCount = 4;

    /// <summary>
    /// Shared with the frame driver: Hold writes the position and button here, and the frames it
    /// steps pick them up.
    /// </summary>
    private readonly ScriptedInput _pointer = new();

    public DebugTestScene(bool enablePanel = true, bool debugHost = false)
    {
        // Rethrow lets an exception thrown in an engine callback reach the test and fail it.
        World = new World(1, new Logger(null)) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        Driver = new FrameDriver(World, _pointer);
        // Services go in before any component exists, so a component can look them up from its
        // first callback. Settings live in memory, so nothing carries over from one test to the
        // next.
        World.SetService<ISettingsStore>(new InMemorySettingsStore());
        // Property initialisers run before the constructor body, so the client is already created
        // here.
        World.SetService<IAnalyticsClient>(Analytics);
        World.SetService<IHaptics>(new LoggingHaptics(World.Logger));
        World.SetService<ISystemBrowser>(new RecordingSystemBrowser(World.Logger));
        World.SetService<IRemoteConfigClient>(EmptyRemoteConfigClient.Instance);
        DebugOptionsRegistry.Of(World).IsDebugHost = debugHost;
        using World.Scope scope = World.MakeCurrent();
        LevelObjectRegistry kinds = TestLevels.Registry();
        // One JSON text serves all the levels, so they differ only in number and name, not in
        // layout.
        string json = TestLevels.Level(TestLevels.ExactRoad(20f) + ", "
            + """{ "kind": "preEnding", "breakable": "block", "itemCountHorizontalAlignment": 0, "points": [ { "position": [0, 0, 0], "size": 8 }, { "position": [0, 0, 30], "size": 8 } ] }"""
            + ", " + TestLevels.ExactRoad(30f));
        var levels = new LevelData[LevelCount];
        // Numbers run from 101 and names from debug-0: i = 2 gives 103 and debug-2.
        for (int i = 0; i < LevelCount; i++)
            levels[i] = new LevelData(101 + i, LevelBuilder.CreateTemplate($"debug-{i}.json", json, kinds), $"debug-{i}");

        World.Construct(w =>
        {
            GameManager = new GameObject("GameManager", w).AddComponent<GameManager>();
            GameManager.gameConfigs = new GameConfigs { EnableDebugOptionsPanel = enablePanel, StartingMoney = 100 };
            GameManager.mainWalletFactory = PlayerWallet.Create;
            // A delegate, so the panel is created when the game manager calls it and not while the
            // scene is being wired.
            GameManager.debugOptionsPanelInitializer = () => DebugOptionsPanel.Initialize(w);
            GameManager.isPointerOverUI = EventSystem.IsPointerOverUI;
            LevelManager = new GameObject("LevelManager", w).AddComponent<LevelManager>();
            LevelManager.levelDatas = levels;
            Camera = new GameObject("Camera", w).AddComponent<CameraController>();
            Gameplay = new GameObject("GameplayController", w).AddComponent<GameplayController>();
            Gameplay.levelManager = LevelManager;
            Gameplay.cameraController = Camera;
            Gameplay.mainPlayerControllerTemplate = FakeRunnerPlayer.Template();
            GameManager.gameplayController = Gameplay;
            return 0;
        });

        // The order counts: the new objects get one frame, then loading is completed, then
        // gameplay is prepared, and a last frame lets the result settle.
        Step();
        GameManager.InitializeAfterLoading();
        GameManager.PrepareGameplay();
        Step();
    }

    public World World { get; }

    public FrameDriver Driver { get; }

    public RecordingAnalyticsClient Analytics { get; } = new();

    /// <summary>
    /// Assigned inside the Construct callback, where the compiler cannot see the assignment, hence
    /// the null-forgiving initial value; the same goes for the three properties below.
    /// </summary>
    public GameManager GameManager { get; private set; } = null!;

    public LevelManager LevelManager { get; private set; } = null!;

    public GameplayController Gameplay { get; private set; } = null!;

    public CameraController Camera { get; private set; } = null!;

    public DebugOptionsRegistry Registry => DebugOptionsRegistry.Of(World);

    public DebugOptions Options => World.GetService<DebugOptions>()!;

    public DebugOptionsPanel? Panel => World.FindFirstComponent<DebugOptionsPanel>();

    /// <summary>
    /// Looked up on each read, so it follows the controller's current player; null when there is
    /// none or it is of another type.
    /// </summary>
    public FakeRunnerPlayer? Player => Gameplay.MainPlayerController as FakeRunnerPlayer;

    /// <summary>
    /// Position in levelDatas, 0 to 3 here, or -1 when the current level is not in the array.
    /// </summary>
    public int LevelIndexPlayed => Array.IndexOf(LevelManager.levelDatas, LevelManager.CurrentLevelData);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Driver.RunFrame(Dt);
    }

    public void PressKey(Engine.Input.Key key)
    {
        // The key is down for one frame and up for the next. Without the step between, the release
        // would overwrite the press before a frame had read it.
        World.Input.SetKey(key, true);
        Step();
        World.Input.SetKey(key, false);
        Step();
    }

    /// <summary>A press and release at the middle of a graphic, through the event system.</summary>
    public void Click(Graphic target) => Hold(target, 1);

    /// <summary>Holds the pointer on a graphic for some frames, then releases it.</summary>
    public void Hold(Graphic target, int frames)
    {
        // The centre is taken once, so a target that moves during the hold is not followed. With
        // frames = 0 the button goes down and up with no frame between, and no press is seen.
        _pointer.Position = ScreenCenter(target);
        _pointer.Held = true;
        Step(frames);
        _pointer.Held = false;
        Step();
    }

    public Vector2 ScreenCenter(Graphic target)
    {
        using World.Scope scope = World.MakeCurrent();
        // The conversion uses the debug panel's canvas whatever the target, so the panel must
        // exist and the graphic should lie on that canvas.
        Canvas canvas = Panel!.Canvas!;
        return canvas.CanvasToScreen(target.RectTransform.GetWorldRect().Center);
    }

    /// <summary>
    /// Falls back to the graphic on the button's own object when no target graphic is set.
    /// </summary>
    public static Graphic GraphicOf(Button button) => button.TargetGraphic ?? button.GetComponent<Graphic>()!;

    public void Dispose() => World.Dispose();
}
