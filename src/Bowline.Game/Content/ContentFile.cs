using System.Text.Json;

namespace Bowline.Game.Content;

/// <summary>
/// The one way a content file is read: its text, then its JSON (comments and trailing commas
/// allowed), with problems named by file. Every loader and check goes through here.
/// </summary>
public static class ContentFile
{
    internal static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    /// <summary>The file's text; <paramref name="file"/> is the name problems use.</summary>
    public static string ReadText(string path, string file)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "$", File.Exists(path) ? "cannot be read: " + e.Message : "file not found");
        }
    }

    /// <summary>Parses text that must hold one JSON object; the caller disposes the document.</summary>
    public static JsonDocument ParseObject(string json, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new ContentException(file, "$", "is not valid JSON: " + e.Message);
        }

        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw new ContentException(file, "$", "must be an object");
        }

        return doc;
    }
}
