/*
 * Checks that resetting the save data in a running game brings the menu back to what a newly
 * started game shows. Game composes the game with a fixed seed and steps it to the menu, and
 * WhatTheMenuShows turns the visible state into a list of strings that can be compared by value.
 * The test records a fresh game, makes progress in a second one, resets it and compares, then buys
 * an upgrade to show that the economy still works. Changes are made inside Run, and Step lets the
 * menu catch up.
 */
using Bowline.Engine;
using Bowline.Game.Composition;
using Bowline.Game.Debugging;
using Bowline.Game.Economy;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;
using Bowline.Game.Tests.Content;

namespace Bowline.Game.Tests.Debugging;

public class ResetSaveDataInTheGameTests
{
    /// <summary>The composed game on the shipped content, stepped to its first menu.</summary>
    private sealed class Game : IDisposable
    {
        public Game()
        {
            Harness = GameHarness.Compose(GameComposition.Load(ContentPaths.ContentDirectory), seed: 5);
            Harness.StepUntil(() => Harness.State == GameState.Menu, GameHarness.MenuFrames);
            // StepUntil gives up after its frame limit, so reaching the menu is asserted and not
            // assumed.
            Assert.Equal(GameState.Menu, Harness.State);
            Options = Harness.Run(_ => DebugOptions.CreateCurrent(Harness.World));
        }

        public GameHarness Harness { get; }

        public World World => Harness.World;

        public PlatformServices Services => Harness.Services;

        public GameScene Scene => Harness.Scene;

        public DebugOptions Options { get; }

        public PresentationScene Presentation => Harness.Presentation;

        public UpgradesPanel MenuUpgrades => (UpgradesPanel)Presentation.MenuPanel.upgradesPanel!;

        public void Run(Action action) => Harness.Run(_ => action());

        public float Balance()
        {
            // Run takes an action without a result, so the value leaves the callback through this
            // captured local.
            float balance = 0f;
            Run(() => balance = Scene.GameManager.MainWallet!.CurrencyAmount);
            return balance;
        }

        public void Step(int frames) => Harness.Step(frames);

        /// <summary>Everything the menu shows: state, level, title, coin counter and each offered upgrade card.</summary>
        public List<string> WhatTheMenuShows()
        {
            var seen = new List<string>
            {
                Scene.GameManager.CurrentGameState.ToString(),
                "level id " + Scene.LevelManager.CurrentLevelUniqueID,
                "title " + Presentation.UIManager.levelText!.Value,
                "coins " + Presentation.CurrencyHud.currencyAmountText!.Value,
            };
            foreach (UpgradeItemWidget widget in MenuUpgrades.Widgets)
            {
                // Hidden cards add no entry, so a different number of offered cards makes two
                // lists unequal, as a different text does.
                if (widget.IsShown)
                    seen.Add($"{widget.titleText!.Value}: {widget.levelText!.Value}, {widget.priceText!.Value}, pressable {widget.Button!.Interactable}");
            }

            return seen;
        }

        public void Dispose() => Harness.Dispose();
    }

    [Fact]
    public void AfterAResetTheMenuShowsWhatAFreshStartShowsAndBuyingWorks()
    {
        List<string> fresh;
        // The fresh game is disposed before the second is composed, so the two never run side by
        // side.
        using (var freshGame = new Game())
            fresh = freshGame.WhatTheMenuShows();

        using var game = new Game();
        game.Run(() =>
        {
            // Progress to throw away: money, two upgrades, a later level, sound and vibration off.
            game.Options.AddMoney_500K();
            UpgradeItemWidget card = game.MenuUpgrades.Widgets.First(w => w.IsShown);
            card.Button!.Click();
            card.Button.Click();
            game.Options.JumpToLevel = 4;
            AudioManager.IsSoundEnabled = false;
            HapticManager.IsVibrationEnabled = false;
            Bowline.Game.Runner.SteeringSettings.Of(Bowline.Engine.World.Current!).Sensitivity = 2f;
        });
        game.Step(60);
        // Proves that the progress above reached the menu; without it, the comparison after the
        // reset would pass even if the reset did nothing.
        Assert.NotEqual(fresh, game.WhatTheMenuShows());

        game.Run(() => game.Options.ResetSaveData());
        game.Step(60);

        Assert.Equal(fresh, game.WhatTheMenuShows());
        // Sound, vibration and steering sensitivity are not part of the menu's list, so they are
        // checked one by one.
        Assert.True(AudioOn(game));
        Assert.True(game.Services.Haptics.IsEnabled);
        game.Run(() => Assert.Equal(1f, Bowline.Game.Runner.SteeringSettings.Of(Bowline.Engine.World.Current!).Sensitivity));

        // Buying works again: money makes the first card pressable and a press buys its next level.
        game.Run(() => game.Options.AddMoney_500K());
        game.Step(60);
        UpgradeItemWidget first = game.MenuUpgrades.Widgets.First(w => w.IsShown);
        Assert.True(first.Button!.Interactable);
        // Price and balance are read before the click, because the purchase changes both the
        // item's level and the wallet.
        int price = 0;
        game.Run(() => price = first.UpgradeItem!.Price);
        float before = game.Balance();
        game.Run(() => first.Button.Click());
        // The reset put the item back to level 1, so one purchase must give 2, although two had
        // been bought before the reset.
        game.Run(() => Assert.Equal(2, first.UpgradeItem!.ReadableLevelIndex));
        Assert.Equal("Level 2", first.levelText!.Value);
        Assert.Equal(before - price, game.Balance());
    }

    /// <summary>
    /// True only when vibration is on as well as sound, although the name mentions audio alone.
    /// </summary>
    private static bool AudioOn(Game game)
    {
        bool on = false;
        game.Run(() => on = AudioManager.IsSoundEnabled && HapticManager.IsVibrationEnabled);
        return on;
    }
}
