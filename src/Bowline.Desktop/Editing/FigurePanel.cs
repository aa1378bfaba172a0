/*
 * Plays the open level with each skill and seed in a background task and draws the averaged
 * results. Toggle stops any earlier run, clears the results, counts the level's gates and banners,
 * then starts a task that adds one sample per finished play. Draw copies the samples and the
 * failure text under the lock, so a frame can show partial figures while the task goes on. Closing
 * the panel and disposing it both go through Stop, which cancels the task and waits for it.
 */
using Bowline.Game.Content;
using Bowline.Game.Editing;
using Raylib_cs;

namespace Bowline.Desktop.Editing;

/// <summary>
/// The level's balance figures (B): the expert and the casual autopilot play the level as it is
/// now, a few seeds each, on a background thread; the panel fills in as runs finish and the
/// window keeps drawing meanwhile.
/// </summary>
public sealed class FigurePanel : IDisposable
{
    /// <summary>
    /// Seeds run from 1 to this number for each skill, so a full measurement is this times the
    /// number of skills.
    /// </summary>
    public const int SeedsPerSkill = 3;

    private readonly ShippedContent _content;
    /// <summary>
    /// Guards _samples and _failure, which the task writes while Draw reads them. The task does not
    /// touch the other fields.
    /// </summary>
    private readonly object _lock = new();
    private readonly List<LevelFigureSample> _samples = new();
    private CancellationTokenSource? _cancel;
    private Task? _task;
    private string? _failure;
    private (int Gates, int WithHarmfulSide, int Banners) _counts;
    private int _runs;

    public FigurePanel(ShippedContent content) => _content = content;

    public bool IsOpen { get; private set; }

    /// <summary>Opens the panel and starts the runs on the level as it is now, or closes it and stops them.</summary>
    public void Toggle(LevelEditor editor)
    {
        if (IsOpen)
        {
            IsOpen = false;
            Stop();
            return;
        }

        IsOpen = true;
        Stop();
        lock (_lock)
        {
            _samples.Clear();
            _failure = null;
        }

        // The counts come from the document alone, so Draw can show them even when there is no
        // template and nothing is played.
        _counts = LevelFigures.Count(editor.Document);
        if (editor.Template == null)
        {
            _failure = "the level has problems: fix them to measure it";
            return;
        }

        // The task works on these locals, not on the editor, so edits made during a run do not
        // change what it measures.
        string file = editor.File;
        string text = editor.Document.Text;
        string directory = _content.Directory;
        _runs = LevelFigures.Skills.Length * SeedsPerSkill;
        // The lambda captures this local because Stop sets the _cancel field to null.
        var cancel = new CancellationTokenSource();
        _cancel = cancel;
        _task = Task.Run(() =>
        {
            try
            {
                foreach (string skill in LevelFigures.Skills)
                {
                    // Once cancelled, this condition also fails at seed 1 for the remaining
                    // skills, so the outer loop runs out without playing.
                    for (int seed = 1; seed <= SeedsPerSkill && !cancel.IsCancellationRequested; seed++)
                    {
                        // Played outside the lock, so Draw waits only for the short Add and not
                        // for a whole run.
                        LevelFigureSample sample = LevelFigures.Play(directory, file, text, skill, seed, cancel.Token);
                        lock (_lock)
                            _samples.Add(sample);
                    }
                }
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or ContentException)
            {
                // The message takes the place of the figures: Draw prints it and returns, even if
                // some samples were already added.
                lock (_lock)
                    _failure = e.Message;
            }
        }, cancel.Token);
    }

    public void Draw(EditorGui gui, Rectangle area)
    {
        gui.Panel(area);
        float x = area.X + 10, y = area.Y + 10;
        gui.Text("Balance figures (B closes)", x, y, EditorGui.TextSize, EditorGui.TextColor);
        y += 28;
        gui.Text($"{_counts.Gates} gates, {_counts.WithHarmfulSide} with a harmful side", x, y, EditorGui.SmallText, EditorGui.TextColor);
        y += 20;
        gui.Text($"{_counts.Banners} perk banners placed", x, y, EditorGui.SmallText, EditorGui.TextColor);
        y += 28;
        List<LevelFigureSample> samples;
        string? failure;
        lock (_lock)
        {
            // A copy lets the rest of Draw work without the lock and keeps its totals consistent
            // within the frame.
            samples = new List<LevelFigureSample>(_samples);
            failure = _failure;
        }

        if (failure != null)
        {
            gui.Text(failure, x, y, EditorGui.SmallText, EditorGui.WarnColor);
            return;
        }

        foreach (string skill in LevelFigures.Skills)
        {
            List<LevelFigureSample> mine = samples.FindAll(s => s.Skill == skill);
            gui.Text($"{skill} ({mine.Count} of {SeedsPerSkill} seeds)", x, y, EditorGui.TextSize, EditorGui.TextColor);
            y += 24;
            if (mine.Count == 0)
            {
                gui.Text("playing...", x + 10, y, EditorGui.SmallText, EditorGui.DimText);
                y += 26;
                continue;
            }

            // The minimum starts at the largest double so the first sample replaces it; the empty
            // case has already been skipped above.
            double minT = double.MaxValue, maxT = 0, sumT = 0;
            long sumMoney = 0;
            int affordable = 0, banners = 0, squad = 0, deaths = 0, done = 0;
            foreach (LevelFigureSample s in mine)
            {
                minT = Math.Min(minT, s.PlaySeconds);
                maxT = Math.Max(maxT, s.PlaySeconds);
                sumT += s.PlaySeconds;
                sumMoney += s.MoneyEarned;
                // A cheapest price of 0 or less never counts as affordable, whatever the run
                // earned.
                if (s.CheapestUpgrade > 0 && s.MoneyEarned >= s.CheapestUpgrade)
                    affordable++;
                banners += s.FullBanners;
                squad = Math.Max(squad, s.SquadSizeMax);
                deaths += s.Failures;
                if (s.Completed)
                    done++;
            }

            int n = mine.Count;
            // Runs of 40, 50 and 60 seconds show as "50 s (from 40 to 60)".
            Row(gui, x, ref y, "duration", $"{sumT / n:0} s (from {minT:0} to {maxT:0})");
            // Whole-number division drops the remainder: 100 over 3 runs shows 33.
            Row(gui, x, ref y, "money earned", $"{sumMoney / n} a run");
            Row(gui, x, ref y, "an upgrade?", $"cheapest {mine[0].CheapestUpgrade}: earned in {affordable} of {n}");
            // The cast keeps the fraction: 7 full banners over 3 runs shows 2.3.
            Row(gui, x, ref y, "full banners", $"{(float)banners / n:0.#} a run of {_counts.Banners}");
            Row(gui, x, ref y, "squad", $"up to {squad} bows");
            Row(gui, x, ref y, "finished", $"{done} of {n}, {deaths} deaths");
            y += 8;
        }

        // Both tests matter: a task that ended early with samples missing must not go on being
        // shown as running. With 2 samples in, the text names run 3.
        if (samples.Count < _runs && _task is { IsCompleted: false })
        {
            gui.Text($"running {samples.Count + 1} of {_runs} in the background...", x, y, EditorGui.SmallText, EditorGui.DimText);
        }
        else
        {
            gui.Text("Targets: 30 to 60 s a level, money", x, y, EditorGui.SmallText, EditorGui.DimText);
            gui.Text("for an upgrade, a harmful side a gate.", x, y + 18, EditorGui.SmallText, EditorGui.DimText);
        }
    }

    public void Dispose() => Stop();

    /// <summary>
    /// Draws one name and value pair and moves y down by 20, so successive calls stack.
    /// </summary>
    private static void Row(EditorGui gui, float x, ref float y, string name, string value)
    {
        gui.Text(name, x + 10, y, EditorGui.SmallText, EditorGui.DimText);
        gui.Text(value, x + 110, y, EditorGui.SmallText, EditorGui.TextColor);
        y += 20;
    }

    /// <summary>
    /// Does nothing when no task was started, so it can be called repeatedly. The wait blocks the
    /// caller for at most five seconds.
    /// </summary>
    private void Stop()
    {
        _cancel?.Cancel();
        try
        {
            _task?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // A cancelled run ends in its own way; the figures are dropped either way.
        }

        // Disposed only after the wait, because the task reads the token while it plays.
        _cancel?.Dispose();
        _cancel = null;
        _task = null;
    }
}
