/*
 * Checks upgrade items and the UpgradesController that sells them. An item's level is an integer
 * in the settings store under its class name, so tests write that key to jump to a level and read
 * it to see what was saved. A purchase through TryUpgradeItem charges the wallet, raises the
 * item's level, tells the controller's listeners and then plays the sound. Other tests cover
 * sorting and lookup, a missing wallet, resets and tables that come from remote config.
 */
using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;
using Bowline.Game.Economy;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Tests.Economy;

public class UpgradesControllerTests
{
    /// <summary>
    /// Level 1 reads the first entry of a table. Past the end the last step is repeated: prices
    /// 100, 250 go on by 150 to 400 and 550, and effects 1, 1.5 go on by 0.5 to 2 and 2.5.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 1f)]
    [InlineData(2, 250, 1.5f)]
    [InlineData(3, 400, 2f)]
    [InlineData(4, 550, 2.5f)]
    public void PricesAndEffectsContinuePastTheirTables(int storedLevel, int expectedPrice, float expectedEffect)
    {
        using var t = new EconomyTestWorld();
        using World.Scope scope = t.Current();
        var item = t.Item<AttackUpgradeItem>(new[] { 100, 250 }, new[] { 1f, 1.5f });
        // Written after the item was bound, so the item must take its level from the store when
        // asked.
        t.Store.SetInt("AttackUpgradeItem", storedLevel);

        Assert.Equal(storedLevel, item.ReadableLevelIndex);
        Assert.Equal(expectedPrice, item.Price);
        Assert.Equal(expectedEffect, item.Effect, 5);
        Assert.Equal(expectedPrice, item.PriceValueForLevel(storedLevel));
        Assert.Equal(expectedEffect, item.EffectValueForLevel(storedLevel), 5);
    }

    [Fact]
    public void OneEntryTablesGiveThatEntryAtEveryLevel()
    {
        using var t = new EconomyTestWorld();
        using World.Scope scope = t.Current();
        // A single entry has no step to repeat, so level 6 still costs 75.
        var item = t.Item<FireRateUpgradeItem>(new[] { 75 }, new[] { 3f });
        t.Store.SetInt("FireRateUpgradeItem", 6);

        Assert.Equal(75, item.Price);
        Assert.Equal(3f, item.Effect);
    }

    /// <summary>
    /// 2.5 becomes 2 and 3.5 becomes 4, whereas rounding halves up would give 3 for the first.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    public void EffectAsIntRoundsHalvesToEven(int level, int expected)
    {
        using var t = new EconomyTestWorld();
        using World.Scope scope = t.Current();
        var item = t.Item<EvolveUpgradeItem>(new[] { 1, 2 }, new[] { 2.5f, 3.5f });
        t.Store.SetInt("EvolveUpgradeItem", level);

        Assert.Equal(expected, item.EffectAsInt);
    }

    [Fact]
    public void EvolveCanBeBoughtUpToTheBowsTopLevelAndNoFurther()
    {
        using var t = new EconomyTestWorld();
        PlayerWallet wallet = t.CreateMainWallet(startingMoney: 10_000);
        using World.Scope scope = t.Current();
        // The loop below rests on this limit: the purchases made at levels 1 to 8 end at level 9.
        Assert.Equal(9, GameConfigs.Instance.BowMaxLevel);
        // Equal prices give a step of 0, so each level costs 10. The eight purchases take 80 of
        // the 10,000 coins, and the ninth cannot be refused for lack of money.
        var evolve = t.Item<EvolveUpgradeItem>(new[] { 10, 10 }, new[] { 0f, 1f });
        UpgradesController controller = t.CreateController(wallet, evolve);

        for (int level = 1; level <= 8; level++)
        {
            Assert.Equal(level, evolve.ReadableLevelIndex);
            Assert.True(controller.CanLevelUpUpgradeItem(evolve));
            Assert.True(controller.TryUpgradeItem(evolve));
        }

        Assert.Equal(9, evolve.ReadableLevelIndex);
        Assert.True(evolve.IsAtMaxLevel);
        Assert.False(controller.CanLevelUpUpgradeItem(evolve));
        // Taken before the refused purchase, to show that a refusal neither charges the wallet nor
        // raises the level.
        float balance = wallet.CurrencyAmount;
        Assert.False(controller.TryUpgradeItem(evolve));
        Assert.Equal(balance, wallet.CurrencyAmount);
        Assert.Equal(9, evolve.ReadableLevelIndex);
    }

    [Fact]
    public void BuyingRaisesWalletThenItemThenControllerThenTheUpgradeSound()
    {
        using var t = new EconomyTestWorld();
        PlayerWallet wallet = t.CreateMainWallet(startingMoney: 300);
        using World.Scope scope = t.Current();
        var attack = t.Item<AttackUpgradeItem>(new[] { 120, 180 }, new[] { 0f, 4f });
        UpgradesController controller = t.CreateController(wallet, attack);
        // Each handler notes how often the upgrade sound has played so far. In "item:2:0" the 2 is
        // the new level and the 0 means that the sound has not played yet.
        var order = new List<string>();
        wallet.OnCurrencyChanged += (_, data) =>
        {
            // The wallet's listeners still see the old level and price.
            Assert.Equal(1, attack.ReadableLevelIndex);
            Assert.Equal(120, attack.Price);
            Assert.Equal(-120f, data.ChangeAmount);
            Assert.Equal("AttackUpgradeItem", data.SourceID);
            order.Add("wallet:" + t.Audio.CountOf("PlayerUpgrade"));
        };
        attack.OnUpgraded += (item, level) => order.Add($"item:{level}:" + t.Audio.CountOf("PlayerUpgrade"));
        controller.OnItemUpgraded += (item, level) => order.Add($"controller:{level}:" + t.Audio.CountOf("PlayerUpgrade"));
        // The cast subscribes through the interface, whose listeners must receive the same item.
        object? relayed = null;
        ((IGameplayUpgrades)controller).OnItemUpgraded += (item, level) => relayed = item;

        Assert.True(controller.TryUpgradeItem(attack));

        Assert.Equal(new[] { "wallet:0", "item:2:0", "controller:2:0" }, order);
        Assert.Equal(1, t.Audio.CountOf("PlayerUpgrade"));
        Assert.Same(attack, relayed);
        // 300 - 120 = 180; that this equals the next price is a coincidence of the numbers.
        Assert.Equal(180f, wallet.CurrencyAmount);
        // Nothing was stored before, which counts as level 1, so the first purchase saves 2.
        Assert.Equal(2, t.Store.GetInt("AttackUpgradeItem"));
        Assert.Equal(1, RunStatistics.Of(t.World).UpgradesBought);
    }

    [Fact]
    public void TooLittleMoneyBuysNothingAndPlaysNoUpgradeSound()
    {
        using var t = new EconomyTestWorld();
        // One coin short of the price of 120.
        PlayerWallet wallet = t.CreateMainWallet(startingMoney: 119);
        using World.Scope scope = t.Current();
        var attack = t.Item<AttackUpgradeItem>(new[] { 120, 180 }, new[] { 0f, 4f });
        UpgradesController controller = t.CreateController(wallet, attack);

        Assert.False(controller.CanLevelUpUpgradeItem(attack));
        Assert.False(controller.TryUpgradeItem(attack));

        Assert.Equal(119f, wallet.CurrencyAmount);
        Assert.Equal(1, attack.ReadableLevelIndex);
        Assert.Equal(0, t.Audio.CountOf("PlayerUpgrade"));
    }

    [Fact]
    public void ItemsAreSortedByPriorityAndLookedUpByType()
    {
        using var t = new EconomyTestWorld();
        using World.Scope scope = t.Current();
        var late = t.Item<AttackUpgradeItem>(new[] { 1, 2 }, new[] { 1f, 2f }, priority: 5);
        var early = t.Item<AttackUpgradeItem>(new[] { 1, 2 }, new[] { 1f, 2f }, priority: 1);
        var income = t.Item<IncomeUpgradeItem>(new[] { 1, 2 }, new[] { 1.5f, 2f }, priority: 3);
        // Handed over with priorities 5, 3, 1 to show that the controller sorts them itself.
        UpgradesController controller = t.CreateController(null, late, income, early);

        Assert.Equal(new UpgradeItemBase[] { early, income, late }, controller.AllUpgradeItems);
        // Two items share this type, and the lookup returns the one that comes first after
        // sorting.
        Assert.Same(early, controller.GetUpgradeItem<AttackUpgradeItem>());
        Assert.Null(controller.GetUpgradeItem<EvolveUpgradeItem>());
        Assert.False(controller.TryGetUpgradeItem(out FireRangeUpgradeItem? _));
        Assert.Equal(1.5f, controller.IncomeEffect);
        // The rest of the game reads the income effect from GameServices, which must agree with
        // the controller.
        Assert.Equal(1.5f, GameServices.Of(t.World).IncomeEffect);
        Assert.True(early.IsInitialized && late.IsInitialized && income.IsInitialized);
    }

    [Fact]
    public void WithoutAWalletNothingIsUpgradableAndTheFaultIsLogged()
    {
        using var t = new EconomyTestWorld();
        using World.Scope scope = t.Current();
        // The prices are 0, so only the missing wallet can be the reason for the refusal.
        var attack = t.Item<AttackUpgradeItem>(new[] { 0, 0 }, new[] { 0f, 4f });
        UpgradesController controller = t.CreateController(null, attack);

        Assert.False(controller.CanLevelUpUpgradeItem(attack));
        Assert.False(controller.TryUpgradeItem(attack));
        Assert.True(t.World.Logger.Contains(LogLevel.Error, UpgradesController.WalletMissingMessage));
    }

    [Fact]
    public void ResetStoresLevelOneAndTellsListeners()
    {
        using var t = new EconomyTestWorld();
        using World.Scope scope = t.Current();
        var income = t.Item<IncomeUpgradeItem>(new[] { 1, 2 }, new[] { 1f, 2f });
        // Resetting works without a wallet, as it costs nothing.
        UpgradesController controller = t.CreateController(null, income);
        // Level 4 makes the reset visible, because an item with nothing stored already reads as
        // level 1.
        t.Store.SetInt("IncomeUpgradeItem", 4);
        UpgradeItemBase? reset = null;
        income.OnReset += item => reset = item;

        Assert.True(controller.TryResetUpgradeItemSaveData<IncomeUpgradeItem>());
        // The controller holds no such item, so there is nothing to reset and the call returns
        // false.
        Assert.False(controller.TryResetUpgradeItemSaveData<EvolveUpgradeItem>());

        Assert.Equal(1, income.ReadableLevelIndex);
        Assert.Same(income, reset);
    }

    [Fact]
    public void RemoteTablesBindUnderTheClassNameAndSharedFieldsUnderTheirBareNames()
    {
        using var t = new EconomyTestWorld();
        using World.Scope scope = t.Current();
        // Must be registered before ApplyRemoteConfig is called. A table arrives as one string
        // with its numbers joined by underscores.
        t.World.SetService<IRemoteConfigClient>(JsonRemoteConfigClient.FromText(
            """{ "AttackUpgradeItemPrices": "50_75_100", "FireRateUpgradeItemEffects": "2_6", "DisplayName": "Shared" }""", "doc", t.World.Logger));
        var attack = t.Item<AttackUpgradeItem>(new[] { 100, 250 }, new[] { 1f, 2f });
        var rate = t.Item<FireRateUpgradeItem>(new[] { 100, 250 }, new[] { 1f, 2f });
        // Set up by hand and not through CreateController, so that ApplyRemoteConfig is called
        // directly without Initialize.
        UpgradesController controller = new GameObject("Upgrades", t.World).AddComponent<UpgradesController>();
        controller.AllUpgradeItems.AddRange(new UpgradeItemBase[] { attack, rate });

        controller.ApplyRemoteConfig();

        Assert.True(controller.IsRemoteConfigApplied);
        // A remote table replaces the whole local one, so its length may change from two entries
        // to three.
        Assert.Equal(new[] { 50, 75, 100 }, attack.Prices);
        // A table without a key in the document keeps its local values.
        Assert.Equal(new[] { 1f, 2f }, attack.Effects);
        Assert.Equal(new[] { 100, 250 }, rate.Prices);
        Assert.Equal(new[] { 2f, 6f }, rate.Effects);
        // A key without a class name in front applies to both items.
        Assert.Equal("Shared", attack.DisplayName);
        Assert.Equal("Shared", rate.DisplayName);
    }
}
