using System.Reflection;
using System.Runtime.Intrinsics;
using Microsoft.Xna.Framework.Graphics;
using Pulp.Engine.Diagnostics;

namespace Pulp.Desktop.Rendering;

/// <summary>
/// Textures kept in blue-green-red-alpha order, the order of the window's own pixels. Mesa's software renderer has a
/// fast path for textured quads (whole rows in 8-bit arithmetic instead of one pixel block at a time in floats) that it
/// takes only for textures in that order, and with it a frame of the game's art costs a fifth to a third less. MonoGame's
/// desktop build has no such texture format, so a texture is made as usual and its storage given again, in that order,
/// through GL (<see cref="GlFunctions"/>). To MonoGame the texture still holds red-green-blue-alpha
/// (the driver converts whatever it writes or reads back); only <see cref="Create"/> hands over pixels already in
/// blue-green-red-alpha order. Where the GL entry points or MonoGame's texture handle can't be had, textures stay as
/// MonoGame makes them.
/// </summary>
internal static unsafe class BgraTextures
{
    /// <summary>MonoGame's GL name of a texture; internal to MonoGame, so its presence is checked by a test.</summary>
    internal static readonly FieldInfo? HandleField = typeof(Texture).GetField("glTexture", BindingFlags.NonPublic | BindingFlags.Instance);

    private static volatile bool _available;

    /// <summary>True once <see cref="Start(GraphicsDevice)"/> found what keeping textures in blue-green-red-alpha order needs.</summary>
    public static bool Available => _available;

    private static void Start()
    {
        if (_available) return;
        if (HandleField == null) Log.Info("textures: MonoGame's texture handle isn't where it was, so textures keep MonoGame's pixel order");
        _available = HandleField != null && GlFunctions.Loaded;
    }

    /// <summary>Called on the main thread once the graphics device exists and <see cref="GlFunctions"/> are loaded; also
    /// learns how to make textures without MonoGame's own storage (<see cref="BareTexture"/>).</summary>
    public static void Start(GraphicsDevice device)
    {
        Start();
        if (_available) BareTexture.Start(device);
    }

    /// <summary>
    /// A texture of <paramref name="w"/> × <paramref name="h"/> from the first w·h·4 bytes of <paramref name="pixels"/>,
    /// which are in blue-green-red-alpha order when <paramref name="bgra"/> is set (made so by <see cref="Swizzle"/>
    /// while <see cref="Available"/>), red-green-blue-alpha otherwise. The pixels may be reordered in place.
    /// </summary>
    public static Texture2D Create(GraphicsDevice device, int w, int h, Span<byte> pixels, bool bgra)
    {
        int length = w * h * 4;
        var span = pixels[..length];
        if (Available)
        {
            if (!bgra) Swizzle(span);
            fixed (byte* p = span)
                if (Stored(device, w, h, p) is { } stored) return stored;
        }
        // MonoGame's own way, in its own pixel order; it takes only arrays (a rare path: GL calls of our own refused).
        if (Available || bgra) Swizzle(span);
        var texture = new Texture2D(device, w, h, false, SurfaceFormat.Color);
        texture.SetData(span.ToArray());
        return texture;
    }

    /// <summary>A texture of <paramref name="w"/> × <paramref name="h"/> with undefined contents, stored blue-first while
    /// <see cref="Available"/> (a glyph page where one channel can't be had, which MonoGame then writes red-first,
    /// converted by the driver).</summary>
    public static Texture2D CreateEmpty(GraphicsDevice device, int w, int h)
    {
        return (Available ? Stored(device, w, h, null) : null) ?? new Texture2D(device, w, h, false, SurfaceFormat.Color);
    }

    /// <summary>
    /// A texture of one 8-bit channel read back as that value in all four (a glyph page: the font library writes glyphs
    /// premultiplied, coverage in every channel of its red-first pixels, and the driver keeps only the red one). A page
    /// takes a quarter of the memory and reads the same. Blue-first four channels (<see cref="CreateEmpty"/>) where the
    /// driver can't swizzle.
    /// </summary>
    public static Texture2D CreateCoverage(GraphicsDevice device, int w, int h, out bool fourChannels)
    {
        fourChannels = false;
        if (Available && GlFunctions.CanSwizzle)
        {
            var texture = NewTexture(device, w, h);
            // Errors left by others aren't ours to answer for (a few at most; a lost context keeps reporting one).
            for (int i = 0; i < 8 && GlFunctions.GetError() != 0; i++) { }
            if (Store(texture, w, h, null, coverage: true) && GlFunctions.GetError() == 0) return texture;
            texture.Dispose();
        }
        fourChannels = true;
        return CreateEmpty(device, w, h);
    }

    /// <summary>A texture given blue-first storage (filled from <paramref name="bgra"/> when given): made without
    /// MonoGame's own storage where <see cref="BareTexture"/> can, else the usual way first. Null when GL refused both.</summary>
    private static Texture2D? Stored(GraphicsDevice device, int w, int h, byte* bgra)
    {
        var texture = NewTexture(device, w, h);
        if (Store(texture, w, h, bgra)) return texture;
        texture.Dispose();
        return null;
    }

    /// <summary>Gives a texture (a glyph page, a render target) new, undefined storage in blue-green-red-alpha order,
    /// before anything is written to it; MonoGame's own writes and reads are converted by the driver from then on.</summary>
    public static void Reorder(Texture2D texture)
    {
        if (Available) Store(texture, texture.Width, texture.Height, null);
    }

    // Without MonoGame's own storage where BareTexture can make one, else the usual way.
    private static Texture2D NewTexture(GraphicsDevice device, int w, int h) =>
        BareTexture.TryCreate(device, w, h) ?? new Texture2D(device, w, h, false, SurfaceFormat.Color);

    /// <summary>Gives a texture new storage through GL: blue-first four channels filled from <paramref name="bgra"/>
    /// (undefined when null), or with <paramref name="coverage"/> one undefined channel read back in all four.</summary>
    private static bool Store(Texture2D texture, int w, int h, byte* bgra, bool coverage = false)
    {
        if (HandleField!.GetValue(texture) is not int name || name == 0) return false;
        int previous = GlFunctions.GetInteger(GlFunctions.TextureBinding2D);
        GlFunctions.BindTexture(GlFunctions.Texture2DTarget, name);
        if (coverage)
        {
            GlFunctions.TexImage2D(GlFunctions.Texture2DTarget, 0, GlFunctions.R8, w, h, GlFunctions.Red, GlFunctions.UnsignedByte, null);
            for (int c = 0; c < 4; c++) GlFunctions.TexParameter(GlFunctions.Texture2DTarget, GlFunctions.TextureSwizzleR + c, GlFunctions.Red);
        }
        else GlFunctions.TexImage2D(GlFunctions.Texture2DTarget, 0, GlFunctions.Rgba, w, h, GlFunctions.Bgra, GlFunctions.UnsignedByte, bgra);
        // MonoGame remembers what it bound; leave it so.
        GlFunctions.BindTexture(GlFunctions.Texture2DTarget, previous);
        return true;
    }

    /// <summary>Swaps the first and third byte of every pixel: red-green-blue-alpha to blue-green-red-alpha and back.</summary>
    public static void Swizzle(Span<byte> pixels)
    {
        int i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            var order = Vector128.Create((byte)2, 1, 0, 3, 6, 5, 4, 7, 10, 9, 8, 11, 14, 13, 12, 15);
            for (; i + 16 <= pixels.Length; i += 16)
            {
                var v = Vector128.Create((ReadOnlySpan<byte>)pixels.Slice(i, 16));
                Vector128.Shuffle(v, order).CopyTo(pixels.Slice(i, 16));
            }
        }
        for (; i + 4 <= pixels.Length; i += 4) (pixels[i], pixels[i + 2]) = (pixels[i + 2], pixels[i]);
    }
}
