using Bowline.Engine;

namespace Bowline.Game.GameFlow;

/// <summary>One designed level: its identifier (stays with the level wherever it sits in the list) and its template.</summary>
public sealed class LevelData
{
    public LevelData(int id, ObjectTemplate? levelTemplate, string name = "")
    {
        ID = id;
        LevelTemplate = levelTemplate;
        Name = name;
    }

    public int ID { get; }

    /// <summary>Builds a level root carrying a <see cref="Runner.RunnerLevel"/>.</summary>
    public ObjectTemplate? LevelTemplate { get; }

    /// <summary>Where the level came from (its content file), for messages.</summary>
    public string Name { get; }

    public override string ToString() => $"Level {ID} ({Name})";
}
