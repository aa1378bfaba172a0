namespace Bowline.Desktop.CommandLine;

/// <summary>A flag's value was well formed but cannot be used (a path that cannot be written); the message names the flag.</summary>
public sealed class FlagValueException : Exception
{
    public FlagValueException(string flag, string reason)
        : base($"{flag}: {reason}")
    {
        Flag = flag;
    }

    public string Flag { get; }
}
