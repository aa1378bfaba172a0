namespace Bowline.Engine;

/// <summary>
/// Walks a command line one argument at a time: "--flag value" and "--flag=value" read the same,
/// and a value that looks like a flag is the next flag, not this one's value (--data-dir --autoplay).
/// </summary>
public sealed class CommandLineReader
{
    private readonly IReadOnlyList<string> _args;
    private int _next;

    public CommandLineReader(IReadOnlyList<string> args) => _args = args;

    /// <summary>The argument read last, as given.</summary>
    public string Argument { get; private set; } = "";

    /// <summary>The argument read last without its "=value" part.</summary>
    public string Flag { get; private set; } = "";

    /// <summary>What followed "=" in "--flag=value", or null when the flag was written alone.</summary>
    public string? InlineValue { get; private set; }

    /// <summary>Reads the next argument; false when there are none left.</summary>
    public bool MoveNext()
    {
        if (_next >= _args.Count)
            return false;
        Argument = Flag = _args[_next++];
        InlineValue = null;
        int eq = Argument.IndexOf('=', StringComparison.Ordinal);
        if (Argument.StartsWith("--", StringComparison.Ordinal) && eq > 2)
        {
            InlineValue = Argument[(eq + 1)..];
            Flag = Argument[..eq];
        }

        return true;
    }

    /// <summary>The flag's value: its "=value", or else the next argument unless that is a flag; null when it has none.</summary>
    public string? Value()
    {
        if (InlineValue != null)
            return InlineValue.StartsWith("--", StringComparison.Ordinal) ? null : InlineValue;
        if (_next < _args.Count && !_args[_next].StartsWith("--", StringComparison.Ordinal))
            return _args[_next++];
        return null;
    }
}
