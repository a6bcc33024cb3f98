/*
 * Gathers the messages from loggers of every category into one shared list, in call order, for a
 * test to inspect afterwards.
 */
using Microsoft.Extensions.Logging;

namespace Foamride.Game.Tests;

/// <summary>A logger factory that keeps every formatted line with its level.</summary>
internal sealed class CapturedLog : ILoggerFactory, ILoggerProvider
{
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    /// <summary>
    /// Evaluated lazily over Lines, so each enumeration includes errors added since; Critical
    /// entries are left out.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public ILogger CreateLogger(string categoryName) => new Logger(this);
    public void AddProvider(ILoggerProvider provider) { }
    public void Dispose() { }

    private sealed class Logger(CapturedLog owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// An exception shows up only if the formatter writes it into the text.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Add((logLevel, formatter(state, exception)));
    }
}
