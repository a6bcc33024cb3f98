/*
 * Runs the bench programs as child processes and judges them by exit code and printed text. Each
 * test gets a program's path from BenchBuild, which looks for the build that matches the tests'
 * own, and hands it to Run, which starts it with dotnet, behind a wrapper command if one is given,
 * and returns the exit code with both streams. Nothing here builds the benches, so they must
 * already be built in the same configuration and framework.
 */
using System.Diagnostics;

namespace Foamride.EndToEnd.Tests;

/// <summary>
/// Every benchmark and every desktop bench scene still starts and runs: a smoke run of each (one unmeasured
/// call of each benchmark, a few frames of each scene), so a bench that no longer starts fails the tests
/// rather than the next measurement.
/// </summary>
public class BenchSmokeTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    [Fact]
    public void EveryBenchmark_RunsOnce()
    {
        var result = Run(null, BenchBuild("bench", "Foamride.Bench.dll"), "--smoke");

        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        Assert.DoesNotContain("smoke failed", result.Output);
        // The \1 repeats the first number, so 12 of 12 passes and 11 of 12 does not.
        Assert.Matches(@"smoke: (\d+) of \1 benchmark runs ok", result.Output);
    }

    [Fact]
    public void EveryDesktopBenchScene_DrawsAFewFrames_AndTheCourseItsBareBaseline()
    {
        if (!GameProcess.CanRunInWindow) return;
        var bench = BenchBuild(Path.Combine("bench", "desktop"), "Foamride.Desktop.Bench.dll");
        var scenes = Run(null, bench, "--list").Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains("course", scenes);
        // The names come from the bench itself, so a new scene is covered without a change here;
        // four scenes would make five runs.
        var runs = scenes.Select(s => new[] { "--scene", s, "--bench", "--frames", "3" }).Append(["--scene", "course", "--bare", "--frames", "3"]);
        foreach (var args in runs)
        {
            var result = Run(["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24 -noreset"], bench, args);
            Assert.True(result.ExitCode == 0, $"{string.Join(' ', args)}: exit {result.ExitCode}\n{result.Output}{result.Errors}");
            Assert.Contains("bench: 3 frames", result.Output);
        }
    }

    /// <summary>A bench program as the solution built it: beside the tests' own configuration, under bench/.</summary>
    private static string BenchBuild(string folder, string file)
    {
        // The base directory ends in configuration and framework: bin/Release/F gives F and
        // Release. The walk up then stops at the folder holding the solution file.
        var output = new DirectoryInfo(AppContext.BaseDirectory);
        var framework = output.Name;
        var configuration = output.Parent!.Name;
        for (var dir = output; dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Foamride.slnx"))) continue;
            var path = Path.Combine(dir.FullName, folder, "bin", configuration, framework, file);
            Assert.True(File.Exists(path), $"the bench is not built: {path}");
            return path;
        }
        throw new DirectoryNotFoundException("no Foamride.slnx above " + AppContext.BaseDirectory);
    }

    private static GameProcess.Result Run(string[]? wrapper, string program, params string[] args)
    {
        var command = (wrapper ?? []).Append("dotnet").Append(program).Concat(args).ToArray();
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var part in command.Skip(1)) start.ArgumentList.Add(part);
        using var process = Process.Start(start)!;
        // Both streams are drained while the program runs; otherwise it could fill a pipe, block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            // Killing the wrapper alone could leave the display server and the bench running.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{string.Join(' ', command)} did not exit within {Timeout}");
        }
        return new GameProcess.Result(process.ExitCode, output.Result, errors.Result);
    }
}
