using Bowline.Engine;
using Bowline.Engine.Logging;

namespace Bowline.Game.Utilities;

/// <summary>
/// Collapses the remote pass's expected warnings. Fields of types a remote value cannot set
/// (icons, colours, materials, curves) are skipped on every pass by a fixed rule, so inside a
/// pass they are not warnings at all: when the outermost pass ends, the console gets one line
/// counting them and the log file one line naming them. A real warning then stands out in the
/// warning count. One per world.
/// </summary>
public sealed class RemoteConfigPassSummary
{
    public const string SummaryStart = "RemoteConfigHelper : ";
    public const string SummaryEnd = " fields of types a remote value cannot set (icons, colours, materials, curves) keep their shipped values";

    private readonly List<string> _fieldNames = new();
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
        if (_depth++ != 0)
            return;
        _unknownFieldTypes = 0;
        _fieldNames.Clear();
    }

    public void End(Logger logger)
    {
        if (_depth == 0 || --_depth > 0 || _unknownFieldTypes == 0)
            return;
        string line = SummaryStart + _unknownFieldTypes.ToString(System.Globalization.CultureInfo.InvariantCulture) + SummaryEnd;
        logger.Write(LogLevel.Info, line + ".", toConsole: true, toFile: false);
        logger.Write(LogLevel.Info, line + ": " + string.Join(", ", _fieldNames) + ".", toConsole: false, toFile: true);
        _fieldNames.Clear();
    }

    /// <summary>Logs one unknown-type warning outside a pass; inside one, counts it for the pass's summary line.</summary>
    public static void Warn(World world, string message)
    {
        RemoteConfigPassSummary? summary = world.GetService<RemoteConfigPassSummary>();
        if (summary == null || !summary.IsOpen)
        {
            world.Logger.Warning(message);
            return;
        }

        summary._unknownFieldTypes++;
        summary._fieldNames.Add(message.StartsWith(RemoteConfigHelper.UnknownFieldTypeWarning, StringComparison.Ordinal)
            ? message[RemoteConfigHelper.UnknownFieldTypeWarning.Length..]
            : message);
    }
}
