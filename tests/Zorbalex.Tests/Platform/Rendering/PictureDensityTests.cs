using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Rendering;

namespace Zorbalex.Tests.Platform.Rendering;

public class PictureDensityTests
{
    [Theory]
    // the reference window, family laptops' screens and windows on them, full screen at full HD and past it
    [InlineData(1280, 720, PictureDensity.Standard)]
    [InlineData(1366, 768, PictureDensity.Standard)]
    [InlineData(1440, 900, PictureDensity.Standard)]
    [InlineData(1536, 864, PictureDensity.Standard)]
    [InlineData(1600, 900, PictureDensity.Standard)]
    [InlineData(1680, 1050, PictureDensity.High)]
    [InlineData(1920, 1080, PictureDensity.High)]
    [InlineData(2560, 1440, PictureDensity.High)]
    // a small window, and a wide one whose height sets the scale
    [InlineData(800, 600, PictureDensity.Standard)]
    [InlineData(3440, 900, PictureDensity.Standard)]
    [InlineData(1920, 1200, PictureDensity.High)]
    public void A_window_reads_the_high_density_pictures_once_it_shows_a_unit_as_more_than_a_pixel_and_a_quarter(int width, int height, PictureDensity expected)
    {
        Assert.Equal(expected, PictureDensities.For(Letterbox.For(width, height).Scale));
    }
}
