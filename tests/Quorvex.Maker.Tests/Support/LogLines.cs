/*
 * Captures a server's log in memory: each category gets its own Sink, and they all write formatted
 * entries to the one queue of the LogLines that created them, which tests read through Lines.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Quorvex.Maker.Tests.Support;

/// <summary>Keeps every line a server logs at <paramref name="least"/> (Warning unless told) or above, with its exception, for a test to read.</summary>
public sealed class LogLines(LogLevel least = LogLevel.Warning) : ILoggerProvider
{
    private readonly ConcurrentQueue<string> lines = new();
    private readonly LogLevel least = least;

    /// <summary>
    /// A snapshot, so entries logged later need another read.
    /// </summary>
    public IReadOnlyList<string> Lines => lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Sink(LogLines owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// With the default Warning, Error passes and Information does not.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel >= owner.least;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Checked again here because a caller may invoke Log without asking IsEnabled first.
            if (IsEnabled(logLevel))
            {
                owner.lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)}{(exception is null ? "" : "\n" + exception)}");
            }
        }
    }
}
