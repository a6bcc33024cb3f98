/*
 * Checks the packaging by running the real tools as child processes: the validators, `dotnet
 * publish`, `install.sh` and the launcher it installs. Each test works under its own temporary
 * folder and goes through `Run`, which hands back the exit code and the combined output for the
 * assertions. Paths into the source tree start from the repository root, found by walking up from
 * the test binaries. The attribute decides at construction whether a test is skipped, by asking
 * `OnPath` for each program the test names.
 */
using System.Diagnostics;

namespace Foamride.EndToEnd.Tests;

/// <summary>A fact that is skipped, saying which, when a program it runs is not on the PATH.</summary>
public sealed class NeedsProgramsFactAttribute : FactAttribute
{
    /// <summary>
    /// `Skip` stays null when nothing is missing, and xUnit then runs the test; any text in it
    /// becomes the reason shown for skipping.
    /// </summary>
    public NeedsProgramsFactAttribute(params string[] programs)
    {
        var missing = programs.Where(p => !PackagingTests.OnPath(p)).ToList();
        if (missing.Count > 0)
            Skip = $"{string.Join(" and ", missing)} not installed (Debian: apt-get install desktop-file-utils appstream; .ci/run installs them)";
    }
}

/// <summary>
/// packaging/: the menu entry and the metainfo validate, and install.sh puts a self-contained build under a
/// prefix whose launcher starts the game, and takes every trace of it away again with --uninstall.
/// </summary>
public sealed class PackagingTests : IDisposable
{
    /// <summary>
    /// Applies to each program run, not to a whole test, so it has to cover the slowest one, the
    /// self-contained publish.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(8);
    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees another's build or prefix.
    /// </summary>
    private readonly string work = Directory.CreateTempSubdirectory("foamride-packaging-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    private static string Repository { get; } = FindRepository();

    private static string Packaging => Path.Combine(Repository, "packaging");

    [NeedsProgramsFact("desktop-file-validate", "appstreamcli")]
    public void TheMenuEntryAndTheMetainfo_Validate()
    {
        var entry = Run("desktop-file-validate", [Path.Combine(Packaging, "foamride.desktop")]);
        // Exit code 0 is not enough here: a hint or warning printed by a passing validation fails
        // the test too.
        Assert.True(entry.ExitCode == 0 && entry.Output.Trim().Length == 0, entry.Output);
        var metainfo = Run("appstreamcli", ["validate", "--no-net", Path.Combine(Packaging, "foamride.metainfo.xml")]);
        Assert.True(metainfo.ExitCode == 0, metainfo.Output);
    }

    [NeedsProgramsFact("desktop-file-validate", "appstreamcli")]
    public void InstallSh_PutsALauncherThatStartsTheSelfContainedBuild_AndUninstallLeavesNothingBehind()
    {
        var build = Path.Combine(work, "build");
        // The dotnet command line sets this variable for its children, so the publish uses the
        // same SDK host as the test run; unset or empty falls back to the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var publish = Run(dotnet, ["publish", Path.Combine(Repository, "src", "app"), "-c", "Release", "-r", "linux-x64", "--self-contained", "-nologo", "-o", build]);
        Assert.True(publish.ExitCode == 0, publish.Output);
        var prefix = Path.Combine(work, "prefix");

        var install = Run("bash", [Path.Combine(Packaging, "install.sh"), prefix, "--from", build]);
        Assert.True(install.ExitCode == 0, install.Output);

        // The runtime came with the build: the launcher needs no .NET on the machine (none on its PATH here).
        Assert.True(File.Exists(Path.Combine(prefix, "lib", "foamride", "libcoreclr.so")), "the installed build carries no runtime");
        var launcher = Path.Combine(prefix, "bin", "foamride");
        var version = Run(launcher, ["--version"], bare: true);
        Assert.True(version.ExitCode == 0, version.Output);
        Assert.StartsWith("Foamride ", version.Output.Trim(), StringComparison.Ordinal);
        var data = Path.Combine(work, "data");
        var ride = Run(launcher, ["--headless", "--frames", "600", "--data-dir", data], bare: true);
        Assert.True(ride.ExitCode == 0, ride.Output);
        // Exit code 0 only shows that the frames ran out; the log line shows that the ride reached
        // the game state.
        Assert.Contains("State changed to Game!", File.ReadAllText(Path.Combine(data, "foamride.log")));

        var entry = Path.Combine(prefix, "share", "applications", "foamride.desktop");
        // Compares whole lines, so the entry must hold the launcher's full path under this prefix
        // with no arguments after it.
        Assert.Contains($"Exec={launcher}", File.ReadAllLines(entry));
        Assert.Equal(0, Run("desktop-file-validate", [entry]).ExitCode);
        Assert.Equal(0, Run("appstreamcli", ["validate", "--no-net", Path.Combine(prefix, "share", "metainfo", "org.foamride.Foamride.metainfo.xml")]).ExitCode);
        foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
            Assert.True(File.Exists(Path.Combine(prefix, "share", "icons", "hicolor", $"{size}x{size}", "apps", "foamride.png")), $"no {size} px icon");
        Assert.True(File.Exists(Path.Combine(prefix, "share", "icons", "hicolor", "scalable", "apps", "foamride.svg")));

        // A second install over the first, then one uninstall: nothing of either is left, the prefix included.
        Assert.Equal(0, Run("bash", [Path.Combine(Packaging, "install.sh"), prefix, "--from", build]).ExitCode);
        var uninstall = Run("bash", [Path.Combine(Packaging, "install.sh"), prefix, "--uninstall"]);
        Assert.True(uninstall.ExitCode == 0, uninstall.Output);
        // The message is built even when the assertion passes, and listing a missing folder would
        // throw, hence the second existence check.
        Assert.False(Directory.Exists(prefix), $"left behind: {string.Join(", ", Directory.Exists(prefix) ? Directory.GetFileSystemEntries(prefix, "*", SearchOption.AllDirectories) : [])}");
    }

    [Fact]
    public void InstallSh_RefusesABuildThatNeedsTheRuntimeInstalled_AndLeavesThePrefixAsItWas()
    {
        var build = Path.Combine(work, "framework-dependent");
        Directory.CreateDirectory(build);
        File.WriteAllText(Path.Combine(build, "Foamride"), "#!/bin/sh\n");
        File.SetUnixFileMode(Path.Combine(build, "Foamride"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Naming a shared `framework` to load is what marks this stub as a build that depends on
        // an installed runtime.
        File.WriteAllText(Path.Combine(build, "Foamride.runtimeconfig.json"), """{"runtimeOptions":{"framework":{"name":"Microsoft.NETCore.App","version":"10.0.0"}}}""");
        var prefix = Path.Combine(work, "prefix");

        var install = Run("bash", [Path.Combine(Packaging, "install.sh"), prefix, "--from", build]);

        Assert.Equal(1, install.ExitCode);
        Assert.Contains("not a self-contained build", install.Output);
        // The prefix was never created, so leaving it as it was means it must still be absent.
        Assert.False(Directory.Exists(prefix));
    }

    /// <summary>
    /// Splits on the Unix separator and tests only that the file exists, not that it can be
    /// executed; an unset PATH finds nothing.
    /// </summary>
    internal static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, program)));

    /// <summary>Runs a program to its end; <paramref name="bare"/> runs it with a PATH of the system's folders only and no .NET variables.</summary>
    private static (int ExitCode, string Output) Run(string program, string[] args, bool bare = false)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (bare)
        {
            start.Environment["PATH"] = "/usr/bin:/bin";
            // `ToList` takes a copy of the names first, because the loop removes entries from the
            // collection it would otherwise be enumerating.
            foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal)).ToList()) start.Environment.Remove(name);
        }
        using var process = Process.Start(start)!;
        // Both streams are drained while the program runs; reading them only after the wait could
        // hang, with the child blocked on a full pipe.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within {Limit}");
        }
        // Standard output comes first, then all of the errors, so a message is found whichever
        // stream it went to, but the order between the two is lost.
        return (process.ExitCode, output.Result + errors.Result);
    }

    private static string FindRepository()
    {
        // Climbs from the test binaries' folder, itself included, to the nearest one holding the
        // solution file; past the drive's root `Parent` is null and the search fails.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Foamride.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"no Foamride.slnx above {AppContext.BaseDirectory}");
    }
}
