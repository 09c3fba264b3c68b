/*
 * Checks that a store notices rows changed behind its back and limits the harm to those rows. The
 * constructor saves three good rows, a test then damages the closed file with raw SQL or a byte
 * edit, and a reopened store must judge what it finds. A few bad rows read as absent with a
 * warning each, and the file is copied aside before one of them is overwritten. When most rows
 * fail, the whole file counts as damaged and the store starts empty.
 */
using Pulp.Engine.Storage;
using Pulp.Engine.Tests.Diagnostics;

namespace Pulp.Engine.Tests.Storage;

public sealed class IntStoreTamperTests : IDisposable
{
    private const string Victim = "CoinBalance";
    private readonly TempFolder _folder = new();
    private readonly string _path;

    public IntStoreTamperTests()
    {
        _path = _folder.File("save.db");
        using IntStore store = IntStore.Open(_path);
        // Nothing is flushed explicitly: the using declaration disposes the store when the
        // constructor ends, which saves these rows and closes the file before a test edits it.
        store.WriteInt(Victim, 120);
        store.WriteInt("KnifeSkin", 3);
        store.WriteInt("Level", 7);
    }

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("value edited")]
    [InlineData("value and tag copied from another key")]
    [InlineData("value and tag copied from another save file")]
    [InlineData("tag cut short")]
    [InlineData("tag zeroed")]
    [InlineData("value stored as text")]
    [InlineData("value beyond 32 bits")]
    public void TamperedRowReadsAbsentWithOneWarningAndStaysOnDisk(string tamper)
    {
        Tamper(tamper);
        // Taken before the store opens, so the last assert can show that neither opening, reading
        // nor disposing rewrote or deleted the bad row.
        string? tamperedRow = RawDb.Row(_path, Victim);

        using (var log = new LogCapture())
        using (IntStore store = IntStore.Open(_path))
        {
            Assert.False(store.TryGet(Victim, out _));
            Assert.Equal(-1, store.ReadInt(Victim, -1));
            Assert.Equal(3, store.ReadInt("KnifeSkin", -1));
            Assert.Equal(7, store.ReadInt("Level", -1));
            // The victim was asked for twice, through TryGet and ReadInt, yet only one warning may
            // appear.
            string warning = Assert.Single(log.Lines);
            Assert.Contains("\"" + Victim + "\"", warning);
            Assert.Contains("integrity", warning);
        }

        Assert.Equal(tamperedRow, RawDb.Row(_path, Victim));
    }

    [Fact]
    public void WritingATamperedKeyAgainRestoresIt()
    {
        Tamper("value edited");
        // This log only absorbs the warning expected while the bad row is still there. The second
        // one must stay empty, because the write replaced both value and tag.
        using (var log = new LogCapture())
        using (IntStore store = IntStore.Open(_path))
            store.WriteInt(Victim, 55);

        using (var log = new LogCapture())
        using (IntStore store = IntStore.Open(_path))
        {
            Assert.Equal(55, store.ReadInt(Victim, -1));
            Assert.Empty(log.Lines);
        }
    }

    [Fact]
    public void EveryTamperedRowGetsItsOwnWarning()
    {
        // The extra rows keep the failures in the minority: two bad rows of five are judged one by
        // one, whereas two of the original three would count as a damaged secret.
        using (IntStore more = IntStore.Open(_path))
        {
            more.WriteInt("Coins2", 1);
            more.WriteInt("Coins3", 2);
        }
        RawDb.Execute(_path, "UPDATE kv SET value = value + 1 WHERE key IN ($a, $b)", ("$a", Victim), ("$b", "Level"));

        using var log = new LogCapture();
        using IntStore store = IntStore.Open(_path);

        Assert.Equal(3, store.Snapshot().Count);
        Assert.Equal(2, log.Lines.Count);
        foreach (string key in new[] { Victim, "Level" })
            Assert.Equal(1, log.CountContaining("\"" + key + "\""));
    }

    [Fact]
    public void ReplacingATamperedValueFirstKeepsTheFileAsFoundOnce()
    {
        Tamper("value edited");
        // Read before the store opens, since the later write gives the row a new tag and the old
        // one is needed to check the copy.
        byte[] tagged = (byte[])RawDb.Scalar(_path, "SELECT tag FROM kv WHERE key = $k", ("$k", Victim))!;
        // A fixed clock makes the suffix of the copy's name predictable.
        var now = new DateTime(2027, 1, 4, 10, 0, 0);
        string suspect = _path + ".suspect-20270104-100000";

        using (var log = new LogCapture())
        using (IntStore store = IntStore.Open(_path, () => now))
        {
            // Writing an intact key loses no evidence, so no copy may appear yet.
            store.WriteInt("Level", 8);
            store.Flush();
            Assert.False(File.Exists(suspect));

            // This write would destroy the edited value, so the file has to be copied before the
            // flush replaces it.
            store.WriteInt(Victim, 55);
            store.Flush();
            string line = Assert.Single(log.Lines, l => l.Contains(suspect));
            Assert.Contains(Victim, line);

            // The bad value is already gone by now, so another write to the same key must not
            // leave a second copy.
            store.WriteInt(Victim, 56);
            store.Flush();
        }

        Assert.Single(Directory.GetFiles(_folder.Root, "save.db.suspect-*"));
        Assert.Equal("999999|" + Convert.ToHexString(tagged), RawDb.Row(suspect, Victim));
        // Level is 8 here rather than the 7 saved by the constructor, which shows the copy is
        // taken when the bad row is about to be replaced, not when the store opens.
        Assert.Equal(8L, RawDb.Scalar(suspect, "SELECT value FROM kv WHERE key = 'Level'"));
    }

    [Theory]
    [InlineData("a byte of the secret flipped")]
    [InlineData("most values edited")]
    public void MostTagsFailingIsADamagedSecretAndTheFileIsKeptAside(string damage)
    {
        // Editing all but Level breaks two tags of three. A changed secret breaks all three,
        // though the rows themselves are untouched.
        if (damage == "most values edited")
            RawDb.Execute(_path, "UPDATE kv SET value = value + 1 WHERE key <> 'Level'");
        else
            FlipSecretByte();
        // Read after the damage, because the file set aside must match the damaged state byte for
        // byte.
        byte[] original = File.ReadAllBytes(_path);
        var now = new DateTime(2027, 1, 4, 10, 0, 0);

        using (var log = new LogCapture())
        using (IntStore store = IntStore.Open(_path, () => now))
        {
            Assert.Empty(store.Snapshot());
            Assert.Single(log.Lines, l => l.Contains("damaged") && l.Contains(".damaged-20270104-100000"));
            // The store stays usable after setting the file aside, and what it saves on dispose
            // must not reach the kept file.
            store.WriteInt(Victim, 1);
        }

        Assert.Equal(original, File.ReadAllBytes(_path + ".damaged-20270104-100000"));
    }

    // The secret's bytes sit in the file as they are; one changed there is damage SQLite can't see.
    private void FlipSecretByte()
    {
        byte[] secret = RawDb.Secret(_path);
        byte[] bytes = File.ReadAllBytes(_path);
        int at = bytes.AsSpan().IndexOf(secret);
        Assert.True(at >= 0);
        // XOR flips one bit and keeps the length, so the file still opens as a database and only
        // the tag checks can notice.
        bytes[at + 5] ^= 0x20;
        File.WriteAllBytes(_path, bytes);
    }

    /// <summary>
    /// Changes only the victim's row in the test's own file, and needs that file closed by the
    /// store. The names must match the InlineData strings; an unknown one throws, so a misspelt
    /// case can't pass as untouched data.
    /// </summary>
    private void Tamper(string how)
    {
        switch (how)
        {
            case "value edited":
                // The tag still belongs to 120, so it no longer fits the value.
                RawDb.Execute(_path, "UPDATE kv SET value = 999999 WHERE key = $k", ("$k", Victim));
                break;
            case "value and tag copied from another key":
                // The pair 3 and its tag is valid for KnifeSkin, so this is caught only if the tag
                // depends on the key as well as the value.
                RawDb.Execute(_path,
                    "UPDATE kv SET value = (SELECT value FROM kv WHERE key = 'KnifeSkin'), " +
                    "tag = (SELECT tag FROM kv WHERE key = 'KnifeSkin') WHERE key = $k", ("$k", Victim));
                break;
            case "value and tag copied from another save file":
                string other = _folder.File("other.db");
                // Key and value match the forged row exactly; only the secret of the other file
                // differs. The using statement ends before the tag is read, so the donor's row is
                // on disk by then.
                using (IntStore donor = IntStore.Open(other))
                    donor.WriteInt(Victim, 999999);
                byte[] donorTag = (byte[])RawDb.Scalar(other, "SELECT tag FROM kv WHERE key = $k", ("$k", Victim))!;
                RawDb.Execute(_path, "UPDATE kv SET value = 999999, tag = $t WHERE key = $k", ("$t", donorTag), ("$k", Victim));
                break;
            case "tag cut short":
                // On a blob, substr counts bytes, so this keeps the first 31 and the tag has the
                // wrong length.
                RawDb.Execute(_path, "UPDATE kv SET tag = substr(tag, 1, 31) WHERE key = $k", ("$k", Victim));
                break;
            case "tag zeroed":
                RawDb.Execute(_path, "UPDATE kv SET tag = zeroblob(32) WHERE key = $k", ("$k", Victim));
                break;
            case "value stored as text":
                // The word has no integer form, so SQLite keeps it as text and the reader meets a
                // type it doesn't expect.
                RawDb.Execute(_path, "UPDATE kv SET value = 'lots' WHERE key = $k", ("$k", Victim));
                break;
            case "value beyond 32 bits":
                // 120 + 2^32 truncates back to 120, so only a range check catches it.
                RawDb.Execute(_path, "UPDATE kv SET value = 4294967416 WHERE key = $k", ("$k", Victim));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(how), how, null);
        }
    }
}
