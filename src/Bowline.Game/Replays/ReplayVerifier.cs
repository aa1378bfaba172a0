/*
 * Folds the recorded checkpoints into one running table of hashes and checks the live world
 * against it. Each Stepped call applies the checkpoints due up to its frame, and Compare then
 * hashes the world and looks for differences in both directions. A clean comparison raises
 * CheckpointsMatched; the first failed one sets FirstDivergence, after which no more are made.
 * Checkpoints must be in ascending frame order, since _next only moves forward.
 */
using Bowline.Engine;
using Bowline.Game.Composition;

namespace Bowline.Game.Replays;

/// <summary>
/// Compares the replayed run with the state hashes recorded with it, at the frames they were
/// taken, and keeps the first place where they part.
/// </summary>
public sealed class ReplayVerifier : IFrameTap
{
    private readonly List<ReplayCheckpoint> _checkpoints;
    /// <summary>
    /// Hash by id as of the last checkpoint applied. Checkpoints hold only changes, so skipping one
    /// would leave stale entries here.
    /// </summary>
    private readonly Dictionary<int, uint> _recorded = new();
    private readonly GameStateHasher _hasher = new();
    private int _next;

    public ReplayVerifier(List<ReplayCheckpoint> checkpoints)
    {
        _checkpoints = checkpoints;
    }

    public int CheckpointsMatched { get; private set; }

    public int CheckpointsTotal => _checkpoints.Count;

    public ReplayDivergence? FirstDivergence { get; private set; }

    public void InputReady(World world, float deltaTime)
    {
    }

    public void Stepped(World world, int frame)
    {
        while (_next < _checkpoints.Count && _checkpoints[_next].Frame <= frame)
        {
            ReplayCheckpoint c = _checkpoints[_next++];
            foreach ((int id, uint hash) in c.Changed)
                _recorded[id] = hash;
            foreach (int id in c.Removed)
                _recorded.Remove(id);
            // A checkpoint from an earlier frame still updates the table, but the world has moved
            // past it, so it is not compared.
            if (c.Frame == frame && FirstDivergence == null)
                Compare(world, frame);
        }
    }

    private void Compare(World world, int frame)
    {
        _hasher.Compute(world);
        int first = int.MaxValue;
        int count = 0;
        string? what = null;
        foreach (KeyValuePair<int, uint> live in _hasher.Hashes)
        {
            bool known = _recorded.TryGetValue(live.Key, out uint recorded);
            if (known && recorded == live.Value)
                continue;
            count++;
            // The lowest id is named whatever order the dictionary yields, and RunEntryId gives
            // way to any other. If 12, 7 and RunEntryId differ, 7 is named and count is 3.
            if (Earlier(live.Key, first))
            {
                first = live.Key;
                what = Describe(world, live.Key) + (known ? " differs" : " exists only in this replay");
            }
        }

        // The pass above sees only live ids; this one finds recorded ids the world no longer has.
        foreach (KeyValuePair<int, uint> rec in _recorded)
        {
            if (_hasher.Hashes.ContainsKey(rec.Key))
                continue;
            count++;
            if (Earlier(rec.Key, first))
            {
                first = rec.Key;
                what = $"object #{rec.Key} of the recording is missing";
            }
        }

        if (count == 0)
            CheckpointsMatched++;
        else
            FirstDivergence = new ReplayDivergence(frame, what!, count);
    }

    // A scene object says more than the run's counters, which only follow from what the objects did.
    private static bool Earlier(int id, int current) =>
        current == int.MaxValue || (current == GameStateHasher.RunEntryId ? id != GameStateHasher.RunEntryId : id != GameStateHasher.RunEntryId && id < current);

    private static string Describe(World world, int id)
    {
        if (id == GameStateHasher.RunEntryId)
            return "the run's clock and counters";
        IReadOnlyList<GameObject> objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].Id == id)
                return GameStateHasher.Describe(objects[i]);
        }

        return $"object #{id}";
    }
}
