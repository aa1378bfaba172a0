using Bowline.Engine;
using Bowline.Game.Content;
using Bowline.Game.Runner;

namespace Bowline.Game.Levels;

/// <summary>Where a factory's object goes and how to report its problems.</summary>
public sealed class LevelObjectContext
{
    internal LevelObjectContext(LevelObjectRegistry registry, ContentReader reader, RunnerLevel level, RoadManager roads)
    {
        Registry = registry;
        Reader = reader;
        Level = level;
        Roads = roads;
    }

    public LevelObjectRegistry Registry { get; }

    public ContentReader Reader { get; }

    public RunnerLevel Level { get; }

    public RoadManager Roads { get; }

    /// <summary>The object to build under: the road manager for roads, the road for mini-games, the manager's object for placed objects.</summary>
    public Transform Parent { get; internal set; } = null!;

    /// <summary>Index of the road in chain order (-1 while the road list itself is read).</summary>
    public int RoadIndex { get; internal set; } = -1;

    public RoadBase? Road { get; internal set; }

    /// <summary>The road's object (mini-games put their component on it).</summary>
    public GameObject? RoadObject { get; internal set; }

    /// <summary>Distance within the road as written in the file.</summary>
    public float RoadDistance { get; internal set; }

    /// <summary>Distance along the whole chain: the road's start plus <see cref="RoadDistance"/>.</summary>
    public float LevelDistance { get; internal set; }

    public float Offset { get; internal set; }

    public string File => Reader.File;

    /// <summary>JSON path of the entry being built, e.g. "$.objects[3]".</summary>
    public string Path { get; internal set; } = "$";

    /// <summary>JSON path of the entry's fields (its own settings).</summary>
    public string FieldsPath { get; internal set; } = "$";

    /// <summary>Records a problem at a path below <see cref="FieldsPath"/> ("" for the fields themselves).</summary>
    public void Problem(string relativePath, string reason) => Reader.Problem(Join(relativePath), reason);

    /// <summary>An exception for a problem that stops this entry from being built.</summary>
    public ContentException Error(string relativePath, string reason) => new(File, Join(relativePath), reason);

    private string Join(string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath))
            return FieldsPath;
        return relativePath[0] == '[' ? FieldsPath + relativePath : FieldsPath + "." + relativePath;
    }
}
