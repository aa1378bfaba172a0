/*
 * Builds the whole report as text in memory and writes it to the stream in one go. The outer
 * layout, with its indentation, commas and line breaks, is laid down by hand, while each value,
 * level or row goes through Compact, which lets a Utf8JsonWriter produce one escaped, unindented
 * fragment. WriteLevel and WriteRow fill those fragments and walk the same metric list, so a
 * metric added there appears in both. Changing the hand-written parts needs care, because nothing
 * here checks that the assembled text is valid JSON.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Bowline.Balance;

/// <summary>
/// Writes balance.json: where it was taken (commit, content hash, seeds), the targets' verdicts,
/// and per skill each level over the seeds followed by every seed's own row per level. Each
/// level and each row is one line, so the file stays a size a repository carries and a diff
/// names the row that moved.
/// </summary>
public static class BalanceJsonWriter
{
    public const string FileName = "balance.json";

    /// <summary>
    /// File.Create truncates an existing file, so an earlier report at this path is replaced.
    /// </summary>
    public static void Write(BalanceSummary summary, string path)
    {
        using FileStream file = File.Create(path);
        Write(summary, file);
    }

    /// <summary>
    /// Leaves the stream open for the caller and writes nothing until the text is complete, so an
    /// exception while building it leaves the stream untouched.
    /// </summary>
    public static void Write(BalanceSummary summary, Stream stream)
    {
        // Line breaks are written as \n throughout, which keeps the bytes the same on every
        // platform.
        var text = new StringBuilder();
        text.Append("{\n");
        // Strings pass through the JSON writer so that quotes and control characters are escaped
        // and cannot break the line layout.
        text.Append("  \"commit\": ").Append(Compact(w => w.WriteStringValue(summary.Commit))).Append(",\n");
        text.Append("  \"contentHash\": ").Append(Compact(w => w.WriteStringValue(summary.ContentHash))).Append(",\n");
        text.Append("  \"seeds\": ").Append(Compact(w =>
        {
            w.WriteStartArray();
            foreach (int seed in summary.Seeds)
                w.WriteNumberValue(seed);
            w.WriteEndArray();
        })).Append(",\n");
        // The invariant culture keeps numbers appended as plain text independent of the machine's
        // regional settings.
        text.Append("  \"levels\": ").Append(summary.Levels.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(",\n");
        text.Append("  \"targets\": [\n");
        // Verdicts are worked out from the summary at write time, not read from it.
        IReadOnlyList<BalanceTarget> targets = BalanceTargets.Evaluate(summary);
        for (int i = 0; i < targets.Count; i++)
        {
            BalanceTarget t = targets[i];
            text.Append("    ").Append(Compact(w =>
            {
                w.WriteStartObject();
                w.WriteString("skill", t.Skill);
                w.WriteString("target", t.Description);
                w.WriteString("verdict", t.Verdict);
                w.WriteNumber("seedsHeld", t.SeedsHeld);
                w.WriteNumber("seedsJudged", t.SeedsJudged);
                // JSON allows no trailing comma, so the last element gets only a line break; the
                // loops below follow the same rule.
                w.WriteEndObject();
            })).Append(i + 1 < targets.Count ? ",\n" : "\n");
        }

        text.Append("  ],\n");
        text.Append("  \"skills\": {\n");
        for (int s = 0; s < summary.Skills.Count; s++)
        {
            BalanceSkillSummary skill = summary.Skills[s];
            text.Append("    ").Append(Compact(w => w.WriteStringValue(skill.Name))).Append(": {\n");
            text.Append("      \"levels\": [\n");
            // The lambda captures the loop variable i, which is fine because Compact runs it
            // before returning, while i still has this value.
            for (int i = 0; i < skill.Levels.Count; i++)
                text.Append("        ").Append(Compact(w => WriteLevel(w, skill.Levels[i]))).Append(i + 1 < skill.Levels.Count ? ",\n" : "\n");
            text.Append("      ],\n");
            text.Append("      \"runs\": [\n");
            for (int r = 0; r < skill.Runs.Count; r++)
            {
                BalanceSeedRun run = skill.Runs[r];
                // A run's opening and closing brackets sit on lines of their own, so its level
                // rows can each take one line.
                text.Append("        { \"seed\": ").Append(run.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(", \"levels\": [\n");
                for (int i = 0; i < run.Levels.Count; i++)
                    text.Append("          ").Append(Compact(w => WriteRow(w, run.Levels[i]))).Append(i + 1 < run.Levels.Count ? ",\n" : "\n");
                text.Append("        ] }").Append(r + 1 < skill.Runs.Count ? ",\n" : "\n");
            }

            text.Append("      ]\n");
            text.Append("    }").Append(s + 1 < summary.Skills.Count ? ",\n" : "\n");
        }

        text.Append("  }\n");
        text.Append("}\n");
        // GetBytes adds no byte order mark.
        byte[] bytes = Encoding.UTF8.GetBytes(text.ToString());
        stream.Write(bytes, 0, bytes.Length);
    }

    private static string Compact(Action<Utf8JsonWriter> write)
    {
        // The writer must be disposed before the buffer is read, since disposing flushes what it
        // still holds; hence the narrow using block.
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
            write(w);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>A level over the seeds: each figure's median, 10th and 90th percentile, min and max.</summary>
    private static void WriteLevel(Utf8JsonWriter w, BalanceLevelSummary level)
    {
        w.WriteStartObject();
        w.WriteNumber("levelId", level.LevelId);
        w.WriteNumber("cheapestUpgradePrice", level.CheapestUpgradePrice);
        foreach (BalanceMetric metric in BalanceMetric.All)
        {
            BalanceStat s = level[metric.Name];
            w.WriteStartObject(metric.Name);
            // Three decimals keep tiny floating-point differences from showing up as changes. The
            // writer throws on NaN or infinity, so each figure must be finite.
            w.WriteNumber("median", Math.Round(s.Median, 3));
            w.WriteNumber("p10", Math.Round(s.P10, 3));
            w.WriteNumber("p90", Math.Round(s.P90, 3));
            w.WriteNumber("min", Math.Round(s.Min, 3));
            w.WriteNumber("max", Math.Round(s.Max, 3));
            w.WriteEndObject();
        }

        w.WriteEndObject();
    }

    /// <summary>One seed's level: every figure, where a block stopped the bow, and the lists measured along the way.</summary>
    private static void WriteRow(Utf8JsonWriter w, BalanceLevelSample l)
    {
        w.WriteStartObject();
        w.WriteNumber("levelId", l.LevelId);
        w.WriteNumber("cheapestUpgradePrice", l.CheapestUpgradePrice);
        foreach (BalanceMetric metric in BalanceMetric.All)
            w.WriteNumber(metric.Name, Math.Round(metric.Read(l), 3));
        // A row of 0 means no stopping block was recorded, as recorded rows start at 1.
        w.WriteNumber("stopRow", l.StopRow);
        w.WriteNumber("stopRoadDistance", Math.Round(l.StopRoadDistance, 2));
        WriteList(w, "fireSecondsPerRow", l.FireSecondsPerRow);
        WriteList(w, "damagePerSecondAtGates", l.DamagePerSecondAtGates);
        w.WriteStartObject("upgradesByKind");
        // Kinds appear in the dictionary's own enumeration order, and only those bought at least
        // once are present.
        foreach (KeyValuePair<string, int> kind in l.UpgradesByKind)
            w.WriteNumber(kind.Key, kind.Value);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// An empty list is written as an empty array, so the property is present in every row.
    /// </summary>
    private static void WriteList(Utf8JsonWriter w, string name, List<double> values)
    {
        w.WriteStartArray(name);
        foreach (double v in values)
            w.WriteNumberValue(Math.Round(v, 3));
        w.WriteEndArray();
    }
}
