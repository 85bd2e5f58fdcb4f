/*
 * Turns the UI tree into raylib calls on each Draw, with text going through the TextPainter it is
 * given. Draw walks the canvases, and DrawObject recurses through each one, handing components to
 * the image, selectable and text methods. Two collections carry state along that walk: open
 * drop-downs wait in a queue until their canvas is finished, and the graphics of toggles that are
 * off are noted so later steps skip them. Text is wrapped by LayoutOf and Wrap into layouts kept
 * between frames. Wrapping shares scratch buffers, so calls must not overlap.
 */
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Rostera.Desktop.Window;

/// Draws every active canvas in its order, its objects depth-first in child order, at the
/// rectangles the engine lays out. Open drop-down lists go on top of their canvas. World-space
/// canvases come first, flat at their projected place over the 3D view and under the HUD.
sealed class UiRenderer
{
    readonly TextPainter painter;
    /// <summary>
    /// Kept across frames, one entry per Text; LayoutOf refills an entry when its inputs change and
    /// PruneLayouts drops those of dead texts.
    /// </summary>
    readonly Dictionary<Text, TextLayout> layouts = new();
    /// <summary>
    /// Both collections hold state for the canvas being drawn and are emptied before the next one.
    /// </summary>
    readonly List<Dropdown> openLists = new();
    readonly HashSet<Graphic> hiddenWhileOff = new();

    static readonly Color Track = new(0.18f, 0.18f, 0.2f, 0.9f);
    static readonly Color Fill = new(0.85f, 0.85f, 0.9f);
    static readonly Color Handle = Color.white;
    static readonly Color Box = new(0.95f, 0.95f, 0.95f);
    static readonly Color Check = new(0.1f, 0.1f, 0.12f);
    static readonly Color ListBack = new(0.12f, 0.12f, 0.14f, 0.96f);
    static readonly Color ListPick = new(0.3f, 0.3f, 0.36f, 1f);

    public UiRenderer(TextPainter painter) => this.painter = painter;

    public void Draw(World world)
    {
        var ui = world.Ui;
        var order = ui.DrawOrder();
        for (int i = 0; i < order.Count; i++)
        {
            var canvas = order[i];
            float scale = ui.ScaleOf(canvas);
            openLists.Clear();
            hiddenWhileOff.Clear();
            // Besides having nothing to show, a scale of zero would break InUnits, which divides
            // by it.
            if (scale <= 0) continue;
            DrawObject(world, canvas.sceneObject, scale, canvas.isWorldSpace, isRoot: true);
            // Lists wait until the whole tree is painted, or siblings later in the tree would
            // cover them. Canvases later in the order still paint over them.
            for (int d = 0; d < openLists.Count; d++) DrawOpenList(world, openLists[d], scale);
        }
        DrawFocus(world);
        if (layouts.Count > 512) PruneLayouts();
    }

    /// <summary>
    /// Paints in passes, images first, then widgets, then text, so a label lies over its background
    /// whatever the order of the components. Children follow, over their parent. An inactive object
    /// returns early and takes its whole subtree with it.
    /// </summary>
    void DrawObject(World world, SceneObject o, float scale, bool inWorld, bool isRoot)
    {
        if (!o.activeInHierarchy) return;
        // A nested canvas is drawn in its own turn of the order.
        if (!isRoot && o.GetComponent<Canvas>() is not null) return;
        var rect = world.Ui.RectOf(o);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Image { enabled: true } img && !hiddenWhileOff.Contains(img)) DrawImage(img, rect);
        for (int i = 0; i < comps.Count; i++)
        {
            // This pass has to run before the text pass and the children, because DrawToggle fills
            // hiddenWhileOff, which they consult.
            switch (comps[i])
            {
                case Slider { enabled: true } s: DrawSlider(s, rect); break;
                case Toggle { enabled: true } t: DrawToggle(t, rect); break;
                case Dropdown { enabled: true } d: DrawDropdown(d, rect, scale); break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Text { enabled: true } t && !hiddenWhileOff.Contains(t)) DrawText(t, rect, scale, inWorld);
        var children = o.transform.Children;
        for (int i = 0; i < children.Count; i++) DrawObject(world, children[i].sceneObject, scale, inWorld, isRoot: false);
    }

    // ---- images ----

    void DrawImage(Image img, ScreenRect r)
    {
        var shape = img.sprite?.shape ?? SpriteShape.Rectangle;
        // A full bar takes the plain path, so a filled image at 1 looks the same as an unfilled
        // one of that shape.
        if (img.type != ImageType.Filled || img.fillAmount >= 1f) { DrawShape(shape, r, img.color); return; }
        float f = Math.Clamp(img.fillAmount, 0, 1);
        if (f <= 0) return;
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.width * f;
                // Origin 1 anchors the fill to the right edge: at 200 wide and 0.25 full, w is 50
                // and x starts 150 in.
                float x = img.fillOrigin == 1 ? r.x + r.width - w : r.x;
                Clipped(shape, r, img.color, new ScreenRect(x, r.y, w, r.height));
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * f;
                // Screen y grows downward, so filling from the bottom moves the top edge: at 100
                // high and 0.3 full, h is 30 and y starts 70 down. Origin 1 hangs the fill from
                // the top.
                float y = img.fillOrigin == 1 ? r.y : r.y + r.height - h;
                Clipped(shape, r, img.color, new ScreenRect(r.x, y, r.width, h));
                break;
            }
            case FillMethod.Radial360:
                DrawRadial(shape, r, img.color, f, img.fillOrigin);
                break;
        }
    }

    /// <summary>
    /// Draws the shape at its full rectangle and cuts it to `clip`, so a partly filled circle is
    /// sliced rather than squashed. For a plain rectangle the clip is itself the result and needs
    /// no scissor.
    /// </summary>
    void Clipped(SpriteShape shape, ScreenRect r, Color c, ScreenRect clip)
    {
        if (shape == SpriteShape.Rectangle) { FillRect(clip, c); return; }
        BeginScissorMode((int)MathF.Floor(clip.x), (int)MathF.Floor(clip.y), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
        DrawShape(shape, r, c);
        EndScissorMode();
    }

    /// Clockwise from the origin: 0 bottom, 1 right, 2 top, 3 left.
    static void DrawRadial(SpriteShape shape, ScreenRect r, Color c, float f, int origin)
    {
        // raylib's angles start at the right and grow clockwise on screen, as y points down, so 90
        // is the bottom. With origin 2 and f 0.25 the sweep runs from 270 to 360, top to right.
        // The mask keeps the origin within 0 to 3.
        float start = (origin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
        var centre = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        if (shape == SpriteShape.Circle)
        {
            DrawCircleSector(centre, MathF.Min(r.width, r.height) / 2, start, start + 360f * f, 48, Convert.Color(c));
            return;
        }
        BeginScissorMode((int)r.x, (int)r.y, (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
        // The sector must reach the corners, so its radius is half the diagonal: a 60 by 80 box
        // gives 50, plus 1 as slack because the 48 straight segments run slightly inside the true
        // arc. The scissor trims the rest, so shapes other than the circle sweep as plain
        // rectangles.
        DrawCircleSector(centre, MathF.Sqrt(r.width * r.width + r.height * r.height) / 2 + 1, start, start + 360f * f, 48, Convert.Color(c));
        EndScissorMode();
    }

    static void DrawShape(SpriteShape shape, ScreenRect r, Color c)
    {
        var col = Convert.Color(c);
        switch (shape)
        {
            case SpriteShape.RoundedRectangle:
                DrawRectangleRounded(new Rl.Rectangle(r.x, r.y, r.width, r.height), 0.35f, 8, col);
                break;
            case SpriteShape.Circle:
                DrawEllipse((int)(r.x + r.width / 2), (int)(r.y + r.height / 2), r.width / 2, r.height / 2, col);
                break;
            case SpriteShape.Crosshair:
            {
                // Bars are 12% of the shorter side, 6 pixels in a 50 pixel square, and at least 1
                // so a tiny crosshair stays visible.
                float t = MathF.Max(1, MathF.Min(r.width, r.height) * 0.12f);
                DrawRectangleRec(new Rl.Rectangle(r.x, r.y + (r.height - t) / 2, r.width, t), col);
                DrawRectangleRec(new Rl.Rectangle(r.x + (r.width - t) / 2, r.y, t, r.height), col);
                break;
            }
            case SpriteShape.Diamond:
            {
                var top = new Vector2(r.x + r.width / 2, r.y);
                var left = new Vector2(r.x, r.y + r.height / 2);
                var bottom = new Vector2(r.x + r.width / 2, r.y + r.height);
                var right = new Vector2(r.x + r.width, r.y + r.height / 2);
                // raylib wants counter-clockwise points as seen on screen.
                DrawTriangle(top, left, bottom, col);
                DrawTriangle(top, bottom, right, col);
                break;
            }
            default:
                FillRect(r, c);
                break;
        }
    }

    static void FillRect(ScreenRect r, Color c) => DrawRectangleRec(new Rl.Rectangle(r.x, r.y, r.width, r.height), Convert.Color(c));

    // ---- selectables ----

    static void DrawSlider(Slider s, ScreenRect r)
    {
        // The handle's centre travels the full track, so it overhangs by its radius at both ends.
        // At 200 by 20 and v 0.25 the track is 7 high, the fill 50 wide and the handle, of radius
        // 10, is centred 50 in.
        float v = Math.Clamp(s.normalizedValue, 0, 1);
        float th = MathF.Max(2, r.height * 0.35f);
        var track = new ScreenRect(r.x, r.y + (r.height - th) / 2, r.width, th);
        FillRect(track, Track);
        FillRect(track with { width = r.width * v }, s.fillImage?.color ?? Fill);
        float radius = MathF.Max(3, r.height * 0.5f);
        DrawCircleV(new Vector2(r.x + r.width * v, r.y + r.height / 2), radius, Convert.Color(s.interactable ? Handle : Color.gray));
    }

    void DrawToggle(Toggle t, ScreenRect r)
    {
        float side = MathF.Min(r.width, r.height);
        var box = new ScreenRect(r.x, r.y + (r.height - side) / 2, side, side);
        FillRect(box, Box);
        if (t.graphic is not null)
        {
            // The designer's check mark shows only while on.
            if (!t.isOn) hiddenWhileOff.Add(t.graphic);
            return;
        }
        if (t.isOn)
        {
            // The built-in mark is inset by 22% on each side: a box of 20 gets a margin of 4.4 and
            // a mark of 11.2.
            float m = side * 0.22f;
            FillRect(new ScreenRect(box.x + m, box.y + m, side - 2 * m, side - 2 * m), Check);
        }
    }

    void DrawDropdown(Dropdown d, ScreenRect r, float scale)
    {
        // An Image on the same object serves as the background and was painted in the earlier
        // pass; a box here would cover it.
        if (d.sceneObject.GetComponent<Image>() is null) FillRect(r, Box);
        // Half the arrow's width, limited by both dimensions: at 160 by 30 it is 7.5, and the
        // arrow's centre sits 16.5 in from the right edge.
        float a = MathF.Min(r.height * 0.25f, r.width * 0.1f);
        var c = new Vector2(r.x + r.width - a * 2.2f, r.y + r.height / 2);
        DrawTriangle(new Vector2(c.X - a, c.Y - a / 2), new Vector2(c.X, c.Y + a / 2), new Vector2(c.X + a, c.Y - a / 2), Convert.Color(Check));
        // A caption Text is drawn as an ordinary component, so the value is written here only
        // without one. The count check covers an empty option list.
        if (d.captionText is null && d.value < d.options.Count)
        {
            float size = MathF.Min(r.height * 0.6f, 16 * scale);
            painter.Draw(d.options[d.value], new Vector2(r.x + size * 0.6f, r.y + (r.height - size) / 2), size, Check);
        }
        if (d.IsExpanded) openLists.Add(d);
    }

    static readonly Color FocusRing = new(1f, 0.95f, 0.55f);

    /// A ring round the widget the keys or the pad would press, once they have been used.
    static void DrawFocus(World world)
    {
        var ui = world.Ui;
        if (!ui.FocusVisible || ui.Focused is not { } focused || !focused.isActiveAndEnabled) return;
        var r = ui.RectOf(focused.sceneObject);
        const float gap = 4, thickness = 3;
        // raylib draws the outline inward from this rectangle, so a gap of 4 and a thickness of 3
        // leave 1 pixel clear around the widget. These are screen pixels, independent of the
        // canvas scale.
        var ring = new Rl.Rectangle(r.x - gap, r.y - gap, r.width + 2 * gap, r.height + 2 * gap);
        DrawRectangleLinesEx(ring, thickness, Convert.Color(FocusRing));
    }

    void DrawOpenList(World world, Dropdown d, float scale)
    {
        // While the keys have visible focus on this list, the highlighted row is the one they
        // point at; otherwise it is the current value.
        bool keyed = world.Ui.FocusVisible && world.Ui.Focused == d;
        for (int i = 0; i < d.options.Count; i++)
        {
            var row = world.Ui.OptionRect(d, i);
            FillRect(row, i == (keyed ? world.Ui.HighlightedOption : d.value) ? ListPick : ListBack);
            float size = MathF.Min(row.height * 0.6f, 16 * scale);
            painter.Draw(d.options[i], new Vector2(row.x + size * 0.6f, row.y + (row.height - size) / 2), size, Color.white);
        }
    }

    // ---- text ----

    void DrawText(Text t, ScreenRect r, float scale, bool inWorld)
    {
        if (t.text.Length == 0 || t.color.a <= 0) return;
        // A world-space canvas changes size on screen every frame: its text is wrapped once in
        // canvas units and the lines scaled, so a moving camera does not re-wrap it each frame.
        float k = inWorld ? scale : 1;
        var box = inWorld ? new ScreenRect(r.x, r.y, InUnits(r.width, scale), InUnits(r.height, scale)) : r;
        var layout = LayoutOf(t, box, inWorld ? 1 : scale);
        if (layout.size * k < 1) return;
        float line = painter.LineHeight(layout.size) * k, height = layout.height * k;
        int a = (int)t.alignment;
        // Alignment counts row by row through a three by three grid: 5 gives column 2 and row 1,
        // so right and middle.
        int col = a % 3, row = a / 3;
        float y = row switch { 0 => r.y, 1 => r.y + (r.height - height) / 2, _ => r.y + r.height - height };
        // Runs over `widths`, because `lines` can hold leftover buffers from an earlier, longer
        // wrap.
        for (int i = 0; i < layout.widths.Count; i++)
        {
            float w = layout.widths[i] * k;
            float x = col switch { 0 => r.x, 1 => r.x + (r.width - w) / 2, _ => r.x + r.width - w };
            painter.Draw(layout.lines[i], new Vector2(MathF.Round(x), MathF.Round(y + i * line)), layout.size * k, t.color);
        }
    }

    // Back to canvas units, rounded so the last bits of a moving scale do not miss the layout cache.
    static float InUnits(float pixels, float scale) => MathF.Round(pixels / scale * 64) / 64;

    /// <summary>
    /// The fields from `text` to `max` are the inputs a layout was made from, compared by LayoutOf;
    /// the rest is the result. `height0` is the box's height, while `height` is that of the wrapped
    /// lines.
    /// </summary>
    sealed class TextLayout
    {
        public string text = "";
        public float width, height0, baseSize;
        public bool bestFit;
        public int min, max;
        public float size, height;
        // Null-terminated UTF-8, one buffer per line kept between wraps, so typing a line re-wraps
        // it without allocating; `widths` holds as many entries as there are lines in use.
        public readonly List<byte[]> lines = new();
        public readonly List<float> widths = new();
    }

    // The line being built and the UTF-8 it is measured in, shared by every wrap.
    char[] current = new char[256];
    byte[] measured = new byte[1024];

    TextLayout LayoutOf(Text t, ScreenRect r, float scale)
    {
        if (!layouts.TryGetValue(t, out var l)) layouts[t] = l = new TextLayout();
        float baseSize = t.fontSize * scale;
        // Text is compared by reference, which costs the same at any length; an equal but newly
        // built string is wrapped again. Any new input that affects wrapping must join both this
        // test and the assignments below.
        if (ReferenceEquals(l.text, t.text) && l.width == r.width && l.height0 == r.height && l.baseSize == baseSize
            && l.bestFit == t.resizeTextForBestFit && l.min == t.resizeTextMinSize && l.max == t.resizeTextMaxSize) return l;

        l.text = t.text; l.width = r.width; l.height0 = r.height; l.baseSize = baseSize;
        l.bestFit = t.resizeTextForBestFit; l.min = t.resizeTextMinSize; l.max = t.resizeTextMaxSize;
        if (!t.resizeTextForBestFit) { Wrap(l, t.text, baseSize, r.width); return l; }

        // Best fit: the largest whole size in the range whose wrapped lines fit the box.
        int lo = Math.Max(1, Math.Min(t.resizeTextMinSize, t.resizeTextMaxSize)), hi = Math.Max(lo, t.resizeTextMaxSize);
        for (int s = hi; s >= lo; s--)
        {
            Wrap(l, t.text, s * scale, r.width);
            // The smallest size is accepted even when it overflows. Half a unit of slack absorbs
            // rounding: two lines at 14 are 30.1 high and still fit a box of 30.
            if (s == lo || (l.height <= r.height + 0.5f && MaxWidth(l) <= r.width + 0.5f)) break;
        }
        return l;
    }

    static float MaxWidth(TextLayout l)
    {
        float m = 0;
        for (int i = 0; i < l.widths.Count; i++) m = MathF.Max(m, l.widths[i]);
        return m;
    }

    /// Greedy wrap at single spaces, paragraphs at line feeds, carriage returns dropped; a word
    /// wider than the box stands on its own line.
    void Wrap(TextLayout l, string text, float size, float maxWidth)
    {
        l.widths.Clear();
        l.size = size;
        int length = 0;
        for (int p = 0; ; )
        {
            int end = text.IndexOf('\n', p);
            if (end < 0) end = text.Length;
            length = 0;
            // `w <= end` lets an empty paragraph through once, so "a\n\nb" keeps its blank middle
            // line.
            for (int w = p; w <= end; )
            {
                int space = text.IndexOf(' ', w, end - w);
                if (space < 0) space = end;
                // Try the line with this word on: "current word", or the word alone on an empty line.
                int before = length;
                if (length > 0) Append(ref length, " ", 0, 1);
                Append(ref length, text, w, space - w);
                // With `before` at 0 the word is alone on its line and stays there, however wide.
                if (before > 0 && Width(length, size) > maxWidth)
                {
                    // The finished line must be encoded before the word is moved down over it. For
                    // "hello world", `before` is 5 and the word starts at 6, past the joining
                    // space; five characters move to the front and length becomes 5.
                    AddLine(l, before, size);
                    int wordStart = before + 1;
                    Array.Copy(current, wordStart, current, 0, length - wordStart);
                    length -= wordStart;
                }
                w = space + 1;
            }
            AddLine(l, length, size);
            if (end == text.Length) break;
            p = end + 1;
        }
        int lines = l.widths.Count;
        // The last line counts only its own size, without the gap below: three lines at 20 give 23
        // * 2 + 20 = 66.
        l.height = lines == 0 ? 0 : painter.LineHeight(size) * (lines - 1) + size;
    }

    /// <summary>
    /// Adds to the line being built, growing the buffer first; the room reserved counts carriage
    /// returns, though they are not copied.
    /// </summary>
    void Append(ref int length, string from, int start, int count)
    {
        if (length + count > current.Length) Array.Resize(ref current, Math.Max(current.Length * 2, length + count));
        for (int i = start; i < start + count; i++)
            if (from[i] != '\r') current[length++] = from[i];
    }

    /// Width of the first `length` characters of the line being built.
    float Width(int length, float size)
    {
        Encode(length, ref measured);
        return painter.Width(measured, size);
    }

    /// <summary>
    /// Stores the first `length` characters as the next line, reusing the buffer at that index.
    /// Encode may replace a buffer that is too small, so it is written back to the list. The width
    /// is measured in the plain face, as DrawText draws it; a change of font must reach both.
    /// </summary>
    void AddLine(TextLayout l, int length, float size)
    {
        int i = l.widths.Count;
        if (i == l.lines.Count) l.lines.Add(Array.Empty<byte>());
        var buffer = l.lines[i];
        Encode(length, ref buffer);
        l.lines[i] = buffer;
        l.widths.Add(painter.Width(buffer, size));
    }

    void Encode(int length, ref byte[] buffer)
    {
        var chars = new ReadOnlySpan<char>(current, 0, length);
        int bytes = System.Text.Encoding.UTF8.GetByteCount(chars);
        // The extra byte is for the terminating zero, which ends the text for raylib; older bytes
        // may remain after it in a reused buffer.
        if (bytes + 1 > buffer.Length) buffer = new byte[Math.Max(bytes + 1, buffer.Length * 2)];
        System.Text.Encoding.UTF8.GetBytes(chars, buffer);
        buffer[bytes] = 0;
    }

    void PruneLayouts()
    {
        // Walks a copy of the keys, as entries are removed along the way. Layouts of living texts
        // stay, however many there are.
        foreach (var t in layouts.Keys.ToArray())
            if (!t.IsAlive) layouts.Remove(t);
    }
}
