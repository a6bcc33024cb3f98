using System.Collections.Concurrent;
using Foamride.Engine;
using Microsoft.Extensions.Logging;

namespace Foamride.TestKit;

/// <summary>A logger factory that keeps every formatted line with its level, for tests that check what was reported.</summary>
public sealed class LogCapture : ILoggerProvider, ILoggerFactory
{
    // Lines may come from a worker thread (queued main-thread work, file writes), so the store is concurrent.
    public ConcurrentQueue<(LogLevel Level, string Message)> Lines { get; } = new();

    public IEnumerable<string> Errors => Of(LogLevel.Error);
    public IEnumerable<string> Warnings => Of(LogLevel.Warning);
    public IEnumerable<string> Infos => Of(LogLevel.Information);

    public IEnumerable<string> Of(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);

    public ILogger CreateLogger(string categoryName) => new Logger(this);
    public void AddProvider(ILoggerProvider provider) { }
    public void Dispose() { }

    /// <summary>A test host (<see cref="TestHost.Options"/>) that logs here.</summary>
    public Host CreateHost(params Func<SceneContent>[] scenes) => TestHost.Create(TestHost.Options(this), scenes);

    private sealed class Logger(LogCapture owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue((logLevel, formatter(state, exception)));
    }
}
