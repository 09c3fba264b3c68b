/*
 * Checks the size WindowHost.InitialPlace gives a window from saved settings, with no command-line
 * arguments to override them and with or without a known screen area.
 */
using Microsoft.Xna.Framework;
using Pulp.Desktop.Hosting;
using Pulp.Desktop.Window;

namespace Pulp.Desktop.Tests.Window;

public class SavedWindowSizeTests
{
    private static Point Opens(int w, int h, Rectangle? area)
    {
        var settings = new HostSettings { WindowWidth = w, WindowHeight = h };
        return WindowHost.InitialPlace(HostOptions.Parse(Array.Empty<string>()), settings, area).Size;
    }

    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960)]
    [InlineData(8192, 8192, 1280, 1024, 1024, 1024)]
    [InlineData(16384, 16384, 1920, 1080, 1080, 1080)]
    [InlineData(540, 4000, 1920, 1080, 145, 1080)]
    [InlineData(3000, 200, 1280, 1024, 1280, 85)]
    public void A_saved_size_larger_than_the_screen_is_shrunk_to_fit_it_keeping_its_shape(int w, int h, int sw, int sh, int ew, int eh)
    {
        // One factor shrinks both sides and fractions are cut off: 540×4000 on a 1080-high screen
        // gives 540 × 0.27 = 145.8, so 145.
        Assert.Equal(new Point(ew, eh), Opens(w, h, new Rectangle(0, 0, sw, sh)));
    }

    [Fact]
    public void Without_a_known_screen_the_saved_size_stands()
    {
        // A null area sets no limit.
        Assert.Equal(new Point(8192, 8192), Opens(8192, 8192, null));
    }
}
