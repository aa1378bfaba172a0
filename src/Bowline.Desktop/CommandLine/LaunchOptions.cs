namespace Bowline.Desktop.CommandLine;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; set; }

    public bool Autoplay { get; set; }

    public int? Levels { get; set; }

    public int? Frames { get; set; }

    public int Seed { get; set; } = 1;

    public string? DataDir { get; set; }

    public string? RemoteConfig { get; set; }

    public string? Screenshot { get; set; }

    public bool Stats { get; set; }

    public bool ValidateContent { get; set; }

    public string? ContentDir { get; set; }

    public bool PrintConfig { get; set; }

    public bool Debug { get; set; }

    public bool Help { get; set; }

    public bool Version { get; set; }

    /// <summary>Write the game's icon to this PNG and exit (packaging).</summary>
    public string? WriteIcon { get; set; }

    /// <summary>Ends the run when the game reaches this state or stage (screenshots).</summary>
    public string? ShotWhen { get; set; }

    /// <summary>A panel to open at that moment: settings, pause or debug.</summary>
    public string? OpenPanel { get; set; }

    /// <summary>A file every settings write is traced to (crash tests).</summary>
    public string? CommitTrace { get; set; }

    /// <summary>Internal: "KIND:KEYSUFFIX", the trace line at which the settings writer stops for a while (crash tests kill there).</summary>
    public string? CommitTracePause { get; set; }

    /// <summary>Internal: a file that gets one line of heap and pool figures per completed level (soak runs).</summary>
    public string? SoakReport { get; set; }

    /// <summary>Window size; handy for screenshots.</summary>
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>Internal: draw the host's known test scene, check its pixels and write the findings as JSON here.</summary>
    public string? WindowSelfTest { get; set; }

    /// <summary>Internal: play the busiest level with a full squad and both shot perks (frame-time measurements).</summary>
    public bool PeakLoad { get; set; }

    /// <summary>--edit: open the level editor.</summary>
    public bool Edit { get; set; }

    /// <summary>--edit's level: an ID, a file name, "new", or null for the first level.</summary>
    public string? EditLevel { get; set; }

    /// <summary>--watch: content files changed on disk are reloaded at the next menu.</summary>
    public bool Watch { get; set; }

    /// <summary>Record the run's seed, start and every frame's input to this file.</summary>
    public string? Record { get; set; }

    /// <summary>Play this recording back instead of a new run.</summary>
    public string? Replay { get; set; }

    /// <summary>(replay) compare the recorded state hashes and name the first frame and object that differ.</summary>
    public bool Verify { get; set; }

    /// <summary>(replay) play a recording made on another version or other content.</summary>
    public bool Force { get; set; }

    /// <summary>Whether --size was given (a replay otherwise opens at the recorded size).</summary>
    public bool SizeGiven { get; set; }

    /// <summary>A run that ends by itself prints the summary line.</summary>
    public bool IsBounded => Levels.HasValue || Frames.HasValue || ShotWhen != null;
}
