using Pulp.Desktop.Rendering;

namespace Pulp.Desktop.Tests.Rendering;

public class BgraTexturesTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(17)]
    [InlineData(1000)]
    public void Swizzle_trades_red_and_blue_of_every_pixel_and_undoes_itself(int pixels)
    {
        var data = new byte[pixels * 4];
        for (int i = 0; i < data.Length; i++) data[i] = (byte)(i * 7 + 3);
        var original = (byte[])data.Clone();

        BgraTextures.Swizzle(data);
        for (int p = 0; p < pixels; p++)
        {
            Assert.Equal(original[p * 4 + 2], data[p * 4]);
            Assert.Equal(original[p * 4 + 1], data[p * 4 + 1]);
            Assert.Equal(original[p * 4], data[p * 4 + 2]);
            Assert.Equal(original[p * 4 + 3], data[p * 4 + 3]);
        }
        BgraTextures.Swizzle(data);
        Assert.Equal(original, data);
    }

    [Fact]
    public void Swizzle_leaves_a_part_pixel_at_the_end_alone()
    {
        byte[] data = [1, 2, 3, 4, 5, 6];
        BgraTextures.Swizzle(data);
        Assert.Equal(new byte[] { 3, 2, 1, 4, 5, 6 }, data);
    }

    // The fast texture path reaches for MonoGame's GL name of a texture, which is internal: an update of MonoGame that
    // moves it must fail here rather than quietly make every frame slower.
    [Fact]
    public void MonoGame_still_keeps_a_texture_s_gl_name_where_the_renderer_reads_it()
    {
        Assert.NotNull(BgraTextures.HandleField);
        Assert.Equal(typeof(int), BgraTextures.HandleField!.FieldType);
    }

    // Textures are made without MonoGame's own storage through its insides too: the same goes for those.
    [Fact]
    public void MonoGame_still_has_what_a_texture_without_its_own_storage_needs()
    {
        Assert.True(BareTexture.Supported);
        Assert.Equal(["glTarget", "glInternalFormat", "glFormat", "glType"], BareTexture.FormatFields.Select(f => f!.Name));
    }
}
