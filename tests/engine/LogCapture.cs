/*
 * Serves as logger factory and provider in one: a logger it creates, whatever the category,
 * appends to the single queue that a test reads after driving the host from CreateHost.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Foamride.Engine.Tests;

/// <summary>Keeps every log line written through it, for tests that check what was reported.</summary>
internal sealed class LogCapture : ILoggerProvider, ILoggerFactory
{
    public ConcurrentQueue<(LogLevel Level, string Message)> Lines { get; } = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this);
    public void AddProvider(ILoggerProvider provider) { }
    public void Dispose() { }

    public Host CreateHost() => new(new HostOptions { LoggerFactory = this, ThrowCallbackErrors = true, Seed = 1 });

    private sealed class Logger(LogCapture owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The text is formatted at once, so later changes to the state do not alter it. An
        /// exception shows up only as far as the formatter includes it.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue((logLevel, formatter(state, exception)));
    }
}
