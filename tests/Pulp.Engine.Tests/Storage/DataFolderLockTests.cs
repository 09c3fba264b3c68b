/*
 * Checks that a data folder has one holder at a time: TryAcquire gives the first caller a lock,
 * and the next one null plus the holder's process id, until the first lock is disposed. Both
 * callers run in this one test process, so the id expected is its own.
 */
using Pulp.Engine.Storage;

namespace Pulp.Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ASecondHolderIsRefusedAndTheFirstOneNamed()
    {
        using DataFolderLock? first = DataFolderLock.TryAcquire(_folder.Root, out _);
        Assert.NotNull(first);

        Assert.Null(DataFolderLock.TryAcquire(_folder.Root, out int? holder));
        Assert.Equal(Environment.ProcessId, holder);
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("replaced")]
    public void TheLockFileTakenAwayUnderAHolderLetsNoSecondOneIn(string how)
    {
        if (!OperatingSystem.IsLinux()) return; // elsewhere the file's lock is the whole lock, as before
        using DataFolderLock? first = DataFolderLock.TryAcquire(_folder.Root, out _);
        Assert.NotNull(first);
        string lockFile = Path.Combine(_folder.Root, DataFolderLock.FileName);
        // Linux lets an open file be unlinked, so the first holder keeps its handle while the path
        // is free again. A file made there afterwards is a different one, which a lock on the old
        // file doesn't cover.
        File.Delete(lockFile);
        if (how == "replaced")
            File.WriteAllText(lockFile, "");

        Assert.Null(DataFolderLock.TryAcquire(_folder.Root, out int? holder));
        Assert.Equal(Environment.ProcessId, holder);
    }

    [Fact]
    public void ReleasedTheFolderCanBeTakenAgain()
    {
        DataFolderLock.TryAcquire(_folder.Root, out _)!.Dispose();
        using DataFolderLock? again = DataFolderLock.TryAcquire(_folder.Root, out _);
        Assert.NotNull(again);
    }
}
