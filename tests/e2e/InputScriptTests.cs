/*
 * Checks that the game refuses an unusable input script cleanly. Each case builds one kind of bad
 * path in a temporary folder, runs the game headless on it, then inspects the exit code and error
 * output. xUnit makes a new instance per case, so each gets its own two folders, which Dispose
 * removes.
 */
using System.Diagnostics;

namespace Foamride.EndToEnd.Tests;

/// <summary>An --input that cannot be used as a script ends the game at once with exit 1 and one line naming it: no stack trace, no hang.</summary>
public sealed class InputScriptTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private readonly string dataDir = Directory.CreateTempSubdirectory("foamride-data-").FullName;
    private readonly string scripts = Directory.CreateTempSubdirectory("foamride-input-").FullName;

    public void Dispose()
    {
        Directory.Delete(dataDir, recursive: true);
        // The mode-less file goes too: on Unix, deletion needs write access to the folder, not the
        // file.
        Directory.Delete(scripts, recursive: true);
    }

    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("unreadable", "Permission denied")]
    [InlineData("folder", "is a folder")]
    [InlineData("named pipe", "is a named pipe")]
    [InlineData("dangling link", "which does not exist")]
    [InlineData("bad line", "expected")]
    public void AnUnusableInputScript_GivesOneLineNamingIt_AndExitsOne(string kind, string said)
    {
        var script = Path.Combine(scripts, "input.jsonl");
        // "missing" has no case here, so nothing is created at the path.
        switch (kind)
        {
            case "unreadable":
                File.WriteAllText(script, """{"frame":1,"held":true}""");
                File.SetUnixFileMode(script, UnixFileMode.None);
                break;
            case "folder":
                Directory.CreateDirectory(script);
                break;
            case "named pipe":
                // Opening a pipe for reading blocks until a writer appears, and none does here, so
                // a game that simply opened it would hang.
                using (var mkfifo = Process.Start("mkfifo", [script]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "dangling link":
                File.CreateSymbolicLink(script, Path.Combine(scripts, "gone.jsonl"));
                break;
            case "bad line":
                // The first line is well formed; only the second, with text as its frame, can
                // cause the failure.
                File.WriteAllText(script, "{\"frame\":1,\"held\":true}\n{\"frame\":\"two\"}\n");
                break;
        }

        var result = GameProcess.RunAsPlayer(GameProcess.BuildFolder, Limit, "--headless", "--frames", "10", "--data-dir", dataDir, "--input", script);

        Assert.True(result.ExitCode == 1, $"exit {result.ExitCode}: {result.Errors}");
        var lines = result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Other output is allowed, but exactly one line may start with "fail:".
        var line = Assert.Single(lines, l => l.StartsWith("fail:", StringComparison.Ordinal));
        Assert.Contains("input.jsonl", line);
        Assert.Contains(said, line);
        Assert.DoesNotContain(lines, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }
}
