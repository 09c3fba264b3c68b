using System.Runtime.InteropServices;

namespace Pulp.Desktop.Rendering;

/// <summary>
/// The few GL entry points the renderer calls itself, beside MonoGame: looked up through SDL, which made the GL context
/// and is what MonoGame asks for its own, so they answer for the same driver. Main thread only, once the graphics
/// device exists.
/// </summary>
internal static unsafe class GlFunctions
{
    public const int Texture2DTarget = 0x0DE1, TextureBinding2D = 0x8069, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;

    private static delegate* unmanaged<int, int, void> _bindTexture;
    private static delegate* unmanaged<int, int*, void> _getIntegerv;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texImage2D;
    private static delegate* unmanaged<void> _flush;
    private static delegate* unmanaged<int, byte*> _getString;
    private static delegate* unmanaged<int, int, int, void> _texParameteri;
    private static delegate* unmanaged<int> _getError;

    /// <summary>True once <see cref="Load"/> found them all.</summary>
    public static bool Loaded { get; private set; }

    /// <summary>Looks the entry points up; false (and nothing to call) where SDL or one of them can't be had.</summary>
    public static bool Load()
    {
        if (Loaded) return true;
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"] : ["libSDL2-2.0.so.0", "libSDL2.so"];
        nint sdl = 0;
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out sdl)) break;
        if (sdl == 0 || !NativeLibrary.TryGetExport(sdl, "SDL_GL_GetProcAddress", out var getProc)) return false;
        var get = (delegate* unmanaged<byte*, nint>)getProc;
        nint Proc(ReadOnlySpan<byte> name)
        {
            fixed (byte* p = name) return get(p);
        }
        nint bind = Proc("glBindTexture\0"u8), query = Proc("glGetIntegerv\0"u8), image = Proc("glTexImage2D\0"u8);
        nint flush = Proc("glFlush\0"u8), getString = Proc("glGetString\0"u8);
        if (bind == 0 || query == 0 || image == 0 || flush == 0 || getString == 0) return false;
        _bindTexture = (delegate* unmanaged<int, int, void>)bind;
        _getIntegerv = (delegate* unmanaged<int, int*, void>)query;
        _texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)image;
        _flush = (delegate* unmanaged<void>)flush;
        _getString = (delegate* unmanaged<int, byte*>)getString;
        _texParameteri = (delegate* unmanaged<int, int, int, void>)Proc("glTexParameteri\0"u8);
        _getError = (delegate* unmanaged<int>)Proc("glGetError\0"u8);
        Loaded = true;
        return true;
    }

    public static void BindTexture(int target, int texture) => _bindTexture(target, texture);

    public const int R8 = 0x8229, Red = 0x1903, TextureSwizzleR = 0x8E42;

    /// <summary>Whether a texture's channels can be read through a swizzle (GL 3.3, or the extension before it).</summary>
    public static bool CanSwizzle
    {
        get
        {
            if (!Loaded || _texParameteri == null || _getError == null) return false;
            var version = Marshal.PtrToStringAnsi((nint)_getString(0x1F02)) ?? "";
            int dot = version.IndexOf('.');
            if (dot < 1 || dot + 1 >= version.Length || !int.TryParse(version.AsSpan(0, dot), out int major)) return false;
            int minor = version[dot + 1] - '0';
            return major > 3 || (major == 3 && minor >= 3);
        }
    }

    public static void TexParameter(int target, int name, int value) => _texParameteri(target, name, value);

    /// <summary>The oldest GL error not yet read (0 for none), clearing it.</summary>
    public static int GetError() => _getError == null ? 0 : _getError();

    public static int GetInteger(int name)
    {
        int value;
        _getIntegerv(name, &value);
        return value;
    }

    public static void TexImage2D(int target, int level, int internalFormat, int width, int height, int format, int type, void* pixels) =>
        _texImage2D(target, level, internalFormat, width, height, 0, format, type, pixels);

    /// <summary>
    /// Whether the driver draws on the processor (Mesa's llvmpipe or softpipe), where filling pixels is most of a
    /// frame: false when it can't be told.
    /// </summary>
    public static bool SoftwareRenderer()
    {
        if (!Loaded) return false;
        var name = System.Runtime.InteropServices.Marshal.PtrToStringAnsi((nint)_getString(0x1F01)) ?? "";
        return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("swrast", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Hands what was drawn so far to the driver without waiting for it (does nothing before <see cref="Load"/>).</summary>
    public static void Flush()
    {
        if (Loaded) _flush();
    }
}
