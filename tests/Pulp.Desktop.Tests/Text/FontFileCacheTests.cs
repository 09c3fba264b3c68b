/*
 * Runs the font cache against real files in a temporary folder: what one FontFileCache stores
 * another reads back, and a copy that was changed, cut short or stored for other families is
 * refused. The last two tests go through FontLocator, so they need a UI font installed on the
 * machine. Within a test the order matters: store first, then damage the files, then read.
 */
using Pulp.Desktop.Text;

namespace Pulp.Desktop.Tests.Text;

public sealed class FontFileCacheTests : IDisposable
{
    private static readonly string[] Families = ["DejaVu Sans", "Noto Sans"];
    /// <summary>
    /// The two faces differ in length and content, so swapping them on the way in or out would fail
    /// the comparison.
    /// </summary>
    private static readonly byte[] Regular = [0, 1, 0, 0, 1, 2, 3, 4, 5];
    private static readonly byte[] Bold = [0, 1, 0, 0, 9, 8, 7];

    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder name. The folder
    /// is not created here: storing has to make it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pulp-fontcache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that stored nothing may have left no folder, and deleting a missing one throws.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void What_was_stored_is_read_back_by_the_next_start()
    {
        new FontFileCache(_dir).TryWrite(Families, Regular, Bold, "DejaVu Sans (bold: DejaVu Sans Bold)");

        // A second instance does the reading, so the fonts can't come from anything the first one
        // kept in memory.
        Assert.True(new FontFileCache(_dir).TryRead(Families, out var regular, out var bold, out var description));
        Assert.Equal(Regular, regular);
        Assert.Equal(Bold, bold);
        Assert.Equal("DejaVu Sans (bold: DejaVu Sans Bold)", description);
        // No temporary file may be left beside the stored ones after a write.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    public enum Damage
    {
        NothingStored,
        RegularChanged,
        BoldTruncated,
        BoldMissing,
        ManifestMissing,
        ManifestCut,
        OtherFamilies,
    }

    [Theory]
    [InlineData(Damage.NothingStored)]
    [InlineData(Damage.RegularChanged)]
    [InlineData(Damage.BoldTruncated)]
    [InlineData(Damage.BoldMissing)]
    [InlineData(Damage.ManifestMissing)]
    [InlineData(Damage.ManifestCut)]
    [InlineData(Damage.OtherFamilies)]
    public void A_copy_that_does_not_match_what_was_stored_is_not_used(Damage damage)
    {
        var cache = new FontFileCache(_dir);
        if (damage != Damage.NothingStored) cache.TryWrite(Families, Regular, Bold, "found");
        string[] families = Families;
        switch (damage)
        {
            case Damage.RegularChanged:
                // Same length as what was stored, with only the last byte changed from 5 to 6, so
                // comparing lengths would not notice it.
                File.WriteAllBytes(Path.Combine(_dir, "regular.font"), [0, 1, 0, 0, 1, 2, 3, 4, 6]);
                break;
            case Damage.BoldTruncated:
                File.WriteAllBytes(Path.Combine(_dir, "bold.font"), Bold[..3]);
                break;
            case Damage.BoldMissing:
                File.Delete(Path.Combine(_dir, "bold.font"));
                break;
            case Damage.ManifestMissing:
                File.Delete(Path.Combine(_dir, "fonts.txt"));
                break;
            case Damage.ManifestCut:
                var lines = File.ReadAllLines(Path.Combine(_dir, "fonts.txt"));
                // Keeps the first two lines. The slice throws if the manifest has fewer than two.
                File.WriteAllLines(Path.Combine(_dir, "fonts.txt"), lines[..2]);
                break;
            case Damage.OtherFamilies:
                // The files stay intact here; only the families asked for differ from those
                // stored.
                families = ["Liberation Sans"];
                break;
        }

        Assert.False(cache.TryRead(families, out var regular, out var bold, out _));
        // Both faces must come back empty even when just one was damaged, so a caller never gets
        // half a pair.
        Assert.Empty(regular);
        Assert.Empty(bold);
    }

    [Fact]
    public void The_locator_fills_the_cache_once_and_then_reads_the_same_fonts_from_it()
    {
        var cache = new FontFileCache(_dir);
        Assert.True(FontLocator.TryFind(cache, out var found, out var foundBold, out var first), first);
        // The description tells where the fonts came from: the first search must not mention the
        // cache, the second must.
        Assert.DoesNotContain("font cache", first);

        Assert.True(FontLocator.TryFind(cache, out var cached, out var cachedBold, out var second));
        Assert.Contains("from the font cache", second);
        Assert.Equal(found, cached);
        Assert.Equal(foundBold, cachedBold);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_still_gives_the_fonts()
    {
        // A file where the folder should be: nothing can be stored, and the fonts come from the system every time.
        File.WriteAllText(_dir, "not a folder");
        try
        {
            var cache = new FontFileCache(Path.Combine(_dir, "fonts"));
            Assert.True(FontLocator.TryFind(cache, out var regular, out _, out var description), description);
            Assert.NotEmpty(regular);
            // Reading from a folder that can't exist has to return false, not throw.
            Assert.False(cache.TryRead(FontLocator.Families, out _, out _, out _));
        }
        finally
        {
            // Dispose looks only for a folder, so this file has to be removed here.
            File.Delete(_dir);
        }
    }
}
