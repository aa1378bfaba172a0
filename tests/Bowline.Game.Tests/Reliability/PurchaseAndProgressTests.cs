/*
 * Checks upgrade purchases against the settings store, and play at the top of the level index
 * range. The purchase tests build an economy world, make it current, then buy through the
 * controller and compare wallet, level or journal. The journaling store notes the order of writes
 * and batch calls while an in-memory store keeps the values. The index test plays levels in a
 * temporary folder and reads the index back from the run, the scene and the analytics file.
 */
using Bowline.Engine;
using Bowline.Engine.Services;
using Bowline.Game.Content;
using Bowline.Game.Economy;
using Bowline.Game.GameFlow;
using Bowline.Game.Tests.Autoplay;
using Bowline.Game.Tests.Economy;

namespace Bowline.Game.Tests.Reliability;

/// <summary>A purchase is one write to the store, a button and its purchase agree, and the level index saturates.</summary>
public sealed class PurchaseAndProgressTests
{
    /// <summary>
    /// Past the end of the table { 100, 50 } the price goes on falling by the last step: levels 1
    /// to 4 cost 100, 50, 0 and -50. A price of zero or less must be refused, or a purchase would
    /// be free or add money.
    /// </summary>
    [Theory]
    [InlineData(1, 100, true)]
    [InlineData(2, 50, true)]
    [InlineData(3, 0, false)]
    [InlineData(4, -50, false)]
    public void AFallingPriceTableNeverOffersWhatItWillNotSell(int storedLevel, int price, bool sellable)
    {
        using var t = new EconomyTestWorld();
        PlayerWallet wallet = t.CreateMainWallet(startingMoney: 1000);
        using World.Scope scope = t.Current();
        var item = t.Item<AttackUpgradeItem>(new[] { 100, 50 }, new[] { 0f, 4f });
        UpgradesController controller = t.CreateController(wallet, item);
        t.Store.SetInt(nameof(AttackUpgradeItem), storedLevel);

        Assert.Equal(price, item.Price);
        // Asked before the purchase, since a successful one raises the level; the wallet check
        // below uses the row's price because the item has then moved on.
        Assert.Equal(sellable, controller.CanLevelUpUpgradeItem(item));
        Assert.Equal(sellable, controller.TryUpgradeItem(item));
        Assert.Equal(sellable ? 1000f - price : 1000f, wallet.CurrencyAmount);
        Assert.Equal(sellable ? storedLevel + 1 : storedLevel, item.ReadableLevelIndex);
    }

    [Fact]
    public void APurchaseWritesTheWalletAndTheLevelInOneBatch()
    {
        using var t = new EconomyTestWorld();
        PlayerWallet wallet = t.CreateMainWallet(startingMoney: 300);
        var store = new JournalingStore();
        t.World.SetService<ISettingsStore>(store);
        using World.Scope scope = t.Current();
        // The wallet was created before the stores were swapped, so the new store needs the 300
        // too; this write is journaled, hence the clearing below.
        store.SetFloat(PlayerPrefKeys.MainWallet, 300f);
        var item = t.Item<FireRateUpgradeItem>(new[] { 120, 500 }, new[] { 0f, 4f });
        UpgradesController controller = t.CreateController(wallet, item);
        store.Journal.Clear();

        Assert.True(controller.TryUpgradeItem(item));
        Assert.Equal(new[] { "begin", "set MainWallet", "set FireRateUpgradeItem", "end" }, store.Journal);

        // A refused purchase leaves nothing open.
        store.Journal.Clear();
        // 300 - 120 leaves 180, short of the next price of 500.
        Assert.False(controller.TryUpgradeItem(item));
        Assert.Equal(0, store.Depth);
    }

    [Fact]
    public void TheLargestLevelIndexStaysPositiveAndDoesNotWrap()
    {
        ShippedContent content = AutoplayRun.LoadShipped();
        var store = new InMemorySettingsStore();
        // One more than this would wrap to -2147483648, so finishing a level must leave the index
        // where it is.
        store.SetInt(PlayerPrefKeys.LinearLevelIndex, int.MaxValue);
        string dir = Path.Combine(Path.GetTempPath(), "bowline-index-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var run = new AutoplayRun(content, store, dir);
            Assert.True(run.PlayLevels(2));
            Assert.Equal(int.MaxValue, run.LinearLevelIndex);
            using (run.World.MakeCurrent())
                Assert.Equal(int.MaxValue, run.Scene.LevelManager.ReadableLinearLevelIndex);
            Assert.All(run.LevelIds, id => Assert.True(id > 0));
            string analytics = File.ReadAllText(Path.Combine(dir, JsonLinesAnalyticsClient.FileName));
            Assert.Contains("\"level\":2147483647", analytics);
            Assert.DoesNotContain("\"level\":-", analytics);
        }
        finally
        {
            // The run's using ends with the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(dir, true);
        }
    }

    /// <summary>An in-memory store that journals its writes and batches.</summary>
    private sealed class JournalingStore : ISettingsStore
    {
        private readonly InMemorySettingsStore _inner = new();

        public List<string> Journal { get; } = new();

        /// <summary>
        /// Rises with each begin and falls with each end, so zero means the batches are balanced.
        /// </summary>
        public int Depth { get; private set; }

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

        public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);

        public void SetInt(string key, int value)
        {
            Journal.Add("set " + key);
            _inner.SetInt(key, value);
        }

        public void SetFloat(string key, float value)
        {
            Journal.Add("set " + key);
            _inner.SetFloat(key, value);
        }

        public bool HasKey(string key) => _inner.HasKey(key);

        public void DeleteKey(string key) => _inner.DeleteKey(key);

        public void DeleteAll() => _inner.DeleteAll();

        public IReadOnlyList<SettingEntry> Snapshot() => _inner.Snapshot();

        public void BeginBatch()
        {
            Depth++;
            Journal.Add("begin");
        }

        public void EndBatch()
        {
            Depth--;
            Journal.Add("end");
        }
    }
}
