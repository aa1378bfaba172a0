using System.Numerics;
using Bowline.Engine;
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
    private const float Dt = GameHarness.StepSeconds;
    private readonly GameHarness _game;
    private readonly World _world;
    private readonly RunnerFollowerBase _follower;

    public SteeringInTheGameTests()
    {
        ShippedContent content = GameComposition.Load(ContentPaths.ContentDirectory);
        _game = GameHarness.Compose(content, seed: 5, setUp: w =>
        {
            w.Screen.Width = 1280;
            w.Screen.Height = 720;
            w.Screen.Dpi = 96f;
        });
        _world = _game.World;
        _game.StepToMenu();
        _game.Run(scene => scene.GameManager.StartGameplay());
        _follower = ((MainPlayerController)_game.Scene.GameplayController.MainPlayerController!).runnerFollower!;
        Step(5);
    }

    public void Dispose() => _game.Dispose();

    private void Step(int frames) => _game.Step(frames);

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
        _game.Steer(axis);
        Step(12);
        float moved = Lateral() - before;
        _game.Steer(0f);
        // The follower may move before its input in a frame: one frame of lag.
        Step(1);
        float offsetAfterSteer = _follower.ActiveRoadOffset;
        Step(20);

        Assert.Equal(GameState.Gameplay, _game.State);
        // The bow really moved in the axis' direction, by more than a wobble ...
        Assert.True(MathF.Sign(moved) == MathF.Sign(axis) && MathF.Abs(moved) > 0.3f, $"moved {moved} m");
        // ... and stops steering when the key is released (only the edge clamp may still nudge it).
        Assert.InRange(MathF.Abs(_follower.ActiveRoadOffset - offsetAfterSteer), 0f, 0.02f);
    }

    [Fact]
    public void HoldingASteerKeyCrossesTheRoadInAboutAsLongAsAComfortableSweep()
    {
        _game.Steer(-1f);
        Step(120);
        float leftEdge = _follower.ActiveRoadOffset;
        _game.Steer(1f);
        int frames = 0;
        while (_follower.ActiveRoadOffset < -leftEdge - 1e-3f && frames < 600)
        {
            Step(1);
            frames++;
        }

        float seconds = frames * Dt;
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
        _game.PointerDown(p);
        Step(1);
        for (int i = 0; i < 40; i++)
        {
            p.X -= 30f;
            if (p.X < 0f)
            {
                _game.PointerMove(p);
                _game.PointerUp();
                Step(1);
                p.X = 640f;
                _game.PointerDown(p);
                Step(1);
            }

            _game.PointerMove(p);
            Step(1);
        }

        float leftEdge = _follower.ActiveRoadOffset;
        Assert.True(leftEdge < -0.5f, $"offset {leftEdge}");
        _game.PointerMove(new Vector2(0f, 300f));
        _game.PointerUp();
        Step(1);
        p = new Vector2(100f, 300f);
        _game.PointerDown(p);
        Step(1);
        float travelled = 0f;
        while (_follower.ActiveRoadOffset < -leftEdge - 1e-3f && travelled < 5000f)
        {
            p.X += 2f;
            travelled += 2f;
            _game.PointerMove(p);
            Step(1);
        }

        _game.PointerUp();
        Step(1);
        return travelled;
    }
}
