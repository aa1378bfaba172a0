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

    /// <summary>The longest array any content file may hold: the longest shipped one has a few dozen entries.</summary>
    public const int MaxArrayEntries = 4096;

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
            throw new ContentException(file, "$", "is not UTF-8 text: " + Utf8Check.Describe(bytes));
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

        if (FindStructureProblem(doc.RootElement, "$", out string path, out string reason))
        {
            doc.Dispose();
            throw new ContentException(file, path, reason);
        }

        return doc;
    }

    /// <summary>
    /// What no reader should meet later: a key given twice (which value wins would be a guess), a
    /// name or text that does not decode (a lone surrogate escape), an array past
    /// <see cref="MaxArrayEntries"/>. Checked once after parsing, so every later read is safe.
    /// </summary>
    public static bool FindStructureProblem(JsonElement element, string path, out string problemPath, out string reason)
    {
        problemPath = path;
        reason = string.Empty;
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                if (CanDecode(element))
                    return false;
                reason = "text holds " + LoneSurrogate;
                return true;
            case JsonValueKind.Array:
                int length = element.GetArrayLength();
                if (length > MaxArrayEntries)
                {
                    reason = $"has {length} entries; at most {MaxArrayEntries} are read";
                    return true;
                }

                int i = 0;
                foreach (JsonElement item in element.EnumerateArray())
                {
                    if (FindStructureProblem(item, ContentReader.Index(path, i++), out problemPath, out reason))
                        return true;
                }

                return false;
            case JsonValueKind.Object:
                HashSet<string>? seen = null;
                foreach (JsonProperty p in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = p.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        reason = "a key name holds " + LoneSurrogate;
                        return true;
                    }

                    seen ??= new HashSet<string>(StringComparer.Ordinal);
                    if (!seen.Add(name))
                    {
                        problemPath = ContentReader.Child(path, name);
                        reason = "the key is given twice; give it once";
                        return true;
                    }

                    if (FindStructureProblem(p.Value, ContentReader.Child(path, name), out problemPath, out reason))
                        return true;
                }

                return false;
            default:
                return false;
        }
    }

    private const string LoneSurrogate = "a lone surrogate escape (\\uD800-\\uDFFF without its pair), which is not a character";

    private static bool CanDecode(JsonElement e)
    {
        try
        {
            _ = e.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
