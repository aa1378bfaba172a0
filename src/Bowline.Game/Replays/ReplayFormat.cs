namespace Bowline.Game.Replays;

/// <summary>
/// The replay file's fixed parts: the magic, the format version, the record tags and the bits of
/// a frame record. docs/replays.md describes the layout.
/// </summary>
public static class ReplayFormat
{
    /// <summary>The first eight bytes of every replay file.</summary>
    public static ReadOnlySpan<byte> Magic => "BOWLREPL"u8;

    /// <summary>Raised whenever the layout changes; a reader refuses versions it does not know.</summary>
    public const int Version = 1;

    /// <summary>Frames between two state hashes (one second at the fixed step).</summary>
    public const int DefaultCheckpointInterval = 60;

    /// <summary>The largest header a reader accepts (the content list and the stored values are small).</summary>
    public const int MaxHeaderBytes = 1 << 20;

    // A frame record's first byte holds these flags; values from 0x80 up are other records.
    public const byte DeltaTimeChanged = 1 << 0;
    public const byte PointerMoved = 1 << 1;
    public const byte PointerHeld = 1 << 2;
    public const byte KeysChanged = 1 << 3;
    public const byte SteerChanged = 1 << 4;
    /// <summary>Rarer changes follow, named by a second flags byte.</summary>
    public const byte MoreChanged = 1 << 5;
    public const byte Focused = 1 << 6;

    // The second flags byte.
    public const byte ScreenChanged = 1 << 0;
    public const byte PadConnectionChanged = 1 << 1;
    public const byte PadStickMoved = 1 << 2;
    public const byte PadButtonsChanged = 1 << 3;

    public const byte CheckpointTag = 0xFF;
    public const byte EndTag = 0xFE;
}
