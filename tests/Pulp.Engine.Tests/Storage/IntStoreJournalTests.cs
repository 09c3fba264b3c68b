/*
 * Tests how IntStore.Open treats a save file and the -wal beside it. MakeCase and MakeSound build
 * such a pair at _path, mostly by copying the files of a store that is still open, and then change
 * bytes at offsets worked out from SQLite's WAL layout. The tests open the pair and check the
 * level read, the log and what was kept aside. Two more tests cover when commits reach the main
 * file, judged by LevelInFileAlone, which reads a copy without its journal.
 */
using System.Buffers.Binary;
using Pulp.Engine.Storage;
using Pulp.Engine.Tests.Diagnostics;

namespace Pulp.Engine.Tests.Storage;

/// <summary>The -wal journal beside a save file: judged before SQLite replays it, and kept short by checkpoints.</summary>
public sealed class IntStoreJournalTests : IDisposable
{
    private static readonly DateTime Now = new(2027, 1, 4, 9, 30, 0);
    private const string Stamp = "20270104-093000";

    private readonly TempFolder _folder = new();
    private readonly string _path;

    public IntStoreJournalTests() => _path = _folder.File("progress.db");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Follows from the fixed clock, 09:30:00 giving 093000; the journal kept with the file has the
    /// same name plus -wal.
    /// </summary>
    private string Aside => _path + ".damaged-" + Stamp;

    /// <summary>
    /// The first number is the level that must still be readable: 3 is what the main file holds, 5
    /// comes from the journal's first commit when only the second is broken, and 0 means no save
    /// was left to read.
    /// </summary>
    [Theory]
    // A stranger's journal: replayed, its two pages would stand in for the whole save.
    [InlineData("another database's journal", 3, 0)]
    // Beside a file whose tables still live in its own journal, sizes can't tell: the replay finds none of ours.
    [InlineData("another database's journal beside a fresh file", 0, 0)]
    // Byte 1 is in the magic number: SQLite ignores the whole journal and the next write resets it.
    [InlineData("byte 1 of the journal flipped", 3, 0)]
    [InlineData("the journal's header checksum changed", 3, 0)]
    [InlineData("a byte of the last frame's page flipped", 3, 0)]
    [InlineData("a byte of the second commit's page flipped", 5, 0)]
    [InlineData("a salt of the last frame changed", 5, 0)]
    [InlineData("the journal cut inside its header", 3, 0)]
    [InlineData("a journal beside an empty file", 0, 0)]
    public void AJournalThatWouldLoseOrReplaceTheSaveIsKeptAsideAsFound(string damage, int expectedLevel, int _)
    {
        MakeCase(damage);
        byte[] main = File.ReadAllBytes(_path);
        byte[] wal = File.ReadAllBytes(_path + "-wal");

        using (var log = new LogCapture())
        using (IntStore store = IntStore.Open(_path, () => Now))
        {
            Assert.Equal(expectedLevel, store.ReadInt("CurrentLevel", 0));
            string line = Assert.Single(log.Lines);
            Assert.Contains(Aside + "-wal", line);
            // Shows that the store can still save after the rescue; the reopen below must find
            // this value and have nothing to report.
            store.WriteInt("CoinBalance", 12);
        }

        Assert.Equal(wal, File.ReadAllBytes(Aside + "-wal"));
        // An empty main file has nothing worth keeping, so then only the journal is looked for.
        if (main.Length > 0)
            Assert.Equal(main, File.ReadAllBytes(Aside));
        using (var log = new LogCapture())
        using (IntStore reopened = IntStore.Open(_path, () => Now))
        {
            Assert.Equal(12, reopened.ReadInt("CoinBalance", 0));
            Assert.Empty(log.Lines);
        }
    }

    /// <summary>
    /// A commit cut short and frames of an older generation are ordinary states of a WAL, so these
    /// must neither log nor move anything.
    /// </summary>
    [Theory]
    [InlineData("a live journal")]
    [InlineData("an unfinished commit after a kill")]
    [InlineData("frames left from before the journal restarted")]
    public void ASoundJournalIsReplayedWithoutAWord(string how)
    {
        int level = MakeSound(how);

        using (var log = new LogCapture())
        using (IntStore store = IntStore.Open(_path, () => Now))
        {
            Assert.Equal(level, store.ReadInt("CurrentLevel", 0));
            Assert.Empty(log.Lines);
        }
        Assert.Empty(Directory.GetFiles(_folder.Root, "*.damaged-*"));
    }

    [Fact]
    public void AReadOnlySnapshotReadsPastABadJournalAndLeavesTheFolderAsItWas()
    {
        MakeCase("a byte of the second commit's page flipped");
        string[] before = Directory.GetFiles(_folder.Root);
        byte[] wal = File.ReadAllBytes(_path + "-wal");

        // The first journal commit, 5, is sound and the second, 8, is broken, so reading stops at
        // 5. The bad journal stays where it is, since a read-only open must not change the folder.
        using (IntStore snapshot = IntStore.OpenReadOnly(_path))
            Assert.Equal(5, snapshot.ReadInt("CurrentLevel", 0));

        Assert.Equal(before, Directory.GetFiles(_folder.Root));
        Assert.Equal(wal, File.ReadAllBytes(_path + "-wal"));
    }

    [Fact]
    public void ACheckpointPutsWhatWasSavedIntoTheFileItself()
    {
        using IntStore store = IntStore.Open(_path);
        store.WriteInt("CurrentLevel", 4);
        store.Flush();
        // The flush has committed to the journal only, so the file by itself doesn't show the
        // level yet.
        Assert.Equal(0, LevelInFileAlone());

        // The request is followed by a flush and a wait, so that the checkpoint is over before the
        // file is copied again.
        store.RequestCheckpoint();
        store.Flush();
        store.WaitForCheckpoint();
        Assert.Equal(4, LevelInFileAlone());
    }

    [Fact]
    public void ClosingLeavesNoJournalBehind()
    {
        using (IntStore store = IntStore.Open(_path))
        {
            store.WriteInt("CurrentLevel", 4);
            store.Flush();
        }
        Assert.True(!File.Exists(_path + "-wal") || new FileInfo(_path + "-wal").Length == 0);
        Assert.Equal(4, LevelInFileAlone());
    }

    // The file without its journal, as a damaged journal would leave it.
    private int LevelInFileAlone()
    {
        // Each call needs a new name, because File.Copy refuses an existing target and one test
        // calls this twice.
        string copy = _folder.File("alone-" + Guid.NewGuid().ToString("N") + ".db");
        File.Copy(_path, copy);
        // Before the first checkpoint even the kv table may be only in the journal, and selecting
        // from it would throw. So 0 covers both a missing table and a missing row.
        if (RawDb.Scalar(copy, "SELECT count(*) FROM sqlite_master WHERE name = 'kv'") is not 1L)
            return 0;
        return (int)(RawDb.Scalar(copy, "SELECT value FROM kv WHERE key = 'CurrentLevel'") as long? ?? 0);
    }

    private void MakeCase(string damage)
    {
        switch (damage)
        {
            case "another database's journal":
                Save(3);
                string other = _folder.File("other.db");
                // The stranger's connection stays open during the copy, since closing the last one
                // checkpoints and removes its -wal. Turning automatic checkpoints off keeps the
                // frames there too.
                using (var stranger = RawDb.Connect(other))
                {
                    Exec(stranger, "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; CREATE TABLE t(a); INSERT INTO t VALUES(1)");
                    File.Copy(other + "-wal", _path + "-wal");
                }
                break;
            case "another database's journal beside a fresh file":
                // Without a checkpoint the store's tables are still only in the journal, which is
                // deleted next, so the file has no level of its own and 0 is expected.
                LiveCopy(3, 8, checkpointFirst: false);
                File.Delete(_path + "-wal");
                string strangerFile = _folder.File("stranger.db");
                using (var stranger = RawDb.Connect(strangerFile))
                {
                    Exec(stranger, "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; CREATE TABLE t(a); INSERT INTO t VALUES(1)");
                    File.Copy(strangerFile + "-wal", _path + "-wal");
                }
                break;
            case "byte 1 of the journal flipped":
                LiveCopy(3, 8, checkpointFirst: true);
                Change(_path + "-wal", 1, b => (byte)(b ^ 0x01));
                break;
            case "the journal's header checksum changed":
                LiveCopy(3, 8, checkpointFirst: true);
                // The header's two 4-byte checksums start at 24 and 28, so byte 27 is the last of
                // the first one.
                Change(_path + "-wal", 27, b => (byte)(b ^ 0x40));
                break;
            case "a byte of the last frame's page flipped":
                LiveCopy(3, 8, checkpointFirst: true);
                // The offset of the frame after the last current one is that last frame's end, so
                // 100 bytes back falls inside its page. Its checksum fails and the commit of 8 is
                // lost, leaving the 3 in the file.
                Change(_path + "-wal", FrameOffset(CurrentFrames()) - 100, b => (byte)(b ^ 0x01));
                break;
            case "a byte of the second commit's page flipped":
                LiveCopy(3, 5, checkpointFirst: true, thenLevel: 8);
                // Skips the 24-byte frame header and lands 100 bytes into the page. Checksums run
                // on from frame to frame, so the earlier commit of 5 still holds while 8 is lost.
                Change(_path + "-wal", FrameOffset(FirstFrameAfterFirstCommit()) + 24 + 100, b => (byte)(b ^ 0x01));
                break;
            case "a salt of the last frame changed":
                LiveCopy(3, 5, checkpointFirst: true, thenLevel: 8);
                // A frame's salts start at its byte 8. One that differs from the journal's header
                // reads as a leftover, so the commit of 8 loses its closing frame and 5 remains.
                Change(_path + "-wal", FrameOffset(CurrentFrames() - 1) + 8, b => (byte)(b ^ 0x01));
                break;
            case "the journal cut inside its header":
                Save(3);
                // Six bytes of the 32 that a header takes, beginning with the right magic number,
                // 0x377f0682.
                File.WriteAllBytes(_path + "-wal", new byte[] { 0x37, 0x7f, 0x06, 0x82, 0, 0x2d });
                break;
            case "a journal beside an empty file":
                LiveCopy(3, 8, checkpointFirst: false);
                // SQLite throws away a journal it finds beside a database of zero length, and here
                // that journal holds the entire save.
                File.WriteAllBytes(_path, Array.Empty<byte>());
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    /// <summary>
    /// Builds a pair that must pass as sound and returns the level its replay should give.
    /// </summary>
    private int MakeSound(string how)
    {
        switch (how)
        {
            case "a live journal":
                LiveCopy(3, 8, checkpointFirst: true);
                return 8;
            case "an unfinished commit after a kill":
                LiveCopy(3, 8, checkpointFirst: true);
                // A commit frame turned into a mid-transaction one, with the commit frame still to come.
                int last = CurrentFrames() - 1;
                byte[] wal = File.ReadAllBytes(_path + "-wal");
                int at = FrameOffset(last);
                // Drops the last current frame and all that follows it. The commit of 8 has lost
                // its end, so none of it counts and the checkpointed 3 is read.
                Array.Resize(ref wal, at);
                File.WriteAllBytes(_path + "-wal", wal);
                return 3;
            case "frames left from before the journal restarted":
                // A long journal, checkpointed, then restarted by a short commit: the old frames stay after the new.
                string live = _folder.File("live.db");
                using (IntStore running = IntStore.Open(live))
                {
                    for (int i = 0; i < 30; i++)
                    {
                        running.WriteInt("CurrentLevel", i);
                        running.WriteInt("key-" + i, i);
                        running.Flush();
                    }
                    // Once every frame is in the main file, the next commit starts again at the
                    // head of the journal with new salts. It overwrites only the first frames, and
                    // the old ones behind it no longer match.
                    RawDb.Scalar(live, "PRAGMA wal_checkpoint(PASSIVE)");
                    running.WriteInt("CurrentLevel", 31);
                    running.Flush();
                    File.Copy(live, _path);
                    File.Copy(live + "-wal", _path + "-wal");
                }
                return 31;
            default:
                throw new ArgumentOutOfRangeException(nameof(how), how, null);
        }
    }

    private void Save(int level)
    {
        using IntStore store = IntStore.Open(_path);
        store.WriteInt("CurrentLevel", level);
        store.WriteInt("CoinBalance", 100);
    }

    // A copy of a running game's folder: the file holds `level` (checkpointed), the journal the commits after it.
    private void LiveCopy(int level, int journalLevel, bool checkpointFirst, int? thenLevel = null)
    {
        string live = _folder.File("live-" + Guid.NewGuid().ToString("N") + ".db");
        using IntStore running = IntStore.Open(live);
        running.WriteInt("CurrentLevel", level);
        running.WriteInt("CoinBalance", 100);
        running.Flush();
        if (checkpointFirst)
            RawDb.Scalar(live, "PRAGMA wal_checkpoint(PASSIVE)");
        // Each flush is a commit of its own: LiveCopy(3, 5, true, 8) leaves 3 in the file, and 5
        // then 8 in the journal.
        running.WriteInt("CurrentLevel", journalLevel);
        running.Flush();
        if (thenLevel is int next)
        {
            running.WriteInt("CurrentLevel", next);
            running.Flush();
        }
        // Both copies are made before the store is disposed, which would empty the journal, and
        // nothing writes between them.
        File.Copy(live, _path);
        File.Copy(live + "-wal", _path + "-wal");
    }

    private int PageSize => (int)BinaryPrimitives.ReadUInt32BigEndian(File.ReadAllBytes(_path + "-wal").AsSpan(8));

    /// <summary>
    /// A 32-byte header comes first, then frames of 24 header bytes and one page each. With
    /// 4096-byte pages frame 2 starts at 32 + 2 * 4120 = 8272.
    /// </summary>
    private int FrameOffset(int frame) => 32 + frame * (24 + PageSize);

    /// <summary>
    /// The integer division leaves out a last frame that was only partly written.
    /// </summary>
    private int FrameCount() => (int)((new FileInfo(_path + "-wal").Length - 32) / (24 + PageSize));

    // Frames of the journal's present generation: after a restart, older frames follow them in the file.
    private int CurrentFrames()
    {
        byte[] wal = File.ReadAllBytes(_path + "-wal");
        // Takes both 4-byte salts as one number. Each frame repeats the salts it was written
        // under, so the count stops at the first frame from before a restart.
        ulong salts = BinaryPrimitives.ReadUInt64BigEndian(wal.AsSpan(16));
        int n = 0;
        while (n < FrameCount() && BinaryPrimitives.ReadUInt64BigEndian(wal.AsSpan(FrameOffset(n) + 8)) == salts)
            n++;
        return n;
    }

    private int FirstFrameAfterFirstCommit()
    {
        byte[] wal = File.ReadAllBytes(_path + "-wal");
        for (int i = 0; i < FrameCount(); i++)
        {
            // Bytes 4 to 7 of a frame header give the database's size in pages on a commit frame
            // and 0 on the others. If the first commit fills frames 0 and 1, the result is 2.
            if (BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(FrameOffset(i) + 4)) != 0)
                return i + 1;
        }
        throw new InvalidOperationException("no commit in the journal");
    }

    private static void Change(string file, int offset, Func<byte, byte> change)
    {
        byte[] bytes = File.ReadAllBytes(file);
        bytes[offset] = change(bytes[offset]);
        File.WriteAllBytes(file, bytes);
    }

    private static void Exec(Microsoft.Data.Sqlite.SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
