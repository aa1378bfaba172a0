using System.Globalization;
using Bowline.Game.Composition;
using Bowline.Game.Editing;

// Test host for the editor's atomic-save test, never shipped. It opens LEVEL of CONTENT_DIR in the
// editor's model, moves the first object 1 m on, autosaves, then saves through the editor's own
// save path with a stream that stops inside the write once PAUSE_BYTES of the temporary file are
// on disk, prints "paused" and waits for the test to kill it.
if (args.Length != 3 || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int pauseBytes))
{
    Console.Error.WriteLine("usage: Bowline.SaveKillHost CONTENT_DIR LEVEL PAUSE_BYTES");
    return 2;
}

var editor = LevelEditor.Open(args[0], args[1], GameComposition.CreateRegistry());
double at = double.Parse(editor.Document.Get(LevelEdits.ObjectPath(0) + ".distance").Value, CultureInfo.InvariantCulture) + 1;
if (!editor.Execute(LevelEdits.SetValue(LevelEdits.ObjectPath(0), "distance", at.ToString(CultureInfo.InvariantCulture))) || !editor.Autosave())
{
    Console.Error.WriteLine("the edit or the autosave did not happen: " + editor.LastError);
    return 1;
}

Console.WriteLine("autosaved");
editor.Save(file => new PausingStream(file, pauseBytes));
Console.Error.WriteLine("the save finished: it should have paused");
return 1;

/// <summary>Passes the first bytes to the file, flushes them to the system, then stops the writing thread for good.</summary>
internal sealed class PausingStream(Stream file, int pauseBytes) : Stream
{
    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => file.Length;

    public override long Position { get => file.Position; set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count)
    {
        file.Write(buffer, offset, Math.Min(count, pauseBytes));
        file.Flush();
        Console.WriteLine("paused");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    }

    public override void Flush() => file.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
