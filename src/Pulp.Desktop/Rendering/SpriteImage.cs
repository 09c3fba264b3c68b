using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Pulp.Desktop.Rendering;

/// <summary>
/// A sprite's texture and where it lies in the sprite's whole picture. Wide transparent margins are cut off before
/// upload (see <see cref="SpriteTextures"/>), so the texture may hold only part of the picture: it starts at
/// (<see cref="X"/>, <see cref="Y"/>) of a picture <see cref="Width"/>×<see cref="Height"/> texels in size.
/// </summary>
internal readonly struct SpriteImage
{
    public SpriteImage(Texture2D texture, int x, int y, int width, int height)
    {
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Texture2D Texture { get; }

    public int X { get; }

    public int Y { get; }

    /// <summary>Width of the whole picture in texels (the texture's own when nothing was cut off).</summary>
    public int Width { get; }

    /// <summary>Height of the whole picture in texels.</summary>
    public int Height { get; }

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
