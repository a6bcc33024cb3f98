using System.CommandLine;
using System.CommandLine.Invocation;
using System.Reflection;

namespace Foamride.App;

/// <summary>
/// The version the build stamped into the executable: the project's version, and the commit it was built
/// from when the build knew it (the SDK appends it as "+sha" to the informational version in a git checkout).
/// </summary>
public static class BuildVersion
{
    /// <summary>"Foamride 0.1.0 (commit 9dfc636)", or without the commit when the build had none.</summary>
    public static string Text { get; } = Describe(typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    public static string Describe(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return "Foamride (version unknown)";
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return $"Foamride {informational}";
        var commit = informational[(plus + 1)..];
        return $"Foamride {informational[..plus]} (commit {commit[..Math.Min(12, commit.Length)]})";
    }

    /// <summary>Makes the command line's --version print <see cref="Text"/>.</summary>
    public static void Use(RootCommand root)
    {
        foreach (var option in root.Options)
            if (option is VersionOption version) version.Action = new PrintAction();
    }

    private sealed class PrintAction : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(Text);
            return 0;
        }
    }
}
