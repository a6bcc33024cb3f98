using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Foamride.Engine.Platform;

/// <summary>
/// Reads files that must be ordinary files: a folder, a named pipe, a socket, a device or a link to nothing
/// is refused with a plain message instead of being opened. Opening a named pipe for reading blocks until a
/// writer comes, so on Linux the file is opened without blocking and the type is checked on the opened
/// descriptor (not on the name, which could change in between); elsewhere the name is checked first.
/// </summary>
public static class RegularFile
{
    /// <summary>
    /// The whole file. Throws <see cref="FileNotFoundException"/> or <see cref="DirectoryNotFoundException"/>
    /// when nothing has the name, <see cref="NotARegularFileException"/> for anything but a regular file (a
    /// link is followed), <see cref="FileTooLargeException"/> past <paramref name="maxBytes"/>, and
    /// <see cref="UnauthorizedAccessException"/> or <see cref="IOException"/> when it cannot be read.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        var full = Path.GetFullPath(path);
        using var stream = OpenRead(full);
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        // The length is not trusted (it can change while reading): the limit holds on the bytes read.
        for (int n; (n = stream.Read(chunk, 0, chunk.Length)) > 0;)
        {
            if (buffer.Length + n > maxBytes) throw new FileTooLargeException(full, maxBytes);
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>The whole file as UTF-8 text (a byte-order mark is dropped); errors as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>
    /// Checks that <paramref name="path"/> can be appended to, creating an empty file if nothing has the name;
    /// throws as <see cref="ReadAllBytes"/> does when it cannot.
    /// </summary>
    public static void EnsureAppendable(string path)
    {
        using var _ = OpenAppend(Path.GetFullPath(path));
    }

    /// <summary>
    /// Appends <paramref name="bytes"/> to the file, creating it if nothing has the name; refuses anything but a
    /// regular file as <see cref="ReadAllBytes"/> does, without blocking (opening a named pipe to write waits
    /// for a reader), and throws <see cref="UnauthorizedAccessException"/> or <see cref="IOException"/> when
    /// it cannot be written.
    /// </summary>
    public static void AppendAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = OpenAppend(Path.GetFullPath(path));
        stream.Write(bytes);
    }

    private static FileStream OpenAppend(string full)
    {
        if (KindOnDisk(full) is { } kind and not FileKind.Regular) throw new NotARegularFileException(full, Describe(full, kind));
        if (!OperatingSystem.IsLinux()) return new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        var fd = Linux.open(full, Linux.O_WRONLY | Linux.O_APPEND | Linux.O_CREAT | Linux.O_NONBLOCK | Linux.O_CLOEXEC, Linux.NewFileMode);
        if (fd < 0) throw OpenError(full, Marshal.GetLastPInvokeError());
        return Opened(full, new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write);
    }

    private static FileStream OpenRead(string full)
    {
        if (Directory.Exists(full)) throw new NotARegularFileException(full, "a folder");
        if (!OperatingSystem.IsLinux())
        {
            if (KindOnDisk(full) == FileKind.DanglingLink) throw new NotARegularFileException(full, Describe(full, FileKind.DanglingLink));
            return new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        var fd = Linux.open(full, Linux.O_RDONLY | Linux.O_NONBLOCK | Linux.O_CLOEXEC, 0);
        if (fd < 0) throw OpenError(full, Marshal.GetLastPInvokeError());
        return Opened(full, new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read);
    }

    /// <summary>The stream of a descriptor opened without blocking, once its type (not the name's) is a regular file.</summary>
    private static FileStream Opened(string full, SafeFileHandle handle, FileAccess access)
    {
        try
        {
            var kind = Linux.KindOf(handle);
            if (kind != FileKind.Regular) throw new NotARegularFileException(full, Describe(full, kind));
            return new FileStream(handle, access, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static Exception OpenError(string full, int errno)
    {
        var reason = Marshal.GetPInvokeErrorMessage(errno);
        return errno switch
        {
            Linux.ENOENT when new FileInfo(full).LinkTarget is not null => new NotARegularFileException(full, Describe(full, FileKind.DanglingLink)),
            Linux.ENOENT when Directory.Exists(Path.GetDirectoryName(full)) => new FileNotFoundException($"'{full}' does not exist.", full),
            Linux.ENOENT => new DirectoryNotFoundException($"The folder of '{full}' does not exist."),
            Linux.EACCES or Linux.EPERM => new UnauthorizedAccessException($"'{full}' cannot be read: {reason}."),
            // Also what opening a named pipe to write without a reader says.
            Linux.ENXIO => new NotARegularFileException(full, KindOnDisk(full) is { } kind and not FileKind.Regular ? Describe(full, kind) : "a socket or a device"),
            _ => new IOException($"'{full}' cannot be read: {reason}.", errno),
        };
    }

    /// <summary>What the name stands for after following links, or null when nothing has the name.</summary>
    private static FileKind? KindOnDisk(string full)
    {
        var info = new FileInfo(full);
        if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true } && !Directory.Exists(full))
            return FileKind.DanglingLink;
        if (Directory.Exists(full)) return FileKind.Folder;
        if (!info.Exists) return null;
        return OperatingSystem.IsLinux() ? Linux.KindOfPath(full) : FileKind.Regular;
    }

    private static string Describe(string full, FileKind kind) => kind switch
    {
        FileKind.Folder => "a folder",
        FileKind.NamedPipe => "a named pipe (FIFO)",
        FileKind.Socket => "a socket",
        FileKind.Device => "a device",
        FileKind.DanglingLink => $"a link to '{new FileInfo(full).LinkTarget}', which does not exist",
        _ => "not a regular file",
    };

    internal enum FileKind { Regular, Folder, NamedPipe, Socket, Device, DanglingLink, Other }

    /// <summary>
    /// The two Linux calls this needs. statx is used because its record is the same on every architecture
    /// (the classic stat record is not); the open flags have the same values on every Linux architecture .NET runs on.
    /// </summary>
    private static class Linux
    {
        public const int O_RDONLY = 0, O_WRONLY = 1, O_CREAT = 0x40, O_APPEND = 0x400, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;

        /// <summary>rw-r--r--, before the process's umask.</summary>
        public const int NewFileMode = 0x1A4;
        public const int EPERM = 1, ENOENT = 2, ENXIO = 6, EACCES = 13;
        private const int AT_FDCWD = -100, AT_EMPTY_PATH = 0x1000, STATX_TYPE = 0x1;
        private const int StatxSize = 256, StatxModeOffset = 28;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

        public static FileKind KindOf(SafeFileHandle handle)
        {
            var added = false;
            handle.DangerousAddRef(ref added);
            try
            {
                return Kind(Stat((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, out var errno), errno);
            }
            finally
            {
                if (added) handle.DangerousRelease();
            }
        }

        public static FileKind KindOfPath(string full) => Kind(Stat(AT_FDCWD, full, 0, out var errno), errno);

        private static byte[]? Stat(int dirfd, string path, int flags, out int errno)
        {
            var buffer = new byte[StatxSize];
            var result = statx(dirfd, path, flags, STATX_TYPE, buffer);
            errno = result == 0 ? 0 : Marshal.GetLastPInvokeError();
            return result == 0 ? buffer : null;
        }

        private static FileKind Kind(byte[]? record, int errno)
        {
            if (record is null) throw new IOException($"The file's type cannot be read: {Marshal.GetPInvokeErrorMessage(errno)}.", errno);
            return (BitConverter.ToUInt16(record, StatxModeOffset) & 0xF000) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Folder,
                0x1000 => FileKind.NamedPipe,
                0xC000 => FileKind.Socket,
                0x2000 or 0x6000 => FileKind.Device,
                _ => FileKind.Other,
            };
        }
    }
}

/// <summary>A name that stands for something other than a regular file (a folder, a named pipe, a link to nothing...).</summary>
public sealed class NotARegularFileException(string path, string what)
    : IOException($"'{path}' is {what}, not a regular file.")
{
    public string Path { get; } = path;
}

/// <summary>A file larger than the reader accepts.</summary>
public sealed class FileTooLargeException(string path, long maxBytes)
    : IOException($"'{path}' is larger than {maxBytes} bytes.")
{
    public string Path { get; } = path;
}
