/*
 * Checks the game's icon all the way from the drawing to the packed files: the rendered tile, its
 * pixels through the art cache, the ICO and ICNS containers, and the command that writes
 * everything to a folder. The container tests read the bytes by hand and keep a running position,
 * so a gap, an overlap or bytes left over at the end fail the test. Each embedded picture is
 * decoded by AssertPng, which compares its real size with the one the container promises.
 */
using System.Buffers.Binary;
using System.Text;
using Pulp.Desktop.Art;
using SkiaSharp;

namespace Pulp.Desktop.Tests.Art;

public sealed class IconFilesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pulp-icons-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private static void AssertPng(ReadOnlySpan<byte> data, int size, string what)
    {
        // Decode returns null for bytes it can't read, so that case becomes a failure that names
        // the picture.
        using var bmp = SKBitmap.Decode(data.ToArray()) ?? throw new Xunit.Sdk.XunitException($"{what} is not a PNG");
        Assert.True((bmp.Width, bmp.Height) == (size, size), $"{what} is {bmp.Width}x{bmp.Height}, expected {size}x{size}");
    }

    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_a_rounded_tile_with_the_art_inside_at_every_size(int size)
    {
        using var icon = GameIcon.Render(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));
        // Rounded corners are see-through; the middle (the orange slice) is solid and orange.
        Assert.Equal(0, icon.GetPixel(0, 0).Alpha);
        Assert.Equal(0, icon.GetPixel(size - 1, size - 1).Alpha);
        // Two fifths of the way in, a little up and left of the centre: pixel 6 of 16, 25 of 64,
        // 102 of 256.
        var middle = icon.GetPixel(size * 2 / 5, size * 2 / 5);
        Assert.Equal(255, middle.Alpha);
        Assert.True(middle.Red > 200 && middle.Blue < 160, $"the slice's flesh is orange, got {middle}");
    }

    [Fact]
    public void The_window_icon_from_the_cache_is_the_drawn_icon_and_a_damaged_file_is_drawn_again()
    {
        var cache = new ArtCache(_dir);
        using var drawn = GameIcon.Render(64);
        byte[] first = GameIcon.Pixels(64, cache);
        Assert.Equal(drawn.Bytes, first);
        Assert.Equal((1, 0), (cache.Rasterizations, cache.Hits));

        Assert.Equal(drawn.Bytes, GameIcon.Pixels(64, cache));
        Assert.Equal((1, 1), (cache.Rasterizations, cache.Hits));

        // The same cache object is asked again, so it must look at the file on each call and
        // notice that ten zero bytes are no picture of 64x64.
        foreach (var file in Directory.GetFiles(_dir)) File.WriteAllBytes(file, new byte[10]);
        Assert.Equal(drawn.Bytes, GameIcon.Pixels(64, cache));
        Assert.Equal(2, cache.Rasterizations);
    }

    [Fact]
    public void The_ico_lists_every_size_and_each_entry_is_a_png_of_that_size()
    {
        var ico = IconFiles.Ico(IconFiles.IcoSizes, GameIcon.Png);
        var span = ico.AsSpan();
        // An ICO starts with three little-endian 16-bit numbers: a reserved 0, the type (1 for
        // icons) and the number of pictures.
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(span));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(span[2..]));
        Assert.Equal(IconFiles.IcoSizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(span[4..]));
        // Pictures follow the 6-byte header and one 16-byte entry each; three entries, for
        // example, would put the first picture at byte 54.
        int expectedOffset = 6 + 16 * IconFiles.IcoSizes.Length;
        for (int i = 0; i < IconFiles.IcoSizes.Length; i++)
        {
            var entry = span.Slice(6 + 16 * i, 16);
            int size = IconFiles.IcoSizes[i];
            // The width has a single byte, so the format writes 256 as 0.
            Assert.Equal(size == 256 ? 0 : size, entry[0]);
            // Within an entry, bytes 6 to 7 hold the bits per pixel, 8 to 11 the picture's length
            // and 12 to 15 its offset from the start of the file.
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal(expectedOffset, offset);
            AssertPng(span.Slice(offset, length), size, $"ICO entry {i}");
            expectedOffset += length;
        }
        Assert.Equal(ico.Length, expectedOffset);
    }

    [Fact]
    public void The_icns_is_a_chain_of_typed_pngs_whose_lengths_add_up()
    {
        var icns = IconFiles.Icns(IconFiles.IcnsEntries, GameIcon.Png);
        var span = icns.AsSpan();
        Assert.Equal("icns", Encoding.ASCII.GetString(span[..4]));
        // ICNS numbers are big-endian, and the total counts the 8 header bytes too.
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(span[4..]));
        int at = 8;
        foreach (var (type, size) in IconFiles.IcnsEntries)
        {
            Assert.Equal(type, Encoding.ASCII.GetString(span.Slice(at, 4)));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(at + 4)..]);
            // A chunk's length includes its own 8 bytes of type and length, so the PNG is 8
            // shorter, while the step to the next chunk takes the whole length.
            AssertPng(span.Slice(at + 8, length - 8), size, $"ICNS entry {type}");
            at += length;
        }
        Assert.Equal(icns.Length, at);
    }

    [Fact]
    public void The_icons_command_writes_the_three_files_and_refuses_a_missing_folder_argument()
    {
        var stdout = new StringWriter();
        Assert.Equal(HostProgram.ExitOk, HostProgram.Run(["icons", _dir], stdout, new StringWriter()));
        AssertPng(File.ReadAllBytes(Path.Combine(_dir, IconFiles.PngName)), IconFiles.PngSize, "pulp.png");
        // Only a rough floor; the ICO test above looks at the contents.
        Assert.True(new FileInfo(Path.Combine(_dir, IconFiles.IcoName)).Length > 1000);
        Assert.Equal("icns"u8.ToArray(), File.ReadAllBytes(Path.Combine(_dir, IconFiles.IcnsName))[..4]);
        Assert.Equal(3, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);

        var stderr = new StringWriter();
        Assert.Equal(HostProgram.ExitUsage, HostProgram.Run(["icons"], new StringWriter(), stderr));
        Assert.Contains("pulp icons DIR", stderr.ToString());
    }
}
