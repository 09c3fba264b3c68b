/*
 * Checks a pixel buffer's life from creation to disposal, and the lengths it refuses.
 */
using Pulp.Desktop.Rendering;

namespace Pulp.Desktop.Tests.Rendering;

public class PixelBufferTests
{
    [Fact]
    public void Holds_what_is_written_until_disposed_and_is_then_closed_for_use()
    {
        // One full 1080x1920 picture at four bytes a pixel, 8,294,400 bytes; writing the last byte
        // shows that the whole length is usable.
        var buffer = new PixelBuffer(1080 * 1920 * 4);
        buffer.Span.Fill(7);
        buffer.Span[^1] = 9;
        Assert.Equal(1080 * 1920 * 4, buffer.Span.Length);
        Assert.Equal(7, buffer.Span[0]);
        Assert.Equal(9, buffer.Span[^1]);

        buffer.Dispose();
        buffer.Dispose(); // a second time does nothing
        // Merely asking for the span must throw.
        Assert.Throws<ObjectDisposedException>(() => buffer.Span.Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void Refuses_a_length_with_no_pixels(int length)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new PixelBuffer(length));
    }
}
