namespace Bowline.Desktop.Hosting;

/// <summary>Fits a requested window size onto a monitor, keeping its shape.</summary>
public static class WindowFit
{
    /// <summary>Room kept for a title bar and a panel or task bar, which the window system does not report.</summary>
    public const int ReservedHeight = 80;

    /// <summary>
    /// The requested size when it fits on the monitor, else the largest size of the same shape
    /// that fits its usable area (never below 1 pixel). An unknown monitor (0 or less) leaves the
    /// size alone.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || width <= 0 || height <= 0)
            return (width, height);
        // A window the monitor's size is asked for on purpose (screenshots, a bare X server).
        if (width <= monitorWidth && height <= monitorHeight)
            return (width, height);
        int availableWidth = monitorWidth;
        int availableHeight = Math.Max(1, monitorHeight - ReservedHeight);
        double scale = Math.Min(availableWidth / (double)width, availableHeight / (double)height);
        return (Math.Max(1, (int)Math.Floor(width * scale)), Math.Max(1, (int)Math.Floor(height * scale)));
    }
}
