namespace Korvane.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The one logger. Info lines are diagnostics and pass only while <see cref="Enabled"/> is on
/// (the game ties it to its log switch); warnings and errors report faults and always pass.
/// </summary>
public static class Log
{
    public static bool Enabled { get; set; } = true;

    /// <summary>Where lines go; the host writes them to the console, tests capture them.</summary>
    public static event Action<LogLevel, string>? Line;

    static bool _console = true;

    /// <summary>Console output on or off (tests turn it off to keep their output readable).</summary>
    public static bool WriteToConsole { get => _console; set => _console = value; }

    public static void Info(string message)
    {
        if (!Enabled) return;
        Emit(LogLevel.Info, message);
    }

    public static void Warn(string message) => Emit(LogLevel.Warning, message);

    public static void Error(string message) => Emit(LogLevel.Error, message);

    static void Emit(LogLevel level, string message)
    {
        if (_console)
        {
            var w = level == LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine(level == LogLevel.Info ? message : (level == LogLevel.Warning ? "warning: " : "error: ") + message);
        }
        Line?.Invoke(level, message);
    }

    internal static void ResetClassState()
    {
        Enabled = true;
        Line = null;
    }
}
