/*
 * Runs the whole composed game up to gameplay and steers it by key axis or pointer, to check how
 * steering feels in numbers: direction, stopping, crossing time and drag length. The constructor
 * loads the content, steps to the menu, starts gameplay and picks out the player's follower. Tests
 * write to the world's input, call Step and read the follower's offset or its measured sideways
 * position. xUnit creates a new instance for each test case, so no steering state carries over.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Player;
using Bowline.Game.Runner;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Runner;

/// <summary>Steering in the composed game with the shipped content, through the world's input model as the window feeds it.</summary>
public sealed class SteeringInTheGameTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly World _world;
    private readonly GameScene _scene;
    private readonly RunnerFollowerBase _follower;

    public SteeringInTheGameTests()
    {
        ShippedContent content = GameComposition.Load(ContentPaths.ContentDirectory);
        _world = new World(5, new Logger(null)) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        _world.Screen.Width = 1280;
        _world.Screen.Height = 720;
        // Drag lengths depend on the density, so it is fixed here together with the width that the
        // sweep is compared with.
        _world.Screen.Dpi = 96f;
        _scene = GameComposition.BuildScene(_world, content, PlatformServices.InMemory(_world.Logger));
        // Waits at most 600 frames, ten seconds of game time, for the menu; the assert after it
        // reports a start that got stuck.
        for (int i = 0; i < 60 * 10 && _scene.GameManager.CurrentGameState != GameState.Menu; i++)
            _world.Step(Dt);
        Assert.Equal(GameState.Menu, _scene.GameManager.CurrentGameState);
        using (_world.MakeCurrent())
            _scene.GameManager.StartGameplay();
        _follower = ((MainPlayerController)_scene.GameplayController.MainPlayerController!).runnerFollower!;
        Step(5);
    }

    public void Dispose() => _world.Dispose();

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
            _world.Step(Dt);
    }

    // The bow's sideways position: along the road's right at the follower's distance.
    private float Lateral()
    {
        // Takes the road's centre at the follower's own distance and projects the difference on
        // the road's right, so forward movement and bends don't count as sideways movement.
        RoadBase.RoadPoint centre = _follower.RunnerLevel!.roadManager!.GetRoadPoint(_follower.ActiveRoadDistance, 0f);
        return Vector3.Dot(_follower.Transform.Position - centre.Position, centre.Right);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(0.5f)]
    public void TheSteerAxisMovesTheBowSideways(float axis)
    {
        float before = Lateral();
        _world.Input.SteerAxis = axis;
        // Twelve frames are 0.2 seconds, in which the bow has to move more than 0.3 even at half
        // axis.
        Step(12);
        float moved = Lateral() - before;
        _world.Input.SteerAxis = 0f;
        // The follower may move before its input in a frame: one frame of lag.
        Step(1);
        float offsetAfterSteer = _follower.ActiveRoadOffset;
        Step(20);

        Assert.Equal(GameState.Gameplay, _scene.GameManager.CurrentGameState);
        // The bow really moved in the axis' direction, by more than a wobble ...
        Assert.True(MathF.Sign(moved) == MathF.Sign(axis) && MathF.Abs(moved) > 0.3f, $"moved {moved} m");
        // ... and stops steering when the key is released (only the edge clamp may still nudge it).
        Assert.InRange(MathF.Abs(_follower.ActiveRoadOffset - offsetAfterSteer), 0f, 0.02f);
    }

    [Fact]
    public void HoldingASteerKeyCrossesTheRoadInAboutAsLongAsAComfortableSweep()
    {
        _world.Input.SteerAxis = -1f;
        // Two seconds of full left bring the follower to the left edge, so the timing below starts
        // from a known side.
        Step(120);
        float leftEdge = _follower.ActiveRoadOffset;
        _world.Input.SteerAxis = 1f;
        int frames = 0;
        // The left offset is negative, so its negation is the matching right edge. The small
        // tolerance lets the loop end when the offset only comes close, and 600 frames bound it if
        // steering fails.
        while (_follower.ActiveRoadOffset < -leftEdge - 1e-3f && frames < 600)
        {
            Step(1);
            frames++;
        }

        float seconds = frames * Dt;
        // At 60 frames a second this allows 21 to 60 frames for the crossing.
        Assert.InRange(seconds, 0.35f, 1f);
    }

    [Fact]
    public void CrossingTheRoadTakesAQuarterToAThirdOfTheWindowAt96Dpi()
    {
        float sweep = SweepPixels();
        // On a window 1280 wide this is a drag of 320 to about 435 pixels.
        Assert.InRange(sweep / _world.Screen.Width, 0.25f, 0.34f);
    }

    [Fact]
    public void DoubleSensitivityHalvesTheSweepAndIsStored()
    {
        float normal = SweepPixels();
        using (_world.MakeCurrent())
            SteeringSettings.Of(_world).Sensitivity = 2f;
        float sensitive = SweepPixels();

        // The sweep is measured in steps of 2 pixels and the follower may trail the pointer, so
        // the half is compared within 5% of the normal sweep.
        Assert.Equal(normal / 2f, sensitive, normal * 0.05f);
        // The fallback of -1 can't be mistaken for the stored 2, so a value that was not saved
        // fails the test.
        Assert.Equal(2f, _world.GetService<Bowline.Engine.Services.ISettingsStore>()!.GetFloat(PlayerPrefKeys.SteeringSensitivity, -1f));
    }

    // Drags slowly from the left edge until the follower reaches the right edge; returns the pixels it took.
    private float SweepPixels()
    {
        Vector2 p = new(640f, 300f);
        _world.Input.SetPointer(p, true);
        Step(1);
        // Drags left by up to 40 * 30 = 1200 pixels, more than the 640 available. When the pointer
        // would leave the window (640 - 22 * 30 = -20), it is released for a frame and pressed
        // again at 640, so that the jump back isn't read as a drag to the right.
        for (int i = 0; i < 40; i++)
        {
            p.X -= 30f;
            if (p.X < 0f)
            {
                _world.Input.SetPointer(p, false);
                Step(1);
                p.X = 640f;
                _world.Input.SetPointer(p, true);
                Step(1);
            }

            _world.Input.SetPointer(p, true);
            Step(1);
        }

        float leftEdge = _follower.ActiveRoadOffset;
        Assert.True(leftEdge < -0.5f, $"offset {leftEdge}");
        // Release and press each get their own frame, so the move to x = 100 starts a new drag and
        // doesn't steer.
        _world.Input.SetPointer(new Vector2(0f, 300f), false);
        Step(1);
        p = new Vector2(100f, 300f);
        _world.Input.SetPointer(p, true);
        Step(1);
        float travelled = 0f;
        // Two pixels a frame keep the follower close behind the pointer, so the count isn't
        // inflated by its lag. The limit of 5000 pixels ends the loop if the edge is not reached.
        while (_follower.ActiveRoadOffset < -leftEdge - 1e-3f && travelled < 5000f)
        {
            p.X += 2f;
            travelled += 2f;
            _world.Input.SetPointer(p, true);
            Step(1);
        }

        // Leaves the pointer released, so a second sweep in the same test begins with a fresh
        // press.
        _world.Input.SetPointer(p, false);
        Step(1);
        return travelled;
    }
}
