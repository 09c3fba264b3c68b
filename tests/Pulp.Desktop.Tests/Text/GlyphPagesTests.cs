using FontStashSharp;
using Pulp.Desktop.Text;

namespace Pulp.Desktop.Tests.Text;

public class GlyphPagesTests
{
    private static GlyphPages Pages(int largest = 40) => new(() => new FontAtlas(100, 100, 256, null), largest);

    private static void Fill(FontAtlas page, int w, int h)
    {
        int x = 0, y = 0;
        while (page.AddRect(w, h, ref x, ref y)) { }
    }

    [Fact]
    public void A_system_whose_page_is_full_moves_to_the_newest_page_while_that_has_room()
    {
        var pages = Pages();
        var first = pages.After(null);
        var second = pages.After(first); // the first system's page filled up
        Fill(first, 10, 10);

        // A second system still on the first page finds it full: it joins the newest instead of opening a third.
        Assert.Same(second, pages.After(first));
        Assert.Equal(2, pages.Count);
    }

    [Fact]
    public void A_new_page_is_made_when_the_full_page_is_the_newest_or_the_newest_lacks_room_for_the_largest_glyph()
    {
        var pages = Pages(largest: 40);
        var first = pages.After(null);
        var second = pages.After(first);
        Assert.NotSame(first, second);

        // Room for small glyphs but not for the largest: a system can't be sent there, as its glyph might not fit.
        int x = 0, y = 0;
        Assert.True(second.AddRect(100, 70, ref x, ref y));
        var third = pages.After(first);
        Assert.NotSame(second, third);
        Assert.Equal(3, pages.Count);
    }

    [Theory]
    [InlineData(0, 100, 99, true)]
    [InlineData(0, 101, 10, false)]
    [InlineData(60, 40, 99, true)] // the strip right of a 60×60 glyph
    [InlineData(60, 100, 39, true)] // across the top of both
    [InlineData(60, 100, 41, false)]
    [InlineData(60, 100, 40, false)] // ends on the bottom edge: not promised
    [InlineData(-1, 10, 10, false)] // packed full with 10×10 glyphs
    public void Room_is_promised_only_where_the_font_library_will_place_the_rectangle(int placed, int w, int h, bool expected)
    {
        var page = new FontAtlas(100, 100, 256, null);
        int x = 0, y = 0;
        if (placed > 0) Assert.True(page.AddRect(placed, placed, ref x, ref y));
        if (placed < 0) Fill(page, 10, 10);

        Assert.Equal(expected, GlyphPages.HasRoom(page, w, h));
        if (expected) Assert.True(page.AddRect(w, h, ref x, ref y));
    }
}
