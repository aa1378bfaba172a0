/*
 * Checks the latch between the window's button reports and the game's once-per-frame sampling.
 * Record takes each press or release as it is reported, and Next gives the held state for one
 * sample, handing out at most one change per call so that a click shorter than a frame is still
 * seen. The last test looks up, in the bundled library, the symbols the button callback depends
 * on.
 */
using Bowline.Desktop.Input;
using Bowline.Engine.Input;

namespace Bowline.Desktop.Tests.Input;

public sealed class PointerButtonLatchTests
{
    /// <summary>
    /// Each entry is what the window reported between two samples ("d" a press, "u" a release,
    /// "" nothing); the result is the held state each sample gives the game, as 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "du", "", "" }, "100")]
    [InlineData(new[] { "d", "", "u", "" }, "1100")]
    [InlineData(new[] { "dudu", "", "", "" }, "1010")]
    [InlineData(new[] { "d", "ud", "", "u" }, "1010")]
    [InlineData(new[] { "d", "udu", "", "" }, "1010")]
    [InlineData(new[] { "uu", "dd", "" }, "011")]
    public void EveryPressAndReleaseShowsForAFrame(string[] reports, string expected)
    {
        // In "dudu" four changes arrive before the first sample and come out one per sample as
        // 1010. In "uu", "dd" the repeated reports change nothing, so the result is 0 and then a
        // steady 1.
        var latch = new PointerButtonLatch();
        var held = new System.Text.StringBuilder();
        foreach (string report in reports)
        {
            foreach (char c in report)
                latch.Record(c == 'd');
            held.Append(latch.Next() ? '1' : '0');
        }

        Assert.Equal(expected, held.ToString());
    }

    [Fact]
    public void AClickWithinOneFrameClicksAButton()
    {
        var latch = new PointerButtonLatch();
        var input = new InputState();
        latch.Record(true);
        latch.Record(false);

        // One sample per frame: the first gives the press edge, the second the release edge, and
        // the third shows that neither lingers.
        input.SetPointer(default, latch.Next());
        Assert.True(input.PointerDown);
        input.SetPointer(default, latch.Next());
        Assert.True(input.PointerUp);
        input.SetPointer(default, latch.Next());
        Assert.False(input.PointerDown || input.PointerUp || input.PointerHeld);
    }

    [Fact]
    public void ALongBurstEndsInTheButtonsLastState()
    {
        var latch = new PointerButtonLatch();
        // 41 changes are recorded without a sample. Handed out one by one, the twelfth would be a
        // release, so a true after 12 samples shows that the backlog is cut short and still ends
        // in the last state.
        for (int i = 0; i < 20; i++)
        {
            latch.Record(true);
            latch.Record(false);
        }

        latch.Record(true);
        bool last = false;
        for (int i = 0; i < 12; i++)
            last = latch.Next();
        Assert.True(last);
        // The next sample follows this release at once, so no older change may still be waiting.
        latch.Record(false);
        Assert.False(latch.Next());
    }

    [Fact]
    public void TheLinuxRaylibLibraryNamesTheButtonCallbackSetter()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(path), path);
        // Two different addresses must be found. An unknown name, or bytes that are no ELF file,
        // must give false rather than throw.
        Assert.True(ElfSymbols.TryFind(path, "InitWindow", "glfwSetMouseButtonCallback", out ulong anchor, out ulong setter));
        Assert.NotEqual(anchor, setter);
        Assert.False(ElfSymbols.TryFind(path, "InitWindow", "noSuchSymbolAnywhere", out _, out _));
        Assert.False(ElfSymbols.TryFind(new byte[] { 1, 2, 3 }, "InitWindow", "glfwSetMouseButtonCallback", out _, out _));
    }
}
