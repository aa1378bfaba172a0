/*
 * Starts the game on settings stores that hold unusable values and checks that it replaces them,
 * warns and still completes levels. Two tests plant bad values under the same five keys, one in
 * memory and one in a SQLite file, and hand the store to PlayAndCheck. That helper checks the
 * values read at the start, plays a level, then checks the balance and the log. The wallet test
 * drives its own run, because it is about a balance that is finite but far too large.
 */
using Bowline.Engine.Logging;
using Bowline.Engine.Services;
using Bowline.Game.Content;
using Bowline.Game.Economy;
using Bowline.Game.GameFlow;
using Bowline.Game.Presentation;
using Bowline.Game.Tests.Autoplay;
using Microsoft.Data.Sqlite;

namespace Bowline.Game.Tests.Reliability;

/// <summary>
/// A settings store holding values the game never writes (wrong types, a negative level index, a
/// NaN or negative balance, upgrade levels below 1, unreadable cells in the file): the game reads
/// sane values, says so in a warning naming the key, and plays a level through.
/// </summary>
public sealed class HostileSettingsTests : IClassFixture<HostileSettingsTests.Shipped>
{
    private readonly ShippedContent _content;

    public HostileSettingsTests(Shipped shipped) => _content = shipped.Content;

    /// <summary>
    /// As a class fixture this is built once by xUnit and shared by the tests here, so the shipped
    /// content is loaded a single time.
    /// </summary>
    public sealed class Shipped
    {
        public ShippedContent Content { get; } = AutoplayRun.LoadShipped();
    }

    [Fact]
    public void InMemoryStoreWithHostileValuesPlaysOnWithSaneValues()
    {
        // No logger of its own: its warnings go to the log of the world that reads it.
        var store = new InMemorySettingsStore();
        store.SetInt(PlayerPrefKeys.LinearLevelIndex, -5);
        store.SetFloat(PlayerPrefKeys.MainWallet, float.NaN);
        store.SetInt(nameof(AttackUpgradeItem), 0);
        // A wrong type as well as an odd value: the upgrade level is stored as a float, where the
        // line above stores an integer.
        store.SetFloat(nameof(FireRateUpgradeItem), 2.5f);
        store.SetFloat(PlayerPrefKeys.IsSoundEnabled, 1f);
        PlayAndCheck(store, Path.GetTempPath(), expectedStartMoney: 0f,
            PlayerPrefKeys.LinearLevelIndex, PlayerPrefKeys.MainWallet, nameof(AttackUpgradeItem), nameof(FireRateUpgradeItem), PlayerPrefKeys.IsSoundEnabled);
    }

    [Fact]
    public void SettingsFileWithHostileValuesPlaysOnWithSaneValues()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bowline-hostile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Pooling is off so that disposing the connection really closes the file before the
            // store opens it and the folder is deleted.
            using (var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, SqliteSettingsStore.FileName), Pooling = false }.ToString()))
            {
                // The value column below has no declared type, so SQLite keeps each cell as
                // inserted: 3.5 stays a real, 'two' a text and x'00ff' a blob.
                connection.Open();
                using SqliteCommand command = connection.CreateCommand();
                // As another program (or a hand with sqlite3) might leave the file.
                command.CommandText =
                    "CREATE TABLE settings(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value NOT NULL);" +
                    "INSERT INTO settings VALUES('LinearLevelIndex', 1, 3.5);" +
                    "INSERT INTO settings VALUES('MainWallet', 1, -100.0);" +
                    "INSERT INTO settings VALUES('AttackUpgradeItem', 0, -3);" +
                    "INSERT INTO settings VALUES('FireRateUpgradeItem', 0, 'two');" +
                    "INSERT INTO settings VALUES('IsSoundEnabled', 0, x'00ff');";
                command.ExecuteNonQuery();
            }

            var logger = new Logger(null);
            // Declared inside the try block, so the store is disposed before the finally block
            // deletes the folder holding its file.
            using var store = new SqliteSettingsStore(dir, logger);
            Assert.True(store.IsPersistent);
            // This store has its own logger, so its warnings are passed along to be searched
            // together with those of the run.
            PlayAndCheck(store, dir, expectedStartMoney: 0f,
                PlayerPrefKeys.LinearLevelIndex, PlayerPrefKeys.MainWallet, nameof(AttackUpgradeItem), nameof(FireRateUpgradeItem), PlayerPrefKeys.IsSoundEnabled,
                storeLogger: logger);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AnAbsurdWalletIsBroughtDownToWhatAWalletCountsAndPlayGoesOn()
    {
        var store = new InMemorySettingsStore();
        // Finite, just below the largest float. At this size subtracting a price of 100 gives the
        // same number back, so spending would never lower it.
        store.SetFloat(PlayerPrefKeys.MainWallet, 3.4e38f);
        string dataDir = Path.Combine(Path.GetTempPath(), "bowline-wallet-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var run = new AutoplayRun(_content, store, dataDir);
            // The autopilot spends at the menu; a balance a price cannot lower would keep it there for ever.
            Assert.True(run.PlayLevels(2), "two levels were not completed");
            // 16777216 is 2 to the 24th, the limit up to which a float holds every whole number,
            // so prices still count below it.
            Assert.True(store.GetFloat(PlayerPrefKeys.MainWallet) <= PlayerWallet.MaxStoredAmount);
            // Exactly one such warning over both levels: once brought down, the balance must not
            // be reported again.
            Assert.Single(run.Logger.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("more than the 16777216 a wallet can count", StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(dataDir))
                Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Each key must be named by some warning. The store is handed to the run as it is, so bad
    /// values must be planted before this call.
    /// </summary>
    private void PlayAndCheck(ISettingsStore store, string dataDir, float expectedStartMoney, string key1, string key2, string key3, string key4, string key5, Logger? storeLogger = null)
    {
        string[] keys = { key1, key2, key3, key4, key5 };
        string analyticsDir = Path.Combine(dataDir, "analytics-" + Guid.NewGuid().ToString("N"));
        using var run = new AutoplayRun(_content, store, analyticsDir);
        // The wallet appears only once frames have run; five are allowed before the checks below
        // rely on it.
        for (int i = 0; i < 5 && run.Scene.GameManager.MainWallet == null; i++)
            run.Driver.RunFrame();
        // AudioManager.IsSoundEnabled is static, so these reads are made while the world of this
        // run is the current one.
        using (run.World.MakeCurrent())
        {
            // What the game reads before it plays: the first level, an empty wallet, upgrade level 1, sound on.
            Assert.Equal(0, run.Scene.LevelManager.LinearLevelIndex);
            Assert.Equal(expectedStartMoney, run.Scene.GameManager.MainWallet!.CurrencyAmount);
            UpgradesController upgrades = run.World.FindFirstComponent<UpgradesController>()!;
            Assert.All(upgrades.AllUpgradeItems, item => Assert.True(item.ReadableLevelIndex >= 1, $"{item.SavePrefKey} at {item.ReadableLevelIndex}"));
            Assert.True(AudioManager.IsSoundEnabled);
        }

        Assert.True(run.PlayLevels(1), "the level was not completed");
        // Going from 0 to exactly 1 shows that progress was counted from the replaced index, not
        // from the stored -5 or 3.5.
        Assert.Equal(1, run.LinearLevelIndex);
        using (run.World.MakeCurrent())
        {
            float balance = run.Scene.GameManager.MainWallet!.CurrencyAmount;
            // Both halves are needed: infinity passes the comparison with 0, and a negative amount
            // is finite.
            Assert.True(float.IsFinite(balance) && balance >= 0f, $"balance {balance}");
        }

        IReadOnlyList<LogEntry> entries = storeLogger == null ? run.Logger.Entries : run.Logger.Entries.Concat(storeLogger.Entries).ToList();
        Assert.Equal(0, run.Logger.ErrorCount);
        // The key is searched for with its quotes, so a longer name that merely contains it does
        // not count.
        foreach (string key in keys)
            Assert.True(entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("'" + key + "'", StringComparison.Ordinal)), $"no warning names {key}");
        if (Directory.Exists(analyticsDir))
            Directory.Delete(analyticsDir, recursive: true);
    }
}
