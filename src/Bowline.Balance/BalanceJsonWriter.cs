using System.Text.Json;

namespace Bowline.Balance;

/// <summary>Writes balance.json: seeds, levels, and per skill one entry per level in play order.</summary>
public static class BalanceJsonWriter
{
    public const string FileName = "balance.json";

    public static void Write(BalanceSummary summary, string path)
    {
        using FileStream file = File.Create(path);
        using var w = new Utf8JsonWriter(file, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("seeds", summary.Seeds);
        w.WriteNumber("levels", summary.Levels);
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
                    w.WriteNumber("min", Math.Round(s.Min, 3));
                    w.WriteNumber("max", Math.Round(s.Max, 3));
                    w.WriteEndObject();
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        w.WriteEndObject();
        w.WriteEndObject();
    }
}
