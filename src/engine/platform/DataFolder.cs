namespace Foamride.Engine.Platform;

/// <summary>
/// The user's data folder (progress, log, reports): the given override, else <c>$XDG_DATA_HOME/foamride</c>
/// when that variable holds an absolute path, else <c>~/.local/share/foamride</c>.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "foamride";

    /// <summary>The folder's full path; nothing is created. <paramref name="environment"/> reads variables (tests pass their own).</summary>
    public static string Resolve(string? overridePath = null, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        environment ??= Environment.GetEnvironmentVariable;
        // A relative XDG_DATA_HOME is invalid and to be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
