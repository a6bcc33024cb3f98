using System.Diagnostics;

namespace Foamride.Desktop.Tests.Window;

/// <summary>
/// A private virtual X server (Xvfb, 1280 x 1024, 24-bit) for the window tests, on a display number of its
/// own (see the constructor), so test runs started side by side never share or disturb a server.
/// One server serves the whole window-test collection and is stopped after it, politely, so it removes
/// its socket and lock file.
/// </summary>
public sealed class XServer : IDisposable
{
    public const string Screen = "1280x1024x24";
    private readonly Process? process;

    public XServer() : this(Screen) { }

    /// <summary>A server of another screen size, WIDTHxHEIGHTxDEPTH, for a single test.</summary>
    public static XServer WithScreen(string screen) => new(screen);

    private XServer(string screen)
    {
        if (!IsInstalled) return;
        // -noreset: an X server resets when its last client leaves and refuses connections meanwhile; the
        // game's display check and its hidden first window are such last clients, so without it the real
        // window's connection can land in the reset and fail, more often on a loaded machine.
        // Each server gets a display number no other server of this process has used, from a base that differs
        // between processes: a server that is still shutting down removes its socket by name, and would take a
        // new server's socket with it if that server had been given the number just freed.
        for (var attempt = 0; attempt < 20; attempt++)
        {
            var n = Interlocked.Increment(ref nextDisplay);
            var p = Process.Start(new ProcessStartInfo("Xvfb", [$":{n}", "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            p.BeginErrorReadLine();
            var ready = p.StandardOutput.ReadLineAsync();
            if (ready.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(ready.Result, out var reported) && reported == n && !p.HasExited)
            {
                process = p;
                Display = $":{n}";
                return;
            }
            Stop(p); // that number is taken (or the server failed): try the next one
        }
        StartError = "Xvfb did not start on any of 20 display numbers";
    }

    private static int nextDisplay = 200 + Environment.ProcessId % 700 * 10;

    /// <summary>Whether Xvfb is on the PATH; only its absence skips the window tests.</summary>
    public static bool IsInstalled { get; } = OnPath("Xvfb");

    /// <summary>Whether xdotool (to send pointer events) is on the PATH.</summary>
    public static bool HasXdotool { get; } = OnPath("xdotool");

    /// <summary>Whether xprop (to read a window's properties, Debian: x11-utils) is on the PATH.</summary>
    public static bool HasXprop { get; } = OnPath("xprop");

    /// <summary>The DISPLAY value of the running server, or null when it could not start.</summary>
    public string? Display { get; }

    public string? StartError { get; }

    public string RequireDisplay() => Display ?? throw new InvalidOperationException(StartError ?? "no X server");

    public void Dispose()
    {
        if (process is not null) Stop(process);
    }

    /// <summary>SIGTERM first: a killed Xvfb leaves its socket and lock file behind in /tmp.</summary>
    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                using (var kill = Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit(5000);
                if (!p.WaitForExit(5000)) p.Kill();
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        p.Dispose();
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XServer>
{
    /// <summary>Window tests share one X server and run one at a time, so their windows never overlap.</summary>
    public const string Name = "window";
}

/// <summary>A window test: skipped only where Xvfb is not installed; a server that fails to start fails the test.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!XServer.IsInstalled) Skip = "Xvfb is not installed (apt-get install xvfb)";
        Timeout = 120_000;
    }
}

/// <inheritdoc cref="WindowFactAttribute"/>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!XServer.IsInstalled) Skip = "Xvfb is not installed (apt-get install xvfb)";
        Timeout = 120_000;
    }
}
