using System.Globalization;
using System.Text;
using Bowline.Engine;
using Bowline.Game.Combat;
using Bowline.Game.Presentation;

namespace Bowline.Desktop.Session;

/// <summary>
/// One JSON line per completed level for long runs: the managed heap after a full, compacting
/// collection, the world's object, collider, tween and timer counts, and the fill of every pool
/// against its cap. A leak shows as a line that keeps rising from level to level.
/// </summary>
public sealed class SoakReport : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly List<ProjectileThrower> _throwers = new();
    private readonly List<FadingNotificationCreator> _notifications = new();
    private readonly List<CurrencyHudWidget> _huds = new();

    private readonly string _path;

    public SoakReport(string path)
    {
        _path = path;
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    /// <summary>Why the report stopped being written, or null while it is; the session ends on it.</summary>
    public string? Failure { get; private set; }

    /// <summary>Collects fully and writes the line for level <paramref name="level"/>.</summary>
    public void Sample(World world, int level, int frame)
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        long heap = GC.GetTotalMemory(false);

        _throwers.Clear();
        world.FindComponents(_throwers, includeInactive: true);
        int arrowsMax = 0, arrowsTotal = 0, overCap = 0, cap = 0;
        foreach (ProjectileThrower t in _throwers)
        {
            int n = t.PooledArrowCount;
            arrowsTotal += n;
            arrowsMax = Math.Max(arrowsMax, n);
            cap = Math.Max(cap, t.maxCapacity);
            if (n > Math.Max(1, t.maxCapacity))
                overCap++;
        }

        _notifications.Clear();
        world.FindComponents(_notifications, includeInactive: true);
        int notifications = 0;
        foreach (FadingNotificationCreator c in _notifications)
            notifications += c.Pool.Count;

        _huds.Clear();
        world.FindComponents(_huds, includeInactive: true);
        int hudParticles = 0;
        foreach (CurrencyHudWidget h in _huds)
            hudParticles += h.Particles.Count;

        if (Failure != null)
            return;
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{{\"level\":{level},\"frame\":{frame},\"heapBytesAfterGc\":{heap},\"objects\":{world.Objects.Count}," +
            $"\"colliders\":{world.Physics.ColliderCount},\"tweens\":{world.Tweens.ActiveCount},\"tweenCapacity\":{world.Tweens.TweenerCapacity}," +
            $"\"timers\":{world.Timers.Count},\"arrowPools\":{_throwers.Count},\"arrowsPooledMax\":{arrowsMax}," +
            $"\"arrowsPooledTotal\":{arrowsTotal},\"arrowPoolCap\":{cap},\"arrowPoolsOverCap\":{overCap}," +
            $"\"notificationItems\":{notifications},\"hudParticles\":{hudParticles},\"logLinesKept\":{world.Logger.Entries.Count}," +
            $"\"commonestObjects\":\"{CommonestNames(world, 4)}\"}}");
        try
        {
            _writer.WriteLine(line);
        }
        catch (IOException e)
        {
            Failure = $"--soak-report: cannot write {_path}: {e.Message}";
        }

        _throwers.Clear();
        _notifications.Clear();
        _huds.Clear();
    }

    /// <summary>The most frequent object names with their counts, to tell what a rising object count is made of.</summary>
    private static string CommonestNames(World world, int count)
    {
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (GameObject go in world.Objects)
        {
            if (!go.IsDestroyed)
                byName[go.Name] = byName.GetValueOrDefault(go.Name) + 1;
        }

        var sorted = new List<KeyValuePair<string, int>>(byName);
        sorted.Sort(static (a, b) => b.Value.CompareTo(a.Value));
        var sb = new StringBuilder();
        for (int i = 0; i < sorted.Count && i < count; i++)
        {
            if (i > 0)
                sb.Append(", ");
            sb.Append(sorted[i].Key.Replace('"', '\'')).Append(' ').Append(sorted[i].Value);
        }

        return sb.ToString();
    }

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException e)
        {
            Failure ??= $"--soak-report: cannot write {_path}: {e.Message}";
        }
    }
}
