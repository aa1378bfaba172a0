using System.Buffers;
using System.Text.Json;
using Bowline.Game.Economy;
using Bowline.Game.GameFlow;
using Bowline.Game.Levels;

namespace Bowline.Game.Content;

/// <summary>
/// The content the game ships, loaded and checked: the configuration asset and the level list
/// (content/levels/levels.json naming each level file with its ID, plus the test level), and the
/// upgrade items (content/upgrades.json).
/// </summary>
public sealed class GameplayContent
{
    /// <summary>
    /// Used both as the folder name on disk and as the prefix of level file names in problem
    /// reports.
    /// </summary>
    public const string LevelsDirectoryName = "levels";
    public const string LevelListFileName = "levels.json";

    /// <summary>
    /// Stores what it is given without checking or copying it; the checks are done by TryLoad
    /// before it gets here.
    /// </summary>
    public GameplayContent(GameConfigs configs, LevelData[] levels, LevelData? testLevel, bool enableTestLevel, LevelObjectRegistry registry, IReadOnlyList<UpgradeItemBase>? upgradeItems = null)
    {
        UpgradeItems = upgradeItems ?? Array.Empty<UpgradeItemBase>();
        Configs = configs;
        Levels = levels;
        TestLevel = testLevel;
        EnableTestLevel = enableTestLevel;
        Registry = registry;
    }

    /// <summary>The configuration asset (the game manager publishes a copy of it).</summary>
    public GameConfigs Configs { get; }

    public LevelData[] Levels { get; }

    public LevelData? TestLevel { get; }

    public bool EnableTestLevel { get; }

    public LevelObjectRegistry Registry { get; }

    public IReadOnlyList<UpgradeItemBase> UpgradeItems { get; }

    /// <summary>Loads a content directory; throws <see cref="ContentException"/> listing every problem of every file.</summary>
    public static GameplayContent Load(string contentDirectory, LevelObjectRegistry registry)
    {
        var problems = new List<ContentProblem>();
        GameplayContent? content = TryLoad(contentDirectory, registry, problems);
        // A non-null result is not enough, because TryLoad also returns content when a setting or
        // a level was faulty. The problem count decides whether the content may be used.
        if (content == null || problems.Count > 0)
            throw new ContentException(problems);
        return content;
    }

    /// <summary>Loads what it can and adds every problem to <paramref name="problems"/>.</summary>
    public static GameplayContent? TryLoad(string contentDirectory, LevelObjectRegistry registry, List<ContentProblem> problems)
    {
        GameConfigs configs = new();
        bool configsClean = false;
        bool upgradesClean = false;
        string configsPath = Path.Combine(contentDirectory, GameConfigsLoader.FileName);
        string? configsText = ReadFile(configsPath, GameConfigsLoader.FileName, problems);
        if (configsText != null)
        {
            configs = GameConfigsLoader.Parse(GameConfigsLoader.FileName, configsText, out IReadOnlyList<ContentProblem> configProblems);
            problems.AddRange(configProblems);
            configsClean = configProblems.Count == 0;
        }

        List<UpgradeItemBase> upgradeItems = new();
        string? upgradesText = ReadFile(Path.Combine(contentDirectory, UpgradeItemsLoader.FileName), UpgradeItemsLoader.FileName, problems);
        if (upgradesText != null)
        {
            upgradeItems = UpgradeItemsLoader.Parse(UpgradeItemsLoader.FileName, upgradesText, out IReadOnlyList<ContentProblem> upgradeProblems);
            problems.AddRange(upgradeProblems);
            upgradesClean = upgradeProblems.Count == 0;
        }

        // What the game reads across files: long enough tables, straight mini-game roads, the other settings files.
        ContentRules.Check(contentDirectory, configsClean ? configs : null, upgradesClean ? upgradeItems : null, problems);

        string levelsDirectory = Path.Combine(contentDirectory, LevelsDirectoryName);
        string listFile = LevelsDirectoryName + "/" + LevelListFileName;
        string? listText = ReadFile(Path.Combine(levelsDirectory, LevelListFileName), listFile, problems);
        if (listText == null)
            return null;

        var reader = new ContentReader(listFile, problems);
        using JsonDocument? doc = ContentReader.Parse(listFile, listText, reader);
        if (doc == null || !reader.ExpectObject(doc.RootElement, "$"))
            return null;
        JsonElement root = doc.RootElement;
        reader.CheckKnownFields(root, "$", "levels", "testLevel", "enableTestLevel");

        var ids = new HashSet<int>();
        var levels = new List<LevelData>();
        JsonElement? list = reader.GetArray(root, "levels", "$", true);
        if (list != null)
        {
            if (list.Value.GetArrayLength() == 0)
                reader.Problem("$.levels", "the game needs at least one level");
            if (list.Value.GetArrayLength() > MaxLevels)
            {
                reader.Problem("$.levels", $"has {list.Value.GetArrayLength()} levels; the game reads at most {MaxLevels}");
                return null;
            }
            int i = 0;
            foreach (JsonElement entry in list.Value.EnumerateArray())
            {
                LevelData? data = ReadEntry(reader, entry, ContentReader.Index("$.levels", i++), levelsDirectory, registry, problems);
                if (data == null)
                    continue;
                if (!ids.Add(data.ID))
                    reader.Problem(ContentReader.Index("$.levels", i - 1) + ".id", $"level ID {data.ID} is used twice");
                levels.Add(data);
            }
        }

        LevelData? testLevel = null;
        JsonElement? testEntry = reader.GetObject(root, "testLevel", "$", false);
        if (testEntry != null)
            testLevel = ReadEntry(reader, testEntry.Value, "$.testLevel", levelsDirectory, registry, problems);
        bool enableTestLevel = reader.GetBool(root, "enableTestLevel", "$", false);
        if (enableTestLevel && testLevel == null && testEntry == null)
            reader.Problem("$.enableTestLevel", "the test level is enabled but none is named");

        return new GameplayContent(configs, levels.ToArray(), testLevel, enableTestLevel, registry, upgradeItems);
    }

    /// <summary>The most levels the list may name: each one is read and built once at load.</summary>
    public const int MaxLevels = 1000;

    private static LevelData? ReadEntry(ContentReader reader, JsonElement entry, string path, string levelsDirectory, LevelObjectRegistry registry, List<ContentProblem> problems)
    {
        if (!reader.ExpectObject(entry, path))
            return null;
        reader.CheckKnownFields(entry, path, "id", "file");
        int before = reader.ProblemCount;
        int id = reader.RequireInt(entry, "id", path);
        string file = reader.RequireString(entry, "file", path);
        if (reader.ProblemCount > before)
            return null;
        if (!IsPlainJsonFileName(file))
        {
            // Only names inside the levels folder: a list entry must not reach elsewhere on disk.
            reader.Problem(ContentReader.Child(path, "file"), $"'{file}' is not a plain .json file name in the levels folder");
            return null;
        }

        string levelFile = LevelsDirectoryName + "/" + file;
        string? text = ReadFile(Path.Combine(levelsDirectory, file), levelFile, problems);
        if (text == null)
            return null;
        LevelTemplate? template = CheckLevel(levelFile, text, registry, problems);
        return template == null ? null : new LevelData(id, template, levelFile);
    }

    /// <summary>
    /// Every rule one level file must keep (its size caps, then a scratch build of it), as the game
    /// and the level editor both run them; the template when the level is sound, else null with the problems added.
    /// </summary>
    public static LevelTemplate? CheckLevel(string levelFile, string text, LevelObjectRegistry registry, List<ContentProblem> problems)
    {
        if (!ContentRules.CheckLevelSize(levelFile, text, problems))
            return null;
        // One scratch build both checks the file and proves the template builds.
        return LevelBuilder.TryCreateTemplate(levelFile, text, registry, problems);
    }

    /// <summary>
    /// Listed explicitly because Path.GetFileName treats the backslash and the colon as ordinary
    /// characters outside Windows; this way a name is judged alike on every platform.
    /// </summary>
    private static readonly SearchValues<char> PathSeparators = SearchValues.Create("/\\:");

    /// <summary>
    /// Needs at least one character before the extension, so "a.json" (6 characters) passes while
    /// ".json" (5) fails. The comparison is case-sensitive, so "a.JSON" is refused as well.
    /// </summary>
    internal static bool IsPlainJsonFileName(string name) =>
        name.Length > 5 &&
        name.EndsWith(".json", StringComparison.Ordinal) &&
        name.AsSpan().IndexOfAny(PathSeparators) < 0 &&
        !name.StartsWith('.') &&
        name == Path.GetFileName(name);

    /// <summary>
    /// Only ContentException becomes a recorded problem and a null; other exceptions pass through
    /// to the caller.
    /// </summary>
    private static string? ReadFile(string path, string file, List<ContentProblem> problems)
    {
        try
        {
            return ContentFile.ReadText(path, file);
        }
        catch (ContentException e)
        {
            problems.AddRange(e.Problems);
            return null;
        }
    }
}
