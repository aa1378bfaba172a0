using System.Text;
using System.Text.Json;
using Bowline.Engine.Services;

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

    /// <summary>The largest content file read, in bytes: the biggest shipped level is under 10 KB.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>The file's text; <paramref name="file"/> is the name problems use. Only regular files up to <see cref="MaxFileBytes"/> are read.</summary>
    public static string ReadText(string path, string file)
    {
        byte[]? bytes = RegularFile.TryReadAll(path, MaxFileBytes, out string problem);
        if (bytes == null)
            throw new ContentException(file, "$", problem);
        try
        {
            return new UTF8Encoding(false, true).GetString(bytes).TrimStart('\uFEFF');
        }
        catch (DecoderFallbackException)
        {
            throw new ContentException(file, "$", "is not UTF-8 text");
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
