/*
 * Collects log text in memory: each logger made here appends to its provider's one queue, which
 * the server's threads may fill while a test reads.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Dashvale.Server.Tests;

/// <summary>Every message the server logs, at every level, so a test can look for what must never be there.</summary>
internal sealed class LogCapture : ILoggerProvider
{
    private readonly ConcurrentQueue<string> lines = new();

    /// <summary>
    /// The live queue, not a copy: later messages still appear in it.
    /// </summary>
    public IReadOnlyCollection<string> messages => lines;

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture capture, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The exception is appended in full, since formatters commonly leave it out and its text
        /// must be searchable too.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            capture.lines.Enqueue(category + ": " + formatter(state, exception) + (exception == null ? string.Empty : " " + exception));
    }
}
