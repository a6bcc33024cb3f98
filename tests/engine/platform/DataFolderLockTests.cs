/*
 * Checks the lock that lets one holder at a time use a data folder. TryTake answers with an
 * outcome and hands out a lock object only when it is held; disposing that object frees the
 * folder.
 */
using Foamride.Engine.Platform;

namespace Foamride.Engine.Tests.Platform;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void OneHolderAtATime_AndTheLockIsFreeAgainOnceLetGo()
    {
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryTake(folder.Path, out var first));
        Assert.NotNull(first);

        // The same process asks again here, and is refused just as another holder would be.
        Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryTake(folder.Path, out var second));
        Assert.Null(second);

        first.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryTake(folder.Path, out var third));
        third!.Dispose();
    }

    /// <summary>
    /// Unavailable is kept apart from InUse: nobody holds the lock, but its file cannot be opened.
    /// A missing folder is not created.
    /// </summary>
    [Theory]
    [InlineData("no folder")]
    [InlineData("a folder at the name")]
    [InlineData("a named pipe at the name")]
    public async Task ALockThatCannotBeMade_IsUnavailable_WithoutBlocking(string kind)
    {
        var dataFolder = folder.Path;
        switch (kind)
        {
            case "no folder": dataFolder = folder.File("missing"); break;
            case "a folder at the name": Directory.CreateDirectory(folder.File(DataFolderLock.FileName)); break;
            case "a named pipe at the name": RegularFileTests.MakeFifo(folder.File(DataFolderLock.FileName)); break;
        }

        // The time limit turns a TryTake that waits on the pipe into a failed test.
        var outcome = await Task.Run(() => DataFolderLock.TryTake(dataFolder, out _)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(DataFolderLock.Outcome.Unavailable, outcome);
    }
}
