namespace Howlwood.Engine.Core;

/// <summary>Severity of a log entry.</summary>
public enum LogType
{
    Info,
    Warning,
    Error,
    Assert,
    Exception,
}
