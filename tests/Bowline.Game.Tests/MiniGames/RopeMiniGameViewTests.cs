using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Rendering;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Levels;
using Bowline.Game.MiniGames;
using Bowline.Game.Composition;
using Bowline.Game.Player;
using Bowline.Game.Presentation;
using Bowline.Game.Tests.Runner;

namespace Bowline.Game.Tests.MiniGames;

/// <summary>What the player sees while the rope is spent: the platforms stay in the picture, and a short rope says so.</summary>
public class RopeMiniGameViewTests
{
    [Theory]
    [InlineData(52f, "Not enough rope: 52 of 60")]
    [InlineData(100f, null)]
    public void CameraKeepsThePlatformsInViewAndAShortRopeIsToldAtTheStart(float rope, string? expectedMessage)
    {
        LevelObjectRegistry registry = GameComposition.CreateRegistry();
        string json = TestLevels.Level(MiniGameFixture.Road(60) + ", " + MiniGameFixture.Road(30, 3) + ", " + MiniGameFixture.Road(20), MiniGameFixture.Objects(MiniGameFixture.Item(0, 20f)));
        // The shipped camera: what a player sees is what must hold.
        GameConfigs shipped = GameComposition.Load(Content.ContentPaths.ContentDirectory).Gameplay.Configs;
        var configs = new GameConfigs
        {
            BowPricePerLevel = new[] { 60, 100 },
            CameraMiniGameModeDistance = shipped.CameraMiniGameModeDistance,
            CameraMiniGameModeHeight = shipped.CameraMiniGameModeHeight,
            CameraMiniGameModeTiltAngle = shipped.CameraMiniGameModeTiltAngle,
            CameraMiniGameModePanAngle = shipped.CameraMiniGameModePanAngle,
        };
        var content = new GameplayContent(configs, new[] { new LevelData(7, LevelBuilder.CreateTemplate("rope.json", json, registry)) }, null, false, registry);
        PresentationScene? presentation = null;
        using GameHarness game = GameHarness.SceneOnly(content, configure: scene =>
        {
            scene.World.ExceptionPolicy = CallbackExceptionPolicy.Rethrow;
            scene.GameplayController.mainPlayerControllerTemplate = PlayerTemplates.CreateMainPlayerTemplate();
            presentation = PresentationScene.Build(scene.World, scene.GameManager, scene.GameplayController, null, new UiConfigs { LoadingDuration = 0.2f });
        });
        Assert.True(game.StepUntil(() => game.GameManager.CurrentGameState == GameState.Menu, 600));
        GameplayController gameplay = game.Scene.GameplayController;
        RopeMiniGame miniGame = (RopeMiniGame)game.Scene.LevelManager.CurrentRunnerLevelInstance!.AllMiniGames[0];
        MiniGameItemManager items = game.Scene.LevelManager.CurrentRunnerLevelInstance!.GetManager<MiniGameItemManager>()!;
        game.Run(_ =>
        {
            configs.EnableProjectileThrower = false;
            items.MiniGameItems[0].SetProgress(rope);
            game.GameManager.StartGameplay();
        });

        Assert.True(game.StepUntil(() => gameplay.CurrentStage == GameplayStage.MiniGame, 60 * 30));
        Assert.Equal(rope, miniGame.CurrentResources, 0.01f);
        game.Step(1);
        var messages = new List<string>();
        foreach (FadingNotificationItemBase item in presentation!.Notifications.Pool)
        {
            if (item is FadingNotificationItemUI { IsAlive: true } ui)
                messages.Add(ui.text!.Value);
        }

        Assert.Equal(expectedMessage == null ? Array.Empty<string>() : new[] { expectedMessage }, messages);

        // From the end of the wait to the safe point the player stays on the screen and near
        // enough to read; the pads stay on it too while the player is still close to them.
        Camera cam = presentation.Camera.GameCamera!;
        var player = (MainPlayerController)gameplay.MainPlayerController!;
        Vector3 focus = miniGame.CameraFocus!.Position;
        int framesChecked = 0, framesWithPads = 0;
        game.Step((int)(configs.MiniGameStartingWaitDuration * 60f) + 10);
        while (miniGame.IsActive && framesChecked < 60 * 30)
        {
            game.Step(1);
            framesChecked++;
            Vector3 at = player.Transform.Position;
            AssertOnScreen(cam, at + Vector3.UnitY, "the player");
            if (new Vector2(at.X - focus.X, at.Z - focus.Z).Length() > CameraController.FocusHoldSpan)
                continue;
            framesWithPads++;
            foreach (BowCreatorPlatform platform in miniGame.bowCreatorPlatforms)
            {
                AssertOnScreen(cam, platform.bowPoint!.Position, "a platform's bow point");
                AssertOnScreen(cam, platform.Transform.TransformPoint(new Vector3(0f, 0f, -0.2f)), "a platform's front edge");
            }
        }

        Assert.True(framesChecked > 120 && framesWithPads > 60, $"only {framesChecked} frames of pulling, {framesWithPads} near the pads");
        // How big the walker and its counter are on screen is measured on the shipped level, at
        // several window shapes, by the readability test next to this one.
    }

    private static void AssertOnScreen(Camera cam, Vector3 world, string what)
    {
        // A positive Z means the point lies in front of the camera; X and Y alone could look valid
        // for one behind it.
        Vector3 s = cam.WorldToScreenPoint(world, 1280f, 720f);
        Assert.True(s.Z > 0f && s.X is >= 0f and <= 1280f && s.Y is >= 0f and <= 720f, $"{what} at {world} is off the screen at {s}");
    }
}
