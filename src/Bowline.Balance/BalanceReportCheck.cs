using System.Globalization;
using System.Text.Json;

namespace Bowline.Balance;

/// <summary>
/// Compares a fresh balance.json with the shipped one and names the first figure that moved, so
/// a change to content or rules carries its report in the same commit. The commit a report was
/// taken on is not compared; the content hash is compared last, after every figure.
/// </summary>
public static class BalanceReportCheck
{
    private static readonly string[] NotCompared = { "commit" };
    private const string ComparedLast = "contentHash";

    /// <summary>The first difference as "path: shipped -> fresh", or null when the two agree.</summary>
    public static string? FirstDifference(JsonElement shipped, JsonElement fresh)
    {
        if (shipped.ValueKind != JsonValueKind.Object || fresh.ValueKind != JsonValueKind.Object)
            return Compare("$", shipped, fresh);
        foreach (JsonProperty p in shipped.EnumerateObject())
        {
            if (Array.IndexOf(NotCompared, p.Name) >= 0 || p.Name == ComparedLast)
                continue;
            string? d = Compare(p.Name, p.Value, fresh.TryGetProperty(p.Name, out JsonElement f) ? f : default);
            if (d != null)
                return d;
        }

        foreach (JsonProperty p in fresh.EnumerateObject())
        {
            if (!shipped.TryGetProperty(p.Name, out _) && Array.IndexOf(NotCompared, p.Name) < 0)
                return $"{p.Name}: missing -> {Show(p.Value)}";
        }

        return shipped.TryGetProperty(ComparedLast, out JsonElement hash)
            ? Compare(ComparedLast, hash, fresh.TryGetProperty(ComparedLast, out JsonElement h) ? h : default)
            : null;
    }

    /// <summary>Reads both files; the message names the first figure that moved, or null when they agree.</summary>
    public static string? CompareFiles(string shippedPath, string freshPath)
    {
        using JsonDocument shipped = JsonDocument.Parse(File.ReadAllText(shippedPath));
        using JsonDocument fresh = JsonDocument.Parse(File.ReadAllText(freshPath));
        return FirstDifference(shipped.RootElement, fresh.RootElement);
    }

    private static string? Compare(string path, JsonElement a, JsonElement b)
    {
        if (b.ValueKind == JsonValueKind.Undefined)
            return $"{path}: {Show(a)} -> missing";
        if (a.ValueKind != b.ValueKind)
            return $"{path}: {Show(a)} -> {Show(b)}";
        switch (a.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (JsonProperty p in a.EnumerateObject())
                {
                    string? d = Compare(path + "." + p.Name, p.Value, b.TryGetProperty(p.Name, out JsonElement f) ? f : default);
                    if (d != null)
                        return d;
                }

                foreach (JsonProperty p in b.EnumerateObject())
                {
                    if (!a.TryGetProperty(p.Name, out _))
                        return $"{path}.{p.Name}: missing -> {Show(p.Value)}";
                }

                return null;
            case JsonValueKind.Array:
                int n = Math.Min(a.GetArrayLength(), b.GetArrayLength());
                for (int i = 0; i < n; i++)
                {
                    string? d = Compare(Name(path, a[i], i), a[i], b[i]);
                    if (d != null)
                        return d;
                }

                return a.GetArrayLength() == b.GetArrayLength() ? null : $"{path}: {a.GetArrayLength()} entries -> {b.GetArrayLength()}";
            case JsonValueKind.Number:
                return a.GetDouble().Equals(b.GetDouble()) ? null : $"{path}: {Show(a)} -> {Show(b)}";
            default:
                return a.GetRawText() == b.GetRawText() ? null : $"{path}: {Show(a)} -> {Show(b)}";
        }
    }

    /// <summary>Rows read better by what they are: a seed's run, a level by its id.</summary>
    private static string Name(string path, JsonElement item, int index)
    {
        if (item.ValueKind == JsonValueKind.Object)
        {
            if (item.TryGetProperty("seed", out JsonElement seed))
                return F($"{path}[seed {seed.GetRawText()}]");
            if (item.TryGetProperty("levelId", out JsonElement id))
                return F($"{path}[{index + 1}: level id {id.GetRawText()}]");
        }

        return F($"{path}[{index}]");
    }

    private static string Show(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "{...}",
        JsonValueKind.Array => F($"[{e.GetArrayLength()} entries]"),
        _ => e.GetRawText(),
    };

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
