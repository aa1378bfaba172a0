/*
 * Checks how PlayerWallet stores its balance, clamps changes at zero, settles purchases, reports
 * changes and writes amounts as text. Most balance tests build a wallet directly on an
 * EconomyTestWorld, subscribe to OnCurrencyChanged, act, and compare the balance with the
 * TransactionData received. The first test instead takes the wallet that the game manager makes.
 * The text tests need no store, so they use a bare World and a wallet that does not save.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Engine.Rendering;
using Bowline.Engine.Services;
using Bowline.Game.Economy;

namespace Bowline.Game.Tests.Economy;

public class PlayerWalletTests
{
    /// <summary>
    /// Must equal the key the game manager's wallet saves under, because the first test looks up
    /// what that wallet wrote.
    /// </summary>
    private const string Key = "MainWallet";

    [Fact]
    public void FirstRunReadsStartingMoneyAndWritesTheKeyOnlyOnTheFirstChange()
    {
        using var t = new EconomyTestWorld();
        PlayerWallet wallet = t.CreateMainWallet(startingMoney: 250);
        using World.Scope scope = t.Current();

        Assert.Equal(250f, wallet.CurrencyAmount);
        // The starting money is only a default for a missing key: the balance reads 250 while the
        // store holds nothing.
        Assert.False(t.Store.HasKey(Key));

        // Adding zero is no change, so it must not write the key either.
        wallet.AddCurrency(0f, "nothing");
        Assert.False(t.Store.HasKey(Key));

        // 250 + 7.5 = 257.5 has an exact float value, so the comparisons need no tolerance.
        wallet.AddCurrency(7.5f, "breakable_reward");
        Assert.Equal(257.5f, t.Store.GetFloat(Key));
        Assert.Equal(257.5f, wallet.CurrencyAmount);
    }

    /// <summary>
    /// The reported change is the one that took place, not the one asked for. Taking 50 from 30
    /// stops at 0 and reports -30, and taking 5 from 0 changes nothing, so no event is raised.
    /// </summary>
    [Theory]
    [InlineData(30f, -50f, 0f, -30f, true)]
    [InlineData(0f, -5f, 0f, 0f, false)]
    [InlineData(10f, 7.5f, 17.5f, 7.5f, true)]
    [InlineData(10f, 0f, 10f, 0f, false)]
    public void ChangesClampAtZeroAndReportWhatReallyHappened(float start, float change, float expectedBalance, float expectedChange, bool expectEvent)
    {
        using var t = new EconomyTestWorld();
        using World.Scope scope = t.Current();
        var wallet = new PlayerWallet(t.World, Key, 0, 0);
        // Set before subscribing, so that this assignment cannot add an entry to the events
        // counted below.
        wallet.CurrencyAmount = start;
        var events = new List<TransactionData>();
        wallet.OnCurrencyChanged += (w, data) =>
        {
            // A listener that reads the wallet during the event must already see the new balance.
            Assert.Equal(expectedBalance, w.CurrencyAmount);
            events.Add(data);
        };

        wallet.AddCurrency(change, "test");

        Assert.Equal(expectedBalance, wallet.CurrencyAmount);
        Assert.Equal(expectEvent ? 1 : 0, events.Count);
        if (expectEvent)
        {
            TransactionData data = events[0];
            Assert.Equal(start, data.StartAmount);
            Assert.Equal(expectedChange, data.ChangeAmount);
            Assert.Equal(expectedBalance, data.FinalAmount);
            // The sign follows the real change: the -30 row must report a decrease.
            Assert.Equal(expectedChange >= 0f, data.IsIncremented);
            Assert.Equal(CurrencyAnimation.None, data.Animation);
            Assert.Null(data.ScreenPosition);
            Assert.Equal("test", data.SourceID);
        }
    }

    /// <summary>
    /// A price of 0 is bought without an event, since the balance stays the same. A price equal to
    /// the balance is affordable and leaves 0, while 101 against 100 is refused.
    /// </summary>
    [Theory]
    [InlineData(100f, 0, true, false)]
    [InlineData(100f, -1, false, false)]
    [InlineData(100f, 100, true, true)]
    [InlineData(100f, 101, false, false)]
    public void PurchasesRefuseNegativeAndUnaffordablePrices(float balance, int price, bool expectBought, bool expectEvent)
    {
        using var t = new EconomyTestWorld();
        using World.Scope scope = t.Current();
        var wallet = new PlayerWallet(t.World, Key, 0, 0);
        wallet.CurrencyAmount = balance;
        var events = new List<TransactionData>();
        wallet.OnCurrencyChanged += (_, data) => events.Add(data);

        // Asked before the purchase, because buying at 100 leaves 0, which would no longer cover
        // the price.
        Assert.Equal(price >= 0 && balance >= price, wallet.HaveEnoughBalance(price));
        Assert.Equal(expectBought, wallet.TryPurchase(price, "AttackUpgradeItem"));

        Assert.Equal(expectBought ? balance - price : balance, wallet.CurrencyAmount);
        Assert.Equal(expectEvent ? 1 : 0, events.Count);
        if (expectEvent)
        {
            // A purchase asks for the text animation, whereas a plain AddCurrency reports None.
            Assert.Equal(CurrencyAnimation.Text, events[0].Animation);
            Assert.Equal("AttackUpgradeItem", events[0].SourceID);
        }
    }

    [Fact]
    public void SimpleAnimationCarriesTheCameraProjectionOfTheWorldPosition()
    {
        using var t = new EconomyTestWorld();
        using World.Scope scope = t.Current();
        t.World.Screen.Width = 800;
        t.World.Screen.Height = 600;
        // Camera.Main finds the camera by this tag, and the projection of the reward's position
        // depends on it.
        GameObject cameraObject = new("Camera", t.World) { Tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        Assert.Same(camera, Camera.Main);
        var wallet = new PlayerWallet(t.World, Key, 0, 0);
        TransactionData? seen = null;
        wallet.OnCurrencyChanged += (_, data) => seen = data;

        // The point lies straight ahead of an unturned camera at the origin, so it projects to the
        // middle of the 800 by 600 screen, (400, 300).
        wallet.AddCurrencyWithSimpleAnim(12.25f, "enemy_reward", new Vector3(0f, 0f, 10f));

        Assert.Equal(12.25f, wallet.CurrencyAmount);
        Assert.NotNull(seen);
        Assert.Equal(CurrencyAnimation.Text, seen.Value.Animation);
        Vector3 expected = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(new Vector2(expected.X, expected.Y), seen.Value.ScreenPosition);
        // The fixed numbers back up the line above, which takes its expected value from the same
        // projection and would pass even if that were off.
        Assert.Equal(new Vector2(400f, 300f), seen.Value.ScreenPosition);
    }

    /// <summary>
    /// 0.25 lies exactly halfway between two tenths and must come out as 0.2, the even neighbour,
    /// not 0.3. Whole values still show their decimal, as in +12.0.
    /// </summary>
    [Theory]
    [InlineData(12f, IconPlacement.After, "+12.0 <sprite=0>")]
    [InlineData(12f, IconPlacement.Before, "<sprite=0> +12.0")]
    [InlineData(7.5f, IconPlacement.After, "+7.5 <sprite=0>")]
    [InlineData(0.25f, IconPlacement.After, "+0.2 <sprite=0>")]
    public void RewardTextHasOneDecimalAndTheIcon(float value, IconPlacement placement, string expected)
    {
        using var world = new World(0, new Logger(null));
        // No settings store is registered in this bare world, so the wallet is made with saving
        // off.
        var wallet = new PlayerWallet(world, Key, 0, 0, isDataSaved: false);
        Assert.Equal(expected, wallet.CreateTextWithIcon(value, placement));
    }

    /// <summary>
    /// Halves go to the even whole number: 22.5 gives 22 and 23.5 gives 24. From a thousand the
    /// kilo form is used, so 1520 reads 1.52k, and NaN must show as 0 instead of reaching the
    /// screen.
    /// </summary>
    [Theory]
    [InlineData(14f, IconPlacement.After, "+14 <sprite=0>")]
    [InlineData(22.5f, IconPlacement.After, "+22 <sprite=0>")]
    [InlineData(23.5f, IconPlacement.Before, "<sprite=0> +24")]
    [InlineData(1520f, IconPlacement.After, "+1.52k <sprite=0>")]
    [InlineData(float.NaN, IconPlacement.After, "+0 <sprite=0>")]
    public void TheRewardOverTheRoadIsAWholeAmount(float value, IconPlacement placement, string expected)
    {
        using var world = new World(0, new Logger(null));
        var wallet = new PlayerWallet(world, Key, 0, 0, isDataSaved: false);
        Assert.Equal(expected, wallet.CreateRewardTextWithIcon(value, placement));
    }

    /// <summary>
    /// The int overload writes no plus sign. Amounts below a thousand stay plain even with the kilo
    /// format on, and the wallet's icon number ends up in the sprite tag.
    /// </summary>
    [Theory]
    [InlineData(1500, true, 0, "1.5k <sprite=0>")]
    [InlineData(1500, false, 0, "1500 <sprite=0>")]
    [InlineData(999, true, 3, "999 <sprite=3>")]
    public void WholeAmountTextUsesTheKiloFormatOnRequest(int value, bool kilo, int icon, string expected)
    {
        using var world = new World(0, new Logger(null));
        var wallet = new PlayerWallet(world, Key, 0, icon, isDataSaved: false);
        Assert.Equal(expected, wallet.CreateTextWithIcon(value, IconPlacement.After, kilo));
    }

    [Fact]
    public void AFailingStoreSetsTheBalanceHighAndStillReportsTheChange()
    {
        using var t = new EconomyTestWorld();
        using World.Scope scope = t.Current();
        var failing = new FailingStore();
        // Replaces the world's in-memory store before the wallet is created, so that the wallet's
        // first write is the one that throws.
        t.World.SetService<ISettingsStore>(failing);
        var wallet = new PlayerWallet(t.World, Key, 10, 0);
        TransactionData? seen = null;
        wallet.OnCurrencyChanged += (_, data) => seen = data;

        wallet.AddCurrency(5f, "enemy_reward");

        Assert.NotNull(seen);
        Assert.Equal(10f, seen.Value.StartAmount);
        // 10 + 5 would be 15, but the failed write sets the balance to this value instead. It is 2
        // to the power 31, which is what int.MaxValue becomes as a float, since a float cannot
        // hold 2147483647 exactly.
        Assert.Equal(2147483648f, seen.Value.FinalAmount);
    }

    /// <summary>The first write fails, as a store hitting a transient fault would; later writes work.</summary>
    private sealed class FailingStore : ISettingsStore
    {
        private readonly Dictionary<string, float> _floats = new();
        private bool _failed;

        public int GetInt(string key, int defaultValue = 0) => defaultValue;

        /// <summary>
        /// Gives back the caller's default until a write has succeeded, which is why the wallet
        /// starts at its 10 coins.
        /// </summary>
        public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out float v) ? v : defaultValue;

        /// <summary>
        /// Integers are dropped, as the wallet keeps its balance as a float.
        /// </summary>
        public void SetInt(string key, int value)
        {
        }

        public void SetFloat(string key, float value)
        {
            if (!_failed)
            {
                // Set before the throw, so that the next write goes through and the wallet can
                // store its fallback balance.
                _failed = true;
                throw new IOException("disk full");
            }

            _floats[key] = value;
        }

        public bool HasKey(string key) => _floats.ContainsKey(key);

        public void DeleteKey(string key) => _floats.Remove(key);

        public void DeleteAll() => _floats.Clear();

        public IReadOnlyList<SettingEntry> Snapshot() => Array.Empty<SettingEntry>();
    }
}
