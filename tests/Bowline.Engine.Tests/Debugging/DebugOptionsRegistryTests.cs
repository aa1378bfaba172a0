/*
 * Checks how a registry turns a plain object's members into debug options, and how those options
 * read, write, step and call back into that object. Build registers one SampleOptions per test and
 * also returns it, so a test can act through the registry and look at the container for the
 * effect. The later tests cover the panel state kept by the registry: visibility, the count of
 * errors not yet seen, and the version that changes with the option list.
 */
using Bowline.Engine.Debugging;

namespace Bowline.Engine.Tests.Debugging;

public class DebugOptionsRegistryTests
{
    /// <summary>
    /// Declaration order and attributes are part of the expected results: moving a member or
    /// changing its category, range or increment alters the listing and step tests.
    /// </summary>
    private sealed class SampleOptions
    {
        /// <summary>
        /// The methods add 1, 100 or 1000, so the total tells which of them ran.
        /// </summary>
        public int Clicks;

        [DebugCategory("B")]
        public void Press() => Clicks++;

        [DebugCategory("A")]
        public float Speed { get; set; } = 8f;

        [DebugCategory("B")]
        [DebugSortOrder(-1)]
        public bool Enabled { get; set; }

        [DebugCategory("A")]
        [DebugNumberRange(0, 100)]
        public int Percent { get; set; } = 80;

        [DebugCategory("A")]
        [DebugIncrement(0.5)]
        [DebugDisplayName("Half Steps")]
        public float Halves { get; set; }

#pragma warning disable CA1822 // the registry binds instance members; these two need no state
        [DebugCategory("A")]
        public int ReadOnlyCount => 7;

        /// <summary>
        /// Without the attribute this would qualify as a button, being an instance method with no
        /// parameters and no result.
        /// </summary>
        [DebugHidden]
        public void Helper() => Clicks += 100;

        // Not shown: unsupported type, parameters, static, non-void.
        public string Name { get; set; } = "x";

        public void WithArgument(int _) => Clicks += 1000;

        public static void StaticAction()
        {
        }

        public int Compute() => 3;
#pragma warning restore CA1822
    }

    private static (World World, DebugOptionsRegistry Registry, SampleOptions Options) Build()
    {
        var world = new World(1) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        DebugOptionsRegistry registry = DebugOptionsRegistry.Of(world);
        var options = new SampleOptions();
        registry.AddOptionContainer(options);
        return (world, registry, options);
    }

    [Fact]
    public void ListsSupportedMembersByCategoryThenSortOrderThenDeclaration()
    {
        (_, DebugOptionsRegistry registry, _) = Build();

        var names = new List<string>();
        for (int i = 0; i < registry.Options.Count; i++)
            names.Add(registry.Options[i].Name);

        // "B" is met first (Press is declared first); Enabled's sort order puts it before Press.
        Assert.Equal(new[] { "B", "A" }, registry.Categories);
        // The whole list is compared, so a member that slips in, such as the Clicks field or
        // Helper, fails the test as much as a missing one.
        Assert.Equal(new[] { "Enabled", "Press", "Speed", "Percent", "Halves", "ReadOnlyCount" }, names);
        Assert.Equal(DebugOptionKind.Button, registry.FindOption("Press")!.Kind);
        Assert.Equal(DebugOptionKind.Boolean, registry.FindOption("Enabled")!.Kind);
        Assert.Equal(DebugOptionKind.Integer, registry.FindOption("Percent")!.Kind);
        Assert.True(registry.FindOption("ReadOnlyCount")!.IsReadOnly);
        Assert.Equal("Half Steps", registry.FindOption("Halves")!.DisplayName);
    }

    /// <summary>
    /// Percent has no increment and moves by 1, held within 0 to 100: 99 steps to 100 and then
    /// stays. Speed has none either but is a float and moves by 0.1; Halves uses its own 0.5.
    /// </summary>
    [Theory]
    [InlineData("Percent", 99.0, 1, 100.0)]
    [InlineData("Percent", 100.0, 1, 100.0)]
    [InlineData("Percent", 0.0, -1, 0.0)]
    [InlineData("Speed", 8.0, 1, 8.1)]
    [InlineData("Speed", 0.2, -1, 0.1)]
    [InlineData("Halves", 1.0, 1, 1.5)]
    public void StepMovesByTheIncrementWithinTheRange(string name, double start, int direction, double expected)
    {
        (_, DebugOptionsRegistry registry, _) = Build();
        DebugOption option = registry.FindOption(name)!;
        option.SetNumber(start);

        option.Step(direction);

        Assert.Equal(expected, option.GetNumber(), 5);
    }

    /// <summary>
    /// Values outside the range go to its nearer end, 150 to 100 and -3 to 0. Midpoints go to the
    /// even neighbour, so 42.5 falls to 42 while 43.5 rises to 44.
    /// </summary>
    [Theory]
    [InlineData(150.0, 100)]
    [InlineData(-3.0, 0)]
    [InlineData(42.5, 42)]
    [InlineData(43.5, 44)]
    public void IntegerWritesAreClampedAndRoundedToEven(double written, int expected)
    {
        (_, DebugOptionsRegistry registry, SampleOptions options) = Build();

        registry.FindOption("Percent")!.SetNumber(written);

        Assert.Equal(expected, options.Percent);
    }

    [Fact]
    public void ButtonsSwitchesAndReadOnlyValuesReachTheContainer()
    {
        (_, DebugOptionsRegistry registry, SampleOptions options) = Build();

        registry.FindOption("Press")!.Invoke();
        registry.FindOption("Enabled")!.Toggle();
        // Writing to an option without a setter must be ignored quietly: no exception, and the
        // value stays 7.
        registry.FindOption("ReadOnlyCount")!.SetNumber(99);

        Assert.Equal(1, options.Clicks);
        Assert.True(options.Enabled);
        Assert.Equal(7, registry.FindOption("ReadOnlyCount")!.GetInt());
    }

    [Fact]
    public void VisibilityNotifiesOnlyOnChangesAndOnlyOnceStarted()
    {
        (_, DebugOptionsRegistry registry, _) = Build();
        var seen = new List<bool>();
        registry.OnVisibilityChanged += seen.Add;

        // Before Initialize a Show has no effect and is not remembered; the list at the end holds
        // no entry for it.
        registry.Show();
        Assert.False(registry.IsVisible);

        registry.Initialize();
        registry.Show();
        registry.Show();
        // The panel is open by now, so Toggle closes it and the Hide after it changes nothing.
        // Four calls after Initialize thus give two notifications.
        registry.Toggle();
        registry.Hide();

        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void ErrorsLoggedWhileClosedAreCountedUntilThePanelOpens()
    {
        (World world, DebugOptionsRegistry registry, _) = Build();
        registry.Initialize();
        registry.SetTriggerErrorNotificationEnabled(true, world.Logger);

        world.Logger.Warning("only a warning");
        world.Logger.Error("one");
        world.Logger.Error("two");
        Assert.Equal(2, registry.UnseenErrorCount);

        // Opening the panel sets the count of 2 back to 0, and an error logged while it is open
        // does not raise it again.
        registry.Show();
        world.Logger.Error("seen while open");
        Assert.Equal(0, registry.UnseenErrorCount);

        registry.Hide();
        // The panel is hidden again first, so only the switched-off notification can keep the next
        // error from being counted.
        registry.SetTriggerErrorNotificationEnabled(false, world.Logger);
        world.Logger.Error("not counted");
        Assert.Equal(0, registry.UnseenErrorCount);
    }

    [Fact]
    public void RemovingAContainerDropsItsOptionsAndBumpsTheVersion()
    {
        (_, DebugOptionsRegistry registry, SampleOptions options) = Build();
        // Read after Build has added the container, so only the removal can account for a
        // different version.
        int version = registry.Version;

        registry.RemoveOptionContainer(options);

        Assert.Empty(registry.Options);
        Assert.NotEqual(version, registry.Version);
    }

    /// <summary>
    /// An underscore becomes a space, a capital after a digit stays attached ("5K"), and a run of
    /// capitals splits before its last letter when a lower-case one follows: "HTTPServer" gives
    /// "HTTP Server".
    /// </summary>
    [Theory]
    [InlineData("AddMoney_5K", "Add Money 5K")]
    [InlineData("AddMoney_500K", "Add Money 500K")]
    [InlineData("MainPlayerInputRadiusInInch", "Main Player Input Radius In Inch")]
    [InlineData("JumpToLevel", "Jump To Level")]
    [InlineData("HTTPServer", "HTTP Server")]
    public void MemberNamesReadAsWords(string name, string expected) => Assert.Equal(expected, DebugOption.ToDisplayName(name));
}
