using System.Diagnostics;
using Bowline.Engine.Logging;

namespace Bowline.Engine.Services;

/// <summary>
/// Opens an http(s) address with the desktop's opener (xdg-open on Linux, open on macOS, the
/// shell's URL handler on Windows). The address is passed as one argument, never through a
/// command line a shell would parse, and anything but a plain http(s) address is refused.
/// </summary>
public sealed class SystemBrowser : ISystemBrowser
{
    private readonly Logger? _logger;
    private readonly Func<ProcessStartInfo, bool> _launch;

    /// <summary>A browser opener; <paramref name="launch"/> starts the process (tests pass a fake so nothing is opened).</summary>
    public SystemBrowser(Logger? logger = null, Func<ProcessStartInfo, bool>? launch = null)
    {
        _logger = logger;
        _launch = launch ?? StartProcess;
    }

    public bool Open(string url)
    {
        Logger log = _logger ?? Log.Current;
        if (!TryValidate(url, out Uri? uri))
        {
            log.Warning($"Refusing to open '{Printable(url)}': only http and https addresses are opened.");
            return false;
        }

        ProcessStartInfo info = CreateStartInfo(uri);
        try
        {
            if (_launch(info))
                return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            log.Warning($"Cannot open {uri.AbsoluteUri} in the browser ({e.Message}).");
            return false;
        }

        log.Warning($"Cannot open {uri.AbsoluteUri} in the browser.");
        return false;
    }

    /// <summary>True for an absolute http or https address with a host and no white space or control characters.</summary>
    public static bool TryValidate(string? url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(url) || url.Length > 2048)
            return false;
        foreach (char c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
                return false;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed))
            return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
            return false;
        if (string.IsNullOrEmpty(parsed.Host))
            return false;
        uri = parsed;
        return true;
    }

    /// <summary>The process that opens <paramref name="uri"/> on this system.</summary>
    public static ProcessStartInfo CreateStartInfo(Uri uri)
    {
        if (OperatingSystem.IsWindows())
        {
            // Shell-execute of a validated http(s) address hands it to the registered browser;
            // no cmd.exe line is built.
            return new ProcessStartInfo { FileName = uri.AbsoluteUri, UseShellExecute = true };
        }

        var info = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open",
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(uri.AbsoluteUri);
        return info;
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using Process? process = Process.Start(info);
        return process != null || info.UseShellExecute;
    }

    private static string Printable(string? text)
    {
        if (text == null)
            return "";
        var chars = new char[Math.Min(text.Length, 200)];
        for (int i = 0; i < chars.Length; i++)
            chars[i] = char.IsControl(text[i]) ? '?' : text[i];
        return new string(chars);
    }
}
