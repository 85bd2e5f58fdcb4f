namespace Rostera.Engine;

/// A laid-out widget rectangle in screen pixels (y down).
public readonly record struct ScreenRect(float x, float y, float width, float height)
{
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public Vector2 Local01(Vector2 p) => new(width <= 0 ? 0 : (p.X - x) / width, height <= 0 ? 0 : (p.Y - y) / height);
}

/// Where a world-space canvas is drawn: its top-left in screen pixels, pixels per canvas unit
/// and its distance along the camera's view.
public readonly record struct CanvasPlacement(Vector2 origin, float scale, float depth);

/// Lays widgets out, hit-tests them and routes the pointer (finger 0, which the mouse also
/// drives) to buttons, sliders, toggles and drop-downs. Runs at any time scale.
public sealed class UiSystem
{
    readonly World world;
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    readonly List<(SceneObject o, ScreenRect r)> hitScratch = new();
    readonly List<Selectable> focusables = new();
    Selectable? pressed;
    int pressedFinger = -1;
    Panel? focusPanel;
    int stickDirection = -1;

    internal UiSystem(World world) => this.world = world;

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void Register(Canvas c) => canvases.Add(c);
    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// Canvas units to screen pixels for a canvas (for a world-space canvas, at its distance
    /// this moment; 0 while no camera sees it).
    public float ScaleOf(Canvas canvas)
    {
        if (canvas.isWorldSpace) return PlacementOf(canvas)?.scale ?? 0;
        var app = world.App;
        var r = canvas.referenceResolution;
        if (r.X <= 0 || r.Y <= 0) return 1;
        // Match width and height equally in log space.
        float lw = MathF.Log2(app.screenWidth / r.X), lh = MathF.Log2(app.screenHeight / r.Y);
        return MathF.Pow(2, (lw + lh) * 0.5f);
    }

    /// The screen rectangle of an object under a canvas (the canvas itself covers the screen).
    public ScreenRect RectOf(SceneObject o)
    {
        var canvas = o.GetComponentInParent<Canvas>();
        if (canvas is null) return new ScreenRect(0, 0, world.App.screenWidth, world.App.screenHeight);
        Vector2 origin = Vector2.Zero;
        float scale;
        if (canvas.isWorldSpace)
        {
            // Nothing to lay out while no camera sees it: an empty rectangle off the screen.
            if (PlacementOf(canvas) is not { } at) return new ScreenRect(-1, -1, 0, 0);
            origin = at.origin;
            scale = at.scale;
        }
        else scale = ScaleOf(canvas);
        var (x, y, w, h) = CanvasRect(o, canvas);
        return new ScreenRect(origin.X + x * scale, origin.Y + y * scale, w * scale, h * scale);
    }

    /// Where a world-space canvas stands on the screen this moment: the top-left of its rectangle
    /// in pixels and pixels per canvas unit, with its centre at the projected point of its
    /// object. Null for overlay canvases, without a camera, behind or past the camera's clip planes,
    /// and behind a solid collider on its occluding layers.
    public CanvasPlacement? PlacementOf(Canvas canvas)
    {
        if (!canvas.isWorldSpace) return null;
        var cam = canvas.worldCamera;
        if (cam is null || !cam.IsAlive)
            cam = world.FindWithTag("MainCamera")?.GetComponent<Camera>();
        if (cam is null || !cam.isActiveAndEnabled) return null;
        var ct = cam.transform;
        var d = canvas.transform.position - ct.position;
        float depth = Vector3.Dot(d, ct.forward);
        if (depth <= cam.nearClipPlane || depth >= cam.farClipPlane) return null;
        if (canvas.occludingLayers != 0 && Occluded(canvas, ct.position, d)) return null;
        float sw = world.App.screenWidth, sh = world.App.screenHeight;
        // The vertical field of view over the screen's height, as the 3D view is drawn.
        float focal = sh / (2f * MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad * 0.5f));
        float k = focal / depth;
        var centre = new Vector2(sw / 2 + Vector3.Dot(d, ct.right) * k, sh / 2 - Vector3.Dot(d, ct.up) * k);
        float scale = canvas.worldUnitsPerUnit * k;
        var size = canvas.referenceResolution * scale;
        return new CanvasPlacement(centre - size / 2, scale, depth);
    }

    bool Occluded(Canvas canvas, Vector3 eye, Vector3 toCanvas)
    {
        long frame = world.Time.frameCount;
        if (canvas.occlusionFrame != frame || canvas.occlusionEye != eye || canvas.occlusionRay != toCanvas)
        {
            canvas.occlusionFrame = frame;
            canvas.occlusionEye = eye;
            canvas.occlusionRay = toCanvas;
            float distance = toCanvas.Length();
            canvas.occluded = distance > 1e-4f && world.Physics.Raycast(eye, toCanvas, distance, canvas.occludingLayers);
        }
        return canvas.occluded;
    }

    (float x, float y, float w, float h) CanvasRect(SceneObject o, Canvas canvas)
    {
        if (o == canvas.sceneObject) return RootRect(canvas);
        var parent = o.transform.parent?.sceneObject;
        var p = parent is null ? RootRect(canvas) : CanvasRect(parent, canvas);
        var rect = o.GetComponent<UiRect>();
        if (rect is null) return p;
        float minX = p.Item1 + rect.anchorMin.X * p.Item3, minY = p.Item2 + rect.anchorMin.Y * p.Item4;
        float maxX = p.Item1 + rect.anchorMax.X * p.Item3, maxY = p.Item2 + rect.anchorMax.Y * p.Item4;
        float w = maxX - minX + rect.sizeDelta.X, h = maxY - minY + rect.sizeDelta.Y;
        float px = minX + (maxX - minX) * rect.pivot.X + rect.anchoredPosition.X;
        float py = minY + (maxY - minY) * rect.pivot.Y + rect.anchoredPosition.Y;
        return (px - w * rect.pivot.X, py - h * rect.pivot.Y, w, h);
    }

    // A world-space canvas is its reference size; an overlay covers the screen.
    (float x, float y, float w, float h) RootRect(Canvas canvas)
    {
        if (canvas.isWorldSpace) return (0, 0, canvas.referenceResolution.X, canvas.referenceResolution.Y);
        float s = ScaleOf(canvas);
        return (0, 0, world.App.screenWidth / s, world.App.screenHeight / s);
    }

    /// Canvases in drawing order: the world-space ones a camera sees, farthest first, under
    /// the overlays, which go lowest sorting order first.
    public IReadOnlyList<Canvas> DrawOrder()
    {
        sorted.Clear();
        foreach (var c in canvases)
        {
            if (!c.isActiveAndEnabled) continue;
            if (c.isWorldSpace)
            {
                if (PlacementOf(c) is not { } at) continue;
                c.drawDepth = at.depth;
            }
            sorted.Add(c);
        }
        sorted.Sort(static (a, b) =>
        {
            if (a.isWorldSpace != b.isWorldSpace) return a.isWorldSpace ? -1 : 1;
            if (a.isWorldSpace && a.drawDepth != b.drawDepth) return b.drawDepth.CompareTo(a.drawDepth);
            return a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.creationOrder.CompareTo(b.creationOrder);
        });
        return sorted;
    }

    /// The rows of an open drop-down's list: one caption-sized row per option, below the caption.
    public ScreenRect OptionRect(Dropdown d, int index)
    {
        var r = RectOf(d.sceneObject);
        return new ScreenRect(r.x, r.y + r.height * (index + 1), r.width, r.height);
    }

    /// The selectable a click at this screen point would reach, or null.
    public Selectable? HitTest(Vector2 p)
    {
        TopHit(p, out var sel);
        return sel is not null && sel.isActiveAndEnabled && sel.interactable ? sel : null;
    }

    /// Whether a press at this point belongs to the UI: it lands on a widget (even a switched-off
    /// one) or on a panel in front. `widget` is the selectable it climbs to, if any.
    bool TopHit(Vector2 p, out Selectable? widget)
    {
        widget = null;
        var order = DrawOrder();
        for (int ci = order.Count - 1; ci >= 0; ci--)
        {
            hitScratch.Clear();
            Collect(order[ci].sceneObject, p);
            if (hitScratch.Count == 0) continue;
            // The last hit in drawing order is on top and takes the event; it climbs to the nearest selectable.
            var top = hitScratch[^1].o;
            widget = top.GetComponentInParent<Selectable>();
            return widget is not null || top.GetComponentInParent<Panel>() is not null;
        }
        return false;
    }

    void Collect(SceneObject o, Vector2 p)
    {
        if (!o.activeInHierarchy) return;
        bool target = false;
        // Index loops: a foreach over the read-only lists boxes their enumerators on every tap.
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c is Graphic g && g.raycastTarget && g.enabled) || (c is Selectable s && s.enabled) || (c is Panel pn && pn.enabled)) { target = true; break; }
        }
        if (target && o.GetComponent<Canvas>() is null)
        {
            var r = RectOf(o);
            if (r.Contains(p)) hitScratch.Add((o, r));
        }
        var children = o.transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].sceneObject, p);
    }

    Dropdown? OpenDropdown()
    {
        foreach (var canvas in canvases)
        {
            if (!canvas.isActiveAndEnabled) continue;
            if (ExpandedIn(canvas.sceneObject) is { } d) return d;
        }
        return null;
    }

    // Walks the tree in place: asked on every tap, so it builds no list.
    static Dropdown? ExpandedIn(SceneObject o)
    {
        if (!o.activeInHierarchy) return null;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Dropdown d && !d.destroyed && d.IsExpanded && d.isActiveAndEnabled) return d;
        var children = o.transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (ExpandedIn(children[i].sceneObject) is { } found) return found;
        return null;
    }

    /// Finger 0 (which the desktop's mouse drives) presses, drags and clicks widgets; a click is
    /// a press and a release on the same widget. Sliders follow the finger instead of clicking.
    /// A press that begins on a widget or on a panel in front is the UI's: the game never sees it.
    internal void ProcessPointer()
    {
        var input = world.Input;
        FrontPanel = FindFrontPanel();
        var all = input.allTouches;
        for (int i = 0; i < all.Count; i++)
        {
            var raw = all[i];
            // Widgets are laid out from the top-left; touches count y up from the bottom.
            var t = raw with { position = InputDevice.FromTopLeft(raw.position, world.App.screenHeight) };
            switch (t.phase)
            {
                case TouchPhase.Began:
                    // An open list takes any press: a row picks, elsewhere closes it.
                    if (OpenDropdown() is not null || TopHit(t.position, out _)) input.Claim(t.fingerId);
                    // The first finger down presses widgets (the mouse is finger 0); others wait their turn.
                    if (pressedFinger == -1)
                    {
                        pressedFinger = t.fingerId;
                        pressed = PointerDown(t.position);
                        FocusVisible = false;
                    }
                    break;
                case TouchPhase.Moved when pressedFinger == t.fingerId && pressed is Slider s && s.isActiveAndEnabled:
                    s.PointerDrag(RectOf(s.sceneObject).Local01(t.position));
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled when pressedFinger == t.fingerId:
                    var p = pressed;
                    pressed = null;
                    pressedFinger = -1;
                    if (p is not null && p.IsAlive && t.phase == TouchPhase.Ended && p is not Slider && HitTest(t.position) == p)
                        p.PointerClick(RectOf(p.sceneObject).Local01(t.position));
                    break;
            }
        }
        input.PublishTouches();
        FrontPanel = FindFrontPanel();
        Navigate(input);
    }

    Selectable? PointerDown(Vector2 p)
    {
        if (OpenDropdown() is { } open)
        {
            for (int i = 0; i < open.options.Count; i++)
                if (OptionRect(open, i).Contains(p)) { open.Choose(i); return null; }
            // A press outside the open list only closes it, as a blocker over the screen would.
            open.Hide();
            return null;
        }
        var hit = HitTest(p);
        if (hit is not null) hit.PointerDown(RectOf(hit.sceneObject).Local01(p));
        return hit;
    }

    // ---- front panel and keyboard or pad focus ----

    /// The panel drawn over every other active one, or null: menus are open while there is one.
    public Panel? FrontPanel { get; private set; }

    /// The widget Enter, Space or the pad's A presses while a panel is in front.
    public Selectable? Focused { get; private set; }

    /// True once keys or the pad have moved or used the focus; a pointer press hides it again.
    public bool FocusVisible { get; private set; }

    /// The row of the open drop-down that the keys have moved to.
    public int HighlightedOption { get; private set; }

    Panel? FindFrontPanel()
    {
        Panel? front = null;
        var order = DrawOrder();
        for (int i = 0; i < order.Count; i++) LastPanelIn(order[i].sceneObject, ref front);
        return front;
    }

    static void LastPanelIn(SceneObject o, ref Panel? front)
    {
        if (!o.activeInHierarchy) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Panel p && p.enabled) front = p;
        var children = o.transform.Children;
        for (int i = 0; i < children.Count; i++) LastPanelIn(children[i].sceneObject, ref front);
    }

    /// The widgets the focus moves among: those of the front panel and any drawn over it, in drawing order.
    public IReadOnlyList<Selectable> Focusables()
    {
        focusables.Clear();
        if (FrontPanel is null) return focusables;
        bool reached = false;
        var order = DrawOrder();
        for (int i = 0; i < order.Count; i++) CollectFocusables(order[i].sceneObject, ref reached);
        return focusables;
    }

    void CollectFocusables(SceneObject o, ref bool reached)
    {
        if (!o.activeInHierarchy) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] == FrontPanel) reached = true;
            else if (reached && comps[i] is Selectable s && s.isActiveAndEnabled && s.interactable) focusables.Add(s);
        }
        var children = o.transform.Children;
        for (int i = 0; i < children.Count; i++) CollectFocusables(children[i].sceneObject, ref reached);
    }

    enum Direction { Up, Down, Left, Right }

    void Navigate(Input input)
    {
        if (FrontPanel is null) { Focused = null; focusPanel = null; return; }
        var list = Focusables();
        // A new panel in front starts at its first widget.
        if (FrontPanel != focusPanel || Focused is null || !list.Contains(Focused))
        {
            focusPanel = FrontPanel;
            Focused = list.Count > 0 ? list[0] : null;
        }

        var open = OpenDropdown();
        if (input.GetKeyDown(Key.Tab) && list.Count > 0)
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            int at = Focused is null ? -1 : IndexOf(list, Focused);
            Focused = list[((at + (back ? -1 : 1)) % list.Count + list.Count) % list.Count];
            FocusVisible = true;
        }
        if (PressedDirection(input) is { } dir)
        {
            FocusVisible = true;
            if (open is not null)
            {
                if (dir is Direction.Up or Direction.Down)
                    HighlightedOption = Math.Clamp(HighlightedOption + (dir == Direction.Down ? 1 : -1), 0, Math.Max(0, open.options.Count - 1));
            }
            else if (Focused is Slider s && dir is Direction.Left or Direction.Right)
            {
                float step = s.wholeNumbers ? 1 : (s.maxValue - s.minValue) / 20f;
                s.value += dir == Direction.Right ? step : -step;
            }
            else if (Focused is not null && Nearest(list, Focused, dir) is { } next) Focused = next;
        }
        if (input.GetButtonDown("Submit"))
        {
            input.ClaimButton("Submit");
            FocusVisible = true;
            if (open is not null) open.Choose(HighlightedOption);
            else Use(Focused);
        }
        if (input.GetButtonDown("Cancel"))
        {
            // Back closes an open list first; a panel with a way back takes it; the pause panels leave Cancel to the game.
            if (open is not null) { open.Hide(); input.ClaimButton("Cancel"); }
            else if (FrontPanel.back is { } b && b.isActiveAndEnabled) { b.Press(); input.ClaimButton("Cancel"); }
        }
    }

    void Use(Selectable? s)
    {
        switch (s)
        {
            case Button b: b.Press(); break;
            case Toggle t: t.PointerClick(default); break;
            case Dropdown d when d.interactable:
                d.Show();
                HighlightedOption = d.value;
                break;
        }
    }

    /// Arrows, the pad's cross or its left stick: one step each time it is pushed.
    Direction? PressedDirection(Input input)
    {
        if (input.GetKeyDown(Key.UpArrow) || input.GetKeyDown(Key.PadUp)) return Direction.Up;
        if (input.GetKeyDown(Key.DownArrow) || input.GetKeyDown(Key.PadDown)) return Direction.Down;
        if (input.GetKeyDown(Key.LeftArrow) || input.GetKeyDown(Key.PadLeft)) return Direction.Left;
        if (input.GetKeyDown(Key.RightArrow) || input.GetKeyDown(Key.PadRight)) return Direction.Right;
        float x = input.DeviceAxis("Horizontal"), y = input.DeviceAxis("Vertical");
        int now = MathF.Max(MathF.Abs(x), MathF.Abs(y)) < 0.5f ? -1
            : MathF.Abs(x) > MathF.Abs(y) ? (x > 0 ? (int)Direction.Right : (int)Direction.Left)
            : (y > 0 ? (int)Direction.Up : (int)Direction.Down);
        bool pushed = now != -1 && now != stickDirection;
        stickDirection = now;
        return pushed ? (Direction)now : null;
    }

    /// The closest widget that way, favouring ones straight along it.
    Selectable? Nearest(IReadOnlyList<Selectable> list, Selectable from, Direction dir)
    {
        var c = CentreOf(from.sceneObject);
        var d = dir switch { Direction.Up => new Vector2(0, -1), Direction.Down => new Vector2(0, 1), Direction.Left => new Vector2(-1, 0), _ => new Vector2(1, 0) };
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == from) continue;
            var v = CentreOf(list[i].sceneObject) - c;
            float along = Vector2.Dot(v, d);
            if (along <= 1) continue;
            float across = MathF.Abs(v.X * d.Y - v.Y * d.X);
            float score = along + 2 * across;
            if (score < bestScore) { bestScore = score; best = list[i]; }
        }
        return best;
    }

    static int IndexOf(IReadOnlyList<Selectable> list, Selectable s)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == s) return i;
        return -1;
    }

    /// Every widget a press at its centre would reach now, with its screen rectangle (y down):
    /// what a player can press, for bots and traces.
    public void Pressable(List<(Selectable widget, ScreenRect rect)> into)
    {
        into.Clear();
        var order = DrawOrder();
        for (int i = 0; i < order.Count; i++) CollectPressable(order[i].sceneObject, into);
    }

    void CollectPressable(SceneObject o, List<(Selectable, ScreenRect)> into)
    {
        if (!o.activeInHierarchy) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Selectable s || !s.isActiveAndEnabled || !s.interactable) continue;
            var r = RectOf(o);
            if (HitTest(new Vector2(r.x + r.width / 2, r.y + r.height / 2)) == s) into.Add((s, r));
        }
        var children = o.transform.Children;
        for (int i = 0; i < children.Count; i++) CollectPressable(children[i].sceneObject, into);
    }

    /// A tap at a screen point, as a click from a test or script would be.
    public void Click(Vector2 p)
    {
        var hit = PointerDown(p);
        if (hit is not null && hit is not Slider) hit.PointerClick(RectOf(hit.sceneObject).Local01(p));
    }

    /// The centre of an object's rectangle in screen pixels, where a test or script taps it.
    public Vector2 CentreOf(SceneObject o)
    {
        var r = RectOf(o);
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    /// The font size (in canvas units) a label is drawn at, best fit included, so the renderer and tests agree.
    public int FontSizeOf(Text label)
    {
        if (!label.resizeTextForBestFit) return label.fontSize;
        var canvas = label.sceneObject.GetComponentInParent<Canvas>();
        float w, h;
        if (canvas is null) { w = world.App.screenWidth; h = world.App.screenHeight; }
        else (_, _, w, h) = CanvasRect(label.sceneObject, canvas);
        return label.SizeFor(w, h);
    }
}
