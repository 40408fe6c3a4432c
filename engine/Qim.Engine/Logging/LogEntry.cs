namespace Qim.Engine.Logging;

/// <summary>One line of the engine log: its type, the message and the stack text (empty when none was captured).</summary>
public readonly record struct LogEntry(LogType Type, string Message, string StackTrace);
