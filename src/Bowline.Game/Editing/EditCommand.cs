namespace Bowline.Game.Editing;

/// <summary>
/// One edit of a level, named for the undo list. It changes the document and says what is
/// selected afterwards; the editor keeps the text before and after, so undo and redo are exact.
/// </summary>
public sealed class EditCommand
{
    private readonly Func<LevelDocument, EditorSelection, EditorSelection> _apply;

    public EditCommand(string name, Func<LevelDocument, EditorSelection, EditorSelection> apply)
    {
        Name = name;
        _apply = apply;
    }

    public string Name { get; }

    /// <summary>Applies the edit; returns the selection after it.</summary>
    public EditorSelection Apply(LevelDocument document, EditorSelection selection) => _apply(document, selection);
}
