/*
 * Checks that RegularFile reads from and appends to regular files, and refuses folders, pipes,
 * sockets, devices and dangling links with an error saying what it found. The tests build these in
 * a temporary folder disposed of after each case. Calls that might wait for ever on a pipe run on
 * another thread with a ten-second limit, so a blocked open gives a failed test and not a hung
 * run. The use of mkfifo, libc and /dev ties the tests to a Unix-like system.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Foamride.Engine.Platform;

namespace Foamride.Engine.Tests.Platform;

public sealed class RegularFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the fixed file names used
    /// below do not meet leftovers of another case.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("folder", "a folder")]
    [InlineData("named pipe", "a named pipe")]
    [InlineData("socket", "socket")]
    [InlineData("device", "a device")]
    [InlineData("dangling link", "which does not exist")]
    public async Task AnythingButARegularFile_IsRefusedUnopened_WithWhatItIs(string kind, string said)
    {
        var path = folder.File("input.jsonl");
        // Declared outside the switch so that the socket stays bound until the test ends. For the
        // other kinds it is null, which a using declaration accepts.
        using var socket = kind == "socket" ? new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) : null;
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "named pipe": MakeFifo(path); break;
            case "socket": socket!.Bind(new UnixDomainSocketEndPoint(path)); break;
            // /dev/zero never reaches an end, so a read that relied on finding one would not
            // return.
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "dangling link": File.CreateSymbolicLink(path, folder.File("gone")); break;
        }

        // A blocked open would end in a TimeoutException instead.
        var error = await Assert.ThrowsAsync<NotARegularFileException>(() =>
            Task.Run(() => RegularFile.ReadAllBytes(path, 1 << 20)).WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Contains(path, error.Message);
        Assert.Contains(said, error.Message);
    }

    [Fact]
    public void AMissingFile_AndAMissingFolder_AreNotFound_APathThroughAFileCannotBeRead()
    {
        File.WriteAllText(folder.File("a-file"), "");
        // Assert.Throws wants the exact type, so a missing file and a missing folder must be told
        // apart; ThrowsAny below also accepts types derived from IOException.
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(folder.File("none"), 10));
        Assert.Throws<DirectoryNotFoundException>(() => RegularFile.ReadAllBytes(folder.File("no/none"), 10));
        var error = Assert.ThrowsAny<IOException>(() => RegularFile.ReadAllBytes(folder.File("a-file/x"), 10));
        Assert.Contains("a-file/x", error.Message);
    }

    [Fact]
    public void AFileOverTheLimit_IsRefused_ALinkToAFileIsFollowed_AndTextLosesItsByteOrderMark()
    {
        // Eleven bytes against limits of 10 and 11 show that the limit is inclusive: a file of
        // exactly the permitted size is read whole.
        File.WriteAllBytes(folder.File("big"), new byte[11]);
        Assert.Throws<FileTooLargeException>(() => RegularFile.ReadAllBytes(folder.File("big"), 10));
        Assert.Equal(10, RegularFile.ReadAllBytes(folder.File("big"), 11).Length - 1);

        // The byte order mark puts three bytes before the 11 characters, so the file holds 14. If
        // decoding kept the mark, the text would begin with an extra U+FEFF and the comparison
        // would fail.
        File.WriteAllText(folder.File("text"), "{\"frame\":1}", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        File.CreateSymbolicLink(folder.File("link"), folder.File("text"));
        Assert.Equal("{\"frame\":1}", RegularFile.ReadAllText(folder.File("link"), 100));
    }

    [Fact]
    public async Task EnsureAppendable_CreatesAMissingFile_AndRefusesANamedPipeWithoutBlocking()
    {
        RegularFile.EnsureAppendable(folder.File("log"));
        Assert.True(File.Exists(folder.File("log")));

        // Opening a pipe for writing normally waits until someone opens it for reading. Nobody
        // does here, so a plain open would run into the time limit.
        MakeFifo(folder.File("pipe"));
        await Assert.ThrowsAsync<NotARegularFileException>(() =>
            Task.Run(() => RegularFile.EnsureAppendable(folder.File("pipe"))).WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void AppendAllBytes_CreatesAMissingFile_AndAddsToTheEndOfAnExistingOne()
    {
        RegularFile.AppendAllBytes(folder.File("report"), "one\n"u8);
        // The second call must neither truncate the file nor write over its start.
        RegularFile.AppendAllBytes(folder.File("report"), "two\n"u8);

        Assert.Equal("one\ntwo\n", File.ReadAllText(folder.File("report")));
    }

    [Theory]
    [InlineData("folder", "a folder")]
    [InlineData("named pipe", "a named pipe")]
    [InlineData("named pipe with a reader", "a named pipe")]
    [InlineData("device", "a device")]
    [InlineData("dangling link", "which does not exist")]
    public async Task AppendAllBytes_RefusesAnythingButARegularFile_WithoutBlockingOrWritingIntoIt(string kind, string said)
    {
        var path = folder.File("report.jsonl");
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "named pipe" or "named pipe with a reader": MakeFifo(path); break;
            // /dev/null swallows writes without an error, so an append that went ahead would look
            // like a success.
            case "device": File.CreateSymbolicLink(path, "/dev/null"); break;
            case "dangling link": File.CreateSymbolicLink(path, folder.File("gone")); break;
        }
        // A reader waiting on the pipe: an open to write would then succeed at once, and must still be refused.
        using var reader = kind == "named pipe with a reader"
            ? new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(OpenNonBlocking(path), ownsHandle: true), FileAccess.Read)
            : null;

        var error = await Assert.ThrowsAsync<NotARegularFileException>(() =>
            Task.Run(() => RegularFile.AppendAllBytes(path, "line\n"u8)).WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Contains(said, error.Message);
        // Matters for the dangling link: opening it with permission to create would make the
        // link's target appear.
        Assert.False(File.Exists(folder.File("gone")));
    }

    /// <summary>
    /// Called directly because FileStream has no option for a non-blocking open.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "open")]
    private static extern int OpenRaw(string path, int flags);

    /// <summary>A read end of a named pipe that does not wait for a writer (O_RDONLY | O_NONBLOCK).</summary>
    private static IntPtr OpenNonBlocking(string path)
    {
        // O_RDONLY is 0, so the Linux value of O_NONBLOCK makes up the whole flag word. The
        // descriptor returned belongs to the caller, which wraps it in a SafeFileHandle that
        // closes it.
        var fd = OpenRaw(path, 0x800);
        Assert.True(fd >= 0);
        return fd;
    }

    /// <summary>
    /// Shared with SocialSdkStandInTests. It needs the mkfifo program on the search path, and
    /// nothing may exist at the given path yet, or the exit code is not 0 and the test fails here.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
