namespace Bowline.Engine.Services;

/// <summary>Opens an http or https address in the user's browser.</summary>
public interface ISystemBrowser
{
    /// <summary>False (with a warning) when the address is not http(s) or nothing could open it.</summary>
    bool Open(string url);
}
