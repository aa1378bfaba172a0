using System.Text.Json;

namespace Bowline.Balance;

/// <summary>
/// Writes balance.json: where it was taken (commit, content hash, seeds), the targets' verdicts,
/// and per skill each level over the seeds followed by every seed's own row per level.
/// </summary>
public static class BalanceJsonWriter
{
    public const string FileName = "balance.json";

    public static void Write(BalanceSummary summary, string path)
    {
        using FileStream file = File.Create(path);
        Write(summary, file);
    }

    public static void Write(BalanceSummary summary, Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("commit", summary.Commit);
        w.WriteString("contentHash", summary.ContentHash);
        w.WriteStartArray("seeds");
        foreach (int seed in summary.Seeds)
            w.WriteNumberValue(seed);
        w.WriteEndArray();
        w.WriteNumber("levels", summary.Levels);
        w.WriteStartArray("targets");
        foreach (BalanceTarget t in BalanceTargets.Evaluate(summary))
        {
            w.WriteStartObject();
            w.WriteString("skill", t.Skill);
            w.WriteString("target", t.Description);
            w.WriteString("verdict", t.Verdict);
            w.WriteNumber("seedsHeld", t.SeedsHeld);
            w.WriteNumber("seedsJudged", t.SeedsJudged);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartObject("skills");
        foreach (BalanceSkillSummary skill in summary.Skills)
        {
            w.WriteStartObject(skill.Name);
            w.WriteStartArray("levels");
            foreach (BalanceLevelSummary level in skill.Levels)
            {
                w.WriteStartObject();
                w.WriteNumber("levelId", level.LevelId);
                w.WriteNumber("cheapestUpgradePrice", level.CheapestUpgradePrice);
                foreach (BalanceMetric metric in BalanceMetric.All)
                {
                    BalanceStat s = level[metric.Name];
                    w.WriteStartObject(metric.Name);
                    w.WriteNumber("median", Math.Round(s.Median, 3));
                    w.WriteNumber("p10", Math.Round(s.P10, 3));
                    w.WriteNumber("p90", Math.Round(s.P90, 3));
                    w.WriteNumber("min", Math.Round(s.Min, 3));
                    w.WriteNumber("max", Math.Round(s.Max, 3));
                    w.WriteEndObject();
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteStartArray("runs");
            foreach (BalanceSeedRun run in skill.Runs)
                WriteRun(w, run);
            w.WriteEndArray();
            w.WriteEndObject();
        }

        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>One seed: a row per level with every figure, where a block stopped the bow, and the lists measured along the way.</summary>
    private static void WriteRun(Utf8JsonWriter w, BalanceSeedRun run)
    {
        w.WriteStartObject();
        w.WriteNumber("seed", run.Seed);
        w.WriteStartArray("levels");
        foreach (BalanceLevelSample l in run.Levels)
        {
            w.WriteStartObject();
            w.WriteNumber("levelId", l.LevelId);
            w.WriteNumber("cheapestUpgradePrice", l.CheapestUpgradePrice);
            foreach (BalanceMetric metric in BalanceMetric.All)
                w.WriteNumber(metric.Name, Math.Round(metric.Read(l), 3));
            w.WriteNumber("stopRow", l.StopRow);
            w.WriteNumber("stopRoadDistance", Math.Round(l.StopRoadDistance, 2));
            WriteList(w, "fireSecondsPerRow", l.FireSecondsPerRow);
            WriteList(w, "damagePerSecondAtGates", l.DamagePerSecondAtGates);
            w.WriteStartObject("upgradesByKind");
            foreach (KeyValuePair<string, int> kind in l.UpgradesByKind)
                w.WriteNumber(kind.Key, kind.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteList(Utf8JsonWriter w, string name, List<double> values)
    {
        w.WriteStartArray(name);
        foreach (double v in values)
            w.WriteNumberValue(Math.Round(v, 3));
        w.WriteEndArray();
    }
}
