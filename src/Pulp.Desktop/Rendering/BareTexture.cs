using System.Reflection;
using Microsoft.Xna.Framework.Graphics;

namespace Pulp.Desktop.Rendering;

/// <summary>
/// A texture MonoGame makes without storage, for <see cref="BgraTextures"/> to give it its blue-first storage once.
/// MonoGame's own constructor allocates (and the software renderer clears) storage in its pixel order that would only
/// be thrown away: some 35 ms of the main thread while the art uploads at 1080×1920. MonoGame makes no storage for the
/// textures of a swap chain; this one is made so, then given a GL name and MonoGame's formats the way its own constructor
/// would, copied from a texture made the usual way. Where any of that isn't found, <see cref="TryCreate"/> gives null and
/// textures are made the usual way.
/// </summary>
internal sealed class BareTexture : Texture2D
{
    private static readonly BindingFlags Inside = BindingFlags.NonPublic | BindingFlags.Instance;

    // What MonoGame's constructor sets from the texture's format; internal, so their presence is checked by a test.
    internal static readonly FieldInfo?[] FormatFields =
    [
        typeof(Texture).GetField("glTarget", Inside), typeof(Texture).GetField("glInternalFormat", Inside),
        typeof(Texture).GetField("glFormat", Inside), typeof(Texture).GetField("glType", Inside),
    ];

    // Makes the GL name and sets its sampling parameters, as MonoGame's constructor does first.
    internal static readonly MethodInfo? NameMaker = typeof(Texture2D).GetMethod("GenerateGLTextureIfRequired", Inside, Type.EmptyTypes);

    private static object?[]? _formats;

    private BareTexture(GraphicsDevice device, int width, int height)
        : base(device, width, height, false, SurfaceFormat.Color, SurfaceType.SwapChainRenderTarget, false, 1)
    {
    }

    /// <summary>True when everything <see cref="TryCreate"/> needs of MonoGame's insides is where it was.</summary>
    internal static bool Supported => NameMaker != null && Array.TrueForAll(FormatFields, f => f != null) && BgraTextures.HandleField != null;

    /// <summary>Learns MonoGame's formats for a colour texture from one made the usual way (main thread).</summary>
    public static void Start(GraphicsDevice device)
    {
        if (_formats != null || !Supported) return;
        using var usual = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        var formats = new object?[FormatFields.Length];
        for (int i = 0; i < formats.Length; i++) formats[i] = FormatFields[i]!.GetValue(usual);
        _formats = formats;
    }

    /// <summary>A colour texture of <paramref name="width"/>×<paramref name="height"/> with a GL name and no storage yet,
    /// or null when <see cref="Start"/> found no way to make one.</summary>
    public static Texture2D? TryCreate(GraphicsDevice device, int width, int height)
    {
        if (_formats == null) return null;
        var texture = new BareTexture(device, width, height);
        for (int i = 0; i < _formats.Length; i++) FormatFields[i]!.SetValue(texture, _formats[i]);
        NameMaker!.Invoke(texture, null);
        return texture;
    }
}
