using Microsoft.Xna.Framework;
using Pulp.Desktop.Window;

namespace Pulp.Desktop.Tests.Window;

/// <summary>Where the window opens: the first one fits the work area, a remembered one is brought back onto it.</summary>
public class ScreenAreaTests
{
    [Theory]
    // A handheld's 1280×800 screen: the largest 9:16 window in 90 % of it, centred.
    [InlineData(0, 0, 1280, 800, 405, 720, 437, 40)]
    // A desktop with a 40-pixel panel at the top.
    [InlineData(0, 40, 1920, 1040, 526, 936, 697, 92)]
    // A screen turned upright: the width is the limit.
    [InlineData(0, 0, 600, 1920, 540, 960, 30, 480)]
    public void The_first_window_is_the_largest_9_16_window_in_90_percent_of_the_work_area_centred(
        int ax, int ay, int aw, int ah, int w, int h, int x, int y)
    {
        var r = ScreenArea.FirstWindow(new Rectangle(ax, ay, aw, ah));
        Assert.Equal(new Rectangle(x, y, w, h), r);
    }

    [Theory]
    // It fits: it stays where it was.
    [InlineData(405, 720, 100, 20, 405, 720, 100, 20)]
    // Placed above the screen (back from fullscreen with no window manager): moved down onto it.
    [InlineData(405, 720, 100, -80, 405, 720, 100, 0)]
    // Larger than this screen (from a bigger monitor): shrunk whole, keeping its shape, and put on the screen.
    [InlineData(1080, 1920, 900, 500, 450, 800, 830, 0)]
    // Far off to the right (a monitor that is gone).
    [InlineData(405, 720, 3000, 10, 405, 720, 875, 10)]
    public void A_remembered_window_is_brought_back_onto_the_screen(int sw, int sh, int sx, int sy, int w, int h, int x, int y)
    {
        var area = new Rectangle(0, 0, 1280, 800);
        var r = ScreenArea.Fit(area, new Point(sw, sh), new Point(sx, sy));
        Assert.Equal(new Rectangle(x, y, w, h), r);
    }
}
