using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Foamride.Engine.Platform;

/// <summary>
/// Writes log lines to one file, appending, each line flushed as it is written so a crash loses nothing
/// already logged. Safe to use from any thread. A file over <see cref="RotateBytes"/> at start-up is kept
/// as <c>*.old</c> (replacing the previous one) and a fresh file is begun. If the file cannot be written
/// any more (disk full), file logging stops with one note on standard error; the game goes on.
/// </summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    public const long RotateBytes = 1 << 20;

    private readonly Lock gate = new();
    private readonly TimeProvider clock;
    private readonly LogLevel minimum;
    private StreamWriter? writer;

    public FileLoggerProvider(string path, TimeProvider? clock = null, LogLevel minimum = LogLevel.Information)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.clock = clock ?? TimeProvider.System;
        this.minimum = minimum;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        if (File.Exists(Path) && new FileInfo(Path).Length > RotateBytes) File.Move(Path, Path + ".old", overwrite: true);
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    public string Path { get; }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }

    private void Write(LogLevel level, string category, string message, Exception? exception)
    {
        var line = new StringBuilder(64 + message.Length)
            .Append(clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
            .Append(' ').Append(LevelName(level)).Append(' ').Append(category).Append(": ").Append(message);
        if (exception is not null) line.AppendLine().Append(exception);
        line.Append('\n');
        lock (gate)
        {
            if (writer is null) return;
            try
            {
                writer.Write(line);
                writer.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                writer.Dispose();
                writer = null;
                Console.Error.WriteLine($"Logging to {Path} stopped: {e.Message}");
            }
        }
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Trace => "trace",
        LogLevel.Debug => "debug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        _ => "critical",
    };

    private sealed class FileLogger(FileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && logLevel >= owner.minimum;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel)) owner.Write(logLevel, category, formatter(state, exception), exception);
        }
    }
}
