
/*
 * Pins down how a world drives its components: the order of callbacks within a step, activation,
 * enabling and destruction, and also clocks, timers, singletons and seeded random streams. The
 * lifecycle tests attach probes that write "tag.Callback" into a shared journal, step the world
 * and compare the journal with the exact expected order. Clearing the journal between phases makes
 * each comparison cover only what happened since. Worlds are created and disposed within the test
 * that uses them.
 */
namespace Bowline.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Rethrow makes an exception in a callback fail the test. The test of logged exceptions builds
    /// its world without this policy.
    /// </summary>
    private static World NewWorld() => new(1) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };

    [Fact]
    public void CallbacksRunInEngineOrderWithinAFrame()
    {
        using World world = NewWorld();
        var journal = new List<string>();
        var a = new GameObject("a", world).AddComponent(new LifecycleProbe { Journal = journal, Tag = "a" });
        var b = new GameObject("b", world).AddComponent(new LifecycleProbe { Journal = journal, Tag = "b" });

        // Awake and OnEnable run while the component is being added, before any step, so a is
        // through both before b exists.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, journal);
        journal.Clear();

        world.Step(1f / 60f);
        // The step goes pass by pass, not object by object: every Start, then every Update, then
        // every LateUpdate, each in the order of adding.
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, journal);
        journal.Clear();

        world.Step(1f / 60f);
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, journal);
        Assert.NotNull(a);
        Assert.NotNull(b);
    }

    [Fact]
    public void BehavioursWithoutPerFrameCallbacksStillStartAndTheOthersKeepTheirOrder()
    {
        using World world = NewWorld();
        var journal = new List<string>();
        new GameObject("a", world).AddComponent(new LifecycleProbe { Journal = journal, Tag = "a" });
        new GameObject("s", world).AddComponent(new StartOnlyProbe { Journal = journal, Tag = "s" });
        LateOnlyProbe late = new GameObject("l", world).AddComponent(new LateOnlyProbe { Journal = journal, Tag = "l" });
        new GameObject("b", world).AddComponent(new LifecycleProbe { Journal = journal, Tag = "b" });
        // Drops what adding the components wrote, so the comparisons below begin with the first
        // step.
        journal.RemoveAll(e => e.EndsWith(".Awake", StringComparison.Ordinal) || e.EndsWith(".OnEnable", StringComparison.Ordinal));

        world.Step(1f / 60f);
        // A probe without a callback leaves no gap in that pass: s only starts, and l keeps its
        // place between a and b in the late pass.
        Assert.Equal(new[] { "a.Start", "s.Start", "l.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "l.LateUpdate", "b.LateUpdate" }, journal);

        // Off and on again: it goes to the end of the late pass, and it is not started twice.
        journal.Clear();
        late.Enabled = false;
        late.Enabled = true;
        world.Step(1f / 60f);
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "l.LateUpdate" }, journal);
    }

    [Fact]
    public void InstantiatedTemplateSetsFieldsBeforeAwake()
    {
        using World world = NewWorld();
        var journal = new List<string>();
        // Components added inside the factory do not awake at once, unlike those added directly to
        // an active object. Awake waits until the factory has returned, so a template can set up
        // fields and children first.
        var template = ObjectTemplate.FromFactory("thing", w =>
        {
            var root = new GameObject("root", w);
            var child = w.CreateGameObject("child", root.Transform);
            root.AddComponent(new LifecycleProbe { Journal = journal, Tag = "root" });
            journal.Add("built-root");
            child.AddComponent(new LifecycleProbe { Journal = journal, Tag = "child" });
            journal.Add("built-child");
            return root;
        });

        GameObject instance = world.Instantiate(template);

        // Both "built" entries come before any Awake, and the parent is awake and enabled before
        // its child.
        Assert.Equal(
            new[] { "built-root", "built-child", "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" },
            journal);
        Assert.Equal("child", instance.Transform.GetChild(0).Name);
    }

    [Fact]
    public void InactiveObjectAwakesOnlyWhenActivated()
    {
        using World world = NewWorld();
        var journal = new List<string>();
        var parent = new GameObject("parent", world);
        parent.SetActive(false);
        var child = world.CreateGameObject("child", parent.Transform);
        // The child's own flag is untouched; its inactive parent alone is enough to hold back even
        // Awake.
        child.AddComponent(new LifecycleProbe { Journal = journal, Tag = "c" });

        world.Step(0.016f);
        Assert.Empty(journal);

        parent.SetActive(true);
        world.Step(0.016f);
        // Everything held back now comes in the usual order, within one activation and one step.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate" }, journal);

        journal.Clear();
        // OnDisable is written during SetActive itself, with no step in between.
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, journal);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void DestroyDuringAFrameWaitsForTheEndOfTheFrame()
    {
        using World world = NewWorld();
        var journal = new List<string>();
        var victim = new GameObject("victim", world);
        victim.AddComponent(new LifecycleProbe { Journal = journal, Tag = "v" });
        var killer = new GameObject("killer", world);
        // Disarmed for the first step, so both probes get through Start and the journal can be
        // cleared before the frame under test.
        bool armed = false;
        killer.AddComponent(new LifecycleProbe
        {
            Journal = journal,
            Tag = "k",
            OnUpdateAction = _ =>
            {
                if (!armed)
                    return;
                // Destroy only schedules: IsDestroyed, read straight afterwards, is still False.
                Component.Destroy(victim);
                journal.Add($"victim destroyed yet: {victim.IsDestroyed}");
            },
        });
        world.Step(0.016f);
        journal.Clear();
        armed = true;

        world.Step(0.016f);

        // The victim updated before the killer; it still late-updates, then goes at the end of the frame.
        Assert.Equal(
            new[] { "v.Update", "k.Update", "victim destroyed yet: False", "v.LateUpdate", "k.LateUpdate", "v.OnDisable", "v.OnDestroy" },
            journal);
        Assert.True(victim.IsDestroyed);
        Assert.DoesNotContain(victim, world.Objects);
    }

    [Fact]
    public void DestroyingAParentDestroysChildrenAndTheirComponents()
    {
        using World world = NewWorld();
        var journal = new List<string>();
        var parent = new GameObject("p", world);
        var child = world.CreateGameObject("c", parent.Transform);
        child.AddComponent(new LifecycleProbe { Journal = journal, Tag = "c" });
        world.Step(0.016f);
        journal.Clear();

        // DestroyImmediate does not wait for a step. The child's component is disabled and then
        // destroyed, and the world's object list is empty straight afterwards.
        world.DestroyImmediate(parent);

        Assert.True(child.IsDestroyed);
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy" }, journal);
        Assert.Empty(world.Objects);
    }

    [Fact]
    public void DisabledBehaviourStopsUpdatingAndStartsOnceWhenEnabled()
    {
        using World world = NewWorld();
        var journal = new List<string>();
        var probe = new GameObject("x", world).AddComponent(new LifecycleProbe { Journal = journal, Tag = "x" });
        // Awake and OnEnable have already run by now, but Start has not, since no step has been
        // taken.
        probe.Enabled = false;
        world.Step(0.016f);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "x.OnDisable" }, journal);

        journal.Clear();
        probe.Enabled = true;
        world.Step(0.016f);
        world.Step(0.016f);
        // The pending Start runs in the first step after enabling and is not repeated in the
        // second.
        Assert.Equal(new[] { "x.OnEnable", "x.Start", "x.Update", "x.LateUpdate", "x.Update", "x.LateUpdate" }, journal);
    }

    [Fact]
    public void ThrowingCallbackIsLoggedAndOthersStillRun()
    {
        using World world = new(1);
        // The error is expected, so it is read from the logger's count and contents with no
        // console attached.
        world.Logger.Console = null;
        var journal = new List<string>();
        new GameObject("bad", world).AddComponent(new LifecycleProbe { Journal = journal, Tag = "bad", OnUpdateAction = _ => throw new InvalidOperationException("boom") });
        new GameObject("good", world).AddComponent(new LifecycleProbe { Journal = journal, Tag = "good" });

        // The throwing object was added first, so the later "good.Update" shows that the exception
        // did not end the pass.
        world.Step(0.016f);

        Assert.Contains("good.Update", journal);
        Assert.Equal(1, world.Logger.ErrorCount);
        Assert.True(world.Logger.Contains(Logging.LogLevel.Error, "boom"));
    }

    [Fact]
    public void EachWorldKeepsItsOwnClock()
    {
        using World first = NewWorld();
        using World second = NewWorld();
        // Half speed over 0.1 s gives 0.05 s of game time, the same as the second world's plain
        // 0.05 s step. Only the unscaled clock still shows 0.1.
        first.Time.TimeScale = 0.5f;
        first.Step(0.1f);
        second.Step(0.05f);

        Assert.Equal(0.05f, first.Time.DeltaTime, 5);
        Assert.Equal(0.05f, second.Time.DeltaTime, 5);
        Assert.Equal(0.05f, first.Time.TimeSinceStart, 5);
        Assert.Equal(0.1f, first.Time.UnscaledTimeSinceStart, 5);
        // Stepping a world must not leave it behind as the current one.
        Assert.Null(World.Current);
    }

    [Fact]
    public void SingletonKeepsTheFirstInstanceAndDestroysLaterOnes()
    {
        using World world = NewWorld();
        var first = new GameObject("first", world).AddComponent<TestSingleton>();
        var secondObject = new GameObject("second", world);
        // The later instance takes its whole object with it, and does so while being added,
        // without a step.
        secondObject.AddComponent<TestSingleton>();

        // Instance is looked up in the current world, so it has to be read inside a MakeCurrent
        // scope.
        using (world.MakeCurrent())
            Assert.Same(first, TestSingleton.Instance);
        Assert.True(secondObject.IsDestroyed);
    }

    [Fact]
    public void SingletonInstanceIsCreatedOnDemandPerWorld()
    {
        using World a = NewWorld();
        using World b = NewWorld();
        TestSingleton inA, inB;
        // No instance exists yet; reading the property creates one in whichever world is current,
        // named after its type.
        using (a.MakeCurrent())
            inA = TestSingleton.Instance;
        using (b.MakeCurrent())
            inB = TestSingleton.Instance;

        Assert.NotSame(inA, inB);
        Assert.Equal("TestSingleton", inA.Name);
    }

    [Fact]
    public void RandomSourceRepeatsWithTheSameSeed()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        // Drawn in step, so each pair compares the same position in both sequences.
        for (int i = 0; i < 20; i++)
            Assert.Equal(a.Range(0f, 100f), b.Range(0f, 100f));
        for (int i = 0; i < 200; i++)
        {
            float v = a.Value;
            Assert.InRange(v, 0f, 1f);
            // The upper bound of a whole-number range is excluded: Range(3, 7) gives 3 to 6.
            Assert.InRange(a.Range(3, 7), 3, 6);
        }
    }

    [Fact]
    public void GameplayStreamIgnoresDrawsFromTheLooksStreams()
    {
        var quiet = new RandomStreams(42);
        var busy = new RandomStreams(42);
        for (int i = 0; i < 50; i++)
        {
            // Zero to three noisy rounds: i = 6 gives two, i = 8 none. The uneven count would show
            // up if the streams shared any state.
            for (int k = 0; k < i % 4; k++)
            {
                _ = busy.Scenery.Value;
                busy.Effects.InsideUnitSphere();
                busy.Palettes.Range(0, 9);
            }

            Assert.Equal(quiet.Gameplay.Range(0, 1000), busy.Gameplay.Range(0, 1000));
        }

        // Each stream has a sequence of its own, and a reseed starts them all as a new world would.
        var fresh = new RandomStreams(42);
        // The range of 2 to the power 30 makes it very unlikely that two separate streams begin
        // with the same number by chance.
        int[] firsts = { fresh.Gameplay.Range(0, 1 << 30), fresh.Scenery.Range(0, 1 << 30), fresh.Effects.Range(0, 1 << 30), fresh.Palettes.Range(0, 1 << 30) };
        Assert.Equal(4, firsts.Distinct().Count());
        // By now busy is 50 gameplay draws and many looks draws along, so matching the first
        // values means all four streams were wound back.
        busy.Reseed(42);
        Assert.Equal(firsts, new[] { busy.Gameplay.Range(0, 1 << 30), busy.Scenery.Range(0, 1 << 30), busy.Effects.Range(0, 1 << 30), busy.Palettes.Range(0, 1 << 30) });
        Assert.NotEqual(new RandomStreams(43).Scenery.Range(0, 1 << 30), firsts[1]);
    }

    [Fact]
    public void RealTimeTimerRunsWhilePausedAndGameTimerWaits()
    {
        using World world = NewWorld();
        int real = 0, game = 0;
        world.Timers.Register(0.5f, () => real++, useRealTime: true);
        world.Timers.Register(0.5f, () => game++);
        world.Time.TimeScale = 0f;
        // 40 steps of 1/60 s make about 0.67 s of real time, enough to pass 0.5 s once. With a
        // time scale of 0 the game clock stays at zero.
        for (int i = 0; i < 40; i++)
            world.Step(1f / 60f);

        Assert.Equal(1, real);
        Assert.Equal(0, game);
    }

    /// <summary>
    /// Empty on purpose: the instance handling under test comes entirely from the base class.
    /// </summary>
    private sealed class TestSingleton : Singleton<TestSingleton>
    {
    }
}
