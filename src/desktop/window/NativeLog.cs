using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Foamride.Engine.Platform;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Foamride.Desktop.Window;

/// <summary>
/// Takes raylib's trace log (its own lines and those of the audio back end it wraps) off the console: each
/// warning or error is formatted with the C library's vsnprintf and written to the game's log under
/// <see cref="GameLogging.NativeCategory"/>, which the console leaves out and the log file keeps. The ALSA
/// library, which the audio back end opens on Linux, prints its errors straight to standard error (some
/// forty lines on a machine without a sound card): its error handler is replaced by one that logs where
/// each error came from the same way.
/// </summary>
internal static unsafe partial class NativeLog
{
    private const int BufferSize = 1024;
    private static ILogger? target;

    public static void RouteTo(ILoggerFactory factory)
    {
        target = factory.CreateLogger(GameLogging.NativeCategory);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
        try
        {
            snd_lib_error_set_handler(&OnAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing of it can reach the console.
        }
    }

    /// <summary>ALSA's handler is variadic; the arguments after the format are left unread (the callee may ignore them).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        target?.LogWarning("alsa: {Function} ({File}:{Line}) error {Error}: {Format}", Marshal.PtrToStringUTF8((nint)function),
            Marshal.PtrToStringUTF8((nint)file), line, error, Marshal.PtrToStringUTF8((nint)format));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        if (target is null || format is null) return;
        var buffer = stackalloc byte[BufferSize];
        string text;
        try
        {
            var length = vsnprintf(buffer, BufferSize, format, args);
            text = length < 0 ? Marshal.PtrToStringUTF8((nint)format) ?? "" : Marshal.PtrToStringUTF8((nint)buffer) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            text = Marshal.PtrToStringUTF8((nint)format) ?? "";
        }
        target.Log(level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning, "raylib: {Message}", text);
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    [LibraryImport("libc.so.6")]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
