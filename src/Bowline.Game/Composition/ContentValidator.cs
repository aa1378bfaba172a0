using Bowline.Game.Content;
using Bowline.Game.Levels;

namespace Bowline.Game.Composition;

/// <summary>
/// Checks every content file the game ships (game configuration, upgrades, the level list and
/// each level, audio, UI) and lists every problem found; this is what --validate-content runs.
/// </summary>
public static class ContentValidator
{
    /// <summary>Every problem of the folder; <paramref name="registry"/> defaults to every kind the game registers.</summary>
    public static IReadOnlyList<ContentProblem> ValidateDirectory(string contentDirectory, LevelObjectRegistry? registry = null)
    {
        var problems = new List<ContentProblem>();
        GameComposition.TryLoad(contentDirectory, problems, registry);
        return problems;
    }

    public static IReadOnlyList<ContentProblem> ValidateLevel(string file, string json, LevelObjectRegistry registry) =>
        LevelBuilder.Validate(file, json, registry);

    public static IReadOnlyList<ContentProblem> ValidateGameConfigs(string file, string json)
    {
        GameConfigsLoader.Parse(file, json, out IReadOnlyList<ContentProblem> problems);
        return problems;
    }
}
