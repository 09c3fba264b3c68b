using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Rendering;
using BitOperations = System.Numerics.BitOperations;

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

    private readonly record struct Place(Texture2D Sheet, int X, int Y, Texture2D From, string Folder);

    private readonly GraphicsDevice _device;
    private readonly HashSet<Sprite> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, List<Sprite>> _byFolder = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _sheets = new(StringComparer.Ordinal);
    private readonly Dictionary<Sprite, Place> _places = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> _due = new();
    private readonly List<Texture2D> _retired = new();

    public SpriteSheets(GraphicsDevice device) => _device = device;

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
    /// Takes the next step towards the sheets that are due, for the pictures' current textures: a worker reads the
    /// pictures from the art cache (the texels their textures were made from) and lays them out, and a later call
    /// uploads the sheet once that is done. Drawing the sheet into a render target instead held two frames up by 5-10 ms
    /// (the software renderer built its pipelines for that target), and reading the textures back cost as much.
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
        if (_making is not { } making || making.Folder != folder || !SameTextures(making.Images, images))
        {
            var (spots, width, height) = Layout(sizes);
            bool bgra = BgraTextures.Available;
            var pictures = sprites.ToArray();
            var parts = new Part[images.Length];
            for (int i = 0; i < images.Length; i++)
                parts[i] = new Part(images[i].X, images[i].Y, images[i].Texture.Width, images[i].Texture.Height, images[i].Width, images[i].Height);
            var laidOut = Task.Run(() => LayOut(parts, spots, Texels(textures, pictures, parts), width, height, bgra));
            _making = new Making(folder, images, spots, width, height, laidOut, bgra);
            return;
        }
        if (!making.Pixels.IsCompleted) return;
        _making = null;
        _due.RemoveAt(0);
        if (!making.Pixels.IsCompletedSuccessfully)
        {
            Log.Warn($"sheet {folder} could not be made ({making.Pixels.Exception?.GetBaseException().Message}); " +
                "its pictures are drawn from their own textures");
            return;
        }
        var sheet = BgraTextures.Create(_device, making.Width, making.Height, making.Pixels.Result, making.Bgra);
        // The frame about to be drawn may still have pictures on the sheet this one replaces.
        if (_sheets.Remove(folder, out var old)) _retired.Add(old);
        _sheets[folder] = sheet;
        for (int i = 0; i < sprites.Count; i++)
            _places[sprites[i]] = new Place(sheet, making.Spots[i].X, making.Spots[i].Y, images[i].Texture, folder);
        Log.Info($"sheet {folder}: {sprites.Count} picture(s), {sheet.Width}x{sheet.Height}, " +
            $"laid out on a worker, uploaded in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms");
    }

    private static bool SameTextures(SpriteImage[] a, SpriteImage[] b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (!ReferenceEquals(a[i].Texture, b[i].Texture)) return false;
        return true;
    }

    // A sheet whose pictures are being read and laid out on a worker.
    private sealed record Making(string Folder, SpriteImage[] Images, Point[] Spots, int Width, int Height, Task<byte[]> Pixels,
        bool Bgra);

    private Making? _making;

    /// <summary>The texels each picture's texture holds (its kept part, red-first), read again from the art (worker
    /// thread); a picture that can't be read is left see-through, as it is drawn.</summary>
    private static byte[][] Texels(SpriteTextures textures, Sprite[] sprites, Part[] parts)
    {
        var texels = new byte[parts.Length][];
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            texels[i] = new byte[part.Width * part.Height * 4];
            var whole = new byte[part.WholeWidth * part.WholeHeight * 4];
            if (!textures.RasterizeInto(sprites[i], part.WholeWidth, part.WholeHeight, whole)) continue;
            for (int y = 0; y < part.Height; y++)
                Buffer.BlockCopy(whole, ((part.Y + y) * part.WholeWidth + part.X) * 4, texels[i], y * part.Width * 4, part.Width * 4);
        }
        return texels;
    }

    /// <summary>The part of a picture its texture keeps: where it lies in the whole picture, and both sizes.</summary>
    internal readonly record struct Part(int X, int Y, int Width, int Height, int WholeWidth, int WholeHeight);

    /// <summary>
    /// The sheet's pixels (red-first, turned blue-first when <paramref name="bgra"/>): each picture's texels where its
    /// kept part lies within it at its spot, see-through elsewhere, and where the kept part reaches the picture's edge,
    /// its edge texels repeated one texel into the gap, as sampling past its own texture's edge repeats them.
    /// </summary>
    internal static byte[] LayOut(Part[] parts, Point[] spots, byte[][] texels, int width, int height, bool bgra)
    {
        var sheet = new byte[width * height * 4];
        for (int i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            int w = part.Width, h = part.Height;
            int px = spots[i].X + part.X, py = spots[i].Y + part.Y;
            bool top = part.Y == 0, bottom = part.Y + h == part.WholeHeight, left = part.X == 0, right = part.X + w == part.WholeWidth;
            // Rows first (the picture and its side columns), then the repeated top and bottom rows, corners included.
            for (int y = 0; y < h; y++)
            {
                int from = y * w * 4, to = ((py + y) * width + px) * 4;
                Buffer.BlockCopy(texels[i], from, sheet, to, w * 4);
                if (left) Buffer.BlockCopy(texels[i], from, sheet, to - 4, 4);
                if (right) Buffer.BlockCopy(texels[i], from + (w - 1) * 4, sheet, to + w * 4, 4);
            }
            int x0 = left ? px - 1 : px, span = (w + (left ? 1 : 0) + (right ? 1 : 0)) * 4;
            if (top) Buffer.BlockCopy(sheet, (py * width + x0) * 4, sheet, ((py - 1) * width + x0) * 4, span);
            if (bottom) Buffer.BlockCopy(sheet, ((py + h - 1) * width + x0) * 4, sheet, ((py + h) * width + x0) * 4, span);
        }
        if (bgra) BgraTextures.Swizzle(sheet);
        return sheet;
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

    public void Dispose()
    {
        FrameDrawn();
        _making = null;
        foreach (var sheet in _sheets.Values) sheet.Dispose();
        _sheets.Clear();
        _places.Clear();
    }
}
