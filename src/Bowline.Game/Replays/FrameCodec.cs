/*
 * Packs a frame's input into a few bytes by comparing it with the frame before, and unpacks it
 * again. Write works out both flags bytes first, then emits the fields they announce; Read starts
 * from a copy of the previous frame and overwrites just those fields. The two methods must keep
 * the same field order and the same flag tests, because nothing in the stream marks where a field
 * begins. Both sides also need the same previous frame, so records have to be read in the order
 * they were written.
 */
namespace Bowline.Game.Replays;

/// <summary>
/// A frame record holds only what changed since the frame before: one flags byte (which also
/// carries the held and focus bits), then the changed step time, pointer, keys and steer, and
/// after a second flags byte the rarer ones: screen, pad connection and name, stick, pad buttons.
/// A run at the fixed step with the pointer at rest costs one byte a frame.
/// </summary>
public static class FrameCodec
{
    public static void Write(ReplayBuffer buffer, in FrameInput frame, in FrameInput previous)
    {
        byte flags = 0;
        // Floats are compared by their bits, so a replay gets back the exact value: 0 and -0 count
        // as a change, and a NaN with the same bits does not, though == would say the reverse in
        // both cases.
        bool dt = Bits(frame.DeltaTime) != Bits(previous.DeltaTime);
        bool moved = Bits(frame.PointerX) != Bits(previous.PointerX) || Bits(frame.PointerY) != Bits(previous.PointerY);
        bool keys = frame.Keys != previous.Keys;
        bool steer = Bits(frame.Steer) != Bits(previous.Steer);
        byte more = 0;
        if (frame.Width != previous.Width || frame.Height != previous.Height || Bits(frame.Dpi) != Bits(previous.Dpi))
            more |= ReplayFormat.ScreenChanged;
        if (frame.PadConnected != previous.PadConnected || !string.Equals(frame.PadName, previous.PadName, StringComparison.Ordinal))
            more |= ReplayFormat.PadConnectionChanged;
        if (Bits(frame.PadStickX) != Bits(previous.PadStickX) || Bits(frame.PadStickY) != Bits(previous.PadStickY))
            more |= ReplayFormat.PadStickMoved;
        if (frame.PadButtons != previous.PadButtons)
            more |= ReplayFormat.PadButtonsChanged;
        if (dt)
            flags |= ReplayFormat.DeltaTimeChanged;
        if (moved)
            flags |= ReplayFormat.PointerMoved;
        // This bit and the focus bit carry the state itself, not a change, so they are set again
        // in each frame and need no data after the flags.
        if (frame.PointerHeld)
            flags |= ReplayFormat.PointerHeld;
        if (keys)
            flags |= ReplayFormat.KeysChanged;
        if (steer)
            flags |= ReplayFormat.SteerChanged;
        if (more != 0)
            flags |= ReplayFormat.MoreChanged;
        if (frame.HasFocus)
            flags |= ReplayFormat.Focused;

        buffer.WriteByte(flags);
        if (dt)
            buffer.WriteFloatDelta(frame.DeltaTime, previous.DeltaTime);
        if (moved)
        {
            buffer.WriteFloatDelta(frame.PointerX, previous.PointerX);
            buffer.WriteFloatDelta(frame.PointerY, previous.PointerY);
        }

        // The whole key mask is written, not the keys that changed; the cast to uint keeps its
        // bits, and Read casts them back.
        if (keys)
            buffer.WriteVarint((uint)frame.Keys);
        if (steer)
            buffer.WriteFloatDelta(frame.Steer, previous.Steer);
        // The second byte exists only when MoreChanged is set in the first, so a frame without
        // rare changes ends here.
        if (more == 0)
            return;
        buffer.WriteByte(more);
        if ((more & ReplayFormat.ScreenChanged) != 0)
        {
            buffer.WriteVarint((uint)frame.Width);
            buffer.WriteVarint((uint)frame.Height);
            // The raw bits of the float, not a delta as for the pointer; Read turns them back with
            // Int32BitsToSingle.
            buffer.WriteUInt32((uint)Bits(frame.Dpi));
        }

        if ((more & ReplayFormat.PadConnectionChanged) != 0)
        {
            buffer.WriteByte(frame.PadConnected ? (byte)1 : (byte)0);
            // A null name is stored as length 0 and comes back as an empty string. The length
            // counts UTF-8 bytes, not characters.
            byte[] name = System.Text.Encoding.UTF8.GetBytes(frame.PadName ?? string.Empty);
            buffer.WriteVarint((uint)name.Length);
            buffer.Write(name);
        }

        if ((more & ReplayFormat.PadStickMoved) != 0)
        {
            buffer.WriteFloatDelta(frame.PadStickX, previous.PadStickX);
            buffer.WriteFloatDelta(frame.PadStickY, previous.PadStickY);
        }

        if ((more & ReplayFormat.PadButtonsChanged) != 0)
            buffer.WriteVarint((uint)frame.PadButtons);
    }

    /// <summary>Reads the frame whose flags byte was just read.</summary>
    public static FrameInput Read(ref ReplayCursor cursor, byte flags, in FrameInput previous)
    {
        // Fields without a flag keep the previous frame's value through this copy; held and focus
        // are replaced below in any case.
        FrameInput f = previous;
        f.PointerHeld = (flags & ReplayFormat.PointerHeld) != 0;
        f.HasFocus = (flags & ReplayFormat.Focused) != 0;
        if ((flags & ReplayFormat.DeltaTimeChanged) != 0)
            f.DeltaTime = cursor.ReadFloatDelta(previous.DeltaTime);
        if ((flags & ReplayFormat.PointerMoved) != 0)
        {
            f.PointerX = cursor.ReadFloatDelta(previous.PointerX);
            f.PointerY = cursor.ReadFloatDelta(previous.PointerY);
        }

        if ((flags & ReplayFormat.KeysChanged) != 0)
            f.Keys = (int)cursor.ReadVarint();
        if ((flags & ReplayFormat.SteerChanged) != 0)
            f.Steer = cursor.ReadFloatDelta(previous.Steer);
        // Without this flag the next byte belongs to the following record, so it must not be
        // consumed here.
        if ((flags & ReplayFormat.MoreChanged) == 0)
            return f;
        byte more = cursor.ReadByte();
        if ((more & ReplayFormat.ScreenChanged) != 0)
        {
            f.Width = cursor.ReadInt();
            f.Height = cursor.ReadInt();
            f.Dpi = BitConverter.Int32BitsToSingle((int)cursor.ReadUInt32());
        }

        if ((more & ReplayFormat.PadConnectionChanged) != 0)
        {
            f.PadConnected = cursor.ReadByte() != 0;
            f.PadName = System.Text.Encoding.UTF8.GetString(cursor.ReadBytes(cursor.ReadInt(4096)));
        }

        if ((more & ReplayFormat.PadStickMoved) != 0)
        {
            f.PadStickX = cursor.ReadFloatDelta(previous.PadStickX);
            f.PadStickY = cursor.ReadFloatDelta(previous.PadStickY);
        }

        if ((more & ReplayFormat.PadButtonsChanged) != 0)
            f.PadButtons = (int)cursor.ReadVarint();
        return f;
    }

    /// <summary>
    /// Reinterprets the float's 32 bits as an integer without rounding: 1.0 becomes 0x3F800000.
    /// </summary>
    private static int Bits(float value) => BitConverter.SingleToInt32Bits(value);
}
