/*
 * Covers the everyday contract of an int store: reads and writes go to memory, Flush or Dispose
 * saves the changed keys, and a reopened store gives the same values back. Each test gets a fresh
 * save path in its own temp folder. Most open a store, write, close it and open a second one on
 * the same path, since only that proves the data reached the disk; where a LogCapture is in place,
 * an empty log also proves that each row passed its integrity check. The rest check key handling,
 * ordering, allocation, paths and use after disposal.
 */
using Pulp.Engine.Storage;
using Pulp.Engine.Tests.Diagnostics;

namespace Pulp.Engine.Tests.Storage;

public sealed class IntStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly string _path;

    public IntStoreTests() => _path = _folder.File("save.db");

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void AbsentKeyReadsAsTheDefault(int defaultValue)
    {
        using IntStore store = IntStore.Open(_path);

        // The extremes are included because a store that marked absence with a reserved number
        // would fail on one of them.
        Assert.Equal(defaultValue, store.ReadInt("CoinBalance", defaultValue));
        Assert.False(store.TryGet("CoinBalance", out int value));
        Assert.Equal(0, value);
    }

    [Fact]
    public void WarmingUpTouchesNoFileAndAStoreOpenedAfterItSaves()
    {
        // Twice, as two hosts' threads might: the in-memory database must not become a file named after it.
        IntStore.WarmUp();
        IntStore.WarmUp();
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, ":memory:")));
        // Checked before any store opens, so a stray file could only come from the warm-up.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder.Root));

        using (IntStore store = IntStore.Open(_path))
        {
            store.WriteInt("CoinBalance", 7);
            store.Flush();
        }
        using IntStore again = IntStore.Open(_path);
        Assert.Equal(7, again.ReadInt("CoinBalance", -1));
    }

    [Fact]
    public void WriteIsVisibleBeforeAnyFlush()
    {
        using IntStore store = IntStore.Open(_path);

        store.WriteInt("CoinBalance", 42);

        Assert.Equal(42, store.ReadInt("CoinBalance", -1));
        Assert.True(store.TryGet("CoinBalance", out int value));
        Assert.Equal(42, value);
        // The count is still 1 after both reads, so they were answered from memory and didn't
        // trigger a save.
        Assert.Equal(1, store.PendingWrites);
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(int.MaxValue)]
    public void FlushedValueSurvivesReopen(int value)
    {
        using (IntStore store = IntStore.Open(_path))
        {
            store.WriteInt("Level", value);
            store.Flush();
        }

        using var log = new LogCapture();
        using IntStore reopened = IntStore.Open(_path);
        // The default 12345 is none of the tested values, so a lost row can't look like a saved
        // one.
        Assert.Equal(value, reopened.ReadInt("Level", 12345));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void DisposeFlushesPendingWrites()
    {
        // The braceless using ends right after the write, so Dispose is the only thing that could
        // have saved the 9.
        using (IntStore store = IntStore.Open(_path))
            store.WriteInt("Level", 9);

        using IntStore reopened = IntStore.Open(_path);
        Assert.Equal(9, reopened.ReadInt("Level", 0));
    }

    [Fact]
    public void OverwrittenValueKeepsOneRow()
    {
        using (IntStore store = IntStore.Open(_path))
        {
            store.WriteInt("CoinBalance", 1);
            store.Flush();
            // The second flush meets a row that already exists and must update it; the row count
            // below would be 2 if it inserted another.
            store.WriteInt("CoinBalance", 2);
            store.Flush();
        }

        using IntStore reopened = IntStore.Open(_path);
        Assert.Equal(2, reopened.ReadInt("CoinBalance", 0));
        Assert.Equal(1, RawDb.RowCount(_path));
    }

    [Fact]
    public void NothingReachesDiskBeforeFlush()
    {
        using IntStore writer = IntStore.Open(_path);
        // Saves a baseline first, so the observer can tell an old value (10) from a missing one
        // (-1).
        writer.WriteInt("CoinBalance", 10);
        writer.Flush();

        writer.WriteInt("CoinBalance", 20);
        writer.WriteInt("Level", 3);
        using (IntStore observer = IntStore.Open(_path))
        {
            // Each store loads its own view of the file, so the observer sees the last flush and
            // not the writer's pending 20.
            Assert.Equal(10, observer.ReadInt("CoinBalance", -1));
            Assert.False(observer.TryGet("Level", out _));
        }

        writer.Flush();
        using (IntStore observer = IntStore.Open(_path))
        {
            Assert.Equal(20, observer.ReadInt("CoinBalance", -1));
            Assert.Equal(3, observer.ReadInt("Level", -1));
        }
    }

    [Fact]
    public void FlushedValuesAreDurableWhileTheWriterIsStillOpen()
    {
        // The writer is never disposed before the check: a second store on the same file stands in for
        // a new process after this one was killed.
        IntStore writer = IntStore.Open(_path);
        // Key0 holds 0, so the reads below use -1 as the default to tell a saved zero from a lost
        // row.
        for (int i = 0; i < 50; i++)
            writer.WriteInt("Key" + i, i * 7);
        writer.Flush();

        using (IntStore survivor = IntStore.Open(_path))
        {
            Assert.Equal(50, survivor.Snapshot().Count);
            for (int i = 0; i < 50; i++)
                Assert.Equal(i * 7, survivor.ReadInt("Key" + i, -1));
        }
        // Closed only after the checks, so its Dispose can't be what saved the data, and before
        // the temp folder is deleted.
        writer.Dispose();
    }

    [Fact]
    public void PendingWritesCountsDistinctChangedKeys()
    {
        using IntStore store = IntStore.Open(_path);
        Assert.Equal(0, store.PendingWrites);

        store.WriteInt("a", 1);
        store.WriteInt("b", 2);
        // The third write changes a key that is already pending, so the count stays at two.
        store.WriteInt("a", 3);
        Assert.Equal(2, store.PendingWrites);

        store.Flush();
        Assert.Equal(0, store.PendingWrites);

        // The value equals the one just saved, so there is nothing to write and the count stays 0.
        // The 4 that follows differs and counts again.
        store.WriteInt("a", 3);
        Assert.Equal(0, store.PendingWrites);
        store.WriteInt("a", 4);
        Assert.Equal(1, store.PendingWrites);
    }

    [Theory]
    [InlineData("'; DROP TABLE kv; --")]
    [InlineData("Robert'); DELETE FROM meta; --")]
    [InlineData("\"double\" and 'single'")]
    [InlineData("%_*?[]\\")]
    [InlineData("")]
    [InlineData("ключ 🍉 ジュース")]
    [InlineData("with\0nul")]
    public void AwkwardKeysRoundTripWithoutHarm(string key)
    {
        // The keys try SQL injection, quotes, wildcards, an empty string, non-Latin text and an
        // embedded NUL. If one were pasted into SQL or cut at the NUL, the bystander row, the
        // count of 2 or the integrity check would show it.
        using (IntStore store = IntStore.Open(_path))
        {
            store.WriteInt("Bystander", 5);
            store.WriteInt(key, 77);
            store.Flush();
        }

        using var log = new LogCapture();
        using IntStore reopened = IntStore.Open(_path);
        Assert.Equal(77, reopened.ReadInt(key, -1));
        Assert.Equal(5, reopened.ReadInt("Bystander", -1));
        Assert.Equal(2, reopened.Snapshot().Count);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void LongKeyRoundTrips()
    {
        // Longer than the stack buffer used for tags, so the pooled path is exercised too.
        string key = new string('k', 5000) + "é";
        // The final character takes two bytes in UTF-8, so the key has 5001 characters but 5002
        // encoded bytes, and a size worked out from the character count would be one short.
        using (IntStore store = IntStore.Open(_path))
        {
            store.WriteInt(key, -9);
            store.Flush();
        }

        using var log = new LogCapture();
        using IntStore reopened = IntStore.Open(_path);
        Assert.Equal(-9, reopened.ReadInt(key, 0));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void KeysAreCaseSensitive()
    {
        using (IntStore store = IntStore.Open(_path))
        {
            store.WriteInt("coins", 1);
            store.WriteInt("Coins", 2);
            store.Flush();
        }

        using IntStore reopened = IntStore.Open(_path);
        Assert.Equal(1, reopened.ReadInt("coins", 0));
        Assert.Equal(2, reopened.ReadInt("Coins", 0));
        // The third spelling was never written, so it must fall back to the default instead of
        // matching either of the others.
        Assert.Equal(0, reopened.ReadInt("COINS", 0));
    }

    [Fact]
    public void SnapshotIsAnOrdinalSortedCopy()
    {
        using IntStore store = IntStore.Open(_path);
        // Written out of order, so the sorted result can't come from insertion order.
        store.WriteInt("b", 2);
        store.WriteInt("B", 1);
        store.WriteInt("_", 4);
        store.WriteInt("a", 3);
        store.WriteInt("a10", 6);
        store.WriteInt("a2", 5);

        IReadOnlyList<KeyValuePair<string, int>> snapshot = store.Snapshot();
        // Written after the snapshot was taken: c must not show up in it, which a live view would
        // allow.
        store.WriteInt("c", 9);

        // Ordinal order compares character codes: B (66) comes before _ (95) and a (97), and a10
        // before a2 because 1 sorts below 2. A culture-aware or numeric sort would give another
        // order.
        Assert.Equal(new[] { "B", "_", "a", "a10", "a2", "b" }, snapshot.Select(p => p.Key));
        Assert.Equal(new[] { 1, 4, 3, 6, 5, 2 }, snapshot.Select(p => p.Value));
    }

    [Fact]
    public void SteadyStateCallsDoNotAllocate()
    {
        using IntStore store = IntStore.Open(_path);
        store.WriteInt("CoinBalance", 1);
        store.Flush();
        // The second flush has nothing to save, which is the path the loop measures. These calls
        // run each method once beforehand, so first-use allocations aren't counted.
        store.Flush();
        store.ReadInt("CoinBalance", 0);
        store.TryGet("CoinBalance", out _);

        // The counter covers this thread only, so tests running in parallel don't disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int sum = 0;
        for (int i = 0; i < 1000; i++)
        {
            store.Flush();
            // Writes the value already stored, so no key becomes pending and each Flush in the
            // loop stays idle. A changing value would bring database work into the measurement.
            store.WriteInt("CoinBalance", 1);
            sum += store.ReadInt("CoinBalance", 0);
            sum += store.TryGet("Missing", out int missing) ? missing : 0;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Each pass adds 1 from CoinBalance and 0 from the missing key, which gives 1000 and
        // confirms the calls did real lookups.
        Assert.Equal(1000, sum);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void OpenCreatesTheFolderAndReportsTheAbsolutePath()
    {
        string nested = Path.Combine(_folder.Root, "a", "b", "save.db");
        // The store is given the relative form but must report the full path, and neither a nor b
        // exists before it opens.
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, nested);

        using IntStore store = IntStore.Open(relative);

        Assert.Equal(nested, store.DatabasePath);
        Assert.True(File.Exists(nested));
    }

    [Fact]
    public void PathThatIsAFolderThrowsIOExceptionAndIsLeftAlone()
    {
        string folder = _folder.File("not-a-file");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "keep.txt"), "x");

        // ThrowsAny also accepts types derived from IOException, so the exact type is left open.
        Assert.ThrowsAny<IOException>(() => IntStore.Open(folder));

        Assert.True(File.Exists(Path.Combine(folder, "keep.txt")));
        // A folder must not be taken for a damaged save file and renamed out of the way.
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Root, "not-a-file.damaged*"));
    }

    [Fact]
    public void InMemoryStoreNeedsNoFile()
    {
        using IntStore store = IntStore.OpenInMemory();

        store.WriteInt("Level", 4);
        // Pending writes are counted as for a store on disk, although Flush has no file to write
        // to.
        Assert.Equal(1, store.PendingWrites);
        store.Flush();

        Assert.Null(store.DatabasePath);
        Assert.Equal(0, store.PendingWrites);
        Assert.Equal(4, store.ReadInt("Level", 0));
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Root));
    }

    [Fact]
    public void DisposedStoreRefusesUseAndDisposesTwiceQuietly()
    {
        IntStore store = IntStore.Open(_path);
        store.Dispose();
        // A second Dispose must do nothing, since a using block may follow an explicit call.
        store.Dispose();

        Assert.Throws<ObjectDisposedException>(() => store.ReadInt("a", 0));
        Assert.Throws<ObjectDisposedException>(() => store.WriteInt("a", 1));
        Assert.Throws<ObjectDisposedException>(() => store.Flush());
        Assert.Throws<ObjectDisposedException>(() => store.EraseAll());
    }

    [Fact]
    public void NullKeyIsRejected()
    {
        using IntStore store = IntStore.Open(_path);
        // The null! only silences the compiler; the check has to happen at run time.
        Assert.Throws<ArgumentNullException>(() => store.WriteInt(null!, 1));
    }
}
