/*
 * Pins the exact JSON text a run report writes. A report built from frame statistics carries the
 * timing fields, while a bare one stops after the log counts. Reports are built in memory and
 * turned into text by ToJson, so renaming, reordering or rounding a field differently fails here.
 */
using Bowline.Desktop.Session;
using Bowline.Game.Composition;

namespace Bowline.Desktop.Tests.Session;

public sealed class RunReportTests
{
    [Fact]
    public void TheSummaryLineKeepsItsFieldOrderAndWritesUnreachedFiguresAsNull()
    {
        // NaN marks a figure that was never reached and must come out as null. 2.345678 is written
        // as 2.3457 and 12.34 as 12.3; the draw figures are null because HasDraw is not set.
        var stats = new FrameStatistics { StartupMs = double.NaN, LevelBuildMsMax = double.NaN, UpdateMsMax = 2.345678, AllocatedBytesPerFrame = 12.34 };
        RunReport report = RunReportWithStats.From(stats) with { LevelsCompleted = 2, LevelIds = new[] { 1, 2 }, States = new[] { "Loading", "Menu" }, Balance = 1.5 };

        Assert.Equal(
            """{"levelsCompleted":2,"linearLevelIndex":0,"levelIds":[1,2],"states":["Loading","Menu"],"frames":0,"simulatedSeconds":0,"balance":1.5,"moneyEarned":0,"upgradesBought":0,"gatesPassed":0,"perksCollected":0,"enemiesKilled":0,"blocksBroken":0,"bowsCreated":0,"squadSizeMax":0,"errorsLogged":0,"warningsLogged":0,"wallSeconds":0,"startupMs":null,"updateMsP50":0,"updateMsP99":0,"updateMsMax":2.3457,"drawMsP50":null,"drawMsP99":null,"levelBuildMsMax":null,"allocatedBytesPerFrame":12.3,"gen0Collections":0}""",
            report.ToJson());
    }

    [Fact]
    public void WithoutStatsTheSummaryEndsWithTheLogCounts()
    {
        string json = new RunReport { WarningsLogged = 3 }.ToJson();

        Assert.EndsWith("\"errorsLogged\":0,\"warningsLogged\":3}", json);
        Assert.DoesNotContain("wallSeconds", json);
    }

    [Fact]
    public void DrawFiguresAppearOnceTheWindowDrewAGameplayFrame()
    {
        string json = RunReportWithStats.From(new FrameStatistics { HasDraw = true, DrawMsP50 = 1.23456, DrawMsP99 = 2 }).ToJson();

        Assert.Contains("\"drawMsP50\":1.2346,\"drawMsP99\":2,", json);
    }
}
