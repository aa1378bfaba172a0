using System.Numerics;
using Bowline.Engine;
using Bowline.Game.GameFlow;

namespace Bowline.Game.Replays;

/// <summary>
/// Hashes the gameplay state of a world, one number per scene object (its name, active flags,
/// layer, parent and pose within it) and one for the run as a whole (game time and the run's counters).
/// Two runs that agree on every number agree on what a player could see of the game.
/// </summary>
public sealed class GameStateHasher
{
    /// <summary>The id of the entry for the run itself; scene objects count from 1.</summary>
    public const int RunEntryId = 0;

    private const uint FnvOffset = 2166136261;
    private const uint FnvPrime = 16777619;

    /// <summary>Each object's hash by id, as of the last <see cref="Compute"/>.</summary>
    public Dictionary<int, uint> Hashes { get; } = new();

    public void Compute(World world)
    {
        Hashes.Clear();
        Hashes[RunEntryId] = HashRun(world);
        IReadOnlyList<GameObject> objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject go = objects[i];
            if (!go.IsDestroyed)
                Hashes[go.Id] = HashObject(go);
        }
    }

    public static uint HashObject(GameObject go)
    {
        uint h = FnvOffset;
        string name = go.Name;
        for (int i = 0; i < name.Length; i++)
            h = Mix(h, name[i]);
        h = Mix(h, (go.ActiveSelf ? 1u : 0u) | (go.ActiveInHierarchy ? 2u : 0u) | ((uint)go.Layer << 2));
        // The pose within the parent: a child carried along by its parent is unchanged, so a
        // checkpoint lists only what moved by itself (the parent's id is in the hash).
        Transform? parent = go.Transform.Parent;
        h = Mix(h, (uint)(parent?.GameObject.Id ?? 0));
        Vector3 p = go.Transform.LocalPosition;
        Quaternion r = go.Transform.LocalRotation;
        Vector3 s = go.Transform.LocalScale;
        h = Mix(h, p.X);
        h = Mix(h, p.Y);
        h = Mix(h, p.Z);
        h = Mix(h, r.X);
        h = Mix(h, r.Y);
        h = Mix(h, r.Z);
        h = Mix(h, r.W);
        h = Mix(h, s.X);
        h = Mix(h, s.Y);
        h = Mix(h, s.Z);
        return h;
    }

    /// <summary>A readable name for an object in a divergence report: its path from the root, and its id.</summary>
    public static string Describe(GameObject go)
    {
        string path = go.Name;
        Transform? parent = go.Transform.Parent;
        for (int depth = 0; parent != null && depth < 4; depth++, parent = parent.Parent)
            path = parent.GameObject.Name + "/" + path;
        if (parent != null)
            path = ".../" + path;
        return $"'{path}' (object #{go.Id})";
    }

    private static uint HashRun(World world)
    {
        uint h = FnvOffset;
        long time = BitConverter.DoubleToInt64Bits(world.Time.Time);
        h = Mix(h, (uint)time);
        h = Mix(h, (uint)(time >> 32));
        RunStatistics s = RunStatistics.Of(world);
        h = Mix(h, (uint)s.LevelsCompleted);
        h = Mix(h, (uint)s.MoneyEarned);
        h = Mix(h, (uint)(s.MoneyEarned >> 32));
        h = Mix(h, (uint)s.UpgradesBought);
        h = Mix(h, (uint)s.GatesPassed);
        h = Mix(h, (uint)s.PerksCollected);
        h = Mix(h, (uint)s.EnemiesKilled);
        h = Mix(h, (uint)s.BlocksBroken);
        h = Mix(h, (uint)s.BowsCreated);
        h = Mix(h, (uint)s.SquadSizeMax);
        h = Mix(h, (uint)s.States.Count);
        return h;
    }

    private static uint Mix(uint h, float value) => Mix(h, (uint)BitConverter.SingleToInt32Bits(value));

    private static uint Mix(uint h, uint value)
    {
        for (int i = 0; i < 4; i++)
        {
            h = (h ^ (value & 0xFF)) * FnvPrime;
            value >>= 8;
        }

        return h;
    }
}
