using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Rostera.Desktop.Window;

/// How much of a picture differs from its most common colour.
public readonly record struct ImageCheckResult(int Width, int Height, double DifferentFraction, bool Blank)
{
    public string Describe() =>
        $"{Width}x{Height}, {DifferentFraction * 100:0.##}% of pixels differ from the main colour: " + (Blank ? "BLANK" : "ok");
}

/// Tells a rendered frame from a blank one (a cleared window, a failed render).
public static unsafe class ImageCheck
{
    /// Channels may differ this much and still count as the same colour.
    public const int Tolerance = 24;
    /// A picture with fewer pixels than this off its main colour is blank.
    public const double MinDifferentFraction = 0.01;

    /// Pixels as RGBA bytes, row by row.
    public static ImageCheckResult Check(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int n = width * height;
        if (n == 0 || rgba.Length < n * 4) return new ImageCheckResult(width, height, 0, true);
        // The main colour: the fullest bucket of a coarse histogram, then its mean.
        var counts = new int[4096];
        for (int i = 0; i < n; i++) counts[Bucket(rgba, i)]++;
        int best = 0;
        for (int b = 1; b < counts.Length; b++) if (counts[b] > counts[best]) best = b;
        long r = 0, g = 0, bl = 0;
        for (int i = 0; i < n; i++)
            if (Bucket(rgba, i) == best) { r += rgba[i * 4]; g += rgba[i * 4 + 1]; bl += rgba[i * 4 + 2]; }
        int c = counts[best];
        int mr = (int)(r / c), mg = (int)(g / c), mb = (int)(bl / c);

        int different = 0;
        for (int i = 0; i < n; i++)
        {
            int o = i * 4;
            if (Math.Abs(rgba[o] - mr) > Tolerance || Math.Abs(rgba[o + 1] - mg) > Tolerance || Math.Abs(rgba[o + 2] - mb) > Tolerance) different++;
        }
        double fraction = different / (double)n;
        return new ImageCheckResult(width, height, fraction, fraction < MinDifferentFraction);
    }

    static int Bucket(ReadOnlySpan<byte> p, int i) => (p[i * 4] >> 4) << 8 | (p[i * 4 + 1] >> 4) << 4 | p[i * 4 + 2] >> 4;

    /// Loads a PNG (no window needed) and checks it.
    public static ImageCheckResult Check(string path)
    {
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        var img = LoadImage(path);
        if (img.Data == null) return new ImageCheckResult(0, 0, 0, true);
        try
        {
            ImageFormat(ref img, Rl.PixelFormat.UncompressedR8G8B8A8);
            var bytes = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
            return Check(bytes, img.Width, img.Height);
        }
        finally { UnloadImage(img); }
    }

    /// A PNG's pixels as RGBA bytes, or null when it cannot be read; for comparing pictures.
    public static byte[]? Pixels(string path, out int width, out int height)
    {
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        var img = LoadImage(path);
        width = img.Width;
        height = img.Height;
        if (img.Data == null) return null;
        try
        {
            ImageFormat(ref img, Rl.PixelFormat.UncompressedR8G8B8A8);
            return new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray();
        }
        finally { UnloadImage(img); }
    }
}
