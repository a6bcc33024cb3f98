using System.Collections.Concurrent;
using System.Diagnostics;

namespace Foamride.Desktop.Tests.Window;

/// <summary>
/// This test assembly started as a program (<see cref="ProbeProgram"/>) in its own process, so that a
/// crash in native code or a hung window fails one test instead of the test run; or the game itself
/// (<see cref="StartGame"/>), built next to the tests.
/// </summary>
public sealed class ProbeProcess : IDisposable
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly BlockingCollection<string> lines = new();
    private readonly ConcurrentQueue<string> errors = new();
    private readonly List<string> seen = new();

    private ProbeProcess(string program, string? display, IEnumerable<string> args, bool errorsAreOutput = false)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (display is null) info.Environment.Remove("DISPLAY");
        else info.Environment["DISPLAY"] = display;
        info.Environment.Remove("WAYLAND_DISPLAY");
        process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => { if (e.Data is null) lines.CompleteAdding(); else lines.Add(e.Data); };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            errors.Enqueue(e.Data);
            if (!errorsAreOutput) return;
            try { lines.Add(e.Data); }
            catch (InvalidOperationException) { } // standard output has closed: the process is ending

        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static ProbeProcess Start(string? display, params string[] args) => new(typeof(ProbeProgram).Assembly.Location, display, args);

    /// <summary>Starts the game as a player would, on <paramref name="display"/>; its log lines (on standard error) count as its output.</summary>
    public static ProbeProcess StartGame(string display, params string[] args) =>
        new(Path.Combine(AppContext.BaseDirectory, "Foamride.dll"), display, args, errorsAreOutput: true);

    /// <summary>Runs to the end and returns the exit code with everything printed.</summary>
    public static async Task<(int code, string output, string errors)> RunAsync(string? display, params string[] args)
    {
        using var p = Start(display, args);
        var code = await p.WaitAsync();
        return (code, string.Join('\n', p.lines), string.Join('\n', p.errors));
    }

    public string Errors => string.Join('\n', errors);

    public bool HasExited => process.HasExited;

    /// <summary>The next line the probe prints that starts with <paramref name="prefix"/>; fails on exit or time-out.</summary>
    public string WaitForLine(string prefix, TimeSpan? timeout = null) =>
        WaitForLine(line => line.StartsWith(prefix, StringComparison.Ordinal), $"'{prefix}'", timeout);

    /// <summary>The next line that holds <paramref name="text"/> anywhere (a log line after its level and category).</summary>
    public string WaitForLineContaining(string text, TimeSpan? timeout = null) =>
        WaitForLine(line => line.Contains(text, StringComparison.Ordinal), $"a line with '{text}'", timeout);

    private string WaitForLine(Func<string, bool> wanted, string described, TimeSpan? timeout)
    {
        var until = DateTime.UtcNow + (timeout ?? Limit);
        while (true)
        {
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) throw new TimeoutException($"no {described} line from the probe in time\n{Errors}");
            if (!lines.TryTake(out var line, left))
            {
                if (lines.IsCompleted) throw new InvalidOperationException($"the probe ended before printing {described}\n{Errors}\nOUT:\n{string.Join('\n', seen)}\nexit {(process.WaitForExit(5000) ? process.ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture) : "pending")}");
                continue;
            }
            seen.Add(line);
            if (wanted(line)) return line;
        }
    }

    /// <summary>Waits for the exit within the limit; a probe that hangs is killed and fails the test.</summary>
    public async Task<int> WaitAsync()
    {
        using var cts = new CancellationTokenSource(Limit);
        try
        {
            await process.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the probe did not finish within {Limit.TotalSeconds} s\n{Errors}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        process.Dispose();
        lines.Dispose();
    }
}
