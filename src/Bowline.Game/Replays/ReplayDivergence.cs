namespace Bowline.Game.Replays;

/// <summary>Where a replay first stopped matching its recording: the frame of the first state hash that differs, and what differs there.</summary>
public sealed record ReplayDivergence(int Frame, string What, int DifferingEntries)
{
    public override string ToString() =>
        DifferingEntries > 1 ? $"frame {Frame}: {What} (and {DifferingEntries - 1} more)" : $"frame {Frame}: {What}";
}
