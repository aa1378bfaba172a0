namespace Bowline.Desktop.Session;

/// <summary>Another instance holds the data directory's lock.</summary>
public sealed class DataDirectoryInUseException : Exception
{
    public DataDirectoryInUseException(string message)
        : base(message)
    {
    }
}
