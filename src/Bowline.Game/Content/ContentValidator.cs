/*
 * Runs the content loading code only for its problem list: the directory and configuration checks
 * drop whatever was loaded, and an empty list means that nothing was reported.
 */
using Bowline.Game.Levels;

namespace Bowline.Game.Content;

/// <summary>Checks every content file the game loads and lists every problem found ("bowline --validate-content").</summary>
public static class ContentValidator
{
    public static IReadOnlyList<ContentProblem> ValidateDirectory(string contentDirectory, LevelObjectRegistry registry)
    {
        var problems = new List<ContentProblem>();
        GameplayContent.TryLoad(contentDirectory, registry, problems);
        return problems;
    }

    public static IReadOnlyList<ContentProblem> ValidateLevel(string file, string json, LevelObjectRegistry registry) =>
        LevelBuilder.Validate(file, json, registry);

    /// <summary>
    /// Runs the parser alone, so the table lengths and cross-field rules in
    /// ContentRules.CheckConfigs are not applied here.
    /// </summary>
    public static IReadOnlyList<ContentProblem> ValidateGameConfigs(string file, string json)
    {
        GameConfigsLoader.Parse(file, json, out IReadOnlyList<ContentProblem> problems);
        return problems;
    }
}
