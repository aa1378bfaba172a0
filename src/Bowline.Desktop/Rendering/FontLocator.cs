/*
 * Picks a font path by testing whether files exist, without opening them. Find returns at the
 * first hit, so the external fc-match process starts only when neither the environment variable
 * nor the fixed list gives a file.
 */
using System.Diagnostics;

namespace Bowline.Desktop.Rendering;

/// <summary>Finds a bold sans TrueType font on this system: $BOWLINE_FONT, the usual install places, then fontconfig.</summary>
public static class FontLocator
{
    /// <summary>
    /// Order is preference: with both DejaVu and Noto installed, DejaVu is returned.
    /// </summary>
    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/google-noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    };

    /// <summary>The first font file found, or null.</summary>
    public static string? Find()
    {
        string? own = Environment.GetEnvironmentVariable("BOWLINE_FONT");
        // A variable that names a missing file is passed over silently and the search goes on.
        if (!string.IsNullOrEmpty(own) && File.Exists(own))
            return own;
        foreach (string path in Candidates)
        {
            if (File.Exists(path))
                return path;
        }

        return FromFontconfig();
    }

    private static string? FromFontconfig()
    {
        if (OperatingSystem.IsWindows())
            return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // This format makes fc-match print just the matched file's path.
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("sans-serif:bold");
            using Process? p = Process.Start(psi);
            if (p == null)
                return null;
            // Reading before waiting keeps the child from blocking on a full output pipe.
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000))
                p.Kill();
            // Fontconfig returns its closest match, which may be in another format such as a .ttc
            // collection; those count as not found.
            bool trueType = file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return trueType && File.Exists(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when fc-match is not installed, which simply means no font
            // from here.
            return null;
        }
    }
}
