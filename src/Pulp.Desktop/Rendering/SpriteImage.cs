using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Pulp.Desktop.Rendering;

/// <summary>
/// A sprite's texture and where it lies in the sprite's whole picture. Wide transparent margins are cut off before
/// upload (see <see cref="SpriteTextures"/>), so the texture may hold only part of the picture: it starts at
/// (<paramref name="X"/>, <paramref name="Y"/>) of a picture <paramref name="Width"/>×<paramref name="Height"/> texels in size.
/// On a sheet of several pictures (see <see cref="SpriteSheets"/>) that part starts at texel
/// (<paramref name="SourceX"/>, <paramref name="SourceY"/>) of the texture and is <paramref name="PartWidth"/>×<paramref name="PartHeight"/>;
/// otherwise it is the whole texture.
/// </summary>
internal readonly record struct SpriteImage(Texture2D Texture, int X, int Y, int Width, int Height,
    int SourceX = 0, int SourceY = 0, int PartWidth = 0, int PartHeight = 0)
{
    /// <summary>Width of the part of the texture that holds the picture's kept pixels.</summary>
    public int KeptWidth => PartWidth > 0 ? PartWidth : Texture.Width;

    /// <summary>Height of the part of the texture that holds the picture's kept pixels.</summary>
    public int KeptHeight => PartHeight > 0 ? PartHeight : Texture.Height;

    /// <summary>A texture that is the whole picture.</summary>
    public static SpriteImage Whole(Texture2D texture) => new(texture, 0, 0, texture.Width, texture.Height);

    /// <summary>The share of the whole picture's area the texture holds.</summary>
    public float KeptShare => (float)Texture.Width * Texture.Height / ((float)Width * Height);

    /// <summary>
    /// The origin that puts the whole picture's centre on a quad's position. A flip mirrors the texture inside its own
    /// quad, so a flipped cut-out sits mirrored in the picture too.
    /// </summary>
    public Vector2 CentreOrigin(SpriteEffects effects) => CentreOrigin(X, Y, Texture.Width, Texture.Height, Width, Height, effects);

    internal static Vector2 CentreOrigin(int x, int y, int textureWidth, int textureHeight, int width, int height, SpriteEffects effects)
    {
        float left = (effects & SpriteEffects.FlipHorizontally) != 0 ? width - x - textureWidth : x;
        float top = (effects & SpriteEffects.FlipVertically) != 0 ? height - y - textureHeight : y;
        return new Vector2(width / 2f - left, height / 2f - top);
    }
}
