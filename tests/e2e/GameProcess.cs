using System.Diagnostics;

namespace Foamride.EndToEnd.Tests;

/// <summary>Runs the built game as a separate process, the way a player starts it.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>The folder the game was built into (the tests' own output, assets included).</summary>
    public static string BuildFolder => AppContext.BaseDirectory;

    public static Result Run(string gameFolder, TimeSpan timeout, params string[] args) => RunVia(null, gameFolder, timeout, args);

    /// <summary>Runs the game in a window on a fresh virtual X server (xvfb-run).</summary>
    public static Result RunInWindow(string gameFolder, TimeSpan timeout, params string[] args) =>
        RunVia(["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24 -noreset"], gameFolder, timeout, args);

    public static bool CanRunInWindow => File.Exists("/usr/bin/xvfb-run");

    /// <summary>
    /// Runs the game the way a player's account would: file permissions apply to it. Root passes every
    /// permission check, so as root the game runs without the two capabilities that let it (setpriv, part of
    /// util-linux): a mode-000 file is then unreadable to it and a mode-555 folder unwritable, as for a player.
    /// </summary>
    public static Result RunAsPlayer(string gameFolder, TimeSpan timeout, params string[] args) =>
        RunVia(Environment.IsPrivilegedProcess
            ? ["setpriv", "--inh-caps=-dac_override,-dac_read_search", "--bounding-set=-dac_override,-dac_read_search"]
            : null, gameFolder, timeout, args);

    /// <summary>Everything the game logged into the data folder, in the order written (foamride.log, then foamride_001.log...).</summary>
    public static string LogText(string dataDir) => string.Concat(
        Directory.GetFiles(dataDir, "foamride*.log").OrderBy(f => f.EndsWith("foamride.log", StringComparison.Ordinal) ? 0 : 1)
            .ThenBy(f => f, StringComparer.Ordinal).Select(File.ReadAllText));

    /// <summary>Runs the game with environment variables set (an empty value removes the variable).</summary>
    public static Result RunWithEnvironment(string gameFolder, TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        RunVia(null, gameFolder, timeout, args, environment);

    private static Result RunVia(string[]? wrapper, string gameFolder, TimeSpan timeout, string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var command = wrapper is null ? ["dotnet"] : wrapper.Append("dotnet").ToArray();
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            if (value.Length == 0) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        foreach (var part in command.Skip(1)) start.ArgumentList.Add(part);
        start.ArgumentList.Add(Path.Combine(gameFolder, "Foamride.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeout}: {string.Join(' ', args)}");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>A private copy of the built game whose assets a test may change.</summary>
    public static string CopyOfBuild()
    {
        var target = Directory.CreateTempSubdirectory("foamride-game-").FullName;
        foreach (var file in Directory.EnumerateFiles(BuildFolder, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(BuildFolder, file);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(target, relative))!);
            File.Copy(file, Path.Combine(target, relative));
        }
        return target;
    }
}
