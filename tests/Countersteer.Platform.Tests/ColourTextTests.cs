/*
 * Pins down which texts Color.FromHex accepts, and what is left of a Picture once its pixels are
 * released.
 */
using Countersteer.Platform.Media;

namespace Countersteer.Platform.Tests;

public class ColourTextTests
{
    /// <summary>
    /// Two hex digits make a channel, so 1E, 2F, 5C, 80 read as 30, 47, 92, 128; without a fourth
    /// pair alpha is 255.
    /// </summary>
    [Theory]
    [InlineData("#FF7A1A", 255, 122, 26, 255)]
    [InlineData("#ff7a1a", 255, 122, 26, 255)]
    [InlineData("#1E2F5C80", 30, 47, 92, 128)]
    [InlineData("#000000", 0, 0, 0, 255)]
    public void A_hex_colour_reads_as_its_four_channels(string text, int r, int g, int b, int a) =>
        Assert.Equal(Color.From255(r, g, b, a), Color.FromHex(text));

    /// <summary>
    /// The space and plus rows have the right length but hold a character that a lenient number
    /// parser would accept.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("FF7A1A")]
    [InlineData("#FF7A1")]
    [InlineData("#FF7A1A8")]
    [InlineData("#GG7A1A")]
    [InlineData("# F7A1A")]
    [InlineData("#+F7A1A")]
    [InlineData("##FF7A1A")]
    public void Anything_else_is_no_colour(string? text) => Assert.Null(Color.FromHex(text));

    [Fact]
    public void A_picture_whose_pixels_were_let_go_refuses_to_be_read_or_changed()
    {
        var pic = new Picture("sky", 4, 2);
        pic.SetPixel(1, 1, Color.White);
        pic.ReleasePixels();
        Assert.True(pic.PixelsReleased);
        Assert.Empty(pic.Pixels);
        Assert.Equal((4, 2), (pic.Width, pic.Height));
        Assert.Throws<InvalidOperationException>(() => pic.GetPixel(1, 1));
        Assert.Throws<InvalidOperationException>(() => pic.SetPixel(1, 1, Color.White));
        Assert.Throws<InvalidOperationException>(() => pic.MarkChanged());
        // Neither the earlier SetPixel nor the refused MarkChanged has raised the version.
        Assert.Equal(0, pic.Version);
    }
}
