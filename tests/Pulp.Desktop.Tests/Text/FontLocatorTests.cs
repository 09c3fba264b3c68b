/*
 * Checks the fonts FontLocator finds on the machine running the tests: that they are real font
 * files with a separate bold face, and that FontStashSharp can load and measure them. DejaVu Sans
 * must be installed for the first test to pass.
 */
using FontStashSharp;
using Pulp.Desktop.Text;

namespace Pulp.Desktop.Tests.Text;

public class FontLocatorTests
{
    [Fact]
    public void Finds_dejavu_with_a_real_bold_face()
    {
        Assert.True(FontLocator.TryFind(out byte[] regular, out byte[] bold, out string description), description);

        Assert.Contains("DejaVu Sans", description);
        Assert.True(IsFontFile(regular), "regular is not a TrueType/OpenType file");
        Assert.True(IsFontFile(bold), "bold is not a TrueType/OpenType file");
        // If the regular bytes were handed back as bold, the format checks above would still pass;
        // this comparison catches it.
        Assert.NotEqual(regular, bold);
    }

    [Fact]
    public void FontStashSharp_accepts_the_bytes_and_bold_is_wider()
    {
        Assert.True(FontLocator.TryFind(out byte[] regular, out byte[] bold, out _));

        using var regularSystem = new FontSystem();
        regularSystem.AddFont(regular);
        using var boldSystem = new FontSystem();
        boldSystem.AddFont(bold);

        // Measuring reads glyph metrics only, so it needs no GraphicsDevice.
        var plain = regularSystem.GetFont(32).MeasureString("Pulp juice 123");
        // Same text and size as the regular face, so a greater width can only come from the bold
        // glyphs.
        var heavy = boldSystem.GetFont(32).MeasureString("Pulp juice 123");
        Assert.True(plain.X > 100 && plain.Y > 10, $"measured {plain}");
        Assert.True(heavy.X > plain.X, $"bold {heavy.X} vs regular {plain.X}");
    }

    [Fact]
    public void Missing_font_message_names_the_fix()
    {
        Assert.Contains("sudo apt-get install fonts-dejavu-core", FontLocator.MissingFontMessage);
    }

    /// <summary>
    /// The length is tested first, so the four tag bytes are never read from an empty or tiny
    /// array.
    /// </summary>
    private static bool IsFontFile(byte[] b) =>
        b.Length > 1000 &&
        ((b[0] == 0 && b[1] == 1 && b[2] == 0 && b[3] == 0) || // TrueType
         (b[0] == 'O' && b[1] == 'T' && b[2] == 'T' && b[3] == 'O') || // CFF OpenType
         (b[0] == 't' && b[1] == 'r' && b[2] == 'u' && b[3] == 'e'));
}
