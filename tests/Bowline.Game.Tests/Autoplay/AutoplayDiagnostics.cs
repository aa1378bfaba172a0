/*
 * Plays the shipped game automatically and writes what happens to the test output, for reading by
 * a person. There are no assertions, so a test here fails just when something throws. The two
 * traces drive the run by hand, feeding the pilot before each world step so that its input counts
 * for that frame, and print at intervals; the third lets the run play whole levels and prints
 * totals.
 */
using Bowline.Engine.Services;
using Bowline.Game.Utilities.Autoplay;
using Xunit.Abstractions;

namespace Bowline.Game.Tests.Autoplay;

public sealed class AutoplayDiagnostics
{
    private readonly ITestOutputHelper _out;

    public AutoplayDiagnostics(ITestOutputHelper output) => _out = output;

    [Fact]
    public void TraceFirstLevel()
    {
        // A new GUID gives each run a directory of its own, so runs side by side do not share
        // files.
        string dir = Path.Combine(Path.GetTempPath(), "bowline-diag-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var run = new AutoplayRun(AutoplayRun.LoadShipped(), new InMemorySettingsStore(), dir);
        // 60 * 40 = 2400 frames of a sixtieth of a second are 40 simulated seconds. Printing every
        // 20th frame gives three lines per second, at most 120.
        for (int f = 0; f < 60 * 40; f++)
        {
            run.Pilot.Feed(run.World);
            run.World.Step(1f / 60f);
            if (f % 20 != 0)
                continue;
            var follower = run.Scene.GameplayController.MainPlayerController?.RunnerFollower;
            // Without a player there is nothing to trace, so such a sample is skipped while the
            // simulation goes on.
            if (follower == null)
                continue;
            var t = run.Pilot.Steering.Targets;
            string ts = "";
            foreach (var x in t)
                ts += $" {x.Kind}@{x.Distance:0}/{x.Offset:0.00}±{x.HalfWidth:0.00}={x.Value:0}";
            _out.WriteLine($"{f} state {run.Scene.GameManager.CurrentGameState} d {follower.ActiveRoadDistance:0.0} o {follower.ActiveRoadOffset:0.00} ptr {run.World.Input.PointerPosition.X:0} {run.World.Input.PointerHeld} kills {run.Statistics.EnemiesKilled}{ts}");
        }
    }

    [Fact]
    public void TraceUpgradeWidgets()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bowline-diag-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var settings = new InMemorySettingsStore();
        // Put into the store before the run is created, so the game starts with money to spend on
        // upgrades.
        settings.SetFloat("MainWallet", 1000f);
        using var run = new AutoplayRun(AutoplayRun.LoadShipped(), settings, dir);
        // Samples are taken at frames 0, 50 and so on up to 350, eight in total.
        for (int f = 0; f < 400; f++)
        {
            run.Pilot.Feed(run.World);
            run.World.Step(1f / 60f);
            if (f % 50 != 0)
                continue;
            var list = new List<Bowline.Game.Economy.UpgradeItemWidget>();
            run.World.FindComponents(list, true);
            _out.WriteLine($"{f} {run.Scene.GameManager.CurrentGameState} widgets {list.Count} clicks {run.Pilot.UpgradeClicks} bought {run.Statistics.UpgradesBought} wallet {run.Scene.GameManager.MainWallet?.CurrencyAmount}");
            foreach (var w in list)
            {
                bool has = AutopilotPointer.TryGetScreenCenter(w.Button!, out var c);
                var ev = run.World.GetService<Bowline.Engine.UI.UIRegistry>()?.EventSystem;
                // The raycast runs when the button has a screen centre and an event system exists;
                // otherwise the printed hit is blank. Set beside the reach value, the name shows
                // which object would receive the press.
                var hit = has && ev != null ? ev.Raycast(c) : null;
                _out.WriteLine($"   {w.UpgradeItem?.DisplayName} shown {w.IsShown} inter {w.Button?.IsInteractable()} centre {c} hit {hit?.GameObject.Name} reach {AutopilotPointer.IsReachable(w.Button!)}");
            }
        }
    }

    [Fact]
    public void PrintTwelveLevels()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bowline-diag-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var run = new AutoplayRun(AutoplayRun.LoadShipped(), new InMemorySettingsStore(), dir);
        // PlayLevels does the feeding and stepping itself, so there is no frame loop here.
        run.PlayLevels(12);
        foreach (var r in run.Pilot.Levels)
            _out.WriteLine(r.ToString());
        var s = run.Statistics;
        _out.WriteLine($"gates {s.GatesPassed} perks {s.PerksCollected} enemies {s.EnemiesKilled} blocks {s.BlocksBroken} bows {s.BowsCreated} squad {s.SquadSizeMax} money {s.MoneyEarned} upgrades {s.UpgradesBought} clicks {run.Pilot.UpgradeClicks}");
        // Everything logged at a level other than Info is printed last, after the totals.
        foreach (var e in run.Logger.Entries)
            if (e.Level != Bowline.Engine.Logging.LogLevel.Info)
                _out.WriteLine(e.Level + " " + e.Message);
    }
}
