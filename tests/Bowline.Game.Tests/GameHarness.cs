using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Tests;

/// <summary>
/// The game scene without its presentation, on in-memory services, run by the frame driver at a
/// fixed 1/60 s with a scripted pointer: the game flow tests drive the code a player does.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float StepSeconds = FrameDriver.FixedStepSeconds;

    private readonly ScriptedPointer _pointer = new();

    private HeadlessGame(World world, GameScene scene, PlatformServices services)
    {
        World = world;
        Scene = scene;
        Services = services;
        Driver = new FrameDriver(world, _pointer);
    }

    public World World { get; }

    public GameScene Scene { get; }

    public PlatformServices Services { get; }

    public FrameDriver Driver { get; }

    public GameManager GameManager => Scene.GameManager;

    /// <summary>Builds the scene; <paramref name="configure"/> attaches other subsystems before the first frame.</summary>
    public static HeadlessGame Create(GameplayContent content, int seed = 0, PlatformServices? services = null, Action<GameScene>? configure = null, Logger? logger = null)
    {
        var world = new World(seed, logger ?? new Logger(null));
        services ??= PlatformServices.InMemory(world.Logger);
        GameScene scene = GameScene.Build(world, content, services);
        configure?.Invoke(scene);
        return new HeadlessGame(world, scene, services);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Driver.RunFrame();
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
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

    /// <summary>What the UI does when its loading screen ends: initialize after loading, then prepare the level.</summary>
    public void FinishLoading()
    {
        using World.Scope scope = World.MakeCurrent();
        GameManager.InitializeAfterLoading();
        GameManager.PrepareGameplay();
    }

    /// <summary>Runs an action with this world current (for calls into the game between frames).</summary>
    public void Run(Action<GameScene> action)
    {
        using World.Scope scope = World.MakeCurrent();
        action(Scene);
    }

    public void PointerDown(Vector2 position)
    {
        _pointer.Position = position;
        _pointer.Held = true;
    }

    public void PointerMove(Vector2 position) => _pointer.Position = position;

    public void PointerUp() => _pointer.Held = false;

    /// <summary>Presses for one frame and releases in the next.</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        Step();
        PointerUp();
        Step();
    }

    public void Dispose() => World.Dispose();
}
