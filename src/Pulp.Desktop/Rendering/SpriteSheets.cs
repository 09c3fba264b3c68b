using System.Diagnostics;
using BitOperations = System.Numerics.BitOperations;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Pulp.Desktop.Rendering;

/// <summary>
/// Puts small UI pictures of one art folder that are drawn side by side (the knife shop's twelve knives) into one
/// texture, so they are one batch instead of a draw call each: on the software renderer each draw call costs about as
/// much as filling a knife. A picture goes in whole, margins and all (see-through, as its own texture's ring), with a gap
/// around it; where its pixels reach the picture's edge, the edge texels are repeated into the gap, as sampling past a
/// texture's edge repeats them. Filtering then reads the same texels it read from the picture's own texture: a picture
/// drawn texel for pixel comes out exactly as before, one drawn larger or smaller within 3 levels of 255, since its
/// coordinates in another texture round a little differently. The pictures keep their own textures for the rest (the
/// world, a picture whose texture changed since its sheet was made).
/// </summary>
internal sealed class SpriteSheets : IDisposable
{
    // A folder gets a sheet when the UI draws this many of its pictures.
    private const int LeastPictures = 6;
    // Only small pictures: a sheet is memory on top of the pictures' own textures, which the world still draws from.
    private const int LargestArea = 32 * 1024;
    private const int LargestSide = 512;
    internal const int Gap = 2;
    private const int SheetWidth = 2040;

    private readonly record struct Place(RenderTarget2D Sheet, int X, int Y, Texture2D From, string Folder);

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly HashSet<Sprite> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, List<Sprite>> _byFolder = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTarget2D> _sheets = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, Place> _places = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> _due = new();
    private readonly List<RenderTarget2D> _retired = new();

    public SpriteSheets(GraphicsDevice device)
    {
        _device = device;
        _batch = new SpriteBatch(device);
    }

    /// <summary>Whether a sheet waits to be made (<see cref="Compose"/>).</summary>
    public bool Due => _due.Count > 0;

    /// <summary>
    /// Plans sheets for the pictures the scene's UI draws (all of them loaded): a folder with enough small ones gets a
    /// sheet of them, made by the next <see cref="Compose"/>. Done once the art is in, so no sheet is made over again
    /// in play as panels show for the first time.
    /// </summary>
    public void Plan(IEnumerable<Sprite> sprites, SpriteTextures textures)
    {
        foreach (var sprite in sprites)
        {
            if (!_seen.Add(sprite)) continue;
            string folder = Folder(sprite.Name);
            if (folder.Length == 0 || !Fits(textures.Image(sprite))) continue;
            if (!_byFolder.TryGetValue(folder, out var list)) _byFolder[folder] = list = new List<Sprite>();
            list.Add(sprite);
        }
        foreach (var (folder, list) in _byFolder)
            if (list.Count >= LeastPictures && !_sheets.ContainsKey(folder)) MarkDue(folder);
    }

    /// <summary>
    /// Called for every UI picture drawn: <paramref name="image"/> is its own texture. Gives the picture's place on its
    /// folder's sheet instead when it has one that still holds that texture.
    /// </summary>
    public SpriteImage Take(Sprite sprite, in SpriteImage image)
    {
        if (!_places.TryGetValue(sprite, out var place)) return image;
        if (ReferenceEquals(place.From, image.Texture))
            return new SpriteImage(place.Sheet, image.X, image.Y, image.Width, image.Height,
                place.X + image.X, place.Y + image.Y, image.Texture.Width, image.Texture.Height);
        // Drawn again at another size (the window changed): the sheet is made again from the new textures.
        MarkDue(place.Folder);
        return image;
    }

    private void MarkDue(string folder)
    {
        if (!_due.Contains(folder)) _due.Add(folder);
    }

    private static bool Fits(in SpriteImage image) =>
        image.Width <= LargestSide && image.Height <= LargestSide && image.Width * image.Height <= LargestArea;

    private static string Folder(string name)
    {
        int slash = name.LastIndexOf('/');
        return slash > 0 ? name[..slash] : "";
    }

    /// <summary>
    /// Takes the next step towards the sheets that are due, from the pictures' current textures: a sheet's target is
    /// made in one call and drawn in the next, so neither holds a frame up long (together some 5-10 ms, most of it the
    /// first target's). Binding a target may clear the back buffer, so this is called only where the frame is about to
    /// be drawn over all of it.
    /// </summary>
    public void Compose(SpriteTextures textures)
    {
        if (_due.Count == 0) return;
        long start = Stopwatch.GetTimestamp();
        string folder = _due[0];
        var sprites = _byFolder[folder];
        var images = new SpriteImage[sprites.Count];
        var sizes = new Point[sprites.Count];
        for (int i = 0; i < sprites.Count; i++)
        {
            images[i] = textures.Image(sprites[i]);
            sizes[i] = new Point(images[i].Width, images[i].Height);
        }
        if (_making is not { } making || making.Folder != folder || !making.Sizes.AsSpan().SequenceEqual(sizes))
        {
            _making?.Sheet.Dispose();
            var (spots, width, height) = Layout(sizes);
            var target = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0,
                RenderTargetUsage.PreserveContents);
            BgraTextures.Reorder(target);
            // Bound and cleared now too, which takes part of the drawing step's cost into this one.
            _device.SetRenderTarget(target);
            _device.Clear(XnaColor.Transparent);
            _device.SetRenderTarget(null);
            _making = new Making(folder, target, sizes, spots, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            return;
        }
        _making = null;
        _due.RemoveAt(0);
        Draw(making, sprites, images);
        _device.SetRenderTarget(null);
        Log.Info($"sheet {folder}: {sprites.Count} picture(s), {making.Sheet.Width}x{making.Sheet.Height}, " +
            $"made in {making.MadeMs:0.0} + {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms");
    }

    // A sheet whose target is made and not yet drawn.
    private sealed record Making(string Folder, RenderTarget2D Sheet, Point[] Sizes, Point[] Spots, double MadeMs);

    private Making? _making;

    private void Draw(Making making, List<Sprite> sprites, SpriteImage[] images)
    {
        var (folder, sheet, spots) = (making.Folder, making.Sheet, making.Spots);
        // The frame about to be drawn may still have pictures on the sheet this one replaces.
        if (_sheets.Remove(folder, out var old)) _retired.Add(old);
        _sheets[folder] = sheet;
        // Cleared when it was made, and kept since (its contents are preserved).
        _device.SetRenderTarget(sheet);
        // Blended over see-through texels at one texel per pixel, a texture's texels land unchanged.
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (int i = 0; i < images.Length; i++)
        {
            var image = images[i];
            int px = spots[i].X + image.X, py = spots[i].Y + image.Y, w = image.Texture.Width, h = image.Texture.Height;
            Copy(image.Texture, 0, 0, w, h, px, py);
            bool top = image.Y == 0, bottom = image.Y + h == image.Height, left = image.X == 0, right = image.X + w == image.Width;
            if (top) Copy(image.Texture, 0, 0, w, 1, px, py - 1);
            if (bottom) Copy(image.Texture, 0, h - 1, w, 1, px, py + h);
            if (left) Copy(image.Texture, 0, 0, 1, h, px - 1, py);
            if (right) Copy(image.Texture, w - 1, 0, 1, h, px + w, py);
            if (top && left) Copy(image.Texture, 0, 0, 1, 1, px - 1, py - 1);
            if (top && right) Copy(image.Texture, w - 1, 0, 1, 1, px + w, py - 1);
            if (bottom && left) Copy(image.Texture, 0, h - 1, 1, 1, px - 1, py + h);
            if (bottom && right) Copy(image.Texture, w - 1, h - 1, 1, 1, px + w, py + h);
            _places[sprites[i]] = new Place(sheet, spots[i].X, spots[i].Y, image.Texture, folder);
        }
        _batch.End();
    }

    /// <summary>Lets go of the sheets replaced by <see cref="Compose"/>, once the frame that may draw from them is drawn.</summary>
    public void FrameDrawn()
    {
        foreach (var sheet in _retired) sheet.Dispose();
        _retired.Clear();
    }

    /// <summary>
    /// Places pictures of the given sizes in rows, tallest first, left to right, <see cref="Gap"/> texels apart and from the sheet's
    /// edges (room for each one's repeated edge texels); the sheet's sides are no powers of two, like nearly all the
    /// art's, since the software renderer builds its pipelines per kind of texture size.
    /// </summary>
    internal static (Point[] Spots, int Width, int Height) Layout(IReadOnlyList<Point> sizes)
    {
        var spots = new Point[sizes.Count];
        // Tallest first, so each row holds pictures of about one height and the sheet wastes little.
        var order = new int[sizes.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => sizes[b].Y != sizes[a].Y ? sizes[b].Y.CompareTo(sizes[a].Y) : a.CompareTo(b));
        int x = Gap, y = Gap, rowHeight = 0, width = Gap;
        foreach (int i in order)
        {
            if (x + sizes[i].X + Gap > SheetWidth && x > Gap)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }
            spots[i] = new Point(x, y);
            x += sizes[i].X + Gap;
            rowHeight = Math.Max(rowHeight, sizes[i].Y);
            width = Math.Max(width, x);
        }
        int height = y + rowHeight + Gap;
        if (BitOperations.IsPow2(width)) width += 4;
        if (BitOperations.IsPow2(height)) height += 4;
        return (spots, width, height);
    }

    private void Copy(Texture2D texture, int x, int y, int w, int h, int toX, int toY) =>
        _batch.Draw(texture, new Vector2(toX, toY), new Rectangle(x, y, w, h), XnaColor.White);

    public void Dispose()
    {
        FrameDrawn();
        _making?.Sheet.Dispose();
        _making = null;
        foreach (var sheet in _sheets.Values) sheet.Dispose();
        _sheets.Clear();
        _places.Clear();
        _batch.Dispose();
    }
}
