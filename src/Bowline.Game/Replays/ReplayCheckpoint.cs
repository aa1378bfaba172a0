namespace Bowline.Game.Replays;

/// <summary>A recorded state hash after <see cref="Frame"/> frames: the objects whose hash changed since the checkpoint before, and those gone since.</summary>
public sealed class ReplayCheckpoint
{
    public ReplayCheckpoint(int frame, (int Id, uint Hash)[] changed, int[] removed)
    {
        Frame = frame;
        Changed = changed;
        Removed = removed;
    }

    public int Frame { get; }

    public (int Id, uint Hash)[] Changed { get; }

    public int[] Removed { get; }
}
