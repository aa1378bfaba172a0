using Bowline.Engine;
using Bowline.Engine.Logging;

namespace Bowline.Game.Utilities;

/// <summary>
/// Keeps the remote pass's expected warnings off the console. Fields of types a remote value
/// cannot set (icons, colours, materials, curves) warn on every pass by a fixed rule; inside a
/// pass each still goes to the log file and the warning count, and the console gets one line
/// for them all when the outermost pass ends. One per world.
/// </summary>
public sealed class RemoteConfigPassSummary
{
    public const string SummaryStart = "RemoteConfigHelper : ";
    public const string SummaryEnd = " fields of types a remote value cannot set (icons, colours, materials, curves) keep their shipped values";

    private int _depth;
    private int _unknownFieldTypes;

    public static RemoteConfigPassSummary Of(World world)
    {
        RemoteConfigPassSummary? summary = world.GetService<RemoteConfigPassSummary>();
        if (summary == null)
        {
            summary = new RemoteConfigPassSummary();
            world.SetService(summary);
        }

        return summary;
    }

    public bool IsOpen => _depth > 0;

    /// <summary>Unknown-type warnings of the pass that is open or ended last.</summary>
    public int UnknownFieldTypes => _unknownFieldTypes;

    public void Begin()
    {
        if (_depth++ == 0)
            _unknownFieldTypes = 0;
    }

    public void End(Logger logger)
    {
        if (_depth == 0 || --_depth > 0 || _unknownFieldTypes == 0)
            return;
        string line = SummaryStart + _unknownFieldTypes.ToString(System.Globalization.CultureInfo.InvariantCulture) + SummaryEnd;
        if (logger.FilePath != null)
            line += "; each is named in " + Path.GetFileName(logger.FilePath);
        logger.Write(LogLevel.Info, line + ".", toConsole: true);
    }

    /// <summary>Logs one unknown-type warning: off the console while a pass is open, as any warning otherwise.</summary>
    public static void Warn(World world, string message)
    {
        RemoteConfigPassSummary? summary = world.GetService<RemoteConfigPassSummary>();
        if (summary == null || !summary.IsOpen)
        {
            world.Logger.Warning(message);
            return;
        }

        summary._unknownFieldTypes++;
        world.Logger.Write(LogLevel.Warning, message, toConsole: false);
    }
}
