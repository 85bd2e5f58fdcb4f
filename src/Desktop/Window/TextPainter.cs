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

    /// Width of null-terminated UTF-8 (a buffer may run on past its end).
    public float Width(byte[] utf8z, float size)
    {
        fixed (byte* p = utf8z) return MeasureTextEx(font, (sbyte*)p, size, Spacing(size)).X;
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

    /// Draws a line of text standing in the 3D scene, centred on `centre`, `height` world units
    /// tall along `up` and running along `right` (both in raylib's space), so it is depth-tested
    /// with everything else. Call inside a 3D mode, after the opaque world.
    public void Draw3D(string text, Vector3 centre, Vector3 right, Vector3 up, float height, Color color)
    {
        float scale = height / font.BaseSize;
        float width = Width(text, font.BaseSize) * scale;
        float spacing = Spacing(font.BaseSize) * scale;
        var tint = Convert.Color(color);
        var origin = centre - right * (width / 2) + up * (height / 2);
        float tw = font.Texture.Width, th = font.Texture.Height;

        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.SetTexture(font.Texture.Id);
        Rl.Rlgl.Begin(Rl.DrawMode.Quads);
        Rl.Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        float x = 0;
        foreach (char c in text)
        {
            int index = GetGlyphIndex(font, c);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (c != ' ' && rec.Width > 0)
            {
                float pad = font.GlyphPadding;
                float left = x + (glyph.OffsetX - pad) * scale, top = (glyph.OffsetY - pad) * scale;
                float w = (rec.Width + 2 * pad) * scale, h = (rec.Height + 2 * pad) * scale;
                var a = origin + right * left - up * top;
                var b = a - up * h;
                var d = a + right * w;
                var e = b + right * w;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                Rl.Rlgl.TexCoord2f(u0, v0); Rl.Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rl.Rlgl.TexCoord2f(u0, v1); Rl.Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rl.Rlgl.TexCoord2f(u1, v1); Rl.Rlgl.Vertex3f(e.X, e.Y, e.Z);
                Rl.Rlgl.TexCoord2f(u1, v0); Rl.Rlgl.Vertex3f(d.X, d.Y, d.Z);
            }
            x += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * scale + spacing;
        }
        Rl.Rlgl.End();
        Rl.Rlgl.SetTexture(0);
        Rl.Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (ownsFont) UnloadFont(font);
    }
}
