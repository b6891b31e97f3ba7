namespace Dashvale.Engine.Diagnostics;

/// <summary>The three levels of the debug log.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}
