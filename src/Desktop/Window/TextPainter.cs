using System.Text;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Rostera.Desktop.Window;

/// Measures and draws text with a system sans font when there is one, else raylib's own.
/// Strings are turned into UTF-8 once and kept, so drawing the same text each frame allocates nothing.
sealed unsafe class TextPainter : IDisposable
{
    const int AtlasSize = 64;
    static readonly string[] FontFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    };

    readonly Dictionary<string, byte[]> utf8 = new();
    readonly Rl.Font font;
    readonly bool ownsFont;

    public TextPainter()
    {
        foreach (var path in FontFiles)
        {
            if (!File.Exists(path)) continue;
            // Latin-1 and Latin Extended-A cover the game's texts; Greek the formulas on a boss's bar.
            var codepoints = new int[95 + 224 + 144];
            int n = 0;
            for (int c = 32; c < 127; c++) codepoints[n++] = c;
            for (int c = 160; c < 384; c++) codepoints[n++] = c;
            for (int c = 0x370; c < 0x400; c++) codepoints[n++] = c;
            font = LoadFontEx(path, AtlasSize, codepoints, n);
            if (font.Texture.Id != 0)
            {
                ownsFont = true;
                SetTextureFilter(font.Texture, Rl.TextureFilter.Bilinear);
                return;
            }
        }
        font = GetFontDefault();
    }

    public float Spacing(float size) => ownsFont ? 0 : size / 10f;

    public float LineHeight(float size) => size * 1.15f;

    public byte[] Bytes(string s)
    {
        if (utf8.TryGetValue(s, out var b)) return b;
        if (utf8.Count > 2048) utf8.Clear();
        b = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, b, 0);
        utf8[s] = b;
        return b;
    }

    public float Width(string s, float size)
    {
        fixed (byte* p = Bytes(s)) return MeasureTextEx(font, (sbyte*)p, size, Spacing(size)).X;
    }

    public void Draw(byte[] text, Vector2 topLeft, float size, Color color)
    {
        fixed (byte* p = text) DrawTextEx(font, (sbyte*)p, topLeft, size, Spacing(size), Convert.Color(color));
    }

    public void Draw(string text, Vector2 topLeft, float size, Color color) => Draw(Bytes(text), topLeft, size, color);

    public void DrawCentered(string text, Vector2 centre, float size, Color color)
    {
        float w = Width(text, size);
        Draw(text, new Vector2(centre.X - w / 2, centre.Y - size / 2), size, color);
    }

    public void Dispose()
    {
        if (ownsFont) UnloadFont(font);
    }
}
