using Microsoft.Extensions.Logging;

namespace Foamride.Fuzz.Tests.Soak;

/// <summary>
/// The soak's log: counts warnings and errors and keeps the first few in full for the failure message.
/// Nothing else is kept, so a long soak's log takes no memory that would read as a leak.
/// </summary>
internal sealed class SoakLog : ILoggerFactory, ILogger
{
    private const int Kept = 10;
    private readonly List<string> first = new();

    public int Warnings { get; private set; }
    public int Errors { get; private set; }
    public IReadOnlyList<string> First => first;

    public ILogger CreateLogger(string categoryName) => this;
    public void AddProvider(ILoggerProvider provider) { }
    public void Dispose() { }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (logLevel < LogLevel.Warning) return;
        if (logLevel == LogLevel.Warning) Warnings++;
        else Errors++;
        if (first.Count < Kept) first.Add($"{logLevel}: {formatter(state, exception)}{(exception is null ? "" : Environment.NewLine + exception)}");
    }
}
