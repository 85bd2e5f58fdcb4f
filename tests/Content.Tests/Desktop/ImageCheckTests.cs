using System.Numerics;
using Rostera.Engine;
using Rostera.Desktop.Window;

namespace Rostera.Content.Tests.Desktop;

public class ImageCheckTests
{
    const int W = 100, H = 100;

    /// A background with a square of another colour covering `fraction` of the picture, plus noise.
    static byte[] Picture(double fraction, int noise)
    {
        var px = new byte[W * H * 4];
        var rng = new Random(3);
        int side = (int)Math.Round(Math.Sqrt(fraction * W * H));
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
        {
            int i = (y * W + x) * 4;
            bool inSquare = x < side && y < side;
            byte b = inSquare ? (byte)220 : (byte)40;
            px[i] = (byte)Math.Clamp(b + rng.Next(-noise, noise + 1), 0, 255);
            px[i + 1] = (byte)Math.Clamp(b / 2 + rng.Next(-noise, noise + 1), 0, 255);
            px[i + 2] = (byte)Math.Clamp(60 + rng.Next(-noise, noise + 1), 0, 255);
            px[i + 3] = 255;
        }
        return px;
    }

    [Theory]
    [InlineData(0.0, 0, true)]      // a cleared window
    [InlineData(0.0, 12, true)]     // dither or compression noise is still one colour
    [InlineData(0.0049, 0, true)]   // a stray speck is not a picture
    [InlineData(0.04, 0, false)]    // a small object on a background is
    [InlineData(0.5, 10, false)]
    public void A_picture_is_blank_when_nearly_every_pixel_has_its_main_colour(double fraction, int noise, bool blank)
    {
        Assert.Equal(blank, ImageCheck.Check(Picture(fraction, noise), W, H).Blank);
    }

    [Fact]
    public void An_empty_or_short_buffer_counts_as_blank()
    {
        Assert.True(ImageCheck.Check(ReadOnlySpan<byte>.Empty, 0, 0).Blank);
        Assert.True(ImageCheck.Check(new byte[10], W, H).Blank);
    }
}
