/*
 * Checks the order in which FontLocator.Resolve picks a font: the asked path, the default, then
 * the font index. The existence check and the index are passed as delegates, so no font files are
 * needed.
 */
using Howlwood.Desktop;

namespace Howlwood.Desktop.Tests;

public class FontLocatorTests
{
    private const string Asked = "/home/me/fonts/Missing.ttf";

    [Fact]
    public void AFontThatExistsIsUsedAsAsked()
    {
        Assert.Equal(Asked, FontLocator.Resolve(Asked, _ => true, () => []));
    }

    [Fact]
    public void AMissingFontFallsBackToTheDefaultWhenItIsThere()
    {
        string? found = FontLocator.Resolve(Asked, path => path == UiFont.DefaultPath, () => []);

        Assert.Equal(UiFont.DefaultPath, found);
    }

    [Fact]
    public void WithoutKnownFontsTheFontIndexGivesARegularSansFace()
    {
        string[] installed =
        [
            "/opt/fonts/Serif-Bold.ttf",
            "/opt/fonts/Serif.ttf",
            "/opt/fonts/Sans-Bold.ttf",
            "/opt/fonts/Sans.otf",
            "/opt/fonts/Sans.pcf.gz",
        ];

        // The asked font is not in the list, so the index decides: the serif, bold and .pcf.gz
        // entries are passed over and Sans.otf remains.
        string? found = FontLocator.Resolve(Asked, installed.Contains, () => installed);

        Assert.Equal("/opt/fonts/Sans.otf", found);
    }

    [Fact]
    public void NoFontWithCyrillicGivesNone()
    {
        Assert.Null(FontLocator.Resolve(Asked, _ => false, () => ["/opt/fonts/Bitmap.pcf.gz"]));
    }
}
