using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Foamride.Engine.Platform;

/// <summary>The game's logging: information and above, to standard error and to <c>foamride.log</c> in the data folder.</summary>
public static class GameLogging
{
    public const string LogFileName = "foamride.log";

    /// <summary>
    /// A logger factory writing to the console (all levels on standard error, so standard output stays the
    /// program's own) and to the log file in <paramref name="dataFolder"/>. Dispose it at exit: the console
    /// logger writes from a background queue that the disposal drains, and the file is closed.
    /// </summary>
    public static ILoggerFactory Create(string dataFolder, bool console = true, TimeProvider? clock = null)
    {
        var file = new FileLoggerProvider(Path.Combine(dataFolder, LogFileName), clock);
        return LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(LogLevel.Information);
            if (console)
            {
                builder.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
                builder.AddSimpleConsole(o => o.SingleLine = true);
            }
            // Registered through a factory so that disposing the logger factory disposes the file provider too.
            builder.Services.AddSingleton<ILoggerProvider>(_ => file);
        });
    }
}
