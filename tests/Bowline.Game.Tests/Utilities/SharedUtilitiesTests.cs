/*
 * Covers the small helpers shared across the game: number formatting, lookups past the end of a
 * table, statistics, colour conversion, bounds and canvas positions, plus contact relays and
 * timers tied to a component. Plain helpers are called directly, with a new Logger where errors
 * are counted. Tests with game objects build their own World, make it current for the length of
 * the test and, where time or contacts matter, drive it by hand with Step. Those worlds use the
 * Rethrow policy, so an exception in a callback is not merely logged.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Logging;
using Bowline.Engine.Mathematics;
using Bowline.Engine.Physics;
using Bowline.Engine.Services;
using Bowline.Game.Utilities;

namespace Bowline.Game.Tests.Utilities;

public class SharedUtilitiesTests
{
    /// <summary>
    /// The unit is chosen from the raw number before rounding, which is why 999,999 gives "1000k"
    /// and not "1M". Below 100 units there are up to two decimals (12.34k), from 100 on only one
    /// (123.4k), and trailing zeros are dropped. Negative numbers get no unit, only thousands
    /// separators.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1_000, "1k")]
    [InlineData(12_340, "12.34k")]
    [InlineData(99_999, "100k")]
    [InlineData(100_000, "100k")]
    [InlineData(123_400, "123.4k")]
    [InlineData(999_999, "1000k")]
    [InlineData(1_000_000, "1M")]
    [InlineData(1_230_000, "1.23M")]
    [InlineData(99_999_999, "100M")]
    [InlineData(100_000_000, "100M")]
    [InlineData(123_400_000, "123.4M")]
    [InlineData(int.MaxValue, "2147.5M")]
    [InlineData(-999, "-999")]
    [InlineData(-1_500, "-1,500")]
    [InlineData(-1_234_567, "-1,234,567")]
    public void KiloFormatNumberSwitchesUnitsAtItsBoundaries(int number, string expected) =>
        Assert.Equal(expected, GenericUtilities.KiloFormatNumber(number));

    /// <summary>
    /// Past the end, the last difference is repeated: for { 10, 20, 35 } it is 15, so index 5 gives
    /// 35 + 3 * 15 = 80. The step may be negative: { 30, 20 } at 4 gives 20 - 3 * 10 = -10. A
    /// single element has no step and repeats, a negative index gives the first element, and a
    /// result beyond the int range stops at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 20, 35 }, 0, 10)]
    [InlineData(new[] { 10, 20, 35 }, 2, 35)]
    [InlineData(new[] { 10, 20, 35 }, 3, 50)]
    [InlineData(new[] { 10, 20, 35 }, 5, 80)]
    [InlineData(new[] { 10, 20, 35 }, -4, 10)]
    [InlineData(new[] { 7 }, 9, 7)]
    [InlineData(new[] { 30, 20 }, 4, -10)]
    [InlineData(new[] { 0, 1_000_000_000 }, 10, int.MaxValue)]
    public void IntContinuousLookupContinuesTheLastStep(int[] data, int index, int expected) =>
        Assert.Equal(expected, GenericUtilities.GetContinousData(data, index, new Logger()));

    /// <summary>
    /// Same rule as for ints: { 0, 3 } at index 4 gives 3 + 3 * 3 = 12.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 3f }, -3, 0f)]
    [InlineData(new[] { 0f, 3f }, 1, 3f)]
    [InlineData(new[] { 0f, 3f }, 4, 12f)]
    [InlineData(new[] { 1.5f }, 100, 1.5f)]
    public void FloatContinuousLookupRaisesNegativeIndicesToZero(float[] data, int index, float expected) =>
        Assert.Equal(expected, GenericUtilities.GetContinousData(data, index, new Logger()));

    /// <summary>
    /// Text has no step to continue, so the index wraps around. The negative row matters because -1
    /// % 2 is -1 in C#, which is no valid index by itself.
    /// </summary>
    [Theory]
    [InlineData(5, "b")]
    [InlineData(4, "a")]
    [InlineData(-1, "b")]
    public void TextContinuousLookupCycles(int index, string expected) =>
        Assert.Equal(expected, GenericUtilities.GetContinousData(new[] { "a", "b" }, index));

    [Fact]
    public void EmptyTablesDoNotThrow()
    {
        var log = new Logger();
        Assert.Equal(0, GenericUtilities.GetContinousData(Array.Empty<int>(), 2, log));
        Assert.Equal(0f, GenericUtilities.GetContinousData(Array.Empty<float>(), 2, log));
        Assert.Null(GenericUtilities.GetContinousData(Array.Empty<string>(), 2));
        // One error each from the int and float lookups. The text lookup takes no logger and
        // answers with null alone.
        Assert.Equal(2, log.ErrorCount);
    }

    [Fact]
    public void SmallHelpersDoWhatTheySay()
    {
        // The input mixes a space, a tab, a line break and a no-break space, so removing plain
        // spaces alone would fail.
        Assert.Equal("ab1", GenericUtilities.RemoveWhiteSpace(" a\tb \n1\u00A0"));
        var box = new Bounds(new Vector3(-1, 0, -2), new Vector3(1, 5, 2));
        // Height is ignored: Y is 100 in a box that ends at 5. X and Z lie exactly on the edges,
        // which count as inside.
        Assert.True(GenericUtilities.Contains2D(box, new Vector3(1, 100, -2)));
        Assert.False(GenericUtilities.Contains2D(box, new Vector3(1.01f, 0, 0)));
        // The limit of 0.03 per channel is inclusive, and alpha plays no part. White mirrors it
        // with 0.97.
        Assert.True(GenericUtilities.IsApproximatelyBlack(new Color(0.03f, 0.01f, 0f, 0f)));
        Assert.False(GenericUtilities.IsApproximatelyBlack(new Color(0.031f, 0f, 0f)));
        Assert.True(GenericUtilities.IsApproximatelyWhite(new Color(0.97f, 1f, 0.99f, 0f)));

        var layer = new SingleLayerProperty();
        layer.Set(0);
        // Layers run from 0 to 31; a value outside that range is ignored and the previous layer
        // stays.
        layer.Set(32);
        Assert.Equal(0, layer.LayerIndex);
        layer.Set(31);
        Assert.Equal(31, layer.LayerIndex);
        // Layer 31 is the top bit of a 32-bit int, the sign bit, so its mask is negative.
        Assert.Equal(int.MinValue, layer.Mask);
    }

    [Fact]
    public void SettingsBooleansAreStoredAsOneOrZero()
    {
        var store = new InMemorySettingsStore(new Logger());
        Assert.False(GenericUtilities.GetBool(store, "IsSoundEnabled"));
        GenericUtilities.SetBool(store, "IsSoundEnabled", true);
        Assert.Equal(1, store.GetInt("IsSoundEnabled"));
        Assert.True(GenericUtilities.GetBool(store, "IsSoundEnabled"));
        // Only a stored 1 reads as true. Any test for non-zero would turn this 2 into true.
        store.SetInt("IsSoundEnabled", 2);
        Assert.False(GenericUtilities.GetBool(store, "IsSoundEnabled"));
    }

    [Fact]
    public void StatisticsFollowTheUsualDefinitions()
    {
        Assert.Equal(2.0, IEnumerableUtilities.Median(new[] { 3, 1, 2 }));
        // With an even count the two middle values are averaged: (2 + 3) / 2.
        Assert.Equal(2.5, IEnumerableUtilities.Median(new[] { 4, 1, 3, 2 }));
        // Values that tie for the highest count are all returned.
        Assert.Equal(new[] { 2, 3 }, IEnumerableUtilities.Mode(new[] { 1, 2, 2, 3, 3 }));
        // Divides by the count, not by the count less one: the mean is 5, the squared deviations
        // add up to 32, and the root of 32 / 8 is 2.
        Assert.Equal(2.0, IEnumerableUtilities.StandardDeviation(new[] { 2, 4, 4, 4, 5, 5, 7, 9 }));
        var (even, odd) = IEnumerableUtilities.Partition(new[] { 1, 2, 3, 4, 5 }, x => x % 2 == 0);
        Assert.Equal(new[] { 2, 4 }, even);
        Assert.Equal(new[] { 1, 3, 5 }, odd);
        Assert.True(IEnumerableUtilities.IsNullOrEmpty<int>(null));
        Assert.True(IEnumerableUtilities.IsNullOrEmpty(Array.Empty<int>()));
        var e = Assert.Throws<InvalidOperationException>(() => IEnumerableUtilities.Median(Array.Empty<double>()));
        Assert.Equal("The source sequence is empty.", e.Message);
    }

    /// <summary>
    /// The rows make red, green and blue the largest channel in turn, and add a grey, which has no
    /// saturation and so no hue of its own.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.2f, 0.6f, 0.4f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0.1f, 0.2f, 0.9f)]
    public void HsvConversionRoundTrips(float r, float g, float b)
    {
        var color = new Color(r, g, b, 0.25f);
        Vector4 hsv = ColorUtilities.RGBToHSV(color);
        Color back = ColorUtilities.HSVToRGB(hsv);
        Assert.Equal(r, back.R, 4);
        Assert.Equal(g, back.G, 4);
        Assert.Equal(b, back.B, 4);
        // Alpha travels in the fourth component without any arithmetic, so it is compared exactly,
        // unlike the channels above.
        Assert.Equal(0.25f, back.A);
        // The three-component overload has no alpha to carry and returns an opaque colour.
        Assert.Equal(1f, ColorUtilities.HSVToRGB(new Vector3(hsv.X, hsv.Y, hsv.Z)).A);
    }

    [Fact]
    public void RandomColorRepeatsWithTheSameSeed()
    {
        using var a = new World(7, new Logger());
        using var b = new World(7, new Logger());
        // Each world has its own generators, so drawing from one does not move the other on.
        Color first = ColorUtilities.RandomColor(a.Random.Palettes);
        Color second = ColorUtilities.RandomColor(b.Random.Palettes);
        Assert.Equal(first, second);
        Assert.InRange(first.A, 0f, 1f);
    }

    [Fact]
    public void ComponentLookupClimbsToTheParent()
    {
        using var world = new World(1, new Logger()) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        using World.Scope scope = world.MakeCurrent();
        var parent = new GameObject("parent", world);
        PhysicEventsListener onParent = parent.AddComponent<PhysicEventsListener>();
        GameObject child = world.CreateGameObject("child", parent.Transform);
        GameObject loose = world.CreateGameObject("loose");

        Assert.True(child.TryGetComponentInParent(out PhysicEventsListener? found));
        Assert.Same(onParent, found);
        Assert.False(loose.TryGetComponentInParent(out PhysicEventsListener? none));
        Assert.Null(none);
    }

    [Fact]
    public void ListenerRelaysAllSixContactsUntilItsObjectIsDestroyed()
    {
        using var world = new World(1, new Logger()) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        using World.Scope scope = world.MakeCurrent();
        var body = new GameObject("body", world);
        // Starts far from both the gate at the origin and the wall at z = 10, so that no contact
        // exists before the test makes one.
        body.Transform.Position = new Vector3(0f, 0f, -20f);
        body.AddComponent<Rigidbody>();
        body.AddComponent<SphereCollider>().Radius = 0.5f;
        var gate = new GameObject("gate", world);
        BoxCollider gateBox = gate.AddComponent<BoxCollider>();
        gateBox.IsTrigger = true;
        var wall = new GameObject("wall", world);
        wall.Transform.Position = new Vector3(0f, 0f, 10f);
        wall.AddComponent<BoxCollider>();
        PhysicEventsListener onGate = gate.AddComponent<PhysicEventsListener>();
        PhysicEventsListener onWall = wall.AddComponent<PhysicEventsListener>();
        var seen = new List<string>();

        // Nobody listens yet: contacts come and go and nothing happens.
        body.Transform.Position = Vector3.Zero;
        world.Step(0.02f);
        world.Step(0.02f);
        body.Transform.Position = new Vector3(0f, 0f, -20f);
        // Leaving the gate ends the unheard contact. Otherwise the first step with subscribers
        // would be a stay, and no TriggerEnter would be seen.
        world.Step(0.02f);

        // Listeners without stay subscribers (the obstacles' relays) cost the contact pass nothing.
        onGate.TriggerEnter += c => seen.Add("TriggerEnter " + c.Name);
        // Enter and exit subscribers are not counted; the count rises only when a stay event gains
        // a subscriber.
        Assert.Equal(0, world.Physics.StayListeners);
        onGate.TriggerStay += c => seen.Add("TriggerStay " + c.Name);
        Assert.Equal(1, world.Physics.StayListeners);
        onGate.TriggerExit += c => seen.Add("TriggerExit " + c.Name);
        onWall.CollisionEnter += c => seen.Add("CollisionEnter " + c.Collider.Name);
        onWall.CollisionStay += c => seen.Add("CollisionStay " + c.Collider.Name);
        onWall.CollisionExit += c => seen.Add("CollisionExit " + c.Collider.Name);
        // Two steps at one place give an enter and then a stay; the move away gives the exit. The
        // step to z = 10 both leaves the gate and meets the wall, and the exit is expected first.
        // The last step, back to -20, ends the wall contact.
        foreach (float z in new[] { 0f, 0f, 10f, 10f, -20f })
        {
            // Set before each step, even when z is unchanged, so any movement from the previous
            // step is undone.
            body.Transform.Position = new Vector3(0f, 0f, z);
            world.Step(0.02f);
        }

        Assert.Equal(new[]
        {
            "TriggerEnter body", "TriggerStay body", "TriggerExit body",
            "CollisionEnter body", "CollisionStay body", "CollisionExit body",
        }, seen);

        Assert.Equal(2, world.Physics.StayListeners);
        // Destroying the objects has to give back both stay counts, one from the gate and one from
        // the wall, without the test unsubscribing.
        Component.DestroyImmediate(gate);
        Component.DestroyImmediate(wall);
        Assert.Equal(0, world.Physics.StayListeners);
        body.Transform.Position = Vector3.Zero;
        world.Step(0.02f);
        world.Step(0.02f);
        // The body is back where the gate was, so a relay that outlived its object would add a
        // seventh entry.
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void AttachedTimerStopsWithItsOwner()
    {
        using var world = new World(1, new Logger()) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        using World.Scope scope = world.MakeCurrent();
        PhysicEventsListener owner = new GameObject("owner", world).AddComponent<PhysicEventsListener>();
        Bowline.Engine.Timers.Timer timer = owner.AttachTimer(1f, static () => { });
        Component.DestroyImmediate(owner.GameObject);
        // Twice the timer's length, so a timer still running would have completed here.
        world.Step(2f);
        Assert.True(timer.IsCancelled);
        Assert.False(timer.IsCompleted);
    }

    [Fact]
    public void LoopedTimerTellsElapsedTimeEndsEveryRoundAndStopsWithItsOwner()
    {
        using var world = new World(1, new Logger()) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        using World.Scope scope = world.MakeCurrent();
        // Raises the cap on the time one step may cover, so that the long steps below count in
        // full.
        world.Time.MaximumDeltaTime = 1f;
        PhysicEventsListener owner = new GameObject("owner", world).AddComponent<PhysicEventsListener>();
        var updates = new List<float>();
        int ends = 0;
        Bowline.Engine.Timers.Timer timer = owner.AttachTimer(1f, () => ends++, updates.Add, isLooped: true);
        for (int i = 0; i < 10; i++)
            world.Step(0.25f);

        // Ten steps of 0.25 s make 2.5 s: rounds end at 1 s and 2 s, and the third is half done.
        Assert.Equal(2, ends);
        // The step that ends a round still reports the full 1 s before the count restarts.
        // Multiples of 0.25 are exact in binary, so the floats can be compared without tolerance.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 0.25f, 0.5f, 0.75f, 1f, 0.25f, 0.5f }, updates);
        Assert.False(timer.IsDone);

        Component.DestroyImmediate(owner.GameObject);
        // With 0.5 s already elapsed, this step would have ended a third round if the owner were
        // still alive.
        world.Step(1f);
        Assert.Equal(2, ends);
        Assert.True(timer.IsCancelled);
    }

    [Theory]
    [InlineData(false, 0f)] // game time: paused, it waits
    [InlineData(true, 1f)] // real time: runs through the pause
    public void TimerCountsGameOrRealTime(bool useRealTime, float elapsedAtPause)
    {
        using var world = new World(1, new Logger()) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        using World.Scope scope = world.MakeCurrent();
        world.Time.MaximumDeltaTime = 1f;
        PhysicEventsListener owner = new GameObject("owner", world).AddComponent<PhysicEventsListener>();
        var updates = new List<float>();
        bool done = false;
        Bowline.Engine.Timers.Timer timer = owner.AttachTimer(1f, () => done = true, updates.Add, useRealTime: useRealTime);
        // Set before the first step, so that whole step passes in real time while game time stands
        // still.
        world.Time.TimeScale = 0f;
        world.Step(1f);
        Assert.Equal(useRealTime, done);
        // Paused game time leaves the full second (1 - 0), while the real-time timer has used it
        // up (1 - 1).
        Assert.Equal(1f - elapsedAtPause, timer.Remaining);
        world.Time.TimeScale = 1f;
        world.Step(1f);
        Assert.True(done);
        Assert.Equal(1f, updates[^1]);
        Assert.True(timer.IsCompleted);
        // The real-time timer was already done before the second step, so this also checks that a
        // completed timer does not fire again.
        Assert.Equal(1, timer.CompletedLoops);
    }

    [Fact]
    public void CumulativeRendererBoundsJoinTheActiveRenderersInTheTree()
    {
        using var world = new World(1, new Logger()) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        using World.Scope scope = world.MakeCurrent();
        var root = new GameObject("root", world);
        // Without a renderer the result is an empty box at the origin.
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), GenericUtilities.CalculateCumulativeRendererBounds(root));

        root.Transform.Position = new Vector3(10f, 0f, 0f);
        root.AddComponent<Bowline.Engine.Rendering.MeshRenderer>().Primitive = Bowline.Engine.Rendering.PrimitiveType.Cube;
        GameObject child = world.CreateGameObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        child.Transform.LocalScale = new Vector3(2f);
        child.AddComponent<Bowline.Engine.Rendering.MeshRenderer>().Primitive = Bowline.Engine.Rendering.PrimitiveType.Cube;
        GameObject hidden = world.CreateGameObject("hidden", child.Transform);
        // The parent's scale of 2 puts this cube 100 units up. It is inactive, so the top of the
        // result must stay at 1.
        hidden.Transform.LocalPosition = new Vector3(0f, 50f, 0f);
        hidden.AddComponent<Bowline.Engine.Rendering.MeshRenderer>().Primitive = Bowline.Engine.Rendering.PrimitiveType.Cube;
        hidden.SetActive(false);

        Bounds b = GenericUtilities.CalculateCumulativeRendererBounds(root);
        // The root's unit cube spans x 9.5 to 10.5 and z -0.5 to 0.5. The child, doubled and
        // centred at (10, 0, 5), spans x 9 to 11, y -1 to 1 and z 4 to 6. Joined, the root
        // supplies the lowest z and the child the rest.
        Assert.Equal(new Vector3(9f, -1f, -0.5f), b.Min);
        Assert.Equal(new Vector3(11f, 1f, 6f), b.Max);
    }

    [Fact]
    public void AnchoredPositionFromTheScreenOrTheDefaultWithAnError()
    {
        var logger = new Logger();
        using var world = new World(1, logger) { ExceptionPolicy = CallbackExceptionPolicy.Rethrow };
        using World.Scope scope = world.MakeCurrent();
        // Half the reference resolution: every screen pixel is two canvas units.
        world.Screen.Width = 960;
        world.Screen.Height = 540;
        Bowline.Engine.UI.RectTransform parent = world.Construct(w =>
        {
            var canvasObject = new GameObject("Canvas", w);
            canvasObject.AddComponent<Bowline.Engine.UI.Canvas>();
            canvasObject.AddComponent<Bowline.Engine.UI.RectTransform>().Stretch();
            var panel = new GameObject("Panel", canvasObject.Transform);
            Bowline.Engine.UI.RectTransform rect = panel.AddComponent<Bowline.Engine.UI.RectTransform>();
            rect.AnchoredPosition = new Vector2(100f, 0f);
            return rect;
        });
        // Has no canvas above it, so no position can be worked out for it.
        Bowline.Engine.UI.RectTransform loose = new GameObject("Loose", world).AddComponent<Bowline.Engine.UI.RectTransform>();

        // The panel's pivot sits at canvas (1060, 540), screen (530, 270).
        Assert.Equal(new Vector2(-60f, 60f), UIUtilities.CalculateAnchoredPosition(parent, null, new Vector2(500f, 300f), new Vector2(7f, 7f)));
        // The point lies (500 - 530, 300 - 270) = (-30, 30) screen pixels from the pivot, which
        // doubles to (-60, 60) canvas units. Success logs nothing.
        Assert.Equal(0, logger.ErrorCount);
        // On failure the caller's default comes back unchanged and one error is logged; nothing is
        // thrown.
        Assert.Equal(new Vector2(7f, 7f), UIUtilities.CalculateAnchoredPosition(loose, null, new Vector2(500f, 300f), new Vector2(7f, 7f)));
        Assert.Equal(1, logger.ErrorCount);
        Assert.StartsWith("CalculateAnchoredPosition failed for position", logger.Entries[^1].Message);
    }
}
