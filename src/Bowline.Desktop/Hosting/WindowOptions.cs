namespace Bowline.Desktop.Hosting;

/// <summary>How the window host opens and runs its window.</summary>
public sealed class WindowOptions
{
    public string Title { get; set; } = "Bowline";

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool Resizable { get; set; } = true;

    public bool VSync { get; set; } = true;

    /// <summary>Ask for 4x multisampling; dropped on a software rasteriser, where it would cost most of the frame.</summary>
    public bool Msaa { get; set; } = true;

    public bool Fullscreen { get; set; }

    /// <summary>Open the sound device; off gives a silent window.</summary>
    public bool Audio { get; set; } = true;

    /// <summary>Where to save the last frame as a PNG, or null.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Plays a recording instead of running frames at the measured time; null for play.</summary>
    public ReplayControls? Replay { get; set; }
    /// <summary>The start-up check of the display and OpenGL, begun early (it runs a child process); null runs it on opening.</summary>
    public Task<string?>? Preflight { get; set; }

    /// <summary>A font file to use instead of searching the system.</summary>
    public string? FontPath { get; set; }
}
