/*
 * Turns the argument list into a LaunchOptions, or into null and a one-line reason. Parse works in
 * two passes: a loop reads one flag at a time and checks its value alone, then the checks after
 * the loop judge combinations, which can only be done once all flags are known because they may
 * come in any order. The first problem found ends parsing through Fail, so a caller gets either
 * complete options or one error. ReplayClash goes back to the raw arguments, since the options
 * alone don't show which flags were typed.
 */
using System.Globalization;
using Bowline.Engine;
using Bowline.Engine.Logging;

namespace Bowline.Desktop.CommandLine;

/// <summary>Parses the executable's flags; a bad flag is reported by name.</summary>
public static class LaunchOptionsParser
{
    /// <summary>
    /// The flags that LaunchOptions marks as internal are accepted by Parse but left out of this
    /// text and of Help: --peak-load, --commit-trace-pause, --soak-report and --window-selftest.
    /// </summary>
    public const string Usage =
        "usage: bowline [--headless] [--autoplay] [--levels N] [--frames N] [--seed S] [--data-dir DIR]\n" +
        "               [--remote-config PATH|URL] [--screenshot FILE] [--stats] [--validate-content]\n" +
        "               [--content DIR] [--print-config] [--debug] [--size WxH] [--commit-trace FILE]\n" +
        "               [--shot-when STATE[:SECONDS]] [--open settings|accessibility|controls|pause|debug|focus] [--write-icon FILE]\n" +
        "               [--edit [LEVEL|new]] [--watch] [--record FILE] [--replay FILE [--verify] [--force]]\n" +
        "               [--version] [--help]";

    /// <summary>
    /// Built from constants alone, so Usage and BalanceReportMoved must stay compile-time constants
    /// for this to compile.
    /// </summary>
    public const string Help =
        Usage + "\n\n" +
        "  --headless             run without a window or audio device\n" +
        "  --autoplay             the built-in autopilot plays through the real input path\n" +
        "  --levels N             stop after N completed levels, then print a JSON summary line\n" +
        "                         (a headless run needs --autoplay to play them)\n" +
        "  --frames N             stop after N frames, then print a JSON summary line\n" +
        "  --seed S               seed of the game's random streams (default 1)\n" +
        "  --data-dir DIR         where settings.db, analytics.jsonl and bowline.log live\n" +
        "                         (default: Linux $XDG_DATA_HOME/bowline or ~/.local/share/bowline,\n" +
        "                         Windows %APPDATA%\\Bowline, macOS ~/Library/Application Support/Bowline)\n" +
        "  --remote-config X      a JSON file or http(s) address of remote configuration overrides\n" +
        "  --screenshot FILE      (window) save the last frame as a PNG\n" +
        "  --stats                add timing and memory figures to the summary line\n" +
        "  --validate-content     check every content file, print each problem, exit 0 only when sound\n" +
        "  --content DIR          read content from DIR instead of the shipped folder\n" +
        "  --print-config         print the effective game configuration as JSON and exit\n" +
        "  --debug                enable the debug options panel (F1) and debug drawing (F2)\n" +
        "  --size WxH             window size (default 1280x720)\n" +
        "  --commit-trace FILE    append every settings write to FILE (crash testing)\n" +
        "  --shot-when STATE[:S]  end the run S seconds after Loading, Menu, Gameplay,\n" +
        "                         FinishSuccess, MiniGame, PreEnding, GatePassed (the first\n" +
        "                         gate passed), Pickup (the first money pile collected),\n" +
        "                         Banner (the first perk banner close ahead), Stopped (a\n" +
        "                         standing block stopped the bow) or Finish (the bow at the\n" +
        "                         finish line) is reached (with --screenshot)\n" +
        "  --open PANEL           at that moment open settings, accessibility, controls, pause or debug,\n" +
        "                         or (focus) touch a scripted Xbox-style pad: the focus ring and its glyphs\n" +
        "  --edit [LEVEL|new]     open the level editor on a level of the content folder (an ID or a\n" +
        "                         file name; the first level without one; new: a new level from the\n" +
        "                         starter template, added to levels.json). F1 in the editor lists its keys\n" +
        "  --watch                reload content files saved while the game runs, at the next menu\n" +
        "  --record FILE          record the run (seed, start, every frame's input) to FILE; the window\n" +
        "                         always keeps the last few runs in the data folder's replays/\n" +
        "  --replay FILE          play a recording back (in the window: Space pauses, +/- or the\n" +
        "                         arrows change the speed from x0.25 to x8, Esc stops; or --headless)\n" +
        "  --verify               (replay) compare the recorded state hashes; name the first frame and\n" +
        "                         object that differ, exit 1 then\n" +
        "  --force                (replay) play a recording made on another version or other content\n" +
        "  --write-icon FILE      write the game's icon and exit (packaging): FILE.png (256 px), FILE.ico,\n" +
        "                         FILE.icns, or an existing folder for all of them at every size\n" +
        "  --version              print the version and exit\n" +
        "  --help                 show this help\n\n" +
        "On/off flags also take a value: --autoplay=false (or 0, no, off) turns one off, =true (1, yes, on) on.\n" +
        "Exit codes: 0 success, 1 a failure (with a one-line reason), 2 a bad flag,\n" +
        "129/130/143 closed by SIGHUP/SIGINT/SIGTERM.\n" +
        "The balance report is a designers' tool of its own: " + BalanceReportMoved;

    /// <summary>What a caller of the old report flag is told.</summary>
    public const string BalanceReportMoved = "bowline-balance DIR [--seeds N] [--first-seed S] [--levels N] (src/Bowline.Balance)";

    /// <summary>Parses <paramref name="args"/>; on failure returns null and sets <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        // Null marks success; only Fail puts a message here.
        error = null;
        // The reader keeps the position in the arguments. A case that takes a value asks for it
        // with reader.Value(), while on/off flags look only at the inline value, so a bare
        // "--debug" does not ask for the argument after it.
        var reader = new CommandLineReader(args);
        while (reader.MoveNext())
        {
            string a = reader.Flag;
            string? inlineValue = reader.InlineValue;

            // An on/off flag is on by itself; "--flag=false" (or 0, no, off) turns it off; any other value is refused.
            bool? Switch()
            {
                if (inlineValue == null)
                    return true;
                // Case is ignored, so "--debug=OFF" turns the flag off. Text outside both lists
                // gives null, which is refused below.
                return inlineValue.ToLowerInvariant() switch
                {
                    "true" or "1" or "yes" or "on" => true,
                    "false" or "0" or "no" or "off" => false,
                    _ => null,
                };
            }

            // Three outcomes: true or false is the flag's setting and null is an unusable value.
            // Flags outside this list get false merely to pass the null check, and their cases
            // don't read it. A new on/off flag that uses on.Value therefore has to be added here
            // as well as to the switch, or it would stay off.
            bool? on = a is "--headless" or "--autoplay" or "--stats" or "--validate-content" or "--print-config" or "--debug"
                or "--peak-load" or "--help" or "-h" or "--version" or "--watch" ? Switch() : false;
            // Null can come only from Switch with an inline value present, so there is text to
            // quote in the message.
            if (on == null)
                return Fail(out error, $"{a} is on by itself or takes true or false, not '{PrintableText.Escape(inlineValue)}'");

            // A repeated flag overwrites its earlier setting: "--seed 3 --seed 7" leaves 7, and
            // "--autoplay --autoplay=false" leaves autoplay off. Errors return at once, so options
            // half filled by then are never handed out.
            switch (a)
            {
                case "--headless": o.Headless = on.Value; break;
                case "--autoplay": o.Autoplay = on.Value; break;
                case "--stats": o.Stats = on.Value; break;
                case "--validate-content": o.ValidateContent = on.Value; break;
                case "--print-config": o.PrintConfig = on.Value; break;
                case "--debug": o.Debug = on.Value; break;
                case "--peak-load": o.PeakLoad = on.Value; break;
                case "--help" or "-h": o.Help = on.Value; break;
                case "--version": o.Version = on.Value; break;
                case "--write-icon":
                    o.WriteIcon = reader.Value();
                    if (string.IsNullOrWhiteSpace(o.WriteIcon))
                        return Fail(out error, "--write-icon needs a file name");
                    break;
                case "--watch": o.Watch = on.Value; break;
                // The level is optional, so a null value is kept rather than refused; it stands
                // for the first level.
                case "--edit":
                    o.Edit = true;
                    o.EditLevel = reader.Value();
                    break;
                case "--levels":
                    // A missing value arrives as null, which TryPositive refuses along with zero,
                    // negative numbers and non-numbers.
                    if (!TryPositive(reader.Value(), out int levels))
                        return Fail(out error, "--levels needs a whole number of 1 or more");
                    o.Levels = levels;
                    break;
                case "--frames":
                    if (!TryPositive(reader.Value(), out int frames))
                        return Fail(out error, "--frames needs a whole number of 1 or more");
                    o.Frames = frames;
                    break;
                case "--seed":
                    // Unlike the counts, a seed may be zero or negative: "-5" is accepted, while
                    // "3000000000" is refused because it does not fit an int.
                    if (!int.TryParse(reader.Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                        return Fail(out error, "--seed needs a whole number");
                    o.Seed = seed;
                    break;
                case "--data-dir":
                    o.DataDir = reader.Value();
                    if (string.IsNullOrWhiteSpace(o.DataDir))
                        return Fail(out error, "--data-dir needs a folder");
                    break;
                case "--remote-config":
                    o.RemoteConfig = reader.Value();
                    if (string.IsNullOrWhiteSpace(o.RemoteConfig))
                        return Fail(out error, "--remote-config needs a file or an http(s) address");
                    break;
                case "--screenshot":
                    o.Screenshot = reader.Value();
                    if (string.IsNullOrWhiteSpace(o.Screenshot))
                        return Fail(out error, "--screenshot needs a file name");
                    break;
                case "--shot-when":
                    o.ShotWhen = reader.Value();
                    // ShowcaseDriver owns the list of conditions and supplies its text for the
                    // message, so a new condition needs no change here. The blank test comes first
                    // so that the driver is asked only about real text.
                    if (string.IsNullOrWhiteSpace(o.ShotWhen) || !Session.ShowcaseDriver.IsKnownCondition(o.ShotWhen))
                        return Fail(out error, "--shot-when needs " + Session.ShowcaseDriver.KnownConditions + ", optionally with :SECONDS (a number from 0 to 3600)");
                    break;
                case "--open":
                    o.OpenPanel = reader.Value();
                    // The match is exact and case-sensitive, and null fails it too, so a missing
                    // value gets the same message. A new panel name has to be added to this
                    // pattern, the message and the usage text.
                    if (o.OpenPanel is not ("settings" or "accessibility" or "controls" or "pause" or "debug" or "focus"))
                        return Fail(out error, "--open needs settings, accessibility, controls, pause, debug or focus");
                    break;
                case "--commit-trace":
                    o.CommitTrace = reader.Value();
                    if (string.IsNullOrWhiteSpace(o.CommitTrace))
                        return Fail(out error, "--commit-trace needs a file name");
                    break;
                case "--commit-trace-pause":
                    o.CommitTracePause = reader.Value();
                    // Only the kind before the colon is checked, case-sensitively; the key text
                    // after it is passed on as typed.
                    if (o.CommitTracePause is null || !(o.CommitTracePause.StartsWith("intent:", StringComparison.Ordinal) || o.CommitTracePause.StartsWith("commit:", StringComparison.Ordinal)))
                        return Fail(out error, "--commit-trace-pause needs intent:KEY or commit:KEY (a key or the end of one)");
                    break;
                case "--soak-report":
                    o.SoakReport = reader.Value();
                    if (string.IsNullOrWhiteSpace(o.SoakReport))
                        return Fail(out error, "--soak-report needs a file name");
                    break;
                // These two names stay recognised so that they get a pointer to the separate tool
                // instead of the unknown-flag message.
                case "--balance-report" or "--seeds":
                    // The report left the player's executable with its plotting library.
                    return Fail(out error, $"{a} is no longer part of bowline; the balance report is {BalanceReportMoved}");
                case "--record":
                    o.Record = reader.Value();
                    if (string.IsNullOrWhiteSpace(o.Record))
                        return Fail(out error, "--record needs a file name");
                    break;
                case "--replay":
                    o.Replay = reader.Value();
                    if (string.IsNullOrWhiteSpace(o.Replay))
                        return Fail(out error, "--replay needs a file name");
                    break;
                // Stored without looking for --replay, which may still follow; the pairing is
                // checked after the loop.
                case "--verify": o.Verify = true; break;
                case "--force": o.Force = true; break;
                case "--content":
                    o.ContentDir = reader.Value();
                    if (string.IsNullOrWhiteSpace(o.ContentDir))
                        return Fail(out error, "--content needs a folder");
                    break;
                case "--window-selftest":
                    o.WindowSelfTest = reader.Value();
                    if (string.IsNullOrWhiteSpace(o.WindowSelfTest))
                        return Fail(out error, "--window-selftest needs a file name");
                    break;
                case "--size":
                    string? size = reader.Value();
                    // A missing value becomes an empty array, so it fails the length test below
                    // instead of needing a null check of its own.
                    string[] parts = size?.Split('x', 'X') ?? Array.Empty<string>();
                    // The order matters: the length test guards both indexes, and the two parses
                    // must succeed before w and h are compared. "1280x720" passes, "1280" has one
                    // part and "1280x720x2" three, and "800x200" fails because the height is under
                    // 240. Both limits are inclusive.
                    if (parts.Length != 2 || !TryPositive(parts[0], out int w) || !TryPositive(parts[1], out int h) || w < 320 || h < 240 || w > 7680 || h > 4320)
                        return Fail(out error, "--size needs WIDTHxHEIGHT between 320x240 and 7680x4320");
                    o.Width = w;
                    o.Height = h;
                    // Needed because a typed "--size 1280x720" leaves the same width and height as
                    // the defaults, and a replay has to tell the two apart.
                    o.SizeGiven = true;
                    break;
                default:
                    return Fail(out error, $"unknown flag '{PrintableText.Escape(reader.Argument)}'");
            }
        }

        // Validating content and printing the configuration are let through, as is a headless run
        // with no level limit.
        if (o.Headless && o.Levels.HasValue && !o.Autoplay && !o.ValidateContent && !o.PrintConfig)
            return Fail(out error, "--levels in a headless run needs --autoplay: with no window and no autopilot nobody plays, so no level would ever end (add --autoplay, or stop after --frames N)");
        if (o.Edit && o.Headless)
            return Fail(out error, "--edit needs a window; leave out --headless");
        // With both flags given and no replay, the message names --verify.
        if ((o.Verify || o.Force) && o.Replay == null)
            return Fail(out error, (o.Verify ? "--verify" : "--force") + " works only with --replay FILE");
        if (o.Replay != null)
        {
            // Works on the arguments because the options can't show what was typed: Seed is 1 both
            // by default and after "--seed 1". Flags outside RecordedFlags, such as --headless,
            // --size or --data-dir, remain usable with a replay.
            string? clash = ReplayClash(args);
            if (clash != null)
                return Fail(out error, $"{clash} cannot be used with --replay: the recording holds the run's own");
        }

        // Content reloaded during the run is not in the recording, which could not play it back.
        if (o.Record != null && o.Watch)
            return Fail(out error, "--record cannot be used with --watch: content reloaded during the run would not be in the recording");
        return o;
    }

    // What the recorded run chose itself; a replay takes it from the recording.
    private static readonly string[] RecordedFlags =
    {
        "--autoplay", "--levels", "--frames", "--seed", "--remote-config", "--debug", "--peak-load",
        "--shot-when", "--open", "--record", "--commit-trace", "--edit", "--watch",
    };

    /// <summary>
    /// Returns the first argument, in command-line order, that names a recorded flag, without its
    /// value, or null when there is none. The value plays no part: "--autoplay=false" clashes just
    /// as "--autoplay" does.
    /// </summary>
    private static string? ReplayClash(IReadOnlyList<string> args)
    {
        foreach (string arg in args)
        {
            // Cuts an inline value off the name: in "--seed=5" the sign is at index 6, leaving
            // "--seed". Without a sign the index is -1 and the whole argument is compared;
            // requiring more than 2 means at least one character must follow the two dashes.
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            string name = eq > 2 ? arg[..eq] : arg;
            // An exact comparison, so entries in RecordedFlags must be spelled just as the cases
            // in Parse are.
            if (Array.IndexOf(RecordedFlags, name) >= 0)
                return name;
        }

        return null;
    }

    /// <summary>
    /// Parsing is culture-independent and allows surrounding spaces and a leading sign but no
    /// thousands separators, so "+5" gives 5 and "1,000" fails. Null and numbers too large for an
    /// int return false instead of throwing. The out value means something only when the result is
    /// true, since "-3" also sets it.
    /// </summary>
    private static bool TryPositive(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= 1;

    /// <summary>
    /// Sets the message and returns null in one expression, so each check in Parse can leave with a
    /// single return and the two results can't disagree.
    /// </summary>
    private static LaunchOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
