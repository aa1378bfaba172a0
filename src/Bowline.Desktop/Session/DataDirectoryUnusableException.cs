namespace Bowline.Desktop.Session;

/// <summary>The default data folder cannot be created or used (no flag was given, so this is not a bad flag).</summary>
public sealed class DataDirectoryUnusableException : Exception
{
    public DataDirectoryUnusableException(string message)
        : base(message)
    {
    }
}
