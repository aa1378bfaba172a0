using System.Text;
using System.Text.Json;

namespace Bowline.Desktop.Session;

/// <summary>The one JSON object a bounded run prints on its last line.</summary>
public sealed class RunReport
{
    public int LevelsCompleted { get; set; }

    public int LinearLevelIndex { get; set; }

    public IReadOnlyList<int> LevelIds { get; set; } = Array.Empty<int>();

    public IReadOnlyList<string> States { get; set; } = Array.Empty<string>();

    public int Frames { get; set; }

    public double SimulatedSeconds { get; set; }

    public double Balance { get; set; }

    public long MoneyEarned { get; set; }

    public int UpgradesBought { get; set; }

    public int GatesPassed { get; set; }

    public int PerksCollected { get; set; }

    public int EnemiesKilled { get; set; }

    public int BlocksBroken { get; set; }

    public int BowsCreated { get; set; }

    public int SquadSizeMax { get; set; }

    public int ErrorsLogged { get; set; }

    public int WarningsLogged { get; set; }

    /// <summary>Present only with --stats.</summary>
    public FrameStatistics? Stats { get; set; }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("levelsCompleted", LevelsCompleted);
            w.WriteNumber("linearLevelIndex", LinearLevelIndex);
            w.WriteStartArray("levelIds");
            foreach (int id in LevelIds)
                w.WriteNumberValue(id);
            w.WriteEndArray();
            w.WriteStartArray("states");
            foreach (string s in States)
                w.WriteStringValue(s);
            w.WriteEndArray();
            w.WriteNumber("frames", Frames);
            w.WriteNumber("simulatedSeconds", Math.Round(SimulatedSeconds, 3));
            w.WriteNumber("balance", Math.Round(Balance, 2));
            w.WriteNumber("moneyEarned", MoneyEarned);
            w.WriteNumber("upgradesBought", UpgradesBought);
            w.WriteNumber("gatesPassed", GatesPassed);
            w.WriteNumber("perksCollected", PerksCollected);
            w.WriteNumber("enemiesKilled", EnemiesKilled);
            w.WriteNumber("blocksBroken", BlocksBroken);
            w.WriteNumber("bowsCreated", BowsCreated);
            w.WriteNumber("squadSizeMax", SquadSizeMax);
            w.WriteNumber("errorsLogged", ErrorsLogged);
            w.WriteNumber("warningsLogged", WarningsLogged);
            if (Stats != null)
            {
                w.WriteNumber("wallSeconds", Math.Round(Stats.WallSeconds, 3));
                WriteNumberOrNull(w, "startupMs", Stats.StartupMs, 1);
                w.WriteNumber("updateMsP50", Math.Round(Stats.UpdateMsP50, 4));
                w.WriteNumber("updateMsP99", Math.Round(Stats.UpdateMsP99, 4));
                w.WriteNumber("updateMsMax", Math.Round(Stats.UpdateMsMax, 4));
                if (Stats.HasDraw)
                {
                    w.WriteNumber("drawMsP50", Math.Round(Stats.DrawMsP50, 4));
                    w.WriteNumber("drawMsP99", Math.Round(Stats.DrawMsP99, 4));
                }
                else
                {
                    w.WriteNull("drawMsP50");
                    w.WriteNull("drawMsP99");
                }

                WriteNumberOrNull(w, "levelBuildMsMax", Stats.LevelBuildMsMax, 3);
                w.WriteNumber("allocatedBytesPerFrame", Math.Round(Stats.AllocatedBytesPerFrame, 1));
                w.WriteNumber("gen0Collections", Stats.Gen0Collections);
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    // JSON has no NaN: a figure the run never reached is null.
    private static void WriteNumberOrNull(Utf8JsonWriter w, string name, double value, int digits)
    {
        if (double.IsNaN(value))
            w.WriteNull(name);
        else
            w.WriteNumber(name, Math.Round(value, digits));
    }
}
