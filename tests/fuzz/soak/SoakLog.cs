using Microsoft.Extensions.Logging;

namespace Foamride.Fuzz.Tests.Soak;

/// <summary>
/// The soak's log: counts warnings and errors and keeps the first few in full for the failure message.
/// Nothing else is kept, so a long soak's log takes no memory that would read as a leak. One error line is
/// the game's own expected report, not a fault: a second loss in the same run (a lose zone entered while a
/// fall's delay runs out, say) asks for the Lose state again, and the state machine refuses the change
/// from a state to itself with "Not allowed transition from Lose to Lose!". Those are counted apart.
/// </summary>
internal sealed class SoakLog : ILoggerFactory, ILogger
{
    private const int Kept = 10;
    private readonly List<string> first = new();

    public int Warnings { get; private set; }
    public int Errors { get; private set; }

    /// <summary>Refused changes from a state to the same state.</summary>
    public int RepeatedStateRequests { get; private set; }

    public IReadOnlyList<string> First => first;

    public ILogger CreateLogger(string categoryName) => this;
    public void AddProvider(ILoggerProvider provider) { }
    public void Dispose() { }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (logLevel < LogLevel.Warning) return;
        if (IsRepeatedStateRequest(state))
        {
            RepeatedStateRequests++;
            return;
        }
        if (logLevel == LogLevel.Warning) Warnings++;
        else Errors++;
        if (first.Count < Kept) first.Add($"{logLevel}: {formatter(state, exception)}{(exception is null ? "" : Environment.NewLine + exception)}");
    }

    /// <summary>The state machine's "Not allowed transition from {From} to {To}!" with the same state twice.</summary>
    private static bool IsRepeatedStateRequest<TState>(TState state)
    {
        if (state is not IReadOnlyList<KeyValuePair<string, object?>> fields) return false;
        object? template = null, from = null, to = null;
        foreach (var (name, value) in fields)
        {
            if (name == "{OriginalFormat}") template = value;
            else if (name == "From") from = value;
            else if (name == "To") to = value;
        }
        return template is "Not allowed transition from {From} to {To}!" && from is not null && Equals(from, to);
    }
}
