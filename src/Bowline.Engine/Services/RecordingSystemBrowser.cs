using Bowline.Engine.Logging;

namespace Bowline.Engine.Services;

/// <summary>Validates like the real browser but only records the addresses it would open.</summary>
public sealed class RecordingSystemBrowser : ISystemBrowser
{
    private readonly List<string> _opened = new();
    private readonly Logger? _logger;

    public RecordingSystemBrowser(Logger? logger = null)
    {
        _logger = logger;
    }

    public IReadOnlyList<string> Opened => _opened;

    /// <summary>Acts as a desktop where no browser can be started: valid addresses are recorded and refused.</summary>
    public bool Fails { get; set; }

    public bool Open(string url)
    {
        if (!SystemBrowser.TryValidate(url, out Uri? uri))
        {
            (_logger ?? Log.Current).Warning("Refusing to open the address: only http and https addresses are opened.");
            return false;
        }

        _opened.Add(uri.AbsoluteUri);
        return !Fails;
    }
}
