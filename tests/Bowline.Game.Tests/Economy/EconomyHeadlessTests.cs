/*
 * Plays a level without the presentation layer, spends the money earned there on an attack upgrade
 * and checks that the next player starts with it. Steps depend on each other: loading must finish
 * before the wallet and first player are read, the level must end in success before the purchase,
 * and gameplay must be fully finished before a new player appears.
 */
using Bowline.Engine;
using Bowline.Engine.UI;
using Bowline.Game.Composition;
using Bowline.Game.Content;
using Bowline.Game.Economy;
using Bowline.Game.GameFlow;
using Bowline.Game.Levels;

namespace Bowline.Game.Tests.Economy;

public class EconomyHeadlessTests
{
    [Fact]
    public void MoneyEarnedInALevelBuysAnUpgradeOnTheSuccessPanelAndTheNextBowCarriesIt()
    {
        LevelObjectRegistry registry = GameComposition.CreateRegistry();
        GameplayContent content = GameplayContent.Load(UpgradeItemsLoaderTests.ContentDirectory(), registry);
        UpgradesController? controller = null;
        using GameHarness game = GameHarness.SceneOnly(content, seed: 3, configure: scene =>
        {
            // Runs while the harness builds the scene, so the captured controller is set, and the
            // player template replaced, before the first frame.
            controller = EconomySetup.Attach(scene.GameplayController, scene.Content.UpgradeItems);
            scene.GameplayController.mainPlayerControllerTemplate = StandInPlayer.Template();
        });
        game.World.ExceptionPolicy = CallbackExceptionPolicy.Rethrow;

        game.Step();
        game.FinishLoading();
        PlayerWallet wallet = null!;
        game.Run(_ => wallet = PlayerWallet.Main!);
        Assert.NotNull(wallet);
        // An empty wallet at the start means that whatever is spent later was earned in the level.
        Assert.Equal(0f, wallet.CurrencyAmount);
        StandInPlayer first = (StandInPlayer)game.Scene.GameplayController.MainPlayerController!;
        AttackUpgradeItem attack = controller!.GetUpgradeItem<AttackUpgradeItem>()!;
        Assert.Equal(attack.Effects[0], first.AttackEffectAtStart);

        game.Run(scene => scene.GameManager.StartGameplay());
        // Allows 3600 frames; StepUntil returns false if the level has not been won by then, and
        // the test fails.
        Assert.True(game.StepUntil(() => game.GameManager.CurrentGameState == GameState.FinishSuccess, 60 * 60));

        float earned = 0f;
        game.Run(_ =>
        {
            earned = wallet.CurrencyAmount;
            // Compared with zero decimals, that is, after rounding to whole units.
            Assert.Equal(earned, game.Statistics.MoneyEarned, 0);
            Assert.True(game.Statistics.BlocksBroken > 0);
            // Guards the purchase: with too little money the button check further down would fail
            // without saying why.
            Assert.True(earned >= attack.Price, $"earned {earned}, attack costs {attack.Price}");
        });

        // The success panel offers the end-of-level items; the attack button is pressable and buys.
        game.Run(scene =>
        {
            var canvasObject = new GameObject("SuccessPanel", scene.World);
            canvasObject.AddComponent<Canvas>();
            UpgradesPanel panel = UpgradesPanel.CreateUnder(canvasObject.AddComponent<RectTransform>());
            panel.Initialize(controller);
            panel.Prepare(false);
            panel.RefreshWidgetsActivity();
            // Single also fails when two widgets offer the same item.
            UpgradeItemWidget widget = Assert.Single(panel.Widgets, w => w.UpgradeItem == attack);
            Assert.True(widget.IsShown);
            Assert.True(widget.Button!.Interactable);
            widget.Button.Click();
        });
        game.Run(_ =>
        {
            Assert.Equal(2, attack.ReadableLevelIndex);
            // Uses the first entry of Prices, because after the purchase the item has moved on to
            // its second level.
            Assert.Equal(earned - attack.Prices[0], wallet.CurrencyAmount, 3);
        });

        game.Run(scene => scene.GameManager.FullyFinishGameplay());
        game.Step();
        StandInPlayer next = (StandInPlayer)game.Scene.GameplayController.MainPlayerController!;
        // The effect is recorded when a player starts, so it must be read from a new player; the
        // first one would still hold Effects[0].
        Assert.NotSame(first, next);
        Assert.Equal(GameState.Menu, game.GameManager.CurrentGameState);
        Assert.Equal(attack.Effects[1], next.AttackEffectAtStart);
    }
}
