/*
 * Checks that the art cache renders an SVG once per text and size, keeps the pixels on disk and
 * serves later requests from there. A second or third ArtCache on the same folder plays the part
 * of a later launch: its pixels can come only from disk or from a new render, and its
 * Rasterizations and Hits counters tell which. The last tests damage the stored file or make the
 * folder impossible to create, and expect the right pixels all the same.
 */
using Pulp.Desktop.Art;

namespace Pulp.Desktop.Tests.Art;

public sealed class ArtCacheTests : IDisposable
{
    private const string Svg =
        """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><circle cx="5" cy="5" r="4" fill="#ff8800"/></svg>""";

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees files another one
    /// cached.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pulp-artcache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Miss_renders_and_stores_then_a_new_cache_reads_it_back()
    {
        var first = new ArtCache(_dir);
        byte[] rendered = first.GetPixels(Svg, 24, 16);

        Assert.Equal(1, first.Rasterizations);
        Assert.Equal(SvgRasterizer.Rasterize(Svg, 24, 16), rendered);
        // The file is 8 header bytes and then four bytes a pixel: 8 + 24 × 16 × 4 = 1544.
        Assert.Equal(8 + 24 * 16 * 4, new FileInfo(first.PathFor(Svg, 24, 16)).Length);

        // A fresh instance stands for the next start of the game.
        var second = new ArtCache(_dir);
        byte[] loaded = second.GetPixels(Svg, 24, 16);

        Assert.Equal(rendered, loaded);
        Assert.Equal(0, second.Rasterizations);
        Assert.Equal(1, second.Hits);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void Size_and_text_are_part_of_the_key()
    {
        var cache = new ArtCache(_dir);
        string other = Svg.Replace("#ff8800", "#0088ff");

        // 6x432 and 64x32 both read 6432 once their digits run together, so a key that joined
        // width and height without a separator would mix them up.
        Assert.NotEqual(cache.PathFor(Svg, 6, 432), cache.PathFor(Svg, 64, 32));
        Assert.NotEqual(cache.PathFor(Svg, 16, 16), cache.PathFor(other, 16, 16));

        byte[] a = cache.GetPixels(Svg, 16, 16);
        byte[] b = cache.GetPixels(other, 16, 16);
        byte[] c = cache.GetPixels(Svg, 32, 32);

        Assert.Equal(3, cache.Rasterizations);
        Assert.NotEqual(a, b);
        Assert.Equal(32 * 32 * 4, c.Length);
    }

    public enum Damage
    {
        Empty,
        Truncated,
        TooLong,
        WrongHeader,
        Directory,
    }

    [Theory]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.TooLong)]
    [InlineData(Damage.WrongHeader)]
    [InlineData(Damage.Directory)]
    public void Damaged_file_is_ignored_and_replaced(Damage damage)
    {
        var cache = new ArtCache(_dir);
        byte[] good = cache.GetPixels(Svg, 20, 20);
        string path = cache.PathFor(Svg, 20, 20);
        byte[] file = File.ReadAllBytes(path);
        switch (damage)
        {
            case Damage.Empty:
                File.WriteAllBytes(path, []);
                break;
            case Damage.Truncated:
                File.WriteAllBytes(path, file[..(file.Length / 2)]);
                break;
            case Damage.TooLong:
                // Header and pixels stay intact here, so only the length (1612 instead of 1608
                // bytes) gives the damage away.
                File.WriteAllBytes(path, [.. file, 1, 2, 3, 4]);
                break;
            case Damage.WrongHeader:
                // Same length, but the header claims 40x10 instead of 20x20.
                file[0] = 40;
                // 40 × 10 is 400 pixels, just like 20 × 20, so a check of the length alone would
                // let this file through.
                file[4] = 10;
                File.WriteAllBytes(path, file);
                break;
            case Damage.Directory:
                // The file has to go first: a folder can't be created under a name that a file
                // holds.
                File.Delete(path);
                Directory.CreateDirectory(path);
                break;
        }

        var next = new ArtCache(_dir);
        Assert.Equal(good, next.GetPixels(Svg, 20, 20));
        Assert.Equal(1, next.Rasterizations);

        // A third cache with no renders proves that the second one wrote a good file back. With a
        // folder in the way only the pixels are promised, not the repair.
        if (damage != Damage.Directory)
        {
            var after = new ArtCache(_dir);
            Assert.Equal(good, after.GetPixels(Svg, 20, 20));
            Assert.Equal(0, after.Rasterizations);
        }
    }

    [Fact]
    public void Unwritable_cache_still_returns_pixels()
    {
        // A plain file where the folder should be: creating the folder fails for root too.
        File.WriteAllText(_dir, "not a folder");
        try
        {
            var cache = new ArtCache(Path.Combine(_dir, "art"));
            byte[] px = cache.GetPixels(Svg, 8, 8);
            byte[] again = cache.GetPixels(Svg, 8, 8);

            Assert.Equal(SvgRasterizer.Rasterize(Svg, 8, 8), px);
            Assert.Equal(px, again);
            // Nothing could be stored, so the second call has to render again.
            Assert.Equal(2, cache.Rasterizations);
        }
        finally
        {
            // Dispose removes only a folder, and here the path is a plain file.
            File.Delete(_dir);
        }
    }
}
