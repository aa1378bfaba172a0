/*
 * Checks the generic object pool: callback order, reuse, counting, double releases, the size
 * limit, clearing, prewarming and allocation. Most tests make a Recorder, whose Pool method builds
 * a pool with callbacks that write numbered entries to Calls, and then compare that journal and
 * the pool's three counts with the expected history. CountAll covers items handed out plus items
 * kept, so destroyed ones leave it.
 */
using Bowline.Engine.Pooling;
using Bowline.Tests;

namespace Bowline.Engine.Tests.Pooling;

public class ObjectPoolTests
{
    /// <summary>
    /// Equality and hash code are the same for all instances, so a pool that looked items up by
    /// Equals would confuse them; the tests need it to go by reference.
    /// </summary>
    private sealed class Item
    {
        public Item(int id) => Id = id;

        public int Id { get; }

        // Every item claims to equal every other: the pool must still tell them apart.
        public override bool Equals(object? obj) => obj is Item;

        public override int GetHashCode() => 0;
    }

    private sealed class Recorder
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Incremented before use, so ids start at 1. Both this and Calls belong to the recorder,
        /// so each pool that needs a separate history gets a new Recorder.
        /// </summary>
        private int _next;

        public ObjectPool<Item> Pool(bool collectionCheck = true, int maxSize = 10000) => new(
            () =>
            {
                var item = new Item(++_next);
                Calls.Add($"create {item.Id}");
                return item;
            },
            i => Calls.Add($"get {i.Id}"),
            i => Calls.Add($"release {i.Id}"),
            i => Calls.Add($"destroy {i.Id}"),
            collectionCheck,
            defaultCapacity: 4,
            maxSize);
    }

    [Fact]
    public void CallbacksRunInOrderAndItemsAreReused()
    {
        var r = new Recorder();
        ObjectPool<Item> pool = r.Pool();

        Item a = pool.Get();
        Item b = pool.Get();
        pool.Release(a);
        Item again = pool.Get();

        Assert.Same(a, again);
        Assert.Equal(new[] { "create 1", "get 1", "create 2", "get 2", "release 1", "get 1" }, r.Calls);
        Assert.Equal((2, 2, 0), (pool.CountAll, pool.CountActive, pool.CountInactive));
        pool.Release(b);
        Assert.Equal((2, 1, 1), (pool.CountAll, pool.CountActive, pool.CountInactive));
    }

    [Fact]
    public void ReleasingTwiceThrowsUnlessTheCheckIsOff()
    {
        var r = new Recorder();
        ObjectPool<Item> pool = r.Pool();
        Item a = pool.Get();
        Item b = pool.Get();
        pool.Release(a);

        var e = Assert.Throws<InvalidOperationException>(() => pool.Release(a));
        Assert.Equal("Trying to release an object that has already been released to the pool.", e.Message);
        // The refused release must leave the counts as they were.
        Assert.Equal(1, pool.CountInactive);

        // Another (equal-looking) item is not mistaken for the released one.
        pool.Release(b);
        Assert.Equal(2, pool.CountInactive);

        ObjectPool<Item> unchecked_ = new Recorder().Pool(collectionCheck: false);
        // With the check off the second release is accepted, and the single item is counted as two
        // inactive ones.
        Item c = unchecked_.Get();
        unchecked_.Release(c);
        unchecked_.Release(c);
        Assert.Equal(2, unchecked_.CountInactive);
    }

    [Fact]
    public void ReleasesBeyondMaxSizeAreDestroyed()
    {
        var r = new Recorder();
        ObjectPool<Item> pool = r.Pool(maxSize: 2);
        Item a = pool.Get(), b = pool.Get(), c = pool.Get();
        // Drops the create and get entries so that the comparison below sees the releases alone.
        r.Calls.Clear();

        pool.Release(a);
        pool.Release(b);
        pool.Release(c);

        // The third item still gets its release callback before it is destroyed, because two items
        // already fill the pool.
        Assert.Equal(new[] { "release 1", "release 2", "release 3", "destroy 3" }, r.Calls);
        Assert.Equal((2, 0, 2), (pool.CountAll, pool.CountActive, pool.CountInactive));

        // The destroyed item is forgotten: releasing it again is not a double release.
        pool.Release(c);
        Assert.Equal("destroy 3", r.Calls[^1]);
    }

    [Fact]
    public void ClearDestroysKeptItemsAndKeepsCountingActiveOnes()
    {
        var r = new Recorder();
        ObjectPool<Item> pool = r.Pool();
        Item a = pool.Get(), b = pool.Get(), c = pool.Get();
        pool.Release(a);
        pool.Release(b);
        r.Calls.Clear();

        pool.Clear();

        // Kept items are destroyed last in, first out; item 3 is still out and is not touched.
        Assert.Equal(new[] { "destroy 2", "destroy 1" }, r.Calls);
        // The item in use stays in CountAll, so it can come back after the clear and be kept as
        // usual.
        Assert.Equal((1, 1, 0), (pool.CountAll, pool.CountActive, pool.CountInactive));
        pool.Release(c);
        Assert.Equal((1, 0, 1), (pool.CountAll, pool.CountActive, pool.CountInactive));
        Assert.Same(c, pool.Get());
    }

    [Fact]
    public void GetAndReleaseAllocateNothingOnceWarm()
    {
        var pool = new ObjectPool<object>(() => new object(), defaultCapacity: 8);
        var held = new object[8];
        // All eight are taken before any is returned, which forces eight separate items; taking
        // and returning one at a time would make a single item.
        for (int i = 0; i < held.Length; i++)
            held[i] = pool.Get();
        for (int i = 0; i < held.Length; i++)
            pool.Release(held[i]);

        long allocated = AllocationMeter.LeastPerBatch(() =>
        {
            for (int round = 0; round < 100; round++)
            {
                for (int i = 0; i < held.Length; i++)
                    held[i] = pool.Get();
                for (int i = 0; i < held.Length; i++)
                    pool.Release(held[i]);
            }
        });

        Assert.Equal(0, allocated);
        // Still eight after the measured rounds, so no Get had to call the factory.
        Assert.Equal(8, pool.CountAll);
    }

    [Fact]
    public void ConstructorRejectsAZeroMaxSize()
    {
        // Assert.Throws wants exactly this exception type; a derived one would fail.
        Assert.Throws<ArgumentException>(() => new ObjectPool<object>(() => new object(), maxSize: 0));
    }

    [Fact]
    public void PrewarmMakesItemsAheadThatLaterGetsReuse()
    {
        var r = new Recorder();
        ObjectPool<Item> pool = r.Pool(maxSize: 3);
        // Taken before prewarming and kept out, to show that items in use count towards the
        // prewarm target.
        Item out1 = pool.Get();

        // One is out already; the pool makes up to four in all but keeps no more than its max size.
        Assert.Equal(3, pool.Prewarm(4));
        Assert.Equal(4, pool.CountAll);
        Assert.Equal(3, pool.CountInactive);
        // Prewarmed items run the create and release callbacks but not get, so they end in the
        // same state as returned ones.
        Assert.Equal(new[] { "create 1", "get 1", "create 2", "release 2", "create 3", "release 3", "create 4", "release 4" }, r.Calls);
        // The target is a total, not an amount to add: four items exist already, so nothing is
        // made.
        Assert.Equal(0, pool.Prewarm(4));

        r.Calls.Clear();
        pool.Get();
        pool.Get();
        pool.Get();
        Assert.DoesNotContain(r.Calls, c => c.StartsWith("create", StringComparison.Ordinal));
        // The three gets emptied the store, so there is room to keep this item, and the second
        // release is then caught as a double one.
        pool.Release(out1);
        Assert.Throws<InvalidOperationException>(() => pool.Release(out1));
    }
}
