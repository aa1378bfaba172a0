namespace Bowline.Game.Content;

/// <summary>Content that cannot be used. The message lists every problem as "file: JSON path: reason", one a line.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentProblem> problems)
        : base(Describe(problems))
    {
        Problems = problems;
    }

    public ContentException(string file, string path, string reason)
        : this(new[] { new ContentProblem(file, path, reason) })
    {
    }

    public IReadOnlyList<ContentProblem> Problems { get; }

    private static string Describe(IReadOnlyList<ContentProblem> problems)
    {
        if (problems.Count == 0)
            return "Content is invalid.";
        return string.Join(Environment.NewLine, problems);
    }
}
