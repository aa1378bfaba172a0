/*
 * Turns the command line into BalanceOptions, or into null and one error message. Parse walks the
 * arguments once, checking each flag's value as it meets it and stopping at the first bad one.
 * Rules that involve several flags wait until the loop ends, so the flags may come in any order.
 * Defaults come from BalanceOptions itself: a flag that is not given leaves its property alone.
 */
using System.Globalization;
using Bowline.Engine;

namespace Bowline.Balance;

/// <summary>Parses bowline-balance's flags; a bad flag is reported by name.</summary>
public static class BalanceOptionsParser
{
    public const string Usage =
        "usage: bowline-balance DIR [--seeds N|A..B] [--first-seed S] [--levels N] [--content DIR] [--check FILE] [--help]";

    /// <summary>
    /// The defaults quoted here are plain text; the seed count repeats BalanceOptions.DefaultSeeds
    /// and has to be kept in step with it.
    /// </summary>
    public const string Help =
        Usage + "\n\n" +
        "Plays levels 1..N from a fresh save with the expert and the casual autopilot once per seed,\n" +
        "in parallel, and writes balance.json, balance.md and PNG plots to DIR.\n\n" +
        "  --seeds N              seeds per skill (default 20), starting at --first-seed\n" +
        "  --seeds A..B           the seeds A to B, both included\n" +
        "  --first-seed S         the first seed played (default 1)\n" +
        "  --levels N             levels each run plays (default: every shipped level once)\n" +
        "  --content DIR          read content from DIR instead of the shipped folder\n" +
        "  --check FILE           then compare DIR/balance.json with FILE (the shipped report) and\n" +
        "                         exit 1 naming the first figure that moved\n" +
        "  --help                 show this help";

    /// <summary>Most seeds per skill a report plays.</summary>
    public const int MaxSeeds = 1000;

    /// <summary>Most levels a report plays (the list repeats after its last level).</summary>
    public const int MaxLevels = 200;

    /// <summary>Parses <paramref name="args"/>; on failure returns null and sets <paramref name="error"/>.</summary>
    public static BalanceOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new BalanceOptions();
        error = null;
        string? dir = null;
        bool rangeGiven = false, firstGiven = false;
        var reader = new CommandLineReader(args);
        while (reader.MoveNext())
        {
            string a = reader.Flag;

            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--seeds":
                    string? seeds = reader.Value();
                    // A missing value counts as "not found". A value that begins with ".." is also
                    // not treated as a range; both go to the single-number branch, which rejects
                    // them.
                    int range = seeds?.IndexOf("..", StringComparison.Ordinal) ?? -1;
                    if (range > 0)
                    {
                        // The text is split at the first "..", so "1..5..9" fails on its second
                        // half.
                        if (!TryInt(seeds![..range], out int from) || !TryInt(seeds[(range + 2)..], out int to) || to < from || to - from + 1 > MaxSeeds)
                            return Fail(out error, $"--seeds A..B needs two whole numbers, A no more than B, at most {MaxSeeds} seeds");
                        o.FirstSeed = from;
                        // Both ends are included: 5..9 gives first seed 5 and 5 seeds, and 7..7
                        // gives one.
                        o.Seeds = to - from + 1;
                        rangeGiven = true;
                    }
                    else
                    {
                        if (!TryInt(seeds, out int count) || count < 1 || count > MaxSeeds)
                            return Fail(out error, $"--seeds needs a whole number from 1 to {MaxSeeds}, or A..B");
                        o.Seeds = count;
                    }

                    break;
                case "--first-seed":
                    // Zero and negative seeds are accepted; only the upper end is checked, after
                    // the loop.
                    if (!TryInt(reader.Value(), out int first))
                        return Fail(out error, "--first-seed needs a whole number");
                    o.FirstSeed = first;
                    firstGiven = true;
                    break;
                case "--levels":
                    if (!TryInt(reader.Value(), out int levels) || levels < 1 || levels > MaxLevels)
                        return Fail(out error, $"--levels needs a whole number from 1 to {MaxLevels}");
                    o.Levels = levels;
                    break;
                case "--check":
                    o.Check = reader.Value();
                    if (string.IsNullOrWhiteSpace(o.Check))
                        return Fail(out error, "--check needs a balance.json file");
                    break;
                case "--content":
                    o.ContentDir = reader.Value();
                    if (string.IsNullOrWhiteSpace(o.ContentDir))
                        return Fail(out error, "--content needs a folder");
                    break;
                default:
                    // The one argument without a dash is the report folder. A second one is
                    // refused with the same message as an unknown flag.
                    if (a.StartsWith('-') || dir != null)
                        return Fail(out error, $"unknown flag '{reader.Argument}'");
                    dir = a;
                    break;
            }
        }

        // Both would set FirstSeed, and the winner would depend on their order.
        if (rangeGiven && firstGiven)
            return Fail(out error, "--first-seed cannot be used with --seeds A..B (the range names its first seed)");
        // Added up as long so that the sum itself cannot overflow. SeedList passes these numbers
        // to Enumerable.Range, which throws when the last seed exceeds int.MaxValue; with 20 seeds
        // the highest first seed is 2147483628.
        if ((long)o.FirstSeed + o.Seeds - 1 > int.MaxValue)
            return Fail(out error, "--first-seed is too large for that many seeds");
        // Help needs no folder, so it returns before that check with Directory still empty;
        // callers must look at Help first. A bad flag beside it is still an error.
        if (o.Help)
            return o;
        if (string.IsNullOrWhiteSpace(dir))
            return Fail(out error, "the report needs a folder (DIR)");
        o.Directory = dir;
        return o;
    }

    /// <summary>
    /// Accepts a leading sign and surrounding spaces, and returns false for null, which covers a
    /// flag without a value.
    /// </summary>
    private static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Sets the message and returns null together, so a failing check is a single return statement.
    /// </summary>
    private static BalanceOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
