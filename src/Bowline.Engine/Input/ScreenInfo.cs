namespace Bowline.Engine.Input;

/// <summary>The screen as the game sees it: size in pixels, density, and the process settings a host honours.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>Dots per inch; 0 when the system reports none.</summary>
    public float Dpi { get; set; } = 96f;

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>When true the host keeps the display awake.</summary>
    public bool NeverSleep { get; set; }

    public bool MultiTouchEnabled { get; set; }
}
