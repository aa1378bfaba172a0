/*
 * Checks that WindowFit.Fit shrinks a requested window to the monitor, less a reserved height,
 * while keeping its proportions.
 */
using Bowline.Desktop.Hosting;

namespace Bowline.Desktop.Tests.Hosting;

public sealed class WindowFitTests
{
    /// <summary>
    /// 1920x1080 on a 1280x720 monitor has 640 rows left after the reserve, and 640 * 1920 / 1080 =
    /// 1137.8 is cut to 1137. A request equal to the monitor, or a monitor of 0x0, leaves the size
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1920, 1080, 1280, 720, 1137, 640)]
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)]
    [InlineData(1920, 1200, 1920, 1080, 1600, 1000)]
    [InlineData(720, 1280, 1366, 768, 387, 688)]
    [InlineData(2560, 1440, 1280, 1024, 1280, 720)]
    [InlineData(800, 600, 0, 0, 800, 600)]
    public void ARequestedSizeFitsTheMonitorInItsOwnShape(int w, int h, int mw, int mh, int fw, int fh)
    {
        (int width, int height) = WindowFit.Fit(w, h, mw, mh);
        Assert.Equal((fw, fh), (width, height));
        if (mw > 0 && (w > mw || h > mh))
            Assert.True(width <= mw && height <= mh - WindowFit.ReservedHeight);
    }
}
