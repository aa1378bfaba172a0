/*
 * Writes a short scripted session to a temporary replay file and checks what the reader makes of
 * it, whole, cut short or altered. WriteScript feeds each script row into a world's input,
 * captures the frame, hands the same state to the writer and returns the captured frames as the
 * expected result. The tests then load the file, or parse its bytes after cutting or editing them.
 * Finishing the writer is optional, because the cut test needs a file without an ending.
 */
using System.Numerics;
using Bowline.Engine;
using Bowline.Engine.Input;
using Bowline.Engine.Services;
using Bowline.Game.Replays;

namespace Bowline.Game.Tests.Replays;

/// <summary>The replay file: what goes in comes out to the bit, and a file cut anywhere still reads up to the cut.</summary>
public sealed class ReplayFileTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "bowline-replayfile-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Deleting a file that does not exist does nothing, so tests that write no replay can share
    /// this clean-up.
    /// </summary>
    public void Dispose() => File.Delete(_file);

    // Each row changes something: step, pointer (far, near, negative), held, keys, steer, screen, focus.
    private static readonly (float Dt, float X, float Y, bool Held, Key[] Keys, float Steer, int W, int H, float Dpi, bool Focus)[] Script =
    {
        (1f / 60f, 0f, 0f, false, [], 0f, 1280, 720, 96f, true),
        (1f / 60f, 0f, 0f, false, [], 0f, 1280, 720, 96f, true),
        (0.0171234f, 640.5f, 300.25f, true, [Key.Left], -1f, 1280, 720, 96f, true),
        (0.0169f, 641.5f, 299.75f, true, [Key.Left, Key.Space], -1f, 1280, 720, 96f, true),
        (0.1f, -3.5e-3f, 1e9f, false, [], 0.37f, 1280, 720, 96f, true),
        (0.1f, -3.5e-3f, 1e9f, false, [Key.F11, Key.Escape], 0.37f, 1600, 900, 144.5f, false),
        (1e-6f, 12f, 13f, true, [], float.NaN, 320, 240, 0f, true),
    };

    [Fact]
    public void EveryRecordedFrameReadsBackExactlyWithItsCheckpointsAndSummary()
    {
        FrameInput[] written = WriteScript(finish: true);
        ReplayFile file = ReplayFile.Load(_file);
        // Compared with the frames captured from the world, not with the script rows, so whatever
        // the input model made of a value is what must come back.
        Assert.Equal(written, file.Frames);
        Assert.True(file.IsComplete);
        Assert.Equal("{\"done\":true}", file.Summary);
        // One checkpoint per two steps: seven rows give them after steps 2, 4 and 6, and 7 / 2
        // rounds down to 3.
        Assert.Equal(Script.Length / 2, file.Checkpoints.Count);
        Assert.Equal(7, file.Header.Seed);
        Assert.Equal(42, file.Header.Settings.Single(s => s.Key == "money").IntValue);
        Assert.Equal(0.25f, file.Header.Settings.Single(s => s.Key == "volume").FloatValue);
    }

    [Fact]
    public void AFileCutAtAnyByteReadsEveryWholeFrameBeforeTheCut()
    {
        FrameInput[] written = WriteScript(finish: false);
        byte[] bytes = File.ReadAllBytes(_file);
        int headerEnd = bytes.Length;
        // Shortens the file until parsing fails, which leaves the longest prefix the reader
        // rejects; one byte more is the first readable cut, where the loop below starts.
        while (headerEnd > 0 && TryParse(bytes[..headerEnd]) != null)
            headerEnd--;
        int previous = 0;
        for (int cut = headerEnd + 1; cut <= bytes.Length; cut++)
        {
            ReplayFile file = ReplayFile.Parse(bytes[..cut]);
            Assert.False(file.IsComplete);
            Assert.Equal(written[..file.Frames.Length], file.Frames);
            // One more byte may complete at most one frame and must not lose any. Since the count
            // starts from 0, a jump past several frames fails here too.
            Assert.InRange(file.Frames.Length, previous, previous + 1);
            previous = file.Frames.Length;
        }

        Assert.Equal(written.Length, previous);
    }

    [Theory]
    [InlineData("NOTAREPL", "not a Bowline replay")]
    [InlineData("BOWLREPL\u0009", "replay format 9, this game reads format 1")]
    [InlineData("BOWLREPL\u0001\u0005{\"a\"", "ends inside its header")]
    public void ABadFileSaysWhatIsWrong(string start, string reason)
    {
        // Latin1 turns each character into one byte, so the escaped control characters in the rows
        // arrive as single raw bytes.
        var e = Assert.Throws<InvalidDataException>(() => ReplayFile.Parse(System.Text.Encoding.Latin1.GetBytes(start)));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void ChangedStoredValuesAreCaughtByTheirHash()
    {
        WriteScript(finish: true);
        byte[] bytes = File.ReadAllBytes(_file);
        // Latin1 maps each byte to a character and back without loss, so the binary parts survive
        // the edit. 42 and 43 are equally long, which leaves the layout intact and only the hash
        // to disagree.
        string text = System.Text.Encoding.Latin1.GetString(bytes).Replace("\"intValue\":42", "\"intValue\":43", StringComparison.Ordinal);
        var e = Assert.Throws<InvalidDataException>(() => ReplayFile.Parse(System.Text.Encoding.Latin1.GetBytes(text)));
        Assert.Contains("stored values do not match their hash", e.Message);
    }

    /// <summary>
    /// Turns only InvalidDataException into null; any other exception from the parser goes through
    /// and fails the test.
    /// </summary>
    private static ReplayFile? TryParse(byte[] bytes)
    {
        try
        {
            return ReplayFile.Parse(bytes);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    private FrameInput[] WriteScript(bool finish)
    {
        var store = new InMemorySettingsStore();
        store.SetInt("money", 42);
        store.SetFloat("volume", 0.25f);
        List<ReplaySetting> settings = ReplaySetting.From(store.Snapshot());
        // The hash is taken from the same list that goes into the header, so an unedited file
        // passes the reader's check.
        var header = new ReplayHeader { Seed = 7, GameVersion = "test", Settings = settings, SettingsHash = ReplaySetting.HashOf(settings), CheckpointInterval = 2 };
        using var world = new World(7);
        var objects = new GameObject("Mover", world);
        var frames = new List<FrameInput>();
        // The block closes the writer before the callers open the file for reading.
        using (ReplayWriter writer = ReplayWriter.Create(_file, header))
        {
            for (int i = 0; i < Script.Length; i++)
            {
                var row = Script[i];
                world.Input.SetPointer(new Vector2(row.X, row.Y), row.Held);
                // Writes each key from 1 up, held or not, so that keys of an earlier row are
                // released when a later one leaves them out.
                for (int k = 1; k < (int)Key.Count; k++)
                    world.Input.SetKey((Key)k, Array.IndexOf(row.Keys, (Key)k) >= 0);
                // A pad arrives half way, with a name that is not ASCII; its stick and a button move.
                world.Input.SetPad(i >= 4, "Pad \u00fc", new Vector2(0.5f * i, -0.25f));
                world.Input.SetPadButton(PadButton.South, i % 2 == 0);
                world.Input.SteerAxis = row.Steer;
                world.Input.HasFocus = row.Focus;
                world.Screen.Width = row.W;
                world.Screen.Height = row.H;
                world.Screen.Dpi = row.Dpi;
                // Captured after the last input change and with the same step time the writer
                // gets, so both see the same frame.
                frames.Add(FrameInput.Capture(world, row.Dt));
                writer.InputReady(world, row.Dt);
                objects.Transform.Position = new Vector3(i, 0, 0);
                // The step count is one-based: row 0 reports 1 after its move is applied.
                writer.Stepped(world, i + 1);
                writer.Flush();
            }

            if (finish)
                writer.Finish("{\"done\":true}");
        }

        return frames.ToArray();
    }
}
