using Bowline.Engine.Logging;

namespace Bowline.Game.Content;

/// <summary>One thing wrong with a content file: which file, where in it (a JSON path) and why.</summary>
public sealed record ContentProblem(string File, string Path, string Reason)
{
    // Paths and reasons quote the file's own keys and values; control characters are shown escaped.
    public override string ToString() => $"{PrintableText.Escape(File)}: {PrintableText.Escape(Path)}: {PrintableText.Escape(Reason)}";
}
