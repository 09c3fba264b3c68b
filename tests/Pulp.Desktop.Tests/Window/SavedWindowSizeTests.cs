using Microsoft.Xna.Framework;
using Pulp.Desktop.Window;

namespace Pulp.Desktop.Tests.Window;

public class SavedWindowSizeTests
{
    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960)]
    [InlineData(8192, 8192, 1280, 1024, 1024, 1024)]
    [InlineData(16384, 16384, 1920, 1080, 1080, 1080)]
    [InlineData(540, 4000, 1920, 1080, 145, 1080)]
    [InlineData(3000, 200, 1280, 1024, 1280, 85)]
    public void A_saved_size_larger_than_the_screen_is_shrunk_to_fit_it_keeping_its_shape(int w, int h, int sw, int sh, int ew, int eh)
    {
        Assert.Equal(new Point(ew, eh), WindowHost.FitSaved(new Point(w, h), new Point(sw, sh)));
    }

    [Fact]
    public void Without_a_known_screen_the_saved_size_stands()
    {
        Assert.Equal(new Point(8192, 8192), WindowHost.FitSaved(new Point(8192, 8192), null));
    }
}
