namespace Foamride.Engine.Data;

/// <summary>
/// Finds the <c>assets/</c> folder and turns asset paths (relative, '/'-separated, e.g.
/// <c>templates/player.json</c>) into file paths that are guaranteed to stay inside it. Asset paths come
/// from data files, so they are treated as untrusted input.
/// </summary>
public static class AssetsRoot
{
    public const string FolderName = "assets";

    // Same bound as the kernel's: a chain of links longer than this is a loop.
    private const int MaxLinkDepth = 40;

    /// <summary>
    /// The assets root: <paramref name="explicitRoot"/> when given (tests, a command-line option), else the
    /// <c>assets</c> folder next to the executable, where the app's build copies it. Links are resolved.
    /// </summary>
    public static string Locate(string? explicitRoot = null)
    {
        var root = explicitRoot ?? Path.Combine(AppContext.BaseDirectory, FolderName);
        var full = ResolveLinks(Path.GetFullPath(root), 0);
        if (!Directory.Exists(full))
            throw new DirectoryNotFoundException($"Assets folder not found at '{full}' (the build copies assets/ next to the executable).");
        return Path.TrimEndingDirectorySeparator(full);
    }

    /// <summary>
    /// Resolves <paramref name="assetPath"/> below <paramref name="root"/> (a path from <see cref="Locate"/>).
    /// Rejects absolute paths, '..' and '.' segments, backslashes, and anything whose resolved path (links
    /// followed) is not under the root. The file need not exist.
    /// </summary>
    public static bool TryResolve(string root, string assetPath, out string fullPath)
    {
        fullPath = "";
        if (!IsWellFormed(assetPath)) return false;
        string candidate;
        try { candidate = ResolveLinks(Path.GetFullPath(Path.Combine(root, assetPath)), 0); }
        catch (IOException) { return false; }
        if (!candidate.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return false;
        fullPath = candidate;
        return true;
    }

    /// <summary>What <see cref="TryResolve"/> accepts, for error messages.</summary>
    public const string Expectation = "a relative path inside assets/ ('/'-separated, no '..')";

    private static bool IsWellFormed(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path)) return false;
        if (path.IndexOfAny(['\\', ':', '\0']) >= 0) return false;
        foreach (var segment in path.Split('/'))
            if (segment is "" or "." or "..") return false;
        return true;
    }

    /// <summary>Follows symbolic links one component at a time, so a link inside the root cannot lead out of it.</summary>
    private static string ResolveLinks(string fullPath, int depth)
    {
        if (depth > MaxLinkDepth) throw new IOException($"Too many levels of symbolic links at '{fullPath}'.");
        var current = Path.GetPathRoot(fullPath)!;
        foreach (var part in fullPath[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (info.LinkTarget is { } target)
                next = ResolveLinks(Path.GetFullPath(target, current), depth + 1);
            current = next;
        }
        return current;
    }
}
