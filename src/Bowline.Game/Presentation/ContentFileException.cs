namespace Bowline.Game.Presentation;

/// <summary>A content file that cannot be used: the message names the file, the JSON path and the reason.</summary>
public sealed class ContentFileException : Exception
{
    public ContentFileException(string file, string jsonPath, string reason, Exception? inner = null)
        : base($"{file}: {jsonPath}: {reason}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Reason = reason;
    }

    public string File { get; }

    public string JsonPath { get; }

    public string Reason { get; }
}
