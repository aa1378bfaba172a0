/*
 * Counts finished levels and redraws one console line; Advance and End take the lock around Draw,
 * which takes none itself, so call Draw directly only before workers start.
 */
namespace Bowline.Balance;

/// <summary>A one-line progress bar on standard error, redrawn in place as levels finish (thread-safe).</summary>
public sealed class BalanceProgressBar
{
    public const int Width = 30;

    private readonly TextWriter _writer;
    private readonly int _total;
    private readonly object _lock = new();
    private int _done;

    public BalanceProgressBar(TextWriter writer, int total)
    {
        _writer = writer;
        // At least 1, so Draw has no division by zero.
        _total = Math.Max(total, 1);
    }

    public int Done => _done;

    public void Advance()
    {
        lock (_lock)
        {
            _done++;
            Draw();
        }
    }

    public void Draw()
    {
        // Widened to long so the product cannot overflow; 7 of 20 gives 210 / 20 = 10 hashes and
        // 20 dots.
        int filled = (int)((long)_done * Width / _total);
        _writer.Write($"\rbalance [{new string('#', filled)}{new string('.', Width - filled)}] {_done}/{_total} levels");
        _writer.Flush();
    }

    public void End()
    {
        lock (_lock)
        {
            Draw();
            _writer.WriteLine();
        }
    }
}
