namespace Bowline.Engine.Logging;

/// <summary>
/// The log of the world current on this thread. Outside any world the lines go to a
/// per-thread fallback logger that writes to stderr, so nothing is ever lost silently.
/// </summary>
public static class Log
{
    [ThreadStatic]
    private static Logger? _fallback;

    public static Logger Current => World.Current?.Logger ?? (_fallback ??= new Logger(System.Console.Error));

    public static void Info(string message) => Current.Info(message);

    public static void Warning(string message) => Current.Warning(message);

    public static void Error(string message) => Current.Error(message);
}
