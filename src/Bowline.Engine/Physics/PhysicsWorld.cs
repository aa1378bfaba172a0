/*
 * Tracks one world's registered colliders in a list and a broad-phase grid, answers ray and sphere
 * queries from them, and turns changes in touching pairs into callbacks. Moves and reshapes are
 * only queued; Sync files them again when a query or a step begins. Step gathers candidates around
 * each collider that has a body, tests them exactly, compares the result with the contact table
 * and delivers the buffered events last. Queries mark visited colliders with a rising stamp,
 * because one collider can lie in several grid cells.
 */
using System.Numerics;

namespace Bowline.Engine.Physics;

/// <summary>Colliders of one world, trigger and collision contacts, ray casts and overlaps.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    /// <summary>
    /// The registered colliders that have an active body. Only these start a pair search in Step,
    /// so two colliders without bodies never form a contact.
    /// </summary>
    private readonly List<Collider> _bodyColliders = new();
    private readonly BroadPhaseGrid _grid = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<Behaviour> _receivers = new();
    private readonly List<Transform> _moved = new();
    private readonly List<Collider> _reshaped = new();
    /// <summary>
    /// Maps a pair key to its slot in _contacts. AddContact and RemoveContactAt change both
    /// together, and a slot that moves must have its entry here rewritten.
    /// </summary>
    private readonly Dictionary<long, int> _contactIndex = new();
    private ContactPair[] _contacts = new ContactPair[16];
    private int _contactCount;
    private ContactEvent[] _events = new ContactEvent[16];
    private int _eventCount;
    private int _nextId = 1;
    /// <summary>
    /// Raised for every query and compared with Collider.QueryStamp, which marks a collider as seen
    /// without a set to fill or clear.
    /// </summary>
    private int _stamp;
    private int _pass;
    /// <summary>
    /// Set when bodies or parents change; the next Step then rebuilds _bodyColliders once, however
    /// many changes came before.
    /// </summary>
    private bool _bodiesDirty;
    /// <summary>
    /// True while callbacks run. A Step started from a callback returns at once, because it would
    /// overwrite the event buffer being delivered.
    /// </summary>
    private bool _delivering;

    internal PhysicsWorld(World world)
    {
        _world = world;
    }

    internal World World => _world;

    public LayerTable Layers { get; } = new();

    /// <summary>What <see cref="QueryTriggerInteraction.UseGlobal"/> means.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Number of colliders taking part now.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Number of pairs touching after the last contact pass.</summary>
    public int ContactCount => _contactCount;

    /// <summary>Enabled behaviours that take stay callbacks; with none, a pass gathers no stays at all.</summary>
    public int StayListeners { get; internal set; }

    /// <summary>The nearest hit along a ray against colliders on <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        float len = direction.Length();
        // The negated comparisons also reject NaN, which a plain "less than" test would let
        // through. An infinite maxDistance is accepted.
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance >= 0f) || !IsFinite(origin))
            return false;
        Vector3 dir = direction / len;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        bool hitTriggers = HitsTriggers(triggers);
        Sync();
        int stamp = ++_stamp;

        // The distance starts at the limit and shrinks with each hit, so later tests can reject
        // anything farther away.
        var best = new RayBest { Distance = maxDistance };
        // Large colliders are in no cell and must be tested separately. Taking them first can give
        // a near hit that ends the grid walk early.
        List<Collider> large = _grid.Large;
        for (int i = 0; i < large.Count; i++)
            TestRay(large[i], origin, dir, inv, layerMask, hitTriggers, stamp, ref best);
        if (_grid.HasCells)
            TraverseGrid(origin, dir, inv, layerMask, hitTriggers, stamp, ref best);

        if (best.Collider == null)
            return false;
        hit.Collider = best.Collider;
        hit.Distance = best.Distance;
        hit.Point = origin + dir * best.Distance;
        hit.Normal = best.Normal;
        return true;
    }

    /// <summary>Colliders touching a sphere, written into <paramref name="results"/> (never more than its length); allocates nothing.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // A radius of zero is allowed and asks which colliders contain or touch the point; a
        // negative or NaN radius finds nothing.
        if (results.Length == 0 || !(radius >= 0f) || !IsFinite(position))
            return 0;
        bool hitTriggers = HitsTriggers(triggers);
        Sync();
        int stamp = ++_stamp;
        int count = 0;
        var e = new Vector3(radius);
        var box = new Bounds(position - e, position + e);

        List<Collider> large = _grid.Large;
        for (int i = 0; i < large.Count && count < results.Length; i++)
            TestSphere(large[i], position, radius, box, layerMask, hitTriggers, stamp, results, ref count);

        var cells = new BroadPhaseCells(_grid, box);
        // An area covering too many cells is answered by scanning all registered colliders. Large
        // ones tested above carry this stamp already and are skipped.
        if (cells.IsTooLarge)
        {
            for (int i = 0; i < _colliders.Count && count < results.Length; i++)
                TestSphere(_colliders[i], position, radius, box, layerMask, hitTriggers, stamp, results, ref count);
            return count;
        }

        while (cells.MoveNext())
        {
            List<Collider> cell = cells.Current;
            for (int i = 0; i < cell.Count; i++)
            {
                TestSphere(cell[i], position, radius, box, layerMask, hitTriggers, stamp, results, ref count);
                // A full array ends the search, so further matches are dropped. What was kept
                // follows visiting order, not distance.
                if (count == results.Length)
                    return count;
            }
        }

        return count;
    }

    /// <summary>
    /// Calling it again for a registered collider does nothing. The order matters: world bounds
    /// must be computed before the grid takes the collider.
    /// </summary>
    internal void Register(Collider collider)
    {
        if (collider.IsRegistered)
            return;
        // The id is given once and kept when the collider is disabled and enabled again, so pair
        // keys stay valid. Ids start at 1 because 0 means none yet.
        if (collider.PhysicsId == 0)
            collider.PhysicsId = _nextId++;
        collider.RegistryIndex = _colliders.Count;
        _colliders.Add(collider);
        collider.EnsureWorldShape();
        _grid.Insert(collider);
        // A count rather than a flag, since several colliders can share one transform; Unregister
        // takes this one back.
        collider.CachedTransform.PhysicsWatchers++;
        LinkBody(collider);
    }

    internal void Unregister(Collider collider)
    {
        if (!collider.IsRegistered)
            return;
        // The last collider fills the gap, so removal needs no shifting: taking A out of A, B, C
        // leaves C, B with C at index 0. The index of -1 must be written after the move, because
        // the removed collider may itself be the last one.
        int index = collider.RegistryIndex;
        int last = _colliders.Count - 1;
        Collider moved = _colliders[last];
        _colliders[index] = moved;
        moved.RegistryIndex = index;
        _colliders.RemoveAt(last);
        collider.RegistryIndex = -1;
        collider.CachedTransform.PhysicsWatchers--;
        _grid.Remove(collider);
        if (collider.Body != null)
        {
            _bodyColliders.Remove(collider);
            collider.Body = null;
        }

        // Contacts it was part of end at the next pass, told to the other side only.
    }

    /// <summary>A body was enabled or disabled: which colliders belong to bodies is worked out again before the next pass.</summary>
    internal void BodiesChanged() => _bodiesDirty = true;

    /// <summary>
    /// Finds the contacts that began, lasted or ended since the last pass and reports them on
    /// both objects: a pair with a trigger as a trigger contact, two solids as a collision.
    /// </summary>
    internal void Step()
    {
        if (_delivering)
            return;
        // Must come before the check below, since filing a collider again can discover a new
        // parent and set _bodiesDirty.
        Sync();
        if (_bodiesDirty)
            RelinkBodies();

        // Contacts seen in this pass get its number; those still carrying an older one afterwards
        // have ended.
        int pass = ++_pass;
        _eventCount = 0;
        for (int i = 0; i < _bodyColliders.Count; i++)
        {
            Collider a = _bodyColliders[i];
            _candidates.Clear();
            Gather(a.CachedBounds, _candidates);
            for (int k = 0; k < _candidates.Count; k++)
            {
                Collider b = _candidates[k];
                // Parts of the same body never contact each other.
                if (b == a || (b.Body != null && b.Body == a.Body))
                    continue;
                if (!Intersection.Overlaps(a, b))
                    continue;
                bool collision = !a.IsTrigger && !b.IsTrigger;
                long key = PairKey(a, b);
                // Two colliders that both have bodies find each other twice in a pass. The second
                // time the key is known and the kind unchanged, so no second event is added.
                if (_contactIndex.TryGetValue(key, out int idx))
                {
                    ref ContactPair known = ref _contacts[idx];
                    known.Pass = pass;
                    if (known.IsCollision != collision)
                    {
                        // One side became (or stopped being) a trigger: the old kind of contact ends, the new one begins.
                        AddEvent(known.A, known.B, ContactPhase.Exit, known.IsCollision, toA: true, toB: true);
                        AddEvent(known.A, known.B, ContactPhase.Enter, collision, toA: true, toB: true);
                        known.IsCollision = collision;
                        known.BeganPass = pass;
                    }

                    continue;
                }

                AddContact(a, b, key, pass, collision);
                AddEvent(a, b, ContactPhase.Enter, collision, toA: true, toB: true);
            }
        }

        _candidates.Clear();
        // Runs backwards because RemoveContactAt fills the gap with the last contact, which this
        // loop has already visited.
        for (int i = _contactCount - 1; i >= 0; i--)
        {
            ContactPair c = _contacts[i];
            if (c.Pass == pass)
            {
                // Stays cost a walk over every contact, so they are only gathered when someone listens.
                if (StayListeners > 0 && c.BeganPass != pass)
                    AddEvent(c.A, c.B, ContactPhase.Stay, c.IsCollision, toA: true, toB: true);
                continue;
            }

            // A side that left play since the last pass is not told; only the one still registered
            // hears of the exit.
            AddEvent(c.A, c.B, ContactPhase.Exit, c.IsCollision, toA: c.A.IsRegistered, toB: c.B.IsRegistered);
            RemoveContactAt(i);
        }

        if (_eventCount > 0)
            DeliverEvents();
    }

    /// <summary>Solid colliders on <paramref name="layerMask"/> near <paramref name="area"/>, without those in <paramref name="self"/>'s hierarchy.</summary>
    internal void GatherSolids(Bounds area, int layerMask, Transform self, List<Collider> output)
    {
        Sync();
        output.Clear();
        Gather(area, output);
        // Packs the kept colliders to the front of the same list. The write index never passes the
        // read index, so nothing is overwritten before it is examined.
        int w = 0;
        for (int i = 0; i < output.Count; i++)
        {
            Collider c = output[i];
            if (c.IsTrigger || (layerMask & (1 << c.Layer)) == 0 || c.CachedTransform.IsChildOf(self))
                continue;
            output[w++] = c;
        }

        output.RemoveRange(w, output.Count - w);
    }

    // ---- Broad phase ----

    internal void TransformMoved(Transform t) => _moved.Add(t);

    /// <summary>
    /// Collider.ShapeChanged queues a collider only while ShapeQueued is false, so several changes
    /// between two syncs take one entry.
    /// </summary>
    internal void ColliderReshaped(Collider c) => _reshaped.Add(c);

    /// <summary>Re-files the colliders whose object moved or whose shape changed since the last query.</summary>
    private void Sync()
    {
        for (int i = 0; i < _moved.Count; i++)
        {
            Transform t = _moved[i];
            t.PhysicsMoved = false;
            IReadOnlyList<Component> comps = t.GameObject.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                // Colliders that are not registered can be skipped, because Register computes
                // their world shape when they come back.
                if (comps[k] is Collider c && c.IsRegistered)
                    Refile(c);
            }
        }

        _moved.Clear();
        for (int i = 0; i < _reshaped.Count; i++)
        {
            Collider c = _reshaped[i];
            // Cleared even for a collider that is no longer registered; otherwise its later shape
            // changes would never be queued again.
            c.ShapeQueued = false;
            if (c.IsRegistered)
                Refile(c);
        }

        _reshaped.Clear();
    }

    private void Refile(Collider c)
    {
        c.EnsureWorldShape();
        _grid.Update(c);
        // A new direct parent can mean another body. Relinking is left to the next Step, as
        // queries do not depend on bodies.
        if (c.CachedTransform.Parent != c.LastParent)
            _bodiesDirty = true;
    }

    /// <summary>Appends every collider whose bounds meet <paramref name="area"/>, each once.</summary>
    private void Gather(Bounds area, List<Collider> output)
    {
        int stamp = ++_stamp;
        List<Collider> large = _grid.Large;
        for (int i = 0; i < large.Count; i++)
        {
            if (large[i].CachedBounds.Intersects(area))
                output.Add(large[i]);
        }

        var cells = new BroadPhaseCells(_grid, area);
        if (cells.IsTooLarge)
        {
            for (int i = 0; i < _colliders.Count; i++)
            {
                Collider c = _colliders[i];
                // Takes only colliders filed in cells, since the large ones were added above and
                // would otherwise appear twice.
                if (c.BroadState == 1 && c.CachedBounds.Intersects(area))
                    output.Add(c);
            }

            return;
        }

        while (cells.MoveNext())
        {
            List<Collider> cell = cells.Current;
            for (int i = 0; i < cell.Count; i++)
            {
                Collider c = cell[i];
                if (c.QueryStamp == stamp)
                    continue;
                c.QueryStamp = stamp;
                if (c.CachedBounds.Intersects(area))
                    output.Add(c);
            }
        }
    }

    /// <summary>Walks the cells under the ray nearest first and stops once no unvisited cell can hold a nearer hit.</summary>
    private void TraverseGrid(Vector3 o, Vector3 d, Vector3 inv, int layerMask, bool hitTriggers, int stamp, ref RayBest best)
    {
        const float cs = BroadPhaseGrid.CellSize;
        // The range of distances still worth walking. It is cut to the occupied part of the grid
        // in X and Z; cells have no vertical limits, so Y plays no part.
        float t0 = 0f;
        float t1 = best.Distance;
        if (!ClipSlab(o.X, d.X, _grid.MinX * cs, (_grid.MaxX + 1) * cs, ref t0, ref t1) ||
            !ClipSlab(o.Z, d.Z, _grid.MinZ * cs, (_grid.MaxZ + 1) * cs, ref t0, ref t1))
            return;

        Vector3 p = o + d * t0;
        // Rounding at the grid's edge can put the entry point just outside the occupied range,
        // hence the clamp.
        int cx = Math.Clamp(BroadPhaseGrid.CellOf(p.X), _grid.MinX, _grid.MaxX);
        int cz = Math.Clamp(BroadPhaseGrid.CellOf(p.Z), _grid.MinZ, _grid.MaxZ);
        int stepX = d.X > 0f ? 1 : -1;
        int stepZ = d.Z > 0f ? 1 : -1;
        bool moveX = MathF.Abs(d.X) > 1e-9f;
        bool moveZ = MathF.Abs(d.Z) > 1e-9f;
        // Ray distance to the next X boundary, measured from the origin and not from the entry
        // point. In cell 2 that boundary is at 3 * cs when moving up and at 2 * cs when moving
        // down. A ray that does not move along X never reaches one.
        float nextX = moveX ? ((cx + (stepX > 0 ? 1 : 0)) * cs - o.X) / d.X : float.PositiveInfinity;
        float nextZ = moveZ ? ((cz + (stepZ > 0 ? 1 : 0)) * cs - o.Z) / d.Z : float.PositiveInfinity;
        // Distance along the ray between two X boundaries, so each step only needs an addition.
        float deltaX = moveX ? cs / MathF.Abs(d.X) : float.PositiveInfinity;
        float deltaZ = moveZ ? cs / MathF.Abs(d.Z) : float.PositiveInfinity;
        // A straight walk crosses at most the grid's width plus its depth in boundaries. The
        // bound, with a little to spare, ends the loop whatever rounding does.
        long guard = (long)(_grid.MaxX - _grid.MinX) + (_grid.MaxZ - _grid.MinZ) + 4;

        for (long n = 0; n <= guard; n++)
        {
            if (_grid.TryGetCell(cx, cz, out List<Collider> cell))
            {
                for (int i = 0; i < cell.Count; i++)
                    TestRay(cell[i], o, d, inv, layerMask, hitTriggers, stamp, ref best);
            }

            float exit = MathF.Min(nextX, nextZ);
            // A collider can stretch over several cells, so a hit found here may lie beyond this
            // cell, with a nearer one in a cell to come. Only a hit no farther than the cell's
            // exit is final.
            if (exit > t1 || (best.Collider != null && best.Distance <= exit))
                return;
            if (nextX < nextZ)
            {
                cx += stepX;
                nextX += deltaX;
            }
            else
            {
                cz += stepZ;
                nextZ += deltaZ;
            }

            if (cx < _grid.MinX || cx > _grid.MaxX || cz < _grid.MinZ || cz > _grid.MaxZ)
                return;
        }
    }

    /// <summary>
    /// Narrows t0..t1 to the part of the ray between two parallel planes, and returns false when
    /// nothing is left. For o = 0, d = 0.5 and planes at 2 and 4, the range 0..100 becomes 4..8. A
    /// parallel ray leaves the range alone and only has to start between the planes.
    /// </summary>
    private static bool ClipSlab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) <= 1e-9f)
            return o >= min && o <= max;
        float a = (min - o) / d;
        float b = (max - o) / d;
        if (a > b)
            (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    private static void TestRay(Collider c, Vector3 o, Vector3 d, Vector3 inv, int layerMask, bool hitTriggers, int stamp, ref RayBest best)
    {
        if (c.QueryStamp == stamp)
            return;
        // Stamped before the filters, so a collider rejected by layer or bounds is not examined
        // again in its other cells.
        c.QueryStamp = stamp;
        if ((layerMask & (1 << c.Layer)) == 0 || (c.IsTrigger && !hitTriggers))
            return;
        if (!RayMeetsBounds(c.CachedBounds, o, inv, best.Distance))
            return;
        // The first hit may lie exactly at the maximum distance. After that only a strictly nearer
        // one replaces it, so on a tie the collider tested first stays.
        if (c.RaycastUnit(o, d, best.Distance, out float dist, out Vector3 normal) && (best.Collider == null || dist < best.Distance))
        {
            best.Collider = c;
            best.Distance = dist;
            best.Normal = normal;
        }
    }

    /// <summary>Slab test against a collider's bounds: a cheap rejection before the exact test.</summary>
    private static bool RayMeetsBounds(Bounds b, Vector3 o, Vector3 inv, float maxDistance)
    {
        // A zero direction component makes inv infinite. With the origin between the two faces the
        // distances become minus and plus infinity and set no limit; outside them both have the
        // same sign, and the box is rejected.
        Vector3 t1 = (b.Min - o) * inv;
        Vector3 t2 = (b.Max - o) * inv;
        Vector3 lo = Vector3.Min(t1, t2);
        Vector3 hi = Vector3.Max(t1, t2);
        float enter = MathF.Max(lo.X, MathF.Max(lo.Y, lo.Z));
        float exit = MathF.Min(hi.X, MathF.Min(hi.Y, hi.Z));
        // NaN (a parallel ray on a slab's face) falls through to the exact test.
        return !(enter > exit) && !(exit < 0f) && !(enter > maxDistance);
    }

    /// <summary>
    /// Writes to results without checking for room, so callers must make sure count is below its
    /// length before each call.
    /// </summary>
    private static void TestSphere(Collider c, Vector3 center, float radius, Bounds box, int layerMask, bool hitTriggers, int stamp, Collider[] results, ref int count)
    {
        if (c.QueryStamp == stamp)
            return;
        c.QueryStamp = stamp;
        if ((layerMask & (1 << c.Layer)) == 0 || (c.IsTrigger && !hitTriggers) || !c.CachedBounds.Intersects(box))
            return;
        if (c.OverlapsSphere(center, radius))
            results[count++] = c;
    }

    /// <summary>
    /// An explicit Collide wins over the world's setting, UseGlobal follows QueriesHitTriggers, and
    /// any other value leaves triggers out.
    /// </summary>
    private bool HitsTriggers(QueryTriggerInteraction triggers) =>
        triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- Bodies and contacts ----

    private void LinkBody(Collider c)
    {
        // A body that is not active counts as none. The collider is appended without a search, so
        // it must not be listed already: Register links only new colliders, and RelinkBodies
        // empties the list first.
        Rigidbody? rb = c.GameObject.GetComponentInParent<Rigidbody>();
        c.Body = rb != null && rb.IsActiveAndEnabled ? rb : null;
        c.LastParent = c.CachedTransform.Parent;
        if (c.Body != null)
            _bodyColliders.Add(c);
    }

    private void RelinkBodies()
    {
        _bodiesDirty = false;
        _bodyColliders.Clear();
        for (int i = 0; i < _colliders.Count; i++)
            LinkBody(_colliders[i]);
    }

    /// <summary>
    /// The smaller id goes into the upper half, so both orders of a pair give one key: ids 3 and 7
    /// give 3 * 2^32 + 7 either way.
    /// </summary>
    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.PhysicsId, b.PhysicsId);
        int hi = Math.Max(a.PhysicsId, b.PhysicsId);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>
    /// The key must not be in the table yet. BeganPass equals Pass at first, which keeps a new
    /// contact from also reporting a stay in the pass that began it.
    /// </summary>
    private void AddContact(Collider a, Collider b, long key, int pass, bool collision)
    {
        if (_contactCount == _contacts.Length)
            Array.Resize(ref _contacts, _contacts.Length * 2);
        _contacts[_contactCount] = new ContactPair { A = a, B = b, Key = key, Pass = pass, BeganPass = pass, IsCollision = collision };
        _contactIndex[key] = _contactCount;
        _contactCount++;
    }

    /// <summary>
    /// Fills the gap with the last contact. Removing slot 1 of 4 moves slot 3 there and points its
    /// key at 1; without that, the next lookup would reach the wrong slot.
    /// </summary>
    private void RemoveContactAt(int i)
    {
        _contactIndex.Remove(_contacts[i].Key);
        int last = _contactCount - 1;
        if (i != last)
        {
            _contacts[i] = _contacts[last];
            _contactIndex[_contacts[i].Key] = i;
        }

        // Clears the spare slot so the array does not keep removed colliders alive.
        _contacts[last] = default;
        _contactCount = last;
    }

    /// <summary>
    /// Drops a contact without an event, for an enter that was never delivered. The next pass then
    /// finds nothing to end and sends no unmatched exit.
    /// </summary>
    private void ForgetContact(long key)
    {
        if (_contactIndex.TryGetValue(key, out int index))
            RemoveContactAt(index);
    }

    /// <summary>
    /// Events are only stored here, so no callback runs while Step is still walking its lists and
    /// the contact table.
    /// </summary>
    private void AddEvent(Collider a, Collider b, ContactPhase phase, bool collision, bool toA, bool toB)
    {
        if (_eventCount == _events.Length)
            Array.Resize(ref _events, _events.Length * 2);
        _events[_eventCount++] = new ContactEvent { A = a, B = b, Phase = phase, IsCollision = collision, ToA = toA, ToB = toB };
    }

    /// <summary>Exits first, then enters, then stays; callbacks may destroy or disable anything, so the events are a snapshot.</summary>
    private void DeliverEvents()
    {
        _delivering = true;
        try
        {
            // Goes through the whole buffer once per phase, relying on the enum values being
            // declared in delivery order.
            for (ContactPhase phase = ContactPhase.Exit; phase <= ContactPhase.Stay; phase++)
            {
                for (int i = 0; i < _eventCount; i++)
                {
                    ContactEvent e = _events[i];
                    if (e.Phase != phase)
                        continue;
                    // Exits are exempt, because a collider that has left play is a normal reason
                    // for one.
                    if (phase != ContactPhase.Exit && (!e.A.IsRegistered || !e.B.IsRegistered))
                    {
                        // An earlier callback took one side out of play: a new contact never began, and a
                        // lasting one ends at the next pass (told to the survivor then).
                        if (phase == ContactPhase.Enter)
                            ForgetContact(PairKey(e.A, e.B));
                        continue;
                    }

                    if (e.ToA)
                        DeliverToSide(e.A, e.B, phase, e.IsCollision);
                    if (phase == ContactPhase.Stay && (!e.A.IsRegistered || !e.B.IsRegistered))
                        continue; // the first side's stay ended the contact: the second is told at the exit
                    // An enter still goes to the second side when the first side's callback
                    // disabled one of them; the next pass sends the exit to whichever side is
                    // still registered.
                    if (e.ToB)
                        DeliverToSide(e.B, e.A, phase, e.IsCollision);
                }
            }
        }
        finally
        {
            // Runs even when a callback's exception escapes, so later steps are not blocked and
            // the buffer holds no old colliders.
            Array.Clear(_events, 0, _eventCount);
            _eventCount = 0;
            _delivering = false;
        }
    }

    /// <summary>Tells the collider's object, and its body's object when that is another one.</summary>
    private void DeliverToSide(Collider self, Collider other, ContactPhase phase, bool collision)
    {
        if (self.IsDestroyed)
            return;
        GameObject go = self.GameObject;
        // Read before the first delivery, because a callback that disables the collider makes
        // Unregister set Body to null, and the body's object would then not be told.
        Rigidbody? body = self.Body;
        DeliverToObject(go, self, other, phase, collision);
        // With the body on the collider's own object, its behaviours have just been told and must
        // not be told twice.
        if (body != null && !body.IsDestroyed && body.GameObject != go)
            DeliverToObject(body.GameObject, self, other, phase, collision);
    }

    private void DeliverToObject(GameObject go, Collider self, Collider other, ContactPhase phase, bool collision)
    {
        if (go.IsDestroyed)
            return;
        _receivers.Clear();
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b)
                _receivers.Add(b);
        }

        // Receivers are copied first: a callback may add or remove components.
        int count = _receivers.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour b = _receivers[i];
            // Checked just before each call, since an earlier receiver may have destroyed or
            // disabled this one. Colliders are behaviours too but take no contact callbacks.
            if (b.IsDestroyed || !b.EnabledCalled || b is Collider)
                continue;
            if (phase == ContactPhase.Stay && !b.ListensForStay)
                continue;
            Invoke(b, self, other, phase, collision);
        }

        _receivers.Clear();
    }

    /// <summary>
    /// Under Rethrow an exception leaves Step, and the events not yet delivered are dropped.
    /// Otherwise it is logged, and the next receiver still gets its call.
    /// </summary>
    private void Invoke(Behaviour b, Collider self, Collider other, ContactPhase phase, bool collision)
    {
        if (_world.ExceptionPolicy == CallbackExceptionPolicy.Rethrow)
        {
            Call(b, self, other, phase, collision);
            return;
        }

        try
        {
            Call(b, self, other, phase, collision);
        }
        catch (Exception e)
        {
            // The object's name is read only while the behaviour still exists, as the callback may
            // have destroyed it before throwing.
            string name = b.IsDestroyed ? "?" : b.GameObject.Name;
            _world.Logger.Error($"{b.GetType().Name}.{CallbackName(phase, collision)} on '{name}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    private static void Call(Behaviour b, Collider self, Collider other, ContactPhase phase, bool collision)
    {
        if (collision)
        {
            // The other collider comes first: Collision describes the contact as the receiver sees
            // it. Trigger callbacks below get just the other collider.
            var record = new Collision(other, self);
            switch (phase)
            {
                case ContactPhase.Enter: b.OnCollisionEnter(record); break;
                case ContactPhase.Stay: b.OnCollisionStay(record); break;
                default: b.OnCollisionExit(record); break;
            }

            return;
        }

        switch (phase)
        {
            case ContactPhase.Enter: b.OnTriggerEnter(other); break;
            case ContactPhase.Stay: b.OnTriggerStay(other); break;
            default: b.OnTriggerExit(other); break;
        }
    }

    /// <summary>
    /// Used only for the log message; its cases must match the calls made in Call, or errors would
    /// name the wrong callback.
    /// </summary>
    private static string CallbackName(ContactPhase phase, bool collision) => (phase, collision) switch
    {
        (ContactPhase.Enter, false) => "OnTriggerEnter",
        (ContactPhase.Stay, false) => "OnTriggerStay",
        (ContactPhase.Exit, false) => "OnTriggerExit",
        (ContactPhase.Enter, true) => "OnCollisionEnter",
        (ContactPhase.Stay, true) => "OnCollisionStay",
        _ => "OnCollisionExit",
    };
}
