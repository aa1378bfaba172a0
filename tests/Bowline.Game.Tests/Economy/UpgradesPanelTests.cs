/*
 * Exercises the upgrade shop screen through a small economy world: a wallet, upgrade items with
 * price and value arrays, a controller over them and a panel that shows them as cards. Each panel
 * test builds the items first, then the controller, then the panel through CreatePanel, and finds
 * a card by its item with WidgetOf. From there the tests drive real paths, such as pointer input
 * stepped through the world or a button click that spends money, and read back texts, visibility,
 * sounds and button state. The last test needs no world, because it checks only colour arithmetic.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Mathematics;
using Bowline.Engine.UI;
using Bowline.Game.Economy;
using Bowline.Game.Utilities;

namespace Bowline.Game.Tests.Economy;

public class UpgradesPanelTests
{
    /// <summary>
    /// The panel is created under a RectTransform on an object that also carries a Canvas, which
    /// the press test later looks up from the panel to turn a card's rectangle into screen
    /// coordinates. Initialize must come before any lookup of widgets, since it hands over the
    /// controller.
    /// </summary>
    private static UpgradesPanel CreatePanel(EconomyTestWorld t, UpgradesController controller)
    {
        using World.Scope scope = t.Current();
        var canvasObject = new GameObject("Canvas", t.World);
        canvasObject.AddComponent<Canvas>();
        RectTransform root = canvasObject.AddComponent<RectTransform>();
        UpgradesPanel panel = UpgradesPanel.CreateUnder(root);
        panel.Initialize(controller);
        return panel;
    }

    /// <summary>
    /// Matches on the item, not on list position, so tests don't depend on card order. Throws when
    /// the item has no card, which gives a clearer failure than a null reference later.
    /// </summary>
    private static UpgradeItemWidget WidgetOf(UpgradesPanel panel, UpgradeItemBase item)
    {
        for (int i = 0; i < panel.Widgets.Count; i++)
        {
            if (panel.Widgets[i].UpgradeItem == item)
                return panel.Widgets[i];
        }

        throw new InvalidOperationException("no widget for " + item.SavePrefKey);
    }

    [Fact]
    public void AHeldUpgradeCardShrinksLikeEveryOtherButtonAndSpringsBack()
    {
        using var t = new EconomyTestWorld();
        PlayerWallet wallet = t.CreateMainWallet(startingMoney: 5000);
        var attack = t.Item<AttackUpgradeItem>(new[] { 10, 20 }, new[] { 0f, 4f });
        UpgradesPanel panel = CreatePanel(t, t.CreateController(wallet, attack));
        using World.Scope scope = t.Current();
        // The press arrives as pointer input, so an EventSystem has to exist in the world. The
        // step after it runs one frame before the card's rectangle is measured.
        new GameObject("Events", t.World).AddComponent<EventSystem>();
        t.World.Step(1f / 60f);
        UpgradeItemWidget card = WidgetOf(panel, attack);
        Canvas canvas = panel.GetComponentInParent<Canvas>()!;
        Vector2 centre = canvas.CanvasToScreen(card.GetComponent<RectTransform>()!.GetWorldRect()).Center;

        t.World.Input.SetPointer(centre, true);
        // 120 steps of 1/60 s are two seconds, long enough for the scale to settle at 0.92 before
        // it is compared to three decimals.
        for (int i = 0; i < 120; i++)
            t.World.Step(1f / 60f);
        Assert.Equal(0.92f, card.Transform.LocalScale.X, 3);

        t.World.Input.SetPointer(centre, false);
        for (int i = 0; i < 120; i++)
            t.World.Step(1f / 60f);
        Assert.Equal(1f, card.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void WidgetsShowLevelAndPlainPriceAndMaxLevelWhenCapped()
    {
        using var t = new EconomyTestWorld();
        PlayerWallet wallet = t.CreateMainWallet(startingMoney: 5000);
        using World.Scope scope = t.Current();
        // The saved level has to be in the store before the item is created. Level 9 is past the
        // end of the two-entry arrays below, so the card must read "Max Level" with an empty
        // price.
        t.Store.SetInt("EvolveUpgradeItem", 9);
        var attack = t.Item<AttackUpgradeItem>(new[] { 1500, 2000 }, new[] { 0f, 4f });
        var evolve = t.Item<EvolveUpgradeItem>(new[] { 10, 20 }, new[] { 0f, 1f }, priority: 1);
        var disabled = t.Item<IncomeUpgradeItem>(new[] { 10, 20 }, new[] { 1f, 2f }, priority: 2);
        // A disabled item gets no card, so three items give two widgets.
        disabled.Enabled = false;
        UpgradesPanel panel = CreatePanel(t, t.CreateController(wallet, attack, evolve, disabled));

        Assert.Equal(2, panel.Widgets.Count);
        UpgradeItemWidget attackWidget = WidgetOf(panel, attack);
        Assert.Equal("Level 1", attackWidget.levelText!.Value);
        Assert.Equal("1500 <sprite=0>", attackWidget.priceText!.Value);
        Assert.Equal("AttackUpgradeItem", attackWidget.titleText!.Value);

        UpgradeItemWidget evolveWidget = WidgetOf(panel, evolve);
        Assert.Equal("Max Level", evolveWidget.levelText!.Value);
        Assert.Equal("", evolveWidget.priceText!.Value);

        // Fresh widgets are pressable until the owner refreshes them.
        Assert.True(evolveWidget.Button!.Interactable);
        panel.RefreshWidgetsActivity();
        Assert.False(evolveWidget.Button.Interactable);
        Assert.True(attackWidget.Button!.Interactable);
    }

    [Fact]
    public void SuccessPanelRowIsEmptyWhenEveryItemIsForTheStart()
    {
        using var t = new EconomyTestWorld();
        PlayerWallet wallet = t.CreateMainWallet();
        UpgradesController controller;
        using (t.Current())
        {
            controller = t.CreateController(wallet,
                t.Item<AttackUpgradeItem>(new[] { 1, 2 }, new[] { 0f, 1f }, display: DisplayOrder.OnStart),
                t.Item<FireRateUpgradeItem>(new[] { 1, 2 }, new[] { 0f, 1f }, display: DisplayOrder.OnStart));
        }

        UpgradesPanel panel = CreatePanel(t, controller);
        using World.Scope scope = t.Current();
        panel.Prepare(false);

        Assert.All(panel.Widgets, w =>
        {
            Assert.False(w.IsShown);
            Assert.Equal(0f, w.canvasGroup!.Alpha);
            Assert.False(w.canvasGroup.BlocksRaycasts);
            Assert.False(w.canvasGroup.Interactable);
        });
        panel.itemsContainer!.LayoutNow();
        Transform row = panel.itemsContainer.Transform;
        for (int i = 0; i < row.ChildCount; i++)
            Assert.False(row.GetChild(i).GameObject.ActiveSelf);

        // Prepare(false) hid the start-only cards, and the same panel must bring them back when
        // prepared for the start.
        panel.Prepare(true);
        Assert.All(panel.Widgets, w => Assert.True(w.IsShown));
    }

    [Fact]
    public void PressingBuysRefreshesAndPlaysButtonUpgradeButton()
    {
        using var t = new EconomyTestWorld();
        PlayerWallet wallet = t.CreateMainWallet(startingMoney: 120);
        using World.Scope scope = t.Current();
        // The wallet holds exactly the first price, 120, so the purchase succeeds and leaves 0,
        // below the next price of 180.
        var attack = t.Item<AttackUpgradeItem>(new[] { 120, 180 }, new[] { 0f, 4f });
        UpgradesController controller = t.CreateController(wallet, attack);
        UpgradesPanel panel = CreatePanel(t, controller);
        UpgradeItemWidget widget = WidgetOf(panel, attack);
        panel.Prepare(false);
        panel.RefreshWidgetsActivity();
        var levelSeenByWalletRefresh = new List<int>();
        // Records the level at the moment the wallet reports a change. The single entry of 1
        // asserted below proves that the money is taken once, and before the level rises to 2.
        wallet.OnCurrencyChanged += (_, _) => levelSeenByWalletRefresh.Add(attack.ReadableLevelIndex);

        widget.Button!.Click();

        Assert.Equal(new[] { "Button", "PlayerUpgrade", "Button" }, t.Sounds());
        Assert.Equal(new[] { 1 }, levelSeenByWalletRefresh);
        Assert.Equal(2, attack.ReadableLevelIndex);
        Assert.Equal("Level 2", widget.levelText!.Value);
        Assert.Equal("180 <sprite=0>", widget.priceText!.Value);
        Assert.False(widget.Button.Interactable);

        // Money arriving later makes the button pressable again through the wallet's event.
        wallet.AddCurrency(200f, "enemy_reward");
        // The balance goes from 0 to 200, which covers 180. No refresh is called here, so the card
        // must react to the wallet by itself.
        Assert.True(widget.Button.Interactable);
    }

    [Fact]
    public void InnerContentIsANearWhiteTintOfThePrimaryColour()
    {
        // Red 1 with green and blue 0.2 has hue 0, saturation (1 - 0.2) / 1 = 0.8 and value 1. The
        // tint keeps the hue, scales saturation by 0.07 to 0.056, stays at full value and carries
        // the alpha of 0.8 over unchanged.
        var primary = new Color(1f, 0.2f, 0.2f, 0.8f);
        Color inner = UpgradeItemWidget.InnerContentColor(primary);
        Vector4 hsv = ColorUtilities.RGBToHSV(inner);

        Assert.Equal(0f, hsv.X, 3);
        Assert.Equal(0.8f * 0.07f, hsv.Y, 3);
        Assert.Equal(1f, hsv.Z, 3);
        Assert.Equal(0.8f, inner.A);
    }
}
