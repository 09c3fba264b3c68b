/*
 * Exercises an int store while several connections share one save file: writers racing to create
 * it, and read-only snapshots taken beside a live writer, a locked file, a missing file and a
 * damaged one. Each test takes its own paths from a temp folder that lives as long as the test
 * instance and is deleted in Dispose. The stores go through IntStore, while RawDb opens separate
 * plain connections to inspect the tables or to hold a lock.
 */
using Pulp.Engine.Storage;
using Pulp.Engine.Tests.Diagnostics;

namespace Pulp.Engine.Tests.Storage;

/// <summary>Several openers of one fresh save file at the same moment, as a game and a <c>store</c> command can be.</summary>
public sealed class IntStoreSharedFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void OpenersRacingOnAFreshFileShareOneSchemaAndOneSecret()
    {
        // A single try could miss the race, so each round repeats it on a file name that doesn't
        // exist yet.
        const int Rounds = 8, Openers = 4;
        for (int round = 0; round < Rounds; round++)
        {
            string path = _folder.File($"race-{round}.db");
            using var start = new Barrier(Openers);
            var failures = new List<Exception>();
            var threads = new Thread[Openers];
            for (int t = 0; t < Openers; t++)
            {
                // The lambda needs its own copy: t is one variable shared by the whole loop and
                // may have moved on before the thread reads it.
                int opener = t;
                threads[t] = new Thread(() =>
                {
                    try
                    {
                        // The barrier holds each thread until all four have arrived, so their Open
                        // calls overlap on a file nobody has created yet.
                        start.SignalAndWait();
                        using IntStore store = IntStore.Open(path);
                        store.WriteInt("key-" + opener, opener + 1);
                    }
                    catch (Exception e)
                    {
                        // An exception escaping a thread would end the test process, so it is
                        // collected for the assert after the joins. List isn't thread-safe, hence
                        // the lock.
                        lock (failures) failures.Add(e);
                    }
                });
                threads[t].Start();
            }
            foreach (Thread thread in threads)
                thread.Join();

            Assert.Empty(failures);
            Assert.Equal(1L, RawDb.Scalar(path, "SELECT count(*) FROM meta WHERE name = 'secret'"));
            using var log = new LogCapture();
            using IntStore reopened = IntStore.Open(path);
            // Values start at 1, so the default 0 can't pass for a saved value. The empty log then
            // shows that rows from all four openers verify against the one secret that was kept.
            for (int t = 0; t < Openers; t++)
                Assert.Equal(t + 1, reopened.ReadInt("key-" + t, 0));
            Assert.Empty(log.Lines);
        }
    }

    [Fact]
    public void AReadOnlySnapshotSeesWhatARunningStoreHasSaved()
    {
        string path = _folder.File("live.db");
        using IntStore running = IntStore.Open(path);
        running.WriteInt("CoinBalance", 40);
        running.Flush();
        // Left unflushed on purpose: 40 is in the file by now, while 9 exists only in the running
        // store's memory until the second Flush.
        running.WriteInt("CurrentLevel", 9);

        using (IntStore snapshot = IntStore.OpenReadOnly(path))
        {
            Assert.True(snapshot.IsReadOnly);
            Assert.Equal(40, snapshot.ReadInt("CoinBalance", 0));
            Assert.False(snapshot.TryGet("CurrentLevel", out _));
            Assert.Throws<InvalidOperationException>(() => snapshot.WriteInt("CoinBalance", 1));
        }

        running.Flush();
        using IntStore later = IntStore.OpenReadOnly(path);
        Assert.Equal(9, later.ReadInt("CurrentLevel", 0));
    }

    [Fact]
    public void AReadOnlySnapshotGivesUpOnAWriterThatKeepsTheFileLockedAndSaysSo()
    {
        // A fresh store is created in rollback mode before it turns to WAL; a writer caught there locks readers out.
        string path = _folder.File("locked.db");
        using (IntStore fresh = IntStore.Open(path))
        {
            fresh.WriteInt("CoinBalance", 7);
            fresh.Flush();
        }
        // In WAL mode readers can go on beside a writer, even one in an exclusive transaction.
        // Switching to a rollback journal makes the lock below shut them out.
        RawDb.Execute(path, "PRAGMA journal_mode=DELETE");
        using (var writer = RawDb.Connect(path))
        {
            using (var begin = writer.CreateCommand())
            {
                begin.CommandText = "BEGIN EXCLUSIVE";
                begin.ExecuteNonQuery();
            }
            // The short timeout bounds the wait. Disposing the writer afterwards drops its open
            // transaction, and the same call then succeeds.
            IOException e = Assert.Throws<IOException>(() => IntStore.OpenReadOnly(path, TimeSpan.FromSeconds(1)));
            Assert.True(IntStore.IsLocked(e), e.Message);
        }

        using IntStore snapshot = IntStore.OpenReadOnly(path, TimeSpan.FromSeconds(1));
        Assert.Equal(7, snapshot.ReadInt("CoinBalance", 0));
        Assert.False(IntStore.IsLocked(new IOException("damaged")));
    }

    [Fact]
    public void AReadOnlySnapshotOfNothingCreatesNothing()
    {
        string path = _folder.File(Path.Combine("missing", "save.db"));
        using (IntStore snapshot = IntStore.OpenReadOnly(path))
            Assert.Empty(snapshot.Snapshot());
        // The parent folder was never created, so its absence shows that the read-only open made
        // neither a folder nor a file.
        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));
    }

    [Fact]
    public void AReadOnlySnapshotOfADamagedFileFailsAndLeavesItWhereItIs()
    {
        string path = _folder.File("save.db");
        byte[] junk = new byte[4096];
        new Random(3).NextBytes(junk);
        File.WriteAllBytes(path, junk);

        var e = Assert.Throws<IOException>(() => IntStore.OpenReadOnly(path));
        Assert.Contains("damaged", e.Message);
        Assert.Equal(junk, File.ReadAllBytes(path));
        // One file in the folder means that no copy was set aside, unlike a damaged file opened
        // for writing.
        Assert.Single(Directory.GetFiles(_folder.Root));
    }
}
