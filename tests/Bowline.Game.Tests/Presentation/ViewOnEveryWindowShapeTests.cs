/*
 * Plays the composed game at one window size until the bow nears the first gate, then projects
 * both sides of that gate through the game camera. The size is set in the set-up callback, before
 * any frame is stepped. Each projected point must land inside the window, and the field of view
 * must match what the camera controller computes for that aspect ratio.
 */
using System.Numerics;
using Bowline.Engine.Rendering;
using Bowline.Game.Composition;
using Bowline.Game.GatesAndPerks;
using Bowline.Game.Player;
using Bowline.Game.Presentation;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Presentation;

/// <summary>The composed game at window shapes from 800x600 to 2560x1440, portrait too: what the player must see stays on the screen.</summary>
public sealed class ViewOnEveryWindowShapeTests
{
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    [InlineData(720, 1280)]
    [InlineData(600, 800)]
    public void BothSidesOfTheFirstGateAreOnScreenAsTheBowComesUpToIt(int width, int height)
    {
        using var game = GameHarness.Compose(GameComposition.Load(ContentPaths.ContentDirectory), seed: 2, setUp: world =>
        {
            world.Screen.Width = width;
            world.Screen.Height = height;
        });
        game.StepToMenu();
        game.StartGameplay();
        MathGate gate = game.Scene.LevelManager.CurrentRunnerLevelInstance!.GetManager<MathGateManager>()!.MathGates
            .OrderBy(g => g.RunnerLevelObjectTransform!.roadDistance).First();
        var player = (PlayerControllerBase)game.Scene.GameplayController.MainPlayerController!;
        float gateAt = gate.RunnerLevelObjectTransform!.roadDistance;
        // Waits until the bow is under 7 road units short of the gate; the limit of 60 * 30 = 1800
        // makes a run that never arrives fail.
        Assert.True(game.StepUntil(() => player.RunnerFollower!.ActiveRoadDistance > gateAt - 7f, 60 * 30));

        Camera cam = game.Presentation.Camera.GameCamera!;
        Assert.Equal(CameraController.VerticalFieldOfViewFor(60f, width / (float)height), cam.FieldOfView, 0.01f);
        Assert.True(gate.MathGateSubs.Length >= 2);
        foreach (MathGateSub side in gate.MathGateSubs)
        {
            Vector3 s = cam.WorldToScreenPoint(side.Transform.Position + Vector3.UnitY, width, height);
            // Z must be above 0 because a point behind the camera can still project to an X and Y
            // inside the window.
            Assert.True(s.Z > 0f && s.X >= 0f && s.X <= width && s.Y >= 0f && s.Y <= height, $"a side at {side.Transform.Position} is at {s} on a {width}x{height} window");
        }
    }
}
