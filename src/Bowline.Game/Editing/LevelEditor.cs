using System.Globalization;
using System.Text.Json;
using Bowline.Engine.Services;
using Bowline.Game.Content;
using Bowline.Game.GameFlow;
using Bowline.Game.Levels;

namespace Bowline.Game.Editing;

/// <summary>
/// One level open in the editor: its document, the selection, unlimited undo and redo, and the
/// problems the game's own checks find after every edit. It saves atomically (a level with
/// problems too, with a warning, so work in progress is never lost) and autosaves beside the file.
/// </summary>
public sealed class LevelEditor
{
    public const string AutosaveSuffix = ".autosave";

    private readonly List<Step> _undo = new();
    private readonly List<Step> _redo = new();
    private readonly List<ContentProblem> _problems = new();
    private readonly List<string> _problemTexts = new();
    private readonly List<EditorSelection> _problemSelections = new();
    private string? _title;
    private int _titleRevision = -1;
    private bool _titleDirty;
    private string _savedText;
    private string _autosavedText;

    public LevelEditor(string filePath, string file, string text, LevelObjectRegistry registry, GameConfigs? configs = null)
    {
        FilePath = filePath;
        File = file;
        Registry = registry;
        Configs = configs;
        Document = LevelDocument.Parse(text);
        _savedText = text;
        _autosavedText = text;
        Check();
    }

    /// <summary>The level file on disk.</summary>
    public string FilePath { get; }

    /// <summary>The name problems use ("levels/level-003.json").</summary>
    public string File { get; }

    public LevelObjectRegistry Registry { get; }

    /// <summary>The game configuration, for the rules that read it (one bow price per mini-game lane); null skips them.</summary>
    public GameConfigs? Configs { get; }

    public LevelDocument Document { get; }

    public EditorSelection Selection { get; set; } = EditorSelection.None;

    /// <summary>What the checks found after the last edit, as --validate-content words it.</summary>
    public IReadOnlyList<ContentProblem> Problems => _problems;

    /// <summary>The level as the game would build it; null while it has problems.</summary>
    public LevelTemplate? Template { get; private set; }

    /// <summary>Counts every change of the text (edits, undos, redos), for views that rebuild on change.</summary>
    public int Revision { get; private set; }

    public bool IsDirty => !string.Equals(Document.Text, _savedText, StringComparison.Ordinal);

    public string? UndoName => _undo.Count > 0 ? _undo[^1].Name : null;

    public string? RedoName => _redo.Count > 0 ? _redo[^1].Name : null;

    public int UndoCount => _undo.Count;

    /// <summary>Why the last edit could not be made (it changed nothing), or null.</summary>
    public string? LastError { get; private set; }

    public string LevelName => Document.Root.Member("name")?.Value is { Length: > 0 } name ? name : System.IO.Path.GetFileNameWithoutExtension(File);

    public string AutosavePath => FilePath + AutosaveSuffix;

    /// <summary>What each problem names, in the order of <see cref="Problems"/>.</summary>
    public IReadOnlyList<EditorSelection> ProblemSelections => _problemSelections;

    /// <summary>The problems as the list shows them (made once per check, not per frame).</summary>
    public IReadOnlyList<string> ProblemTexts => _problemTexts;

    /// <summary>The window's title: the level, its file and a star while there are unsaved changes (made again only when one of them changes).</summary>
    public string Title
    {
        get
        {
            bool dirty = IsDirty;
            if (_title == null || _titleRevision != Revision || _titleDirty != dirty)
            {
                _title = $"{(dirty ? "* " : string.Empty)}{LevelName} ({File}) - Bowline level editor";
                _titleRevision = Revision;
                _titleDirty = dirty;
            }

            return _title;
        }
    }

    /// <summary>Opens a level of a content folder by ID or file name (null: the first listed).</summary>
    public static LevelEditor Open(string contentDirectory, string? level, LevelObjectRegistry registry, GameConfigs? configs = null)
    {
        string levelsDirectory = Path.Combine(contentDirectory, GameplayContent.LevelsDirectoryName);
        string file = ResolveLevelFile(levelsDirectory, level);
        string path = Path.Combine(levelsDirectory, file);
        string text = ContentFile.ReadText(path, GameplayContent.LevelsDirectoryName + "/" + file);
        try
        {
            return new LevelEditor(path, GameplayContent.LevelsDirectoryName + "/" + file, text, registry, configs);
        }
        catch (FormatException e)
        {
            throw new ContentException(GameplayContent.LevelsDirectoryName + "/" + file, "$", "is not JSON the editor can read (" + e.Message + "); fix it in a text editor first");
        }
    }

    /// <summary>
    /// Makes a new level from the starter template (a straight road and the ending) under the next
    /// free file name and ID, adds it to the end of levels.json, and opens it.
    /// </summary>
    public static LevelEditor CreateNew(string contentDirectory, LevelObjectRegistry registry, GameConfigs? configs = null)
    {
        string levelsDirectory = Path.Combine(contentDirectory, GameplayContent.LevelsDirectoryName);
        string listPath = Path.Combine(levelsDirectory, GameplayContent.LevelListFileName);
        string listText = ContentFile.ReadText(listPath, GameplayContent.LevelsDirectoryName + "/" + GameplayContent.LevelListFileName);
        LevelDocument list = LevelDocument.Parse(listText);
        JsonTextNode levels = list.Find("$.levels") ?? throw new ContentException(GameplayContent.LevelsDirectoryName + "/" + GameplayContent.LevelListFileName, "$.levels", "missing field");
        var ids = new HashSet<int>();
        var files = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonTextNode entry in levels.Items)
        {
            if (int.TryParse(entry.Member("id")?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
                ids.Add(id);
            if (entry.Member("file")?.Value is { } f)
                files.Add(f);
        }

        if (int.TryParse(list.Find("$.testLevel.id")?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int testId))
            ids.Add(testId);
        int newId = 1;
        while (ids.Contains(newId))
            newId++;
        int number = newId;
        string file;
        do
        {
            file = "level-" + number.ToString("000", CultureInfo.InvariantCulture) + ".json";
            number++;
        }
        while (files.Contains(file) || System.IO.File.Exists(Path.Combine(levelsDirectory, file)));

        string text = StarterLevel(registry, "New level " + newId.ToString(CultureInfo.InvariantCulture));
        string path = Path.Combine(levelsDirectory, file);
        AtomicFile.WriteAllText(path, text);
        list.InsertItem("$.levels", levels.Items.Count, "{\n  \"id\": " + newId.ToString(CultureInfo.InvariantCulture) + ",\n  \"file\": " + LevelField.Quote(file) + "\n}");
        AtomicFile.WriteAllText(listPath, list.Text);
        return new LevelEditor(path, GameplayContent.LevelsDirectoryName + "/" + file, text, registry, configs);
    }

    /// <summary>The starter template: a straight road of the registry's spline kind and the ending area, no objects.</summary>
    public static string StarterLevel(LevelObjectRegistry registry, string name)
    {
        string road = Indent(LevelEdits.RoadJson(registry, LevelObjectRegistry.SplineRoadKind), "    ");
        string ending = Indent(LevelEdits.RoadJson(registry, LevelObjectRegistry.EndingRoadKind), "    ");
        return "{\n  \"name\": " + LevelField.Quote(name) + ",\n  \"roads\": [\n    " + road + ",\n    " + ending + "\n  ],\n  \"objects\": []\n}\n";
    }

    /// <summary>Applies an edit and checks the level again. An edit that fails changes nothing and says why in <see cref="LastError"/>.</summary>
    public bool Execute(EditCommand command)
    {
        string before = Document.Text;
        EditorSelection selectionBefore = Selection;
        EditorSelection after;
        try
        {
            after = command.Apply(Document, Selection);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            Document.Restore(before);
            LastError = $"{command.Name}: {e.Message}";
            return false;
        }

        LastError = null;
        Selection = after;
        if (string.Equals(before, Document.Text, StringComparison.Ordinal))
            return true;
        _undo.Add(new Step(command.Name, before, Document.Text, selectionBefore, after));
        _redo.Clear();
        Changed();
        return true;
    }

    public bool Undo()
    {
        if (_undo.Count == 0)
            return false;
        Step step = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        _redo.Add(step);
        Document.Restore(step.Before);
        Selection = step.SelectionBefore;
        Changed();
        return true;
    }

    public bool Redo()
    {
        if (_redo.Count == 0)
            return false;
        Step step = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        _undo.Add(step);
        Document.Restore(step.After);
        Selection = step.SelectionAfter;
        Changed();
        return true;
    }

    /// <summary>
    /// Writes the level atomically and drops the autosave. Returns the warning to show when the
    /// level has problems (the game will refuse it until they are fixed), else null.
    /// </summary>
    public string? Save(Func<Stream, Stream>? wrap = null)
    {
        AtomicFile.WriteAllText(FilePath, Document.Text, wrap);
        _savedText = Document.Text;
        _autosavedText = _savedText;
        DiscardAutosave();

        if (_problems.Count == 0)
            return null;
        return $"saved {File} with {_problems.Count} problem(s): the game refuses this level until they are fixed";
    }

    /// <summary>Deletes the autosave file (the level on disk holds everything).</summary>
    public void DiscardAutosave()
    {
        try
        {
            System.IO.File.Delete(AutosavePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale autosave is only a spare copy.
        }
    }

    /// <summary>Writes unsaved work to the autosave file beside the level when it changed since the last one; true when written.</summary>
    public bool Autosave()
    {
        if (!IsDirty || string.Equals(Document.Text, _autosavedText, StringComparison.Ordinal))
            return false;
        AtomicFile.WriteAllText(AutosavePath, Document.Text);
        _autosavedText = Document.Text;
        return true;
    }

    /// <summary>The problems that name the selected object or road (or anything below it).</summary>
    public bool SelectionHasProblem(EditorSelection selection)
    {
        foreach (EditorSelection named in _problemSelections)
        {
            if (named == selection || (selection.Kind == EditorSelectionKind.Road && named.Kind == EditorSelectionKind.RoadPoint && named.Index == selection.Index))
                return true;
        }

        return false;
    }

    private void Changed()
    {
        Revision++;
        Check();
    }

    private void Check()
    {
        _problems.Clear();
        Template = GameplayContent.CheckLevel(File, Document.Text, Registry, _problems);
        if (Configs != null)
            CheckLanePrices(Configs);
        if (_problems.Count > 0)
            Template = null;
        _problemTexts.Clear();
        _problemSelections.Clear();
        foreach (ContentProblem p in _problems)
        {
            _problemTexts.Add(p.ToString());
            _problemSelections.Add(EditorSelection.FromPath(p.Path));
        }
    }

    // The configuration prices each lane's bow; a level's mini-game may not have more lanes than there are prices.
    private void CheckLanePrices(GameConfigs configs)
    {
        using JsonDocument doc = JsonDocument.Parse(Document.Text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        int lanes = ContentRules.CountMiniGameLanes(doc.RootElement);
        int prices = configs.BowPricePerLevel?.Length ?? 0;
        if (lanes <= prices)
            return;
        JsonTextNode? roads = Document.Find("$.roads");
        for (int i = 0; roads != null && i < roads.Items.Count; i++)
        {
            if (roads.Items[i].Member("miniGame") != null)
            {
                _problems.Add(new ContentProblem(File, LevelEdits.RoadPath(i) + ".miniGame.fields.lanes", $"{lanes} lanes, but {GameConfigsLoader.FileName} has {prices} bow prices (BowPricePerLevel)"));
                return;
            }
        }
    }

    private static string Indent(string json, string indent) => json.Replace("\n", "\n" + indent, StringComparison.Ordinal);

    /// <summary>The level files levels.json names, in its order, the test level last.</summary>
    public static IReadOnlyList<string> ListedLevelFiles(string contentDirectory)
    {
        string levelsDirectory = Path.Combine(contentDirectory, GameplayContent.LevelsDirectoryName);
        var files = new List<string>();
        foreach (JsonTextNode entry in ListEntries(levelsDirectory))
        {
            string? file = entry.Member("file")?.Value;
            if (file != null && GameplayContent.IsPlainJsonFileName(file) && !files.Contains(file))
                files.Add(file);
        }

        return files;
    }

    private static List<JsonTextNode> ListEntries(string levelsDirectory)
    {
        string listFile = GameplayContent.LevelsDirectoryName + "/" + GameplayContent.LevelListFileName;
        string listText = ContentFile.ReadText(Path.Combine(levelsDirectory, GameplayContent.LevelListFileName), listFile);
        LevelDocument list;
        try
        {
            list = LevelDocument.Parse(listText);
        }
        catch (FormatException e)
        {
            throw new ContentException(listFile, "$", "is not valid JSON: " + e.Message);
        }

        var entries = new List<JsonTextNode>();
        if (list.Find("$.levels") is { } levels)
            entries.AddRange(levels.Items);
        if (list.Find("$.testLevel") is { } test)
            entries.Add(test);
        return entries;
    }

    private static string ResolveLevelFile(string levelsDirectory, string? level)
    {
        string listFile = GameplayContent.LevelsDirectoryName + "/" + GameplayContent.LevelListFileName;
        var known = new List<string>();
        foreach (JsonTextNode entry in ListEntries(levelsDirectory))
        {
            string? file = entry.Member("file")?.Value;
            string? id = entry.Member("id")?.Value;
            if (file == null || !GameplayContent.IsPlainJsonFileName(file))
                continue;
            known.Add(file);
            if (level == null || level == id || level == file || level + ".json" == file)
                return file;
        }

        // A level file not (yet) in the list, such as a sample, opens by its file name.
        if (level != null && GameplayContent.IsPlainJsonFileName(level) && System.IO.File.Exists(Path.Combine(levelsDirectory, level)))
            return level;
        throw new ContentException(listFile, "$.levels", level == null ? "lists no level to edit" : $"names no level '{level}' (an ID or a file name: {string.Join(", ", known)})");
    }

    private sealed record Step(string Name, string Before, string After, EditorSelection SelectionBefore, EditorSelection SelectionAfter);
}
