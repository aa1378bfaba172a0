namespace Bowline.Game.Replays;

/// <summary>What a replay needs to start the run again as it started: who recorded it, on what content, from which stored values, with which launch choices.</summary>
public sealed class ReplayHeader
{
    public string GameVersion { get; set; } = "";

    public int Seed { get; set; }

    /// <summary>The hash of every content file together (<see cref="ContentFingerprint"/>).</summary>
    public string ContentHash { get; set; } = "";

    /// <summary>Each content file's own hash by its path in the folder, so a refusal can name the file that changed.</summary>
    public SortedDictionary<string, string> ContentFiles { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The hash of <see cref="Settings"/>.</summary>
    public string SettingsHash { get; set; } = "";

    /// <summary>The stored values the run started from; a replay starts from them in memory, never touching the player's save.</summary>
    public List<ReplaySetting> Settings { get; set; } = new();

    /// <summary>The remote configuration document the run applied, or null.</summary>
    public string? RemoteConfig { get; set; }

    public bool Debug { get; set; }

    public bool PeakLoad { get; set; }

    /// <summary>Whether the autopilot played (its pointer is in the frames; a replay needs no autopilot).</summary>
    public bool Autoplay { get; set; }

    public int? Levels { get; set; }

    public int? Frames { get; set; }

    public string? ShotWhen { get; set; }

    public string? OpenPanel { get; set; }

    public int Width { get; set; }

    public int Height { get; set; }

    public int CheckpointInterval { get; set; } = ReplayFormat.DefaultCheckpointInterval;

    /// <summary>For people reading a report; nothing in the game reads it.</summary>
    public string? RecordedAtUtc { get; set; }
}
