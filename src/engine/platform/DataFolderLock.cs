namespace Foamride.Engine.Platform;

/// <summary>
/// One copy of the game at a time keeps its progress in a data folder: the copy that holds this lock. It is an
/// exclusive lock on <c>foamride.lock</c> in the folder (on Linux an advisory flock), held open for the whole run
/// and let go by the system when the process ends, however it ends, so a killed copy never leaves a stale lock.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "foamride.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>What <see cref="TryTake"/> found.</summary>
    public enum Outcome
    {
        /// <summary>This copy holds the lock.</summary>
        Held,

        /// <summary>Another copy holds it: this one must not write the folder's progress.</summary>
        InUse,

        /// <summary>The lock file cannot be made (the folder is missing or cannot be written); nothing else can write there either.</summary>
        Unavailable,
    }

    /// <summary>Takes the lock on <paramref name="dataFolder"/> without waiting; <paramref name="held"/> is the lock when the outcome is <see cref="Outcome.Held"/>.</summary>
    public static Outcome TryTake(string dataFolder, out DataFolderLock? held)
    {
        held = null;
        var path = Path.Combine(dataFolder, FileName);
        if (!Directory.Exists(dataFolder) || Directory.Exists(path) || !IsRegularOrMissing(path)) return Outcome.Unavailable;
        try
        {
            // FileShare.None is an exclusive lock on the open file: a second open, in this process or another, fails at once.
            held = new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return Outcome.Held;
        }
        catch (UnauthorizedAccessException)
        {
            return Outcome.Unavailable;
        }
        catch (IOException) when (File.Exists(path))
        {
            return Outcome.InUse;
        }
        catch (IOException)
        {
            return Outcome.Unavailable;
        }
    }

    public void Dispose() => stream.Dispose();

    /// <summary>A named pipe or device at the name is never opened (that could block); only a file or nothing.</summary>
    private static bool IsRegularOrMissing(string path)
    {
        try
        {
            RegularFile.EnsureAppendable(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
