using System.Diagnostics;

namespace Foamride.Desktop.Tests.Window;

/// <summary>
/// A private virtual X server (Xvfb, 1280 x 1024, 24-bit) for the window tests, on the first free display
/// number from :90 up. One server serves the whole window-test collection and is stopped after it.
/// </summary>
public sealed class XServer : IDisposable
{
    public const string Screen = "1280x1024x24";
    private readonly Process? process;

    public XServer()
    {
        if (!IsInstalled) return;
        for (var n = 90; n < 140; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo("Xvfb", [$":{n}", "-screen", "0", Screen, "-nolisten", "tcp"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (!p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && DateTime.UtcNow < until) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                process = p;
                Display = $":{n}";
                return;
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        StartError = "Xvfb did not come up on any display from :90 to :139";
    }

    /// <summary>Whether Xvfb is on the PATH; only its absence skips the window tests.</summary>
    public static bool IsInstalled { get; } = OnPath("Xvfb");

    /// <summary>Whether xdotool (to send pointer events) is on the PATH.</summary>
    public static bool HasXdotool { get; } = OnPath("xdotool");

    /// <summary>The DISPLAY value of the running server, or null when it could not start.</summary>
    public string? Display { get; }

    public string? StartError { get; }

    public string RequireDisplay() => Display ?? throw new InvalidOperationException(StartError ?? "no X server");

    public void Dispose()
    {
        if (process is null) return;
        try { if (!process.HasExited) process.Kill(); process.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        process.Dispose();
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
