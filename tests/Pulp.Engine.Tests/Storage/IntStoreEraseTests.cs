/*
 * Checks IntStore.EraseAll. For a store on disk it must first put every value, flushed or pending,
 * into a .backup- file named from the clock, then clear the keys in memory and in the file while
 * keeping the secret that values are verified with. A backup is a complete store, so the tests
 * read it back through IntStore.Open.
 */
using Pulp.Engine.Storage;
using Pulp.Engine.Tests.Diagnostics;

namespace Pulp.Engine.Tests.Storage;

public sealed class IntStoreEraseTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 29, 22, 14, 3);
    private const string Stamp = "20261229-221403";

    private readonly TempFolder _folder = new();
    private readonly string _path;

    public IntStoreEraseTests() => _path = _folder.File("save.db");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void BackupHoldsEveryValueIncludingUnflushedOnes()
    {
        string backup = _path + ".backup-" + Stamp;
        using (var log = new LogCapture())
        using (IntStore store = IntStore.Open(_path, () => Now))
        {
            store.WriteInt("CoinBalance", 300);
            store.WriteInt("Level", 12);
            store.Flush();
            // Left unflushed, so the backup can hold KnifeSkin only if EraseAll takes pending
            // writes along.
            store.WriteInt("KnifeSkin", 4);

            store.EraseAll();

            Assert.Equal(1, log.CountContaining(backup));
            Assert.Equal(0, store.PendingWrites);
        }

        // Starts before the backup is opened, so an empty log shows that it passed the store's own
        // checks.
        using var backupLog = new LogCapture();
        using IntStore restored = IntStore.Open(backup);
        Assert.Equal(300, restored.ReadInt("CoinBalance", 0));
        Assert.Equal(12, restored.ReadInt("Level", 0));
        Assert.Equal(4, restored.ReadInt("KnifeSkin", 0));
        Assert.Empty(backupLog.Lines);
    }

    [Fact]
    public void AllKeysAreGoneAtOnceAndAfterReopen()
    {
        using (IntStore store = IntStore.Open(_path, () => Now))
        {
            store.WriteInt("CoinBalance", 300);
            store.Flush();
            store.WriteInt("Level", 12);

            store.EraseAll();

            Assert.Empty(store.Snapshot());
            // The default asked for is -1, which tells a missing key from one stored as 0.
            Assert.Equal(-1, store.ReadInt("CoinBalance", -1));
        }

        Assert.Equal(0L, RawDb.RowCount(_path));
        using IntStore reopened = IntStore.Open(_path);
        Assert.Empty(reopened.Snapshot());
    }

    [Fact]
    public void SecretSurvivesSoLaterValuesStillVerify()
    {
        byte[] secret;
        using (IntStore store = IntStore.Open(_path, () => Now))
        {
            store.WriteInt("CoinBalance", 300);
            // The flush puts the secret in the database, where the separate RawDb connection can
            // read it.
            store.Flush();
            secret = RawDb.Secret(_path);

            store.EraseAll();
            store.WriteInt("CoinBalance", 8);
        }

        Assert.Equal(secret, RawDb.Secret(_path));
        using var log = new LogCapture();
        using IntStore reopened = IntStore.Open(_path);
        Assert.Equal(8, reopened.ReadInt("CoinBalance", 0));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void SecondEraseInTheSameSecondKeepsTheFirstBackup()
    {
        string backup = _path + ".backup-" + Stamp;
        using (IntStore store = IntStore.Open(_path, () => Now))
        {
            store.WriteInt("CoinBalance", 1);
            store.EraseAll();
            // The clock stands still, so both backups want the same name. The second must go to
            // the name with -1, holding 2, and leave the first with its 1.
            store.WriteInt("CoinBalance", 2);
            store.EraseAll();
        }

        using (IntStore first = IntStore.Open(backup))
            Assert.Equal(1, first.ReadInt("CoinBalance", 0));
        using (IntStore second = IntStore.Open(backup + "-1"))
            Assert.Equal(2, second.ReadInt("CoinBalance", 0));
    }

    [Fact]
    public void InMemoryStoreJustClears()
    {
        using IntStore store = IntStore.OpenInMemory();
        store.WriteInt("CoinBalance", 1);

        store.EraseAll();

        Assert.Empty(store.Snapshot());
        Assert.Equal(0, store.PendingWrites);
        // The folder is the place a stray backup would show up, as no test file was made in it.
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Root));
    }
}
