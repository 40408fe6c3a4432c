namespace Qim.Engine.Logging;

/// <summary>Kind of a log line, from most to least severe.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Info = 3,
    Exception = 4,
}
