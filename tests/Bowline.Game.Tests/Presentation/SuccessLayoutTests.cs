/*
 * Plays the shipped game to its success screen at several window sizes and checks that the listed
 * elements lie on the canvas and clear of each other. The screen size is set while the game is
 * being composed, and the player is then moved to the end of the road so that the level finishes
 * through the game's own flow. Rectangles are gathered only after that, from the HUD, from named
 * children of the panel and from the upgrade cards on show, and compared in canvas units.
 */
using Bowline.Engine;
using Bowline.Engine.UI;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.Economy;
using Bowline.Game.GameFlow;
using Bowline.Game.Player;
using Bowline.Game.Presentation;
using Bowline.Game.Tests.Content;
using Vector2 = System.Numerics.Vector2;

namespace Bowline.Game.Tests.Presentation;

public class SuccessLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]   // 16:9
    [InlineData(1920, 1080)]  // 16:9
    [InlineData(1280, 800)]   // 16:10
    [InlineData(1024, 768)]   // 4:3
    [InlineData(2560, 1080)]  // 21:9
    [InlineData(720, 1280)]   // portrait
    public void NoTwoElementsOfTheSuccessScreenOverlap(int width, int height)
    {
        ShippedContent content = GameComposition.Load(ContentPaths.ContentDirectory);
        using var game = GameHarness.Compose(content, seed: 4, setUp: w =>
        {
            w.Screen.Width = width;
            w.Screen.Height = height;
        });
        GameScene scene = game.Scene;
        World world = game.World;
        game.StepToMenu();
        game.Run(s => s.GameManager.StartGameplay());
        // Straight to the end of the road: the level finishes as it always does, into the success screen.
        var player = (MainPlayerController)scene.GameplayController.MainPlayerController!;
        float end = player.runnerFollower!.RunnerLevel!.roadManager!.TotalRoadLength;
        // Half a metre is left to run, so the player crosses the end by moving and is not placed
        // beyond it.
        game.Run(_ => player.runnerFollower.TeleportToPosition(end - 0.5f, 0f));
        game.StepUntil(() => game.State == GameState.FinishSuccess, 60 * 30);
        Assert.Equal(GameState.FinishSuccess, game.State);
        // Gives the screen one frame after the change of state before its rectangles are read.
        game.Step();

        PresentationScene ui = game.Presentation;
        var elements = new List<(string Name, Rect Rect)>
        {
            ("level text", ui.UIManager.levelText!.RectTransform.GetWorldRect()),
            ("currency", ui.CurrencyHud.GetComponent<RectTransform>()!.GetWorldRect()),
        };
        Transform panel = ui.FinishSuccessPanel.Transform;
        foreach (string name in new[] { "Star0", "Star1", "Star2", "StarCaption0", "StarCaption1", "StarCaption2", "Title", "ContinueButton" })
            elements.Add((name, panel.Find(name)!.GameObject.GetComponent<RectTransform>()!.GetWorldRect()));
        var cards = new List<UpgradeItemWidget>();
        world.FindComponents(cards);
        int shownCards = 0;
        foreach (UpgradeItemWidget card in cards)
        {
            // Cards that are hidden or belong to another panel are not seen together with these
            // elements, so they must not count as overlaps.
            if (card.IsShown && card.Transform.IsChildOf(panel))
            {
                elements.Add((card.UpgradeItem!.DisplayName, card.GetComponent<RectTransform>()!.GetWorldRect()));
                shownCards++;
            }
        }

        // Without any card the overlap check would pass while leaving out the cards.
        Assert.True(shownCards > 0);
        Vector2 canvas = ui.Canvas.CanvasSize;
        for (int a = 0; a < elements.Count; a++)
        {
            Rect r = elements[a].Rect;
            // Every element lies on the screen ...
            Assert.True(r.XMin >= -0.5f && r.YMin >= -0.5f && r.XMax <= canvas.X + 0.5f && r.YMax <= canvas.Y + 0.5f, $"{elements[a].Name} {r} off a {canvas} canvas");
            // ... and clear of every other.
            for (int b = a + 1; b < elements.Count; b++)
            {
                Rect o = elements[b].Rect;
                // The comparisons are strict, so elements that merely touch pass: 0 to 10 and 10
                // to 20 do not overlap.
                bool overlap = r.XMin < o.XMax && o.XMin < r.XMax && r.YMin < o.YMax && o.YMin < r.YMax;
                Assert.False(overlap, $"{elements[a].Name} {r} overlaps {elements[b].Name} {o} at {width}x{height}");
            }
        }
    }
}
