using System.Runtime.InteropServices;

namespace Pulp.Desktop.Rendering;

/// <summary>
/// A picture's pixels on their way to a texture, outside the managed heap. A loaded picture's buffer is needed only
/// until its upload, and freed memory of this size goes straight back to the system; pooled or collected arrays of
/// every size the art comes in stayed resident until loading ended, some 40 MB more at the peak at 1080×1920.
/// </summary>
internal sealed unsafe class PixelBuffer : IDisposable
{
    private byte* _bytes;

    public PixelBuffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        _bytes = (byte*)NativeMemory.Alloc((nuint)length);
        Length = length;
    }

    public int Length { get; }

    /// <summary>The bytes; not to be used once disposed.</summary>
    public Span<byte> Span
    {
        get
        {
            ObjectDisposedException.ThrowIf(_bytes == null, this);
            return new Span<byte>(_bytes, Length);
        }
    }

    public void Dispose()
    {
        if (_bytes == null) return;
        NativeMemory.Free(_bytes);
        _bytes = null;
        GC.SuppressFinalize(this);
    }

    // A loader dropped mid-way (the window closed while loading) still frees what its workers had made.
    ~PixelBuffer() => Dispose();
}
