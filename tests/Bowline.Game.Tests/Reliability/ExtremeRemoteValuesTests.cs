/*
 * Feeds one absurd remote value at a time into a full autopilot run and checks that it changes
 * nothing. Each row notes the shipped value, starts an AutoplayRun with a JSON remote client and
 * plays one level under a time limit. It then expects a warning naming the key, the same value in
 * the running game and plausible statistics. ShippedValue and LiveValue resolve a key in the same
 * way, before and after the run, and Text makes both results comparable as strings.
 */
using System.Reflection;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;
using Bowline.Game.Content;
using Bowline.Game.Economy;
using Bowline.Game.GameFlow;
using Bowline.Game.Tests.Autoplay;

namespace Bowline.Game.Tests.Reliability;

/// <summary>
/// Remote values of the right type but absurd size: each is refused with a warning naming its key
/// and the rule, the shipped value stays, and a whole level is then built and played by the
/// autopilot: no hang, no runaway memory, nothing given away, no level won without being played.
/// </summary>
public sealed class ExtremeRemoteValuesTests
{
    /// <summary>
    /// Underscores separate the entries of a list, so "500_100" is a falling price table. Upgrade
    /// keys join an item's SavePrefKey and a field name.
    /// </summary>
    public static TheoryData<string, string> Values => new()
    {
        { "SquadMaxWidth", "3e38" },
        { "SquadMaxBowCount", "100000" },
        { "BowMaxLevel", "2147483647" },
        { "PreEndingRoadDepth", "3000000" },
        { "PreEndingRoadDepthMax", "2000000000" },
        { "MainPlayerRunnerForwardSpeed", "1e30" },
        { "MainPlayerStartDistance", "1e30" },
        { "MainPlayerMiniGameForwardSpeed", "0" },
        { "SpeedBandSlowDownMultiplier", "0" },
        { "ProjectileMinRateInterval", "0" },
        { "AttackUpgradeItemPrices", "0" },
        { "FireRateUpgradeItemPrices", "" },
        { "FireRangeUpgradeItemPrices", "-5_-10" },
        { "EvolveUpgradeItemPrices", "500_100" },
        { "IncomeUpgradeItemEffects", "0_0" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void AnAbsurdRemoteValueIsRefusedAndALevelPlaysThrough(string key, string value)
    {
        ShippedContent content = AutoplayRun.LoadShipped();
        string shipped = ShippedValue(content, key);
        string json = "{ \"" + key + "\": \"" + value + "\" }";
        // The unique name keeps rows, and test runs side by side, out of each other's folders.
        string dir = Path.Combine(Path.GetTempPath(), "bowline-extreme-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Declared inside the try, so the run is disposed before the finally block deletes its
            // folder.
            using var run = new AutoplayRun(content, new InMemorySettingsStore(), dir, remote: logger => JsonRemoteConfigClient.FromText(json, "remote.json", logger));
            bool finished = false;
            // RunBounded fails the test if the level is still running after 30 seconds, and passes
            // on an exception thrown inside the run.
            ContentFuzzTests.RunBounded($"{key} = {value}", () => finished = run.PlayLevels(1));

            Assert.True(finished, $"{key} = {value}: the level did not finish");
            Assert.True(run.Logger.Contains(LogLevel.Warning, $"'{key}' is refused"), $"{key}: no warning naming the key");
            Assert.Equal(shipped, LiveValue(run, key));
            // Played, not skipped: gates passed and money earned, and no upgrade given away.
            Assert.True(run.Statistics.GatesPassed > 0, $"{key}: no gate was passed");
            Assert.True(run.Statistics.MoneyEarned > 0, $"{key}: no money was earned");
            // Ten or more purchases after one level would suggest that prices had dropped to
            // nothing; the warning limit below catches a message repeated over and over.
            Assert.True(run.Statistics.UpgradesBought < 10, $"{key}: {run.Statistics.UpgradesBought} upgrades bought after one level");
            Assert.True(run.Logger.WarningCount < 50, $"{key}: {run.Logger.WarningCount} warnings");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static string ShippedValue(ShippedContent content, string key)
    {
        foreach (UpgradeItemBase item in content.Gameplay.UpgradeItems)
        {
            // The text after the item's SavePrefKey names the field, so a key ending in "Prices"
            // reads that item's Prices. Keys matching no item are fields of GameConfigs.
            if (key.StartsWith(item.SavePrefKey, StringComparison.Ordinal))
                return Text(typeof(UpgradeItemBase).GetField(key[item.SavePrefKey.Length..])!.GetValue(item));
        }

        return Text(typeof(GameConfigs).GetField(key)!.GetValue(content.Gameplay.Configs));
    }

    private static string LiveValue(AutoplayRun run, string key)
    {
        // Splits the key as ShippedValue does, but reads the items and configs the running game
        // holds.
        foreach (UpgradeItemBase item in ((UpgradesController)run.Scene.GameplayController.upgradesController!).AllUpgradeItems)
        {
            if (key.StartsWith(item.SavePrefKey, StringComparison.Ordinal))
                return Text(typeof(UpgradeItemBase).GetField(key[item.SavePrefKey.Length..])!.GetValue(item));
        }

        string text = "";
        using (run.World.MakeCurrent())
            text = Text(typeof(GameConfigs).GetField(key, BindingFlags.Public | BindingFlags.Instance)!.GetValue(GameConfigs.Instance));
        return text;
    }

    /// <summary>
    /// Arrays are joined entry by entry, since their own ToString gives only the type name and
    /// would make different tables look equal. Invariant culture keeps numbers the same on each
    /// machine, and null becomes empty text.
    /// </summary>
    private static string Text(object? value) => value is Array a
        ? string.Join(",", a.Cast<object>())
        : Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "";
}
