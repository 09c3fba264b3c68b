/*
 * Exercises what IntStore.Open does with a save file that is damaged, empty, foreign or not a
 * regular file. Most tests build a file at _path, open the store with a fixed clock, and compare
 * what lies under the .damaged- name with bytes read before the open. Damage must leave the old
 * bytes intact under that name and a working store at _path, while an empty or foreign database is
 * used where it is. The helpers lower down make each kind of damage, either through SQL or by
 * editing the closed file's bytes.
 */
using System.Text;
using Pulp.Engine.Storage;
using Pulp.Engine.Tests.Diagnostics;

namespace Pulp.Engine.Tests.Storage;

public sealed class IntStoreDamageTests : IDisposable
{
    /// <summary>
    /// Passed in as the store's clock, so the name of a moved file is known beforehand. Stamp is
    /// this same instant, 22:14:03 giving 221403, and the two must change together.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 29, 22, 14, 3);
    private const string Stamp = "20261229-221403";

    private readonly TempFolder _folder = new();
    private readonly string _path;

    public IntStoreDamageTests() => _path = _folder.File("save.db");

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("random bytes")]
    [InlineData("sqlite header then garbage")]
    [InlineData("truncated to half")]
    [InlineData("truncated inside the first page")]
    [InlineData("key index scribbled over")]
    [InlineData("kv table of another shape")]
    [InlineData("kv is a view")]
    [InlineData("cut by one byte")]
    [InlineData("a byte flipped in a key name, table copy")]
    [InlineData("a byte flipped in a key name, index copy")]
    [InlineData("secret row deleted while values remain")]
    [InlineData("secret emptied")]
    [InlineData("write format byte set to 5")]
    [InlineData("read format byte set to 5")]
    public void DamagedFileIsMovedAsideIntactAndAFreshStoreStarts(string damage)
    {
        // The bytes are taken before the open, as they are what the moved copy is held against.
        byte[] original = MakeDamagedFile(damage);
        string aside = _path + ".damaged-" + Stamp;

        using (var log = new LogCapture())
        using (IntStore store = IntStore.Open(_path, () => Now))
        {
            Assert.Empty(store.Snapshot());
            string error = Assert.Single(log.Lines);
            Assert.Contains(_path, error);
            Assert.Contains(aside, error);

            store.WriteInt("CoinBalance", 5);
        }

        Assert.Equal(original, File.ReadAllBytes(aside));
        // A second open must be silent: a log line here would mean the fresh store had itself been
        // judged damaged.
        using (var log = new LogCapture())
        using (IntStore reopened = IntStore.Open(_path, () => Now))
        {
            Assert.Equal(5, reopened.ReadInt("CoinBalance", 0));
            Assert.Empty(log.Lines);
        }
    }

    [Fact]
    public void JournalFilesMoveWithTheDamagedFile()
    {
        byte[] wal = Encoding.ASCII.GetBytes("stale wal");
        byte[] shm = Encoding.ASCII.GetBytes("stale shm");
        File.WriteAllBytes(_path, RandomBytes(4096));
        File.WriteAllBytes(_path + "-wal", wal);
        File.WriteAllBytes(_path + "-shm", shm);

        // The new store uses the same -wal and -shm names for its own journal, so the old pair has
        // to leave first or stale frames would lie beside a new database.
        using (IntStore store = IntStore.Open(_path, () => Now))
            store.WriteInt("Level", 2);

        string aside = _path + ".damaged-" + Stamp;
        Assert.Equal(wal, File.ReadAllBytes(aside + "-wal"));
        Assert.Equal(shm, File.ReadAllBytes(aside + "-shm"));
        using IntStore reopened = IntStore.Open(_path);
        Assert.Equal(2, reopened.ReadInt("Level", 0));
    }

    [Fact]
    public void UncheckpointedJournalIsNotMergedIntoADamagedFile()
    {
        // A copy taken while the game was running: recent saves live only in the -wal beside it.
        string live = _folder.File("live.db");
        FillWithManyKeys(live);
        using (IntStore running = IntStore.Open(live))
        {
            // This write comes after the filled file was closed, so once flushed it sits in the
            // -wal and not yet in the main file.
            running.WriteInt("CoinBalance", 77);
            running.Flush();
            // Copied while the store is still open, because closing it folds the journal into the
            // file and leaves no frames to copy.
            File.Copy(live, _path);
            File.Copy(live + "-wal", _path + "-wal");
        }
        using (var stream = new FileStream(_path, FileMode.Open, FileAccess.ReadWrite))
            stream.SetLength(stream.Length / 2);
        // Read after the cut and before the open. Had SQLite opened the pair first, it could have
        // replayed the journal into the halved file and changed both.
        byte[] main = File.ReadAllBytes(_path);
        byte[] wal = File.ReadAllBytes(_path + "-wal");
        Assert.NotEmpty(wal);

        using (IntStore.Open(_path, () => Now))
        {
        }

        string aside = _path + ".damaged-" + Stamp;
        Assert.Equal(main, File.ReadAllBytes(aside));
        Assert.Equal(wal, File.ReadAllBytes(aside + "-wal"));
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "-1")]
    [InlineData(2, "-2")]
    public void EarlierDamagedCopiesAreNeverOverwritten(int earlierCopies, string expectedSuffix)
    {
        // Occupies the names that earlier moves would have taken: with 2 copies the stem and
        // stem-1 exist, so the next file must become stem-2.
        string stem = _path + ".damaged-" + Stamp;
        for (int i = 0; i < earlierCopies; i++)
            File.WriteAllText(i == 0 ? stem : stem + "-" + i, "earlier " + i);
        byte[] original = RandomBytes(2048);
        File.WriteAllBytes(_path, original);

        using (IntStore.Open(_path, () => Now))
        {
        }

        Assert.Equal(original, File.ReadAllBytes(stem + expectedSuffix));
        for (int i = 0; i < earlierCopies; i++)
            Assert.Equal("earlier " + i, File.ReadAllText(i == 0 ? stem : stem + "-" + i));
    }

    [Fact]
    public void EmptyFileIsAdoptedNotMovedAside()
    {
        // SQLite takes a file of zero bytes for a new database, so there is nothing in it to keep
        // aside.
        File.WriteAllBytes(_path, Array.Empty<byte>());

        using (var log = new LogCapture())
        using (IntStore store = IntStore.Open(_path, () => Now))
        {
            store.WriteInt("Level", 1);
            Assert.Empty(log.Lines);
        }

        Assert.Empty(Directory.GetFiles(_folder.Root, "save.db.damaged-*"));
    }

    [Fact]
    public void ForeignDatabaseGainsOurTablesAndKeepsItsOwn()
    {
        RawDb.Execute(_path, "CREATE TABLE notes(body TEXT); INSERT INTO notes VALUES('keep me')");

        using (var log = new LogCapture())
        using (IntStore store = IntStore.Open(_path, () => Now))
        {
            store.WriteInt("Level", 1);
            Assert.Empty(log.Lines);
        }

        Assert.Equal("keep me", RawDb.Scalar(_path, "SELECT body FROM notes"));
        Assert.Equal(1L, RawDb.RowCount(_path));
    }

    /// <summary>
    /// Puts the damaged save at _path and returns its bytes as the expected content of the moved
    /// copy. The case names must match the InlineData strings, as an unknown one throws.
    /// </summary>
    private byte[] MakeDamagedFile(string damage)
    {
        switch (damage)
        {
            case "random bytes":
                File.WriteAllBytes(_path, RandomBytes(8192));
                break;
            case "sqlite header then garbage":
                byte[] bytes = RandomBytes(8192);
                // The 16 header bytes, closing NUL included, satisfy a look at the file's magic
                // string; only reading further shows the noise.
                Encoding.ASCII.GetBytes("SQLite format 3\0").CopyTo(bytes, 0);
                File.WriteAllBytes(_path, bytes);
                break;
            case "truncated to half":
                Truncate(length => length / 2);
                break;
            case "truncated inside the first page":
                // 1000 bytes keep SQLite's 100-byte database header but not the whole of page one.
                Truncate(_ => 1000);
                break;
            case "key index scribbled over":
                ScribbleOverKeyIndex();
                break;
            case "kv table of another shape":
                RawDb.Execute(_path, "CREATE TABLE kv(name TEXT, amount INTEGER); INSERT INTO kv VALUES('CoinBalance', 9)");
                break;
            case "kv is a view":
                // The view offers the columns key, value and tag, so selecting them works. It is
                // the object's type that rules it out, since SQLite can't insert into a plain
                // view.
                RawDb.Execute(_path, "CREATE VIEW kv AS SELECT 1 AS key, 2 AS value, x'00' AS tag");
                break;
            case "cut by one byte":
                WriteSmallSave();
                // One byte less leaves a length that is no longer a whole number of pages, though
                // nearly all the content is still there.
                using (var stream = new FileStream(_path, FileMode.Open, FileAccess.ReadWrite))
                    stream.SetLength(stream.Length - 1);
                break;
            case "a byte flipped in a key name, table copy":
                WriteSmallSave();
                FlipKeyByte(first: true);
                break;
            case "a byte flipped in a key name, index copy":
                WriteSmallSave();
                FlipKeyByte(first: false);
                break;
            case "secret row deleted while values remain":
                WriteSmallSave();
                // The rows of kv stay, but the secret they are verified with is gone, so none of
                // them can be checked any more.
                RawDb.Execute(_path, "DELETE FROM meta WHERE name = 'secret'");
                break;
            case "secret emptied":
                WriteSmallSave();
                RawDb.Execute(_path, "UPDATE meta SET value = x'' WHERE name = 'secret'");
                break;
            case "write format byte set to 5":
                WriteSmallSave();
                // Bytes 18 and 19 of the SQLite header are the write and read format versions, 1
                // for a rollback journal and 2 for WAL. With 5 in the write byte SQLite still
                // reads the file but won't write it; with 5 in the read byte it refuses both.
                SetByte(18, 5);
                break;
            case "read format byte set to 5":
                WriteSmallSave();
                SetByte(19, 5);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
        return File.ReadAllBytes(_path);
    }

    private void SetByte(int offset, byte value)
    {
        byte[] bytes = File.ReadAllBytes(_path);
        bytes[offset] = value;
        File.WriteAllBytes(_path, bytes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APipeInPlaceOfTheFileIsRefusedWithoutOpeningIt(bool readOnly)
    {
        if (!OperatingSystem.IsLinux()) return; // telling a pipe from a file needs statx
        MakeFifo(_path);

        // Opening a pipe to read can block until somebody writes to it, and nobody does here, so a
        // store that tried would hang instead of throwing.
        IOException e = Assert.Throws<IOException>(() =>
        {
            using IntStore store = readOnly ? IntStore.OpenReadOnly(_path) : IntStore.Open(_path, () => Now);
        });
        Assert.Contains("not a regular file", e.Message);
    }

    internal static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        // Without this check a failed mkfifo would leave no pipe at the path, and the caller would
        // be testing something else.
        Assert.Equal(0, mkfifo.ExitCode);
    }

    // What a player has after a few levels: a handful of keys on a couple of pages.
    private void WriteSmallSave()
    {
        using IntStore store = IntStore.Open(_path);
        store.WriteInt("CurrentLevel", 3);
        store.WriteInt("CoinBalance", 120);
        store.WriteInt("KnifeSel", 2);
    }

    // The key text is stored twice, in the table's row and in its key index; either copy changed is damage.
    private void FlipKeyByte(bool first)
    {
        byte[] bytes = File.ReadAllBytes(_path);
        byte[] key = Encoding.ASCII.GetBytes("CoinBalance");
        int at = first ? bytes.AsSpan().IndexOf(key) : bytes.AsSpan().LastIndexOf(key);
        Assert.True(at >= 0);
        // The two places must differ, or both cases would flip the same copy.
        Assert.NotEqual(bytes.AsSpan().IndexOf(key), bytes.AsSpan().LastIndexOf(key));
        // Offset 4 is the B, 0x42, which becomes 0x43, so this copy reads CoinCalance while the
        // other still says CoinBalance.
        bytes[at + 4] ^= 0x01;
        File.WriteAllBytes(_path, bytes);
    }

    private void Truncate(Func<long, long> newLength)
    {
        FillWithManyKeys(_path);
        using var stream = new FileStream(_path, FileMode.Open, FileAccess.ReadWrite);
        // Past 16,384 bytes, so both cuts are sure to take whole pages away.
        Assert.True(stream.Length > 4 * 4096);
        stream.SetLength(newLength(stream.Length));
    }

    // Enough long keys to span several pages.
    private static void FillWithManyKeys(string path)
    {
        using IntStore store = IntStore.Open(path);
        // The shortest key is 45 characters, so 400 of them come to at least 18,000 bytes, more
        // than the size Truncate insists on.
        for (int i = 0; i < 400; i++)
            store.WriteInt("key-" + i + new string('x', 40), i);
    }

    // Rows still read fine with the key index wrecked; only a full check notices before the next save fails.
    private void ScribbleOverKeyIndex()
    {
        // The store is closed before the file is edited, so the index page is in the main file and
        // no journal holds a newer copy of it.
        using (IntStore store = IntStore.Open(_path))
            store.WriteInt("CoinBalance", 1);
        long root = (long)RawDb.Scalar(_path, "SELECT rootpage FROM sqlite_master WHERE name = 'sqlite_autoindex_kv_1'")!;
        long pageSize = (long)RawDb.Scalar(_path, "PRAGMA page_size")!;
        using var stream = new FileStream(_path, FileMode.Open, FileAccess.ReadWrite);
        // SQLite counts pages from 1: with 4096-byte pages, root page 3 starts at 2 * 4096 = 8192.
        // The 64 bytes written there wipe out the index page's own header.
        stream.Position = (root - 1) * pageSize;
        stream.Write(RandomBytes(64));
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // Seeded with the count, so a given length gives the same bytes each time and a failure
        // can be repeated.
        new Random(count).NextBytes(bytes);
        return bytes;
    }
}
