using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Input;
using Bowline.Engine.Logging;
using Bowline.Game.Autoplay;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;

namespace Bowline.Game.Tests;

/// <summary>
/// The game as a player runs it, for tests: built by <see cref="GameComposition.Build"/> (or, for
/// game flow tests, the game scene alone), stepped by the <see cref="FrameDriver"/> at a fixed
/// 1/60 s, with a scripted pointer and keys (and the autopilot, when given one).
/// <code>
/// using var game = GameHarness.Compose(content);        // the whole game, as the executable builds it
/// game.StepToMenu();                                    // through the loading panel; fails if it never ends
/// game.StartGameplay();                                 // or game.Tap(middle), as a player would
/// game.Press(Key.Escape);                               // down one frame, up the next
/// game.PointerDown(p); game.PointerMove(q); game.PointerUp();   game.Steer(-1f);
/// Assert.True(game.StepUntil(() => ..., maxFrames));    // false if it did not hold in time
/// game.Run(scene => ...);                               // calls into the game with its world current
/// </code>
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float StepSeconds = FrameDriver.FixedStepSeconds;

    /// <summary>Enough for the loading panel's designed wait.</summary>
    public const int MenuFrames = 60 * 10;

    private GameHarness(World world, GameScene scene, PlatformServices services, ComposedGame? composed, Autopilot? autopilot)
    {
        World = world;
        Scene = scene;
        Services = services;
        Composed = composed;
        Driver = new FrameDriver(world, Input, autopilot);
    }

    public World World { get; }

    public Logger Logger => World.Logger;

    public GameScene Scene { get; }

    public PlatformServices Services { get; }

    /// <summary>The whole game; null for a harness on the game scene alone.</summary>
    public ComposedGame? Composed { get; }

    public PresentationScene Presentation =>
        Composed?.Presentation ?? throw new InvalidOperationException("This harness was built on the game scene alone.");

    public FrameDriver Driver { get; }

    public ScriptedInput Input { get; } = new();

    public GameManager GameManager => Scene.GameManager;

    public GameState State => Scene.GameManager.CurrentGameState;

    public RunStatistics Statistics => RunStatistics.Of(World);

    /// <summary>
    /// The whole game as the executable composes it, on in-memory services unless others are given.
    /// <paramref name="setUp"/> runs on the world before the game is built (its screen, say).
    /// </summary>
    public static GameHarness Compose(
        ShippedContent content,
        int seed = 0,
        PlatformServices? services = null,
        LaunchChoices? choices = null,
        Logger? logger = null,
        Autopilot? autopilot = null,
        Action<World>? setUp = null,
        CallbackExceptionPolicy exceptionPolicy = CallbackExceptionPolicy.Rethrow)
    {
        var world = new World(seed, logger ?? new Logger(null)) { ExceptionPolicy = exceptionPolicy };
        setUp?.Invoke(world);
        services ??= PlatformServices.InMemory(world.Logger);
        ComposedGame game = GameComposition.Build(world, content, services, choices);
        return new GameHarness(world, game.Scene, services, game, autopilot);
    }

    /// <summary>The game scene without its presentation; <paramref name="configure"/> attaches other subsystems before the first frame.</summary>
    public static GameHarness SceneOnly(GameplayContent content, int seed = 0, PlatformServices? services = null, Action<GameScene>? configure = null, Logger? logger = null)
    {
        var world = new World(seed, logger ?? new Logger(null));
        services ??= PlatformServices.InMemory(world.Logger);
        GameScene scene = GameScene.Build(world, content, services);
        configure?.Invoke(scene);
        return new GameHarness(world, scene, services, null, null);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Driver.RunFrame();
    }

    /// <summary>Steps until the condition holds (asked before each frame); false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }

        return condition();
    }

    /// <summary>Steps through the loading panel's wait to the first menu, and fails the test if it does not get there.</summary>
    public void StepToMenu()
    {
        bool reached = StepUntil(() => State == GameState.Menu, MenuFrames);
        Assert.True(reached, $"still {State} after {MenuFrames} frames");
    }

    /// <summary>What the UI does when its loading screen ends: initialize after loading, then prepare the level.</summary>
    public void FinishLoading()
    {
        using World.Scope scope = World.MakeCurrent();
        GameManager.InitializeAfterLoading();
        GameManager.PrepareGameplay();
    }

    /// <summary>Starts play from the menu, as the menu's tap does, and runs that frame.</summary>
    public void StartGameplay()
    {
        Run(scene => scene.GameManager.StartGameplay());
        Step();
    }

    /// <summary>Runs an action with this world current (for calls into the game between frames).</summary>
    public void Run(Action<GameScene> action)
    {
        using World.Scope scope = World.MakeCurrent();
        action(Scene);
    }

    /// <summary>Reads a value with this world current.</summary>
    public T Run<T>(Func<GameScene, T> read)
    {
        using World.Scope scope = World.MakeCurrent();
        return read(Scene);
    }

    public void PointerDown(Vector2 position)
    {
        Input.Position = position;
        Input.Held = true;
    }

    public void PointerMove(Vector2 position) => Input.Position = position;

    public void PointerUp() => Input.Held = false;

    /// <summary>Presses for one frame and releases in the next.</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        Step();
        PointerUp();
        Step();
    }

    public void KeyDown(Key key) => Input.SetKey(key, true);

    public void KeyUp(Key key) => Input.SetKey(key, false);

    /// <summary>Holds a key for one frame and releases it in the next.</summary>
    public void Press(Key key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    /// <summary>Steers as the arrow keys do, -1..1, from the next frame on.</summary>
    public void Steer(float axis) => Input.SteerAxis = axis;

    public void Dispose() => World.Dispose();
}
