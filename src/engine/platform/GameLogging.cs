using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;
using Serilog;
using Serilog.Core;
using Serilog.Events;
using Serilog.Extensions.Logging;
using Serilog.Formatting;
using Serilog.Formatting.Display;

namespace Foamride.Engine.Platform;

/// <summary>
/// The game's logging: information and above, to standard error and to <c>foamride.log</c> in the data folder.
/// The file is capped while the game runs: past <see cref="FileSizeLimitBytes"/> it rolls over to
/// <c>foamride_001.log</c>, <c>foamride_002.log</c> and so on, and only the newest <see cref="RetainedFiles"/>
/// files are kept, so a run that logs without end cannot fill the disk.
/// </summary>
public static class GameLogging
{
    public const string LogFileName = "foamride.log";
    public const long FileSizeLimitBytes = 1L << 20;
    public const int RetainedFiles = 3;

    /// <summary>
    /// The longest line the file keeps, in characters, the exception's stack trace included (a few thousand);
    /// past it the line is cut with a mark, so one line holding a huge value (an app id, a button name read from a
    /// file) cannot fill the disk past the size cap in one go.
    /// </summary>
    public const int MaxLineChars = 16 * 1024;

    /// <summary>
    /// The category of the native libraries' own messages (the window and audio library's trace log): they go
    /// to the log file only, never to the console, where a machine without sound would otherwise get dozens
    /// of lines of the audio back end's errors.
    /// </summary>
    public const string NativeCategory = "Foamride.Native";

    /// <summary>
    /// A logger factory writing to the console (all levels on standard error, so standard output stays the
    /// program's own) and to the log file in <paramref name="dataFolder"/>. Dispose it at exit: the console
    /// logger writes from a background queue that the disposal drains, and the file is closed. A log file that
    /// cannot be written is said once on the console, and the game logs to the console only.
    /// </summary>
    public static ILoggerFactory Create(string dataFolder, bool console = true, TimeProvider? clock = null) =>
        Create(dataFolder, console, clock, FileSizeLimitBytes);

    /// <summary>As <see cref="Create(string, bool, TimeProvider?)"/> with another size at which the file rolls over.</summary>
    internal static ILoggerFactory Create(string dataFolder, bool console, TimeProvider? clock, long fileSizeLimitBytes)
    {
        var path = Path.Combine(dataFolder, LogFileName);
        string? problem = null;
        Serilog.Core.Logger? file = null;
        try
        {
            Directory.CreateDirectory(dataFolder);
            // Checked here: the file sink would block on a named pipe and fails on a folder only at the first line.
            RegularFile.EnsureAppendable(path);
            file = new LoggerConfiguration()
                .MinimumLevel.Information()
                .Enrich.With(new LineFields(clock))
                .WriteTo.Fallible(sinks => sinks.File(new CutLines(new MessageTemplateTextFormatter(
                        "{Time} {LevelName} {SourceContext:l}: {Message:l}{NewLine}{Exception}", CultureInfo.InvariantCulture)), path,
                    fileSizeLimitBytes: fileSizeLimitBytes,
                    rollOnFileSizeLimit: true,
                    retainedFileCountLimit: RetainedFiles,
                    // Each line reaches the file as it is written, so a crash loses nothing already logged.
                    buffered: false,
                    encoding: new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)), new StopNote(path))
                .CreateLogger();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        var factory = LoggerFactory.Create(builder => builder.SetMinimumLevel(LogLevel.Information));
        // Added to the factory itself, not through its builder, so that disposing the factory disposes them (in this order).
        if (console)
        {
            factory.AddProvider(new CutConsole(LoggerFactory.Create(consoleBuilder =>
            {
                consoleBuilder.SetMinimumLevel(LogLevel.Information);
                consoleBuilder.AddConsole(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
                consoleBuilder.AddSimpleConsole(o => o.SingleLine = true);
                consoleBuilder.AddFilter<Microsoft.Extensions.Logging.Console.ConsoleLoggerProvider>(NativeCategory, LogLevel.None);
            })));
        }
        if (file is not null) factory.AddProvider(new ClosingQuietly(new SerilogLoggerProvider(file, dispose: true)));
        if (problem is not null)
            factory.CreateLogger("Foamride").LogWarning("The log file {Path} cannot be written ({Reason}); this run logs to the console only.", path, problem.TrimEnd('.'));
        return factory;
    }

    /// <summary>The time (from the given clock, UTC, to the millisecond) and the short level name each line begins with.</summary>
    private sealed class LineFields(TimeProvider? clock) : ILogEventEnricher
    {
        public void Enrich(LogEvent logEvent, ILogEventPropertyFactory propertyFactory)
        {
            var time = clock?.GetUtcNow() ?? logEvent.Timestamp;
            logEvent.AddOrUpdateProperty(propertyFactory.CreateProperty("Time",
                time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)));
            logEvent.AddOrUpdateProperty(propertyFactory.CreateProperty("LevelName", logEvent.Level switch
            {
                LogEventLevel.Verbose => "trace",
                LogEventLevel.Debug => "debug",
                LogEventLevel.Information => "info",
                LogEventLevel.Warning => "warn",
                LogEventLevel.Error => "error",
                _ => "critical",
            }));
        }
    }

    /// <summary>A message cut at <see cref="MaxLineChars"/> with the same mark as the file's lines.</summary>
    internal static string Cut(string message) =>
        message.Length <= MaxLineChars ? message : $"{message[..MaxLineChars]} [line cut: {message.Length - MaxLineChars} more characters]";

    /// <summary>The console's loggers (from their own factory, disposed with this provider), each message cut as the file's lines are.</summary>
    private sealed class CutConsole(ILoggerFactory console) : ILoggerProvider
    {
        public Microsoft.Extensions.Logging.ILogger CreateLogger(string categoryName) => new Cutting(console.CreateLogger(categoryName));

        public void Dispose() => console.Dispose();

        private sealed class Cutting(Microsoft.Extensions.Logging.ILogger inner) : Microsoft.Extensions.Logging.ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => inner.BeginScope(state);

            public bool IsEnabled(LogLevel logLevel) => inner.IsEnabled(logLevel);

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                inner.Log(logLevel, eventId, state, exception, (s, e) => Cut(formatter(s, e)));
        }
    }

    /// <summary>Formats a line as <paramref name="inner"/> does, cut at <see cref="MaxLineChars"/> with a mark of what was left out.</summary>
    private sealed class CutLines(ITextFormatter inner) : ITextFormatter
    {
        public void Format(LogEvent logEvent, TextWriter output)
        {
            var line = new StringWriter(CultureInfo.InvariantCulture);
            inner.Format(logEvent, line);
            var text = line.GetStringBuilder();
            if (text.Length <= MaxLineChars + Environment.NewLine.Length)
            {
                output.Write(text);
                return;
            }
            var body = text.Length - (text.ToString(text.Length - Environment.NewLine.Length, Environment.NewLine.Length) == Environment.NewLine ? Environment.NewLine.Length : 0);
            output.Write(text.ToString(0, MaxLineChars));
            output.Write($" [line cut: {body - MaxLineChars} more characters]");
            output.Write(Environment.NewLine);
        }
    }

    /// <summary>
    /// Closing the file writes out what its writer still holds; on a full disk that fails, and logging must never
    /// end the game (the failure was said when the line did not fit).
    /// </summary>
    private sealed class ClosingQuietly(ILoggerProvider inner) : ILoggerProvider
    {
        public Microsoft.Extensions.Logging.ILogger CreateLogger(string categoryName) => inner.CreateLogger(categoryName);

        public void Dispose()
        {
            try
            {
                inner.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>When the file cannot be written any more (disk full), one note on standard error; the game goes on.</summary>
    private sealed class StopNote(string path) : ILoggingFailureListener
    {
        private int said;

        public void OnLoggingFailed(object sender, LoggingFailureKind kind, string message, IReadOnlyCollection<LogEvent>? events, Exception? exception)
        {
            if (Interlocked.Exchange(ref said, 1) == 0)
                Console.Error.WriteLine($"Logging to {path} failed: {exception?.Message ?? message}");
        }
    }
}
