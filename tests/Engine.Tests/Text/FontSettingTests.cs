/*
 * Checks how a font setting is turned into a file: a path serves all styles, a family name is
 * resolved per style, and a setting that matches nothing raises FontNotFoundException. The
 * expected files are DejaVu fonts, so these must be installed where the tests run.
 */
using Zav.Engine.Text;

namespace Zav.Engine.Tests.Text;

public class FontSettingTests
{
    /// <summary>
    /// A null setting gives the default face, whose folder the first test uses to find the serif
    /// font.
    /// </summary>
    static readonly string regular = FontLocator.Locate(FontStyle.Regular, null);

    [Fact]
    public void A_font_file_in_the_setting_serves_every_style()
    {
        var serif = regular.Replace("DejaVuSans.ttf", "DejaVuSerif.ttf");
        Assert.True(File.Exists(serif));
        Assert.Equal(serif, FontLocator.Locate(FontStyle.Regular, serif));
        // The path wins over the style: bold italic gets the same file as regular.
        Assert.Equal(serif, FontLocator.Locate(FontStyle.BoldItalic, serif));
        Assert.True(new FontFace(serif).HasGlyph('ş'));
    }

    [Theory]
    [InlineData(FontStyle.Regular, "DejaVuSerif.ttf")]
    [InlineData(FontStyle.Bold, "DejaVuSerif-Bold.ttf")]
    [InlineData(FontStyle.Italic, "DejaVuSerif-Italic.ttf")]
    public void A_family_in_the_setting_is_resolved_per_style(FontStyle style, string file) =>
        Assert.Equal(file, Path.GetFileName(FontLocator.Locate(style, "DejaVu Serif")));

    /// <summary>
    /// The first case is read as a path, the second as a family name, and the message must fit the
    /// kind.
    /// </summary>
    [Theory]
    [InlineData("/nowhere/missing.ttf", "does not exist")]
    [InlineData("No Such Family Zav", "fonts-dejavu-core")]
    public void A_missing_font_is_a_clear_error(string setting, string expected)
    {
        var error = Assert.Throws<FontNotFoundException>(() => FontLocator.Locate(FontStyle.Regular, setting));
        Assert.Contains(expected, error.Message);
        Assert.StartsWith("[Text] ", error.Message);
    }

    [Fact]
    public void A_file_that_is_no_font_is_a_clear_error()
    {
        var path = Path.Combine(Path.GetTempPath(), $"zav-not-a-font-{Guid.NewGuid():N}.ttf");
        // The file exists, so the error must come from parsing it, not from finding it.
        File.WriteAllText(path, "not a font");
        try { Assert.Throws<FontNotFoundException>(() => new FontFace(path)); }
        finally { File.Delete(path); }
    }
}
