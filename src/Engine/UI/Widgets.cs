namespace Rostera.Engine;

public enum CanvasRenderMode { ScreenSpaceOverlay, WorldSpace }

/// The root of a widget tree. An overlay canvas is laid out at its reference resolution and
/// scaled to the screen; a world-space canvas stands at its object's place in the world, turned
/// to the camera, `referenceResolution` canvas units across at `worldUnitsPerUnit` each.
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1280, 720);
    public int sortingOrder;
    public CanvasRenderMode renderMode;
    /// The size of one canvas unit in the world, for world-space canvases.
    public float worldUnitsPerUnit = 0.01f;
    /// The camera a world-space canvas faces; none means the one tagged "MainCamera".
    public Camera? worldCamera;
    /// Layers of the solid colliders that hide a world-space canvas when they stand between it
    /// and the camera (0: nothing hides it). It is drawn over the 3D view, so this is its depth test.
    public int occludingLayers;

    public bool isWorldSpace => renderMode == CanvasRenderMode.WorldSpace;

    // Distance from the camera, refreshed when the draw order is taken; far canvases go first.
    [RuntimeState] internal float drawDepth;
    // Whether a collider hid it, asked once a frame and view however often its widgets are laid out.
    [RuntimeState] internal long occlusionFrame = -1;
    [RuntimeState] internal Vector3 occlusionEye, occlusionRay;
    [RuntimeState] internal bool occluded;

    internal override void AttachToSystems() => World.Ui.Register(this);
    internal override void DetachFromSystems() => World.Ui.Unregister(this);
}

/// A rectangle relative to the parent's, in canvas units with y down: anchors and pivot run from
/// (0,0) at the top-left to (1,1) at the bottom-right of the parent; `anchoredPosition` offsets the pivot.
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// Stretches over the whole parent.
    public UiRect Fill()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
        return this;
    }

    /// Anchored at a point of the parent with a size and offset; the pivot defaults to the anchor.
    public UiRect At(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivotAt = null)
    {
        anchorMin = anchorMax = anchor; sizeDelta = size; anchoredPosition = offset; pivot = pivotAt ?? anchor;
        return this;
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public sealed class Font
{
    public Font(string name, float widthFactor = 0.55f, string? family = null) { this.name = name; this.widthFactor = widthFactor; this.family = family; }
    public string name { get; }
    /// The typeface family the desktop asks the system for; null, or one it lacks, draws the plain face.
    public string? family { get; }
    /// Average glyph width as a fraction of the size, used for best-fit sizing.
    public float widthFactor { get; }
    public static readonly Font Default = new("Default");
}

public enum SpriteShape { Rectangle, RoundedRectangle, Circle, Crosshair, Diamond }

public sealed class Sprite
{
    public Sprite(string name, SpriteShape shape = SpriteShape.Rectangle) { this.name = name; this.shape = shape; }
    public string name { get; }
    public SpriteShape shape { get; }
}

public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;
}

public sealed class Text : Graphic
{
    public string text = "";
    public Font? font;
    public int fontSize = 14;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    /// Line height as a multiple of the font size.
    public float lineSpacing = 1f;

    /// The size drawn in a rectangle of this many canvas units: `fontSize`, or with best fit
    /// the largest size from the minimum to the maximum at which the text fits.
    public int SizeFor(float width, float height) => resizeTextForBestFit
        ? TextLayout.BestFitSize(text, (font ?? Font.Default).widthFactor, resizeTextMinSize, resizeTextMaxSize, width, height, lineSpacing)
        : fontSize;
}

/// The one text measure the desktop renderer and the tests share: every glyph is
/// `widthFactor` × size wide, lines break at line feeds and wrap at the rectangle's width.
public static class TextLayout
{
    /// Lines the text takes at a size in a rectangle this wide (at least 1).
    public static int LineCount(string text, float widthFactor, int size, float width)
    {
        float glyph = MathF.Max(1e-3f, size * widthFactor);
        int perLine = Math.Max(1, (int)MathF.Floor(width / glyph + 1e-4f));
        int lines = 0, run = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                lines += Math.Max(1, (run + perLine - 1) / perLine);
                run = 0;
            }
            else if (text[i] != '\r') run++;
        }
        return lines;
    }

    public static bool Fits(string text, float widthFactor, int size, float width, float height, float lineSpacing = 1f)
    {
        if (size <= 0) return true;
        int longestWord = 0, run = 0;
        foreach (char ch in text)
        {
            if (ch is ' ' or '\n' or '\r' or '\t') run = 0;
            else longestWord = Math.Max(longestWord, ++run);
        }
        // A word is never split, so the longest one must fit on a line of its own.
        if (longestWord * size * widthFactor > width + 1e-3f) return false;
        return LineCount(text, widthFactor, size, width) * size * lineSpacing <= height + 1e-3f;
    }

    /// The largest size from `minSize` to `maxSize` at which the text fits; `minSize` when none does.
    public static int BestFitSize(string? text, float widthFactor, int minSize, int maxSize, float width, float height, float lineSpacing = 1f)
    {
        text ??= "";
        if (maxSize < minSize) maxSize = minSize;
        int lo = minSize, hi = maxSize;
        if (!Fits(text, widthFactor, lo, width, height, lineSpacing)) return minSize;
        // Fitting only gets harder as the size grows, so a binary search finds the edge.
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Fits(text, widthFactor, mid, width, height, lineSpacing)) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// 0 = from the left (or bottom), 1 = from the right (or top).
    public int fillOrigin;
    public float fillAmount = 1f;
}

/// A panel in front takes every press on its rectangle, so widgets behind it get none; while it
/// is the front one, keyboard and pad focus moves among its widgets and those drawn over it.
public sealed class Panel : Component
{
    /// Pressed by "Cancel" (Escape, the pad's B) while this panel is in front; none leaves "Cancel" to the game.
    public Button? back;
}

/// A widget that takes pointer input.
public abstract class Selectable : Component
{
    public bool interactable = true;

    internal virtual void PointerDown(Vector2 local01) { }
    internal virtual void PointerDrag(Vector2 local01) { }
    internal virtual void PointerClick(Vector2 local01) { }
}

public sealed class Button : Selectable
{
    public EventList onClick = new();

    internal override void PointerClick(Vector2 local01) => Press();

    /// The same as a click: runs `onClick`.
    public void Press() { if (interactable) onClick.Invoke(); }
}

public sealed class Slider : Selectable
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public EventList onValueChanged = new();
    public Image? fillImage;

    [SerializeField] float valueField;

    /// Always within the range, even when the range was set after the value.
    public float value
    {
        get => Clamp(valueField);
        set
        {
            float v = Clamp(value);
            if (v == Clamp(valueField)) return;
            valueField = v;
            ShowFill();
            onValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float v) { valueField = Clamp(v); ShowFill(); }

    void ShowFill() { if (fillImage is not null) fillImage.fillAmount = normalizedValue; }

    protected internal override void Start() => ShowFill();

    public float normalizedValue => maxValue == minValue ? 0 : (value - minValue) / (maxValue - minValue);

    float Clamp(float v)
    {
        v = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        return wholeNumbers ? MathF.Round(v) : v;
    }

    internal override void PointerDown(Vector2 local01) => PointerDrag(local01);
    internal override void PointerDrag(Vector2 local01)
    {
        if (interactable) value = minValue + (maxValue - minValue) * Math.Clamp(local01.X, 0, 1);
    }
}

public sealed class Toggle : Selectable
{
    public EventList onValueChanged = new();
    /// The check mark, shown while on.
    public Graphic? graphic;

    [SerializeField] bool isOnField = true;

    public bool isOn
    {
        get => isOnField;
        set
        {
            if (value == isOnField) return;
            isOnField = value;
            ShowMark();
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool v) { isOnField = v; ShowMark(); }

    void ShowMark() { if (graphic is not null) graphic.enabled = isOnField; }

    protected internal override void Start() => ShowMark();

    internal override void PointerClick(Vector2 local01) { if (interactable) isOn = !isOn; }
}

/// A caption that opens a list of options below itself; picking one sets `value`.
public sealed class Dropdown : Selectable
{
    public List<string> options = new();
    public EventList onValueChanged = new();
    public Text? captionText;

    [SerializeField] int valueField;
    [RuntimeState] bool expanded;

    public bool IsExpanded => expanded;

    public int value
    {
        get => valueField;
        set
        {
            int v = options.Count == 0 ? 0 : Math.Clamp(value, 0, options.Count - 1);
            if (v == valueField) return;
            valueField = v;
            RefreshShownValue();
            onValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(int v) { valueField = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1); RefreshShownValue(); }

    public void RefreshShownValue()
    {
        if (captionText is not null && valueField < options.Count) captionText.text = options[valueField];
    }

    protected internal override void Start() => RefreshShownValue();

    public void Show() => expanded = true;
    public void Hide() => expanded = false;

    protected internal override void OnDisable() => expanded = false;

    internal override void PointerClick(Vector2 local01) { if (interactable) expanded = !expanded; }

    /// Picks an option from the open list (the UI system routes clicks there).
    public void Choose(int index)
    {
        expanded = false;
        value = index;
    }
}
