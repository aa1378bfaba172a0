/*
 * Checks the range rules on configuration fields and how remote values are held to them. The first
 * tests walk the fields by reflection and hold the shipped values against their ranges. The remote
 * tests feed JSON through a config client registered on a world, apply it to a clone of the
 * shipped configs, then read both the resulting field and the log, since a refusal must show in
 * each. The last test asks one field's rule directly.
 */
using System.Reflection;
using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Engine.Services;
using Bowline.Game.Content;
using Bowline.Game.Economy;
using Bowline.Game.GameFlow;
using Bowline.Game.Tests.Autoplay;
using Bowline.Game.Utilities;

namespace Bowline.Game.Tests.Reliability;

/// <summary>Every field the remote pass may change carries a range, and the shipped content fits them.</summary>
public sealed class ConfigRangesTests
{
    /// <summary>
    /// The attribute search includes inherited declarations; a field without the attribute counts
    /// as remote and so needs a range.
    /// </summary>
    private static bool IsRemote(FieldInfo field) => !field.IsDefined(typeof(DiscardRemoteConfigAttribute), true);

    [Fact]
    public void EveryRemotelyConfigurableFieldHasARange()
    {
        Assert.Empty(ConfigRanges.FieldsWithoutRange(typeof(GameConfigs), IsRemote));
        Assert.Empty(ConfigRanges.FieldsWithoutRange(typeof(UpgradeItemBase), IsRemote));
    }

    [Fact]
    public void TheShippedContentFitsEveryRange()
    {
        ShippedContent content = AutoplayRun.LoadShipped();
        Assert.Empty(ConfigRanges.FindViolations(content.Gameplay.Configs));
        foreach (UpgradeItemBase item in content.Gameplay.UpgradeItems)
            Assert.Empty(ConfigRanges.FindViolations(item));
    }

    [Theory]
    [InlineData("{\"BowMaxLevel\": 20}", "BowMaxLevel", 9)]
    [InlineData("{\"SquadMaxBowCount\": 64}", "SquadMaxBowCount", 12)]
    [InlineData("{\"SquadMaxBowCount\": 14}", "", 14)]
    public void ARemoteValueThatBreaksARuleAcrossFieldsIsRefused(string json, string refusedKey, int expected)
    {
        ShippedContent content = AutoplayRun.LoadShipped();
        var logger = new Logger(null);
        using var world = new World(1, logger);
        // The client has to be registered before ApplyRemoteConfig runs, since the world is all
        // that method is given to find it by.
        world.SetService<IRemoteConfigClient>(JsonRemoteConfigClient.FromText(json, "remote.json", logger));
        GameConfigs configs = content.Gameplay.Configs.Clone();
        configs.ApplyRemoteConfig(world, ContentRules.CheckRemoteConfigs);

        // The accepted row has no refused key, so its field is named here: SquadMaxBowCount must
        // then read 14, and the log must hold no refusal of it.
        string key = refusedKey.Length > 0 ? refusedKey : "SquadMaxBowCount";
        Assert.Equal(expected, (int)typeof(GameConfigs).GetField(key)!.GetValue(configs)!);
        Assert.Equal(refusedKey.Length > 0, logger.Entries.Any(e => e.Message.Contains($"'{key}'", StringComparison.Ordinal) && e.Message.Contains("refused", StringComparison.Ordinal)));
        Assert.Empty(ContentRules.CheckRemoteConfigs(configs));
    }

    [Theory]
    [InlineData("5_10", new[] { 5, 10 })]
    [InlineData("7", new[] { 7 })]
    [InlineData("40_20", null)]
    [InlineData("10_0", null)]
    [InlineData("", null)]
    public void ARemoteBlockHealthTableMayBeShorterThanTheRowsWhileItsContinuationStaysAboveZero(string remote, int[]? accepted)
    {
        ShippedContent content = AutoplayRun.LoadShipped();
        int[] shipped = content.Gameplay.Configs.PreEndingRoadBreakableHealth;
        // Guards the premise: the accepted tables have one and two entries, so they are only
        // shorter than the shipped table and the rows if both exceed 2.
        Assert.True(shipped.Length > 2 && content.Gameplay.Configs.PreEndingRoadDepthMax > 2);
        var logger = new Logger(null);
        using var world = new World(1, logger);
        world.SetService<IRemoteConfigClient>(JsonRemoteConfigClient.FromText($"{{\"PreEndingRoadBreakableHealth\": \"{remote}\"}}", "remote.json", logger));
        GameConfigs configs = content.Gameplay.Configs.Clone();
        configs.ApplyRemoteConfig(world, ContentRules.CheckRemoteConfigs);

        // A refusal leaves the whole shipped table in place: "10_0" must not keep its valid 10 and
        // drop the rest.
        Assert.Equal(accepted ?? shipped, configs.PreEndingRoadBreakableHealth);
        Assert.Equal(accepted == null, logger.Entries.Any(e => e.Message.Contains("'PreEndingRoadBreakableHealth'", StringComparison.Ordinal) && e.Message.Contains("refused", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(new[] { 100, 250 }, true)]
    [InlineData(new[] { 100, 100 }, true)]
    [InlineData(new[] { 100 }, false)]
    [InlineData(new int[0], false)]
    [InlineData(new[] { 0, 100 }, false)]
    [InlineData(new[] { -5, -10 }, false)]
    [InlineData(new[] { 500, 100 }, false)]
    public void APriceTableIsPositiveNotFallingAndLongEnough(int[] prices, bool fits)
    {
        FieldInfo field = typeof(UpgradeItemBase).GetField(nameof(UpgradeItemBase.Prices))!;
        // A null result means the value fits. Equal neighbours such as 100, 100 pass, while 500,
        // 100 falls and a single price is too short.
        string? rule = ConfigRanges.Violation(field, prices);
        Assert.Equal(fits, rule == null);
        // The same rule text is expected for each kind of failure, so even the empty table is
        // answered with the full rule.
        if (!fits)
            Assert.Contains("none below the one before", rule);
    }
}
