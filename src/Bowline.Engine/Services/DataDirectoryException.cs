namespace Bowline.Engine.Services;

/// <summary>The player's data folder cannot be placed where the platform's convention puts it (the message says why and what to do).</summary>
public sealed class DataDirectoryException : IOException
{
    public DataDirectoryException(string message)
        : base(message)
    {
    }

    public DataDirectoryException()
    {
    }

    public DataDirectoryException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
