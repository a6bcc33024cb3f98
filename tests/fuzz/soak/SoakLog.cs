using Microsoft.Extensions.Logging;

namespace Foamride.Fuzz.Tests.Soak;

/// <summary>
/// The soak's log: counts warnings and errors and keeps the first few in full for the failure message.
/// Nothing else is kept, so a long soak's log takes no memory that would read as a leak. Every error is a
/// fault, the state machine's "Not allowed transition from {From} to {To}!" too: a run ends once, so no
/// second loss or late victory may ask for another end state. Those refusals are also counted apart, for the tally.
/// </summary>
internal sealed class SoakLog : ILoggerFactory, ILogger
{
    private const int Kept = 10;
    private readonly List<string> first = new();

    public int Warnings { get; private set; }
    public int Errors { get; private set; }

    /// <summary>Changes of state the state machine refused (each is an error too).</summary>
    public int RefusedTransitions { get; private set; }

    public IReadOnlyList<string> First => first;

    public ILogger CreateLogger(string categoryName) => this;
    public void AddProvider(ILoggerProvider provider) { }
    public void Dispose() { }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (logLevel < LogLevel.Warning) return;
        if (IsRefusedTransition(state)) RefusedTransitions++;
        if (logLevel == LogLevel.Warning) Warnings++;
        else Errors++;
        if (first.Count < Kept) first.Add($"{logLevel}: {formatter(state, exception)}{(exception is null ? "" : Environment.NewLine + exception)}");
    }

    /// <summary>The state machine's "Not allowed transition from {From} to {To}!".</summary>
    private static bool IsRefusedTransition<TState>(TState state)
    {
        if (state is not IReadOnlyList<KeyValuePair<string, object?>> fields) return false;
        foreach (var (name, value) in fields)
            if (name == "{OriginalFormat}") return value is "Not allowed transition from {From} to {To}!";
        return false;
    }
}
