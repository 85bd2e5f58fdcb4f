using System.Text;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Rostera.Desktop.Window;

/// Measures and draws text in the typeface each font names, found through fontconfig and loaded
/// once; a family the system lacks draws in the plain face, and with no plain face raylib's own.
/// Strings are turned into UTF-8 once and kept, so drawing the same text each frame allocates nothing.
sealed unsafe class TextPainter : IDisposable
{
    // One atlas per face at a large size, scaled down with bilinear filtering.
    const int AtlasSize = 64;
    const string PlainFamily = "DejaVu Sans";
    // Where fontconfig is missing (Windows, macOS without it), the plain face is looked for here.
    static readonly string[] PlainFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    };

    sealed class Face
    {
        public Rl.Font font;
        public bool owned;
    }

    readonly Dictionary<string, byte[]> utf8 = new();
    readonly Dictionary<Font, Face> byFont = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, Face> byFamily = new(StringComparer.OrdinalIgnoreCase);
    readonly FontLookup lookup;
    readonly Face plain;
    readonly Action<string> warn;
    readonly int[] codepoints;
    readonly int codepointCount;
    readonly bool verbose;

    public TextPainter(Action<string>? warn = null, bool verbose = false)
    {
        this.verbose = verbose;
        this.warn = warn ??= m => Console.Error.WriteLine(m);
        codepoints = Codepoints(out codepointCount);
        lookup = new FontLookup(warn);
        plain = Load(lookup.Find(PlainFamily)) ?? LoadFirst(PlainFiles) ?? new Face { font = GetFontDefault() };
        // Without fontconfig its one warning already says every text is in one face.
        if (!plain.owned && lookup.Available) warn("fonts: no plain face found; drawing text in raylib's default font.");
    }

    // Latin-1 and Latin Extended-A cover the game's texts; Greek the formulas on a boss's bar.
    static int[] Codepoints(out int n)
    {
        var c = new int[95 + 224 + 144];
        n = 0;
        for (int x = 32; x < 127; x++) c[n++] = x;
        for (int x = 160; x < 384; x++) c[n++] = x;
        for (int x = 0x370; x < 0x400; x++) c[n++] = x;
        return c;
    }

    Face? LoadFirst(string[] paths)
    {
        foreach (var path in paths)
            if (File.Exists(path) && Load(path) is { } face) return face;
        return null;
    }

    Face? Load(string? path)
    {
        if (path is null) return null;
        // Accented capitals of some faces overflow the atlas cell a little; raylib's notes on that are noise.
        if (!verbose) SetTraceLogLevel(Rl.TraceLogLevel.Error);
        var f = LoadFontEx(path, AtlasSize, codepoints, codepointCount);
        if (!verbose) SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        if (f.Texture.Id == 0) return null;
        SetTextureFilter(f.Texture, Rl.TextureFilter.Bilinear);
        return new Face { font = f, owned = true };
    }

    /// The face of a font: looked up and loaded the first time it is drawn, then kept.
    Face FaceOf(Font? f)
    {
        if (f?.family is null) return plain;
        if (byFont.TryGetValue(f, out var face)) return face;
        if (!byFamily.TryGetValue(f.family, out face))
        {
            var path = lookup.Find(f.family);
            face = Load(path) ?? plain;
            if (path is not null && face == plain) warn($"fonts: {Cli.Printable.Path(path)} could not be read; drawing \"{f.family}\" in the plain face.");
            byFamily[f.family] = face;
        }
        byFont[f] = face;
        return face;
    }

    /// Looks up and loads these fonts' faces now, so the first frame that shows one does not.
    public void Preload(IEnumerable<Font> fonts)
    {
        var all = fonts.ToList();
        lookup.Prefetch(all.Where(f => f.family is not null).Select(f => f.family!));
        foreach (var f in all) FaceOf(f);
    }

    public float Spacing(float size, Font? f = null) => FaceOf(f).owned ? 0 : size / 10f;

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

    public float Width(string s, float size, Font? f = null)
    {
        var face = FaceOf(f);
        fixed (byte* p = Bytes(s)) return MeasureTextEx(face.font, (sbyte*)p, size, Spacing(size, f)).X;
    }

    /// Width of null-terminated UTF-8 (a buffer may run on past its end).
    public float Width(byte[] utf8z, float size, Font? f = null)
    {
        var face = FaceOf(f);
        fixed (byte* p = utf8z) return MeasureTextEx(face.font, (sbyte*)p, size, Spacing(size, f)).X;
    }

    public void Draw(byte[] text, Vector2 topLeft, float size, Color color, Font? f = null)
    {
        var face = FaceOf(f);
        fixed (byte* p = text) DrawTextEx(face.font, (sbyte*)p, topLeft, size, Spacing(size, f), Convert.Color(color));
    }

    public void Draw(string text, Vector2 topLeft, float size, Color color, Font? f = null) => Draw(Bytes(text), topLeft, size, color, f);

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
        var font = plain.font;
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
        var unloaded = new HashSet<Face>(ReferenceEqualityComparer.Instance);
        foreach (var face in byFamily.Values.Append(plain))
            if (face.owned && unloaded.Add(face)) UnloadFont(face.font);
    }
}
