using System.Diagnostics;

namespace Qim.Engine.Logging;

/// <summary>
/// The process-wide engine log. Every line goes to the subscribers of <see cref="MessageLogged"/>
/// (called on the thread that logged) and, when <see cref="ConsoleOutput"/> is on, to standard error.
/// A subscriber that throws is dropped from that line only; logging never throws at the caller.
/// </summary>
public static class Log
{
    private static readonly object s_gate = new();
    private static Action<LogEntry>[] s_subscribers = [];

    /// <summary>Raised for every line, on the logging thread.</summary>
    public static event Action<LogEntry> MessageLogged
    {
        add { lock (s_gate) s_subscribers = [.. s_subscribers, value]; }
        remove { lock (s_gate) s_subscribers = s_subscribers.Where(s => s != value).ToArray(); }
    }

    /// <summary>Echo lines to the console (on by default in the player, off in tests unless asked).</summary>
    public static bool ConsoleOutput { get; set; }

    /// <summary>Include a captured stack text for info and warning lines too (errors always carry one).</summary>
    public static bool StackForInfo { get; set; }

    public static void Info(object? message) => Write(LogType.Info, message?.ToString() ?? "Null", null);

    public static void Warning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null", null);

    public static void Error(object? message) => Write(LogType.Error, message?.ToString() ?? "Null", null);

    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) Write(LogType.Assert, message?.ToString() ?? "Assertion failed", null);
    }

    /// <summary>Logs a failure by itself: the message is the exception's type and message, the stack its own.</summary>
    public static void Exception(Exception exception) =>
        Write(LogType.Exception, $"{exception.GetType().FullName}: {exception.Message}", exception.StackTrace ?? string.Empty);

    public static void Write(LogType type, string message, string? stackTrace)
    {
        stackTrace ??= type is LogType.Error or LogType.Assert || StackForInfo ? new StackTrace(2, false).ToString() : string.Empty;
        var entry = new LogEntry(type, message, stackTrace);
        if (ConsoleOutput)
        {
            try { Console.Error.WriteLine($"[{type}] {message}"); } catch (IOException) { }
        }
        foreach (var subscriber in Volatile.Read(ref s_subscribers))
        {
            try { subscriber(entry); }
            catch (Exception) { /* a broken listener must not break the caller */ }
        }
    }
}
