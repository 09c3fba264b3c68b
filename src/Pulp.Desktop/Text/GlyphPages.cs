using FontStashSharp;

namespace Pulp.Desktop.Text;

/// <summary>
/// Glyph pages that every font system of the game fills together: plain, bold and each ring width. The font library
/// gives each system pages of its own, which mostly stood empty (17 pages at 1080×1920 for what fits in 4) and made
/// text of several fonts switch textures glyph by glyph. A system whose page has no room for a glyph moves to the
/// newest page, and a new page is made only when the newest one is full too.
/// </summary>
internal sealed class GlyphPages
{
    private readonly Func<FontAtlas> _newPage;
    private readonly int _largestGlyph;
    private FontAtlas? _newest;

    /// <param name="newPage">Makes an empty page.</param>
    /// <param name="largestGlyph">A side no glyph's rectangle exceeds: a system is only moved to a page with room for it,
    /// since the font library tries the page it is given once and then gives up.</param>
    public GlyphPages(Func<FontAtlas> newPage, int largestGlyph)
    {
        _newPage = newPage;
        _largestGlyph = largestGlyph;
    }

    public int Count { get; private set; }

    /// <summary>Puts <paramref name="system"/> on the shared pages from its next glyph on.</summary>
    public void Use(FontSystem system)
    {
        system.SetFontAtlas(_newest ?? New());
        system.CurrentAtlasFull += (_, _) => system.SetFontAtlas(After(system.CurrentAtlas));
    }

    /// <summary>The page for a system whose page <paramref name="full"/> had no room for a glyph.</summary>
    public FontAtlas After(FontAtlas? full) =>
        _newest != null && _newest != full && HasRoom(_newest, _largestGlyph, _largestGlyph) ? _newest : New();

    private FontAtlas New()
    {
        _newest = _newPage();
        Count++;
        return _newest;
    }

    /// <summary>True when the font library's packing (a skyline, searched left to right) would surely find room for a
    /// <paramref name="w"/>×<paramref name="h"/> rectangle on the page; nothing is taken. A rectangle that would end on
    /// the page's bottom edge counts as no room: the library takes it only in some of those places.</summary>
    public static bool HasRoom(FontAtlas page, int w, int h)
    {
        for (int i = 0; i < page.NodesNumber; i++)
        {
            int y = page.RectFits(i, w, h);
            if (y != -1 && y + h < page.Height) return true;
        }
        return false;
    }
}
