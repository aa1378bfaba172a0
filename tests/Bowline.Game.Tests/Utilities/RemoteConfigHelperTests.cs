/*
 * Exercises how RemoteConfigHelper writes remote values into an object's fields and how it reports
 * the fields it cannot fill. Tests of a single pass start from Setup, which wraps a JSON client in
 * a KeyRecorder, then run ApplyRemoteConfigForInstance on a new SampleConfig or PricedItem and
 * compare both the field values and the keys that were asked for. The array text form is also
 * tested directly, without a client. The last tests work on a world or a whole composed game,
 * where the client comes from the world's services and unknown field types are gathered into one
 * summary.
 */
using System.Reflection;
using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Services;
using Bowline.Game.GameFlow;
using Bowline.Game.Utilities;

namespace Bowline.Game.Tests.Utilities;

public class RemoteConfigHelperTests
{
    /// <summary>
    /// Holds one field for each case the helper has to tell apart. The initial values matter: they
    /// are what a field must still hold when its key is absent, skipped or unreadable.
    /// </summary>
    public class SampleConfig
    {
        /// <summary>
        /// The marker keeps the field out of the pass even when the remote text holds its key, so a
        /// remote false leaves it true.
        /// </summary>
        [DiscardRemoteConfig] public bool AutoRemoteConfig = true;
        public int LevelSkipCountAtRepeat;
        public float Speed = 8f;
        public long Big;
        public double Ratio;
        public bool Flag;
        public string Title = "title";
        public int[] PreEndingRoadDepth = { 2, 4 };
        public float[] Floats = { 0.15f, 3f };
        public bool[] Bools = { true, false };
        public string[] Names = { "a" };
        public Color Tint = Color.Red;
        /// <summary>
        /// Stays null on purpose: a null text field is reported as an unknown type, although Title,
        /// of the same type, is read normally.
        /// </summary>
        public string? Missing;
        /// <summary>
        /// The marker gets this field requested even when the pass runs with its switch off.
        /// </summary>
        [RemoteConfigParameter] public int Forced;
#pragma warning disable CA2211 // the helper must skip a visible static field: that is what this one is for
        public static int StaticValue = 1;
#pragma warning restore CA2211
    }

    public class PricedItem
    {
        /// <summary>
        /// The requested key is the owner's prefix followed by the field name, such as
        /// AttackUpgradeItem + Prices. Level has no marker, so all owners share the plain key.
        /// </summary>
        [NamePrefixRemoteConfig] public int[] Prices = { 10, 20 };
        public int Level;
    }

    /// <summary>Remembers which keys were asked for.</summary>
    private sealed class KeyRecorder : IRemoteConfigClient
    {
        private readonly IRemoteConfigClient _inner;

        public KeyRecorder(IRemoteConfigClient inner) => _inner = inner;

        /// <summary>
        /// Keeps request order and duplicates; the prefix test relies on seeing Level twice.
        /// </summary>
        public List<string> Keys { get; } = new();

        /// <summary>
        /// Not recorded, so Keys lists value reads and not mere existence checks.
        /// </summary>
        public bool HasKey(string key) => _inner.HasKey(key);

        public bool GetBool(string key, bool d) => Note(key, _inner.GetBool(key, d));

        public int GetInt(string key, int d) => Note(key, _inner.GetInt(key, d));

        public long GetLong(string key, long d) => Note(key, _inner.GetLong(key, d));

        public float GetFloat(string key, float d) => Note(key, _inner.GetFloat(key, d));

        public double GetDouble(string key, double d) => Note(key, _inner.GetDouble(key, d));

        public string GetString(string key, string d) => Note(key, _inner.GetString(key, d));

        /// <summary>
        /// The inner read is evaluated as an argument before this runs, so a key is recorded only
        /// after its read has returned.
        /// </summary>
        private T Note<T>(string key, T value)
        {
            Keys.Add(key);
            return value;
        }
    }

    /// <summary>
    /// The client logs to the same logger as the world, so a test sees warnings from both in one
    /// place. The client is not registered as a service; tests pass it to the helper themselves.
    /// </summary>
    private static (World World, KeyRecorder Client) Setup(string json)
    {
        var world = new World(1, new Logger());
        var client = new KeyRecorder(JsonRemoteConfigClient.FromText(json, "doc", world.Logger));
        return (world, client);
    }

    [Fact]
    public void RemoteValuesOverrideFieldsByTypeAndUnknownTypesWarn()
    {
        (World world, KeyRecorder client) = Setup("""
            {"AutoRemoteConfig": false, "LevelSkipCountAtRepeat": "3", "Speed": 9.5, "Big": 5000000000, "Ratio": "0.5",
             "Flag": "true", "Title": "remote", "PreEndingRoadDepth": "2_4_6", "Floats": [1.5, 2], "Bools": "TRUE_false_true",
             "Names": " x _y", "Tint": "#00FF00", "Forced": 4, "StaticValue": 9}
            """);
        using World.Scope scope = world.MakeCurrent();
        var config = new SampleConfig();
        // The switch is on, so unmarked fields are requested too. The JSON mixes real numbers with
        // numbers in text ("3", "0.5") to show that both forms reach numeric fields.
        RemoteConfigHelper.ApplyRemoteConfigForInstance(world, config, true, client);

        Assert.True(config.AutoRemoteConfig);
        Assert.Equal(3, config.LevelSkipCountAtRepeat);
        Assert.Equal(9.5f, config.Speed);
        // The value is above int.MaxValue (2,147,483,647), so it only survives if it is read as a
        // 64-bit number.
        Assert.Equal(5_000_000_000L, config.Big);
        Assert.Equal(0.5, config.Ratio);
        Assert.True(config.Flag);
        Assert.Equal("remote", config.Title);
        // The remote array replaces the whole field: three elements arrive where the default had
        // two.
        Assert.Equal(new[] { 2, 4, 6 }, config.PreEndingRoadDepth);
        // This one came as a JSON array, not as text joined with underscores; both forms are
        // accepted.
        Assert.Equal(new[] { 1.5f, 2f }, config.Floats);
        Assert.Equal(new[] { true, false, true }, config.Bools);
        Assert.Equal(new[] { "a" }, config.Names); // text arrays are not remote
        Assert.Equal(Color.Red, config.Tint);
        Assert.Equal(4, config.Forced);
        Assert.Equal(1, SampleConfig.StaticValue);

        Assert.DoesNotContain("AutoRemoteConfig", client.Keys);
        Assert.DoesNotContain("Names", client.Keys);
        Assert.DoesNotContain("StaticValue", client.Keys);
        // Exactly two, for Tint and Missing. The discarded field, the text array and the static
        // field are therefore skipped without a warning.
        Assert.Equal(2, world.Logger.WarningCount);
        Assert.True(world.Logger.Contains(LogLevel.Warning, "RemoteConfigHelper : Unknown field type for Tint"));
        Assert.True(world.Logger.Contains(LogLevel.Warning, "RemoteConfigHelper : Unknown field type for Missing"));
    }

    [Fact]
    public void WithTheSwitchOffOnlyMarkedFieldsAreRequested()
    {
        (World world, KeyRecorder client) = Setup("""{"LevelSkipCountAtRepeat": 3, "Speed": 1, "PreEndingRoadDepth": "9", "Forced": 4}""");
        using World.Scope scope = world.MakeCurrent();
        var config = new SampleConfig();
        RemoteConfigHelper.ApplyRemoteConfigForInstance(world, config, false, client);
        // The JSON also offers values for three unmarked fields. The recorded keys show they were
        // not even asked for, and the asserts below show they kept their defaults.
        Assert.Equal(new[] { "Forced" }, client.Keys);
        Assert.Equal(0, config.LevelSkipCountAtRepeat);
        Assert.Equal(8f, config.Speed);
        Assert.Equal(new[] { 2, 4 }, config.PreEndingRoadDepth);
        Assert.Equal(4, config.Forced);
    }

    [Fact]
    public void NoRemoteValueRewritesFieldsWithTheirOwnValues()
    {
        (World world, KeyRecorder client) = Setup("{}");
        using World.Scope scope = world.MakeCurrent();
        // The floats are picked to break a careless text form: 1e-7 is written with an exponent,
        // and 123456.79 needs eight digits to come back as the same float.
        var config = new SampleConfig { Floats = new[] { 0.1f, 1e-7f, 123456.79f }, Bools = new[] { false, true } };
        RemoteConfigHelper.ApplyRemoteConfigForInstance(world, config, true, client);
        Assert.Equal(new[] { 0.1f, 1e-7f, 123456.79f }, config.Floats);
        Assert.Equal(new[] { false, true }, config.Bools);
        Assert.Equal(new[] { 2, 4 }, config.PreEndingRoadDepth);
        Assert.Equal("title", config.Title);
    }

    /// <summary>
    /// Text that parses replaces the array, with spaces around an element ignored. One bad element,
    /// such as the gap in "1__2" or the fraction in "1.5", rejects the whole text, and the field
    /// keeps { 2, 4 }.
    /// </summary>
    [Theory]
    [InlineData("PreEndingRoadDepth", "", new[] { 0 })]
    [InlineData("PreEndingRoadDepth", "1__2", new[] { 2, 4 })]
    [InlineData("PreEndingRoadDepth", "1_x_2", new[] { 2, 4 })]
    [InlineData("PreEndingRoadDepth", "1.5", new[] { 2, 4 })]
    [InlineData("PreEndingRoadDepth", " 7 _ 8 ", new[] { 7, 8 })]
    [InlineData("PreEndingRoadDepth", "-3", new[] { -3 })]
    public void IntArrayTextsParseOrKeepTheFieldWithAWarning(string key, string remote, int[] expected)
    {
        (World world, KeyRecorder client) = Setup("{\"" + key + "\": \"" + remote + "\"}");
        using World.Scope scope = world.MakeCurrent();
        var config = new SampleConfig();
        RemoteConfigHelper.ApplyRemoteConfigForInstance(world, config, true, client);
        // A row expects a refused text exactly when its expected array equals the default, so a
        // valid remote "2_4" could not be told apart here and must not be added as a row.
        bool kept = expected.SequenceEqual(new[] { 2, 4 });
        // Empty text means an empty array, not a failure. That row's { 0 } is not compared with
        // the field; it only differs from { 2, 4 }, which makes kept false and the expected
        // warning count 0.
        Assert.Equal(remote == "" ? Array.Empty<int>() : expected, config.PreEndingRoadDepth);
        // Filters on the key as well, because the pass also warns about Tint and Missing.
        int parseWarnings = world.Logger.Entries.Count(e => e.Message.Contains("Cannot parse", StringComparison.Ordinal) && e.Message.Contains(key, StringComparison.Ordinal));
        Assert.Equal(kept ? 1 : 0, parseWarnings);
    }

    /// <summary>
    /// Booleans must be the words true or false, and floats must be finite and free of commas.
    /// "1_Infinity" shows again that a single bad element rejects the whole array.
    /// </summary>
    [Theory]
    [InlineData("Bools", "1_0")]
    [InlineData("Bools", "yes")]
    [InlineData("Floats", "NaN")]
    [InlineData("Floats", "1_Infinity")]
    [InlineData("Floats", "1,5")]
    public void BoolAndFloatArraysRefuseOtherForms(string key, string remote)
    {
        (World world, KeyRecorder client) = Setup("{\"" + key + "\": \"" + remote + "\"}");
        using World.Scope scope = world.MakeCurrent();
        var config = new SampleConfig();
        RemoteConfigHelper.ApplyRemoteConfigForInstance(world, config, true, client);
        // Both arrays are compared in each row, so a failed parse of one must not disturb the
        // other either.
        Assert.Equal(new[] { true, false }, config.Bools);
        Assert.Equal(new[] { 0.15f, 3f }, config.Floats);
        Assert.True(world.Logger.Contains(LogLevel.Warning, "Cannot parse"));
    }

    [Fact]
    public void ArrayTextRoundTripsThroughItsDefaultForm()
    {
        using var world = new World(1, new Logger());
        using World.Scope scope = world.MakeCurrent();
        // The names carry surrounding spaces and an empty element to show what the text form drops
        // and what it keeps.
        var config = new SampleConfig { Floats = new[] { 30f, 50f }, Names = new[] { " a ", "", "b" } };
        FieldInfo floats = typeof(SampleConfig).GetField(nameof(SampleConfig.Floats))!;
        FieldInfo bools = typeof(SampleConfig).GetField(nameof(SampleConfig.Bools))!;
        FieldInfo names = typeof(SampleConfig).GetField(nameof(SampleConfig.Names))!;
        FieldInfo depth = typeof(SampleConfig).GetField(nameof(SampleConfig.PreEndingRoadDepth))!;

        Assert.Equal("30_50", RemoteConfigHelper.GetArrayDefaultData(floats, config));
        config.Floats = new[] { 0.15f, 3f };
        Assert.Equal("0.15_3", RemoteConfigHelper.GetArrayDefaultData(floats, config));
        Assert.Equal(config.Floats, RemoteConfigHelper.ParseArrayData(floats, "0.15_3", world.Logger));
        Assert.Equal("true_false", RemoteConfigHelper.GetArrayDefaultData(bools, config));
        Assert.Equal(config.Bools, RemoteConfigHelper.ParseArrayData(bools, "true_false", world.Logger));
        // Elements are trimmed, so " a " becomes "a", and the empty one leaves two underscores in
        // a row.
        Assert.Equal("a__b", RemoteConfigHelper.GetArrayDefaultData(names, config));
        // An empty element is valid in a text array, whereas the same gap in an int array makes
        // the parse fail below.
        Assert.Equal(new[] { "a", "", "b" }, RemoteConfigHelper.ParseArrayData(names, "a__b", world.Logger));
        config.PreEndingRoadDepth = null!;
        // A null array is written as empty text, and null text is read as an empty array, so
        // neither direction throws.
        Assert.Equal("", RemoteConfigHelper.GetArrayDefaultData(depth, config));
        Assert.Empty(RemoteConfigHelper.ParseArrayData(depth, null, world.Logger)!);
        // Null is the sign of a failed parse, distinct from the empty array for missing text. A
        // field that is not an array, such as Tint, gets null as well.
        Assert.Null(RemoteConfigHelper.ParseArrayData(depth, "1__2", world.Logger));
        Assert.Null(RemoteConfigHelper.ParseArrayData(typeof(SampleConfig).GetField(nameof(SampleConfig.Tint))!, "1", world.Logger));
    }

    [Fact]
    public void EachOwnerRequestsItsPrefixedFieldsUnderItsOwnName()
    {
        (World world, KeyRecorder client) = Setup("""{"AttackUpgradeItemPrices": "5_6_7", "FireRateUpgradeItemPrices": "1", "Level": 2}""");
        using World.Scope scope = world.MakeCurrent();
        var attack = new PricedItem();
        var fireRate = new PricedItem();
        // The prefix is given for this call, so two objects of the same type can read different
        // keys.
        RemoteConfigHelper.ApplyRemoteConfigForInstance(world, attack, true, client, "AttackUpgradeItem");
        RemoteConfigHelper.ApplyRemoteConfigForInstance(world, fireRate, true, client, "FireRateUpgradeItem");
        Assert.Equal(new[] { 5, 6, 7 }, attack.Prices);
        Assert.Equal(new[] { 1 }, fireRate.Prices);
        Assert.Equal(2, attack.Level);
        // The order follows the two passes. Level appears twice under the same name because only
        // the marked field takes the prefix.
        Assert.Equal(new[] { "AttackUpgradeItemPrices", "Level", "FireRateUpgradeItemPrices", "Level" }, client.Keys);

        // The shared-attribute form: the owner sets the prefix right before its own pass.
        client.Keys.Clear();
        var other = new PricedItem();
        // Stores the prefix for the type's marked fields; the pass below gives no name and depends
        // on it, so this call has to come first.
        RemoteConfigHelper.UpdateNamePrefixes(typeof(PricedItem), "AttackUpgradeItem");
        FieldInfo prices = typeof(PricedItem).GetField(nameof(PricedItem.Prices))!;
        // Reflection normally builds a new attribute object for each lookup. A prefix stored on
        // one would be lost, so the helper has to hand out the same instance each time.
        Assert.Same(RemoteConfigHelper.GetNamePrefixAttribute(prices), RemoteConfigHelper.GetNamePrefixAttribute(prices));
        RemoteConfigHelper.ApplyRemoteConfigForInstance(world, other, true, client);
        Assert.Equal(new[] { 5, 6, 7 }, other.Prices);
        Assert.Equal("AttackUpgradeItemPrices", client.Keys[0]);
    }

    [Fact]
    public void AWorldWithoutARemoteClientRefusesThePassAndNamesWhatIsMissing()
    {
        using var world = new World(1, new Logger());
        var configs = new GameConfigs();
        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => configs.ApplyRemoteConfig(world));
        Assert.Contains(nameof(IRemoteConfigClient), e.Message, StringComparison.Ordinal);
        // The failed pass must not count as done: the same object is applied again below, once the
        // world has a client.
        Assert.False(configs.IsRemoteConfigApplied);

        world.SetService<IRemoteConfigClient>(JsonRemoteConfigClient.FromText("{\"StartingMoney\": 3}", "doc", world.Logger));
        configs.ApplyRemoteConfig(world);
        Assert.Equal(3, configs.StartingMoney);
    }

    [Fact]
    public void ALaunchsUnknownTypeFieldsAreOneLineOnTheConsoleAndOneInTheLogFile()
    {
        var console = new StringWriter();
        var logger = new Logger(console);
        string logFile = Path.Combine(Path.GetTempPath(), "bowline-remote-" + Guid.NewGuid().ToString("N") + ".log");
        logger.OpenFile(logFile);
        int unknown;
        try
        {
            Bowline.Game.Content.ShippedContent content = Bowline.Game.Composition.GameComposition.Load(Bowline.Game.Tests.Content.ContentPaths.ContentDirectory);
            using (var game = GameHarness.Compose(content, seed: 2, logger: logger, exceptionPolicy: CallbackExceptionPolicy.Log))
            {
                game.StepUntil(() => game.State == Bowline.Game.GameFlow.GameState.Menu, GameHarness.MenuFrames);
                Assert.Equal(Bowline.Game.GameFlow.GameState.Menu, game.State);
                // The icons, colours, materials and curves of the shipped configuration, upgrades and sounds.
                unknown = RemoteConfigPassSummary.Of(game.World).UnknownFieldTypes;
                // A lower bound, so content can gain such fields without breaking the test. The
                // exact count is compared with the log further down.
                Assert.True(unknown >= 40, $"{unknown} unknown-type fields");
            }

            // The file has to be closed before it is read back. The finally block closes it again,
            // for the case where an assertion failed earlier, because an open file may not be
            // deletable.
            logger.CloseFile();
            string[] consoleLines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.DoesNotContain(consoleLines, l => l.Contains(RemoteConfigHelper.UnknownFieldTypeWarning, StringComparison.Ordinal));
            string summary = Assert.Single(consoleLines, l => l.Contains("RemoteConfigHelper", StringComparison.Ordinal));
            // The leading space stops a partial match: without it a count of 45 would also be
            // found inside "145 fields".
            Assert.Contains($" {unknown} fields", summary, StringComparison.Ordinal);

            // The file names them all on one line; none counts as a warning, so a real one stands out.
            string[] fileLines = File.ReadAllLines(logFile);
            Assert.DoesNotContain(fileLines, l => l.Contains(RemoteConfigHelper.UnknownFieldTypeWarning, StringComparison.Ordinal));
            string named = Assert.Single(fileLines, l => l.Contains(RemoteConfigPassSummary.SummaryEnd, StringComparison.Ordinal));
            // The names follow the last ": " and are separated by ", ". The + 2 skips those two
            // characters, so an ending like ": A, B, C" splits into 3 names, which must equal the
            // count.
            Assert.Equal(unknown, named[(named.LastIndexOf(": ", StringComparison.Ordinal) + 2)..].Split(", ").Length);
            Assert.Equal(0, logger.WarningCount);
        }
        finally
        {
            logger.CloseFile();
            File.Delete(logFile);
        }
    }

    [Fact]
    public void OutsideAPassAnUnknownTypeWarningReachesTheConsoleAsBefore()
    {
        var console = new StringWriter();
        using var world = new World(1, new Logger(console));
        using World.Scope scope = world.MakeCurrent();
        // No pass is running, so there is no summary to collect the message and it has to be
        // logged at once as an ordinary warning.
        RemoteConfigPassSummary.Warn(world, RemoteConfigHelper.UnknownFieldTypeWarning + "Tint");
        Assert.Contains("[warning] " + RemoteConfigHelper.UnknownFieldTypeWarning + "Tint", console.ToString(), StringComparison.Ordinal);
    }
}
