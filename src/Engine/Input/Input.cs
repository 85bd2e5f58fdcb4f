namespace Rostera.Engine;

/// What components read: named axes and buttons, keys, touches and the virtual axes that
/// touch controls publish. A snapshot of the device taken at the start of each frame.
public sealed class Input
{
    readonly bool[] held, prevHeld;
    readonly List<Touch> touchList = new();
    readonly Dictionary<int, Vector2> lastFingerPositions = new();
    readonly Dictionary<int, Vector2> fingerScratch = new();
    readonly Dictionary<string, VirtualAxis> virtualAxes = new();
    readonly Dictionary<string, ButtonBinding> buttons = new();
    readonly Dictionary<string, AxisBinding> axisBindings = new();
    bool anyDown;

    public Input()
    {
        int n = Enum.GetValues<Key>().Length;
        held = new bool[n];
        prevHeld = new bool[n];
        DefaultBindings();
    }

    public InputDevice Device { get; } = new();

    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseDelta { get; private set; }
    public float scrollDelta { get; private set; }

    public int touchCount => touchList.Count;
    public Touch GetTouch(int index) => touchList[index];
    public IReadOnlyList<Touch> touches => touchList;

    /// True in the frame any key, mouse button or finger went down.
    public bool anyKeyDown => anyDown;

    sealed record ButtonBinding(Key[] keys);
    sealed record AxisBinding(Key[] positive, Key[] negative);

    void DefaultBindings()
    {
        BindAxis("Horizontal", new[] { Key.D, Key.RightArrow }, new[] { Key.A, Key.LeftArrow });
        BindAxis("Vertical", new[] { Key.W, Key.UpArrow }, new[] { Key.S, Key.DownArrow });
        BindButton("Jump", Key.Space);
        BindButton("Crouch", Key.C, Key.LeftControl);
        BindButton("Fire1", Key.MouseLeft, Key.J);
        BindButton("GetItem", Key.E);
        BindButton("Cancel", Key.Escape);
        BindButton("Submit", Key.Enter);
    }

    public void BindButton(string name, params Key[] keys) => buttons[name] = new ButtonBinding(keys);
    public void BindAxis(string name, Key[] positive, Key[] negative) => axisBindings[name] = new AxisBinding(positive, negative);

    internal void BeginFrame(float unscaledDelta)
    {
        var d = Device;
        Array.Copy(held, prevHeld, held.Length);
        // Like a tap, a key pressed and released between two frames is down for one and up the next.
        for (int i = 0; i < held.Length; i++) held[i] = d.keysHeld[i] || d.keysPressed[i];
        Array.Clear(d.keysPressed);
        anyDown = false;
        for (int i = 1; i < held.Length; i++) if (held[i] && !prevHeld[i]) { anyDown = true; break; }

        mouseDelta = d.mouseDelta;
        d.mouseDelta = Vector2.Zero;
        scrollDelta = d.scrollDelta;
        d.scrollDelta = 0;
        mousePosition = d.mousePosition;

        // Fingers: new ids begin, lifted ones end (after having begun), the rest move or rest.
        touchList.Clear();
        fingerScratch.Clear();
        for (int i = 0; i < d.fingers.Count; i++)
        {
            var f = d.fingers[i];
            if (lastFingerPositions.TryGetValue(f.id, out var last))
            {
                if (f.releasePending) touchList.Add(new Touch(f.id, TouchPhase.Ended, f.position, f.position - last));
                else
                {
                    var delta = f.position - last;
                    touchList.Add(new Touch(f.id, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, f.position, delta));
                    fingerScratch[f.id] = f.position;
                }
            }
            else
            {
                touchList.Add(new Touch(f.id, TouchPhase.Began, f.position, Vector2.Zero));
                anyDown = true;
                fingerScratch[f.id] = f.position;
            }
        }
        // Remove fingers that ended; keep a quick tap (down and up before this frame) for one more frame.
        d.RemoveEndedFingers(lastFingerPositions);
        lastFingerPositions.Clear();
        foreach (var kv in fingerScratch) lastFingerPositions[kv.Key] = kv.Value;
    }

    public bool GetKey(Key key) => held[(int)key];
    public bool GetKeyDown(Key key) => held[(int)key] && !prevHeld[(int)key];
    public bool GetKeyUp(Key key) => !held[(int)key] && prevHeld[(int)key];

    public bool GetMouseButton(int button) => GetKey(MouseKey(button));
    public bool GetMouseButtonDown(int button) => GetKeyDown(MouseKey(button));
    public bool GetMouseButtonUp(int button) => GetKeyUp(MouseKey(button));
    static Key MouseKey(int button) => button switch { 0 => Key.MouseLeft, 1 => Key.MouseRight, _ => Key.MouseMiddle };

    public bool GetButton(string name) => AnyOf(name, held, null);
    public bool GetButtonDown(string name) => AnyOf(name, held, prevHeld);
    public bool GetButtonUp(string name) => AnyOf(name, prevHeld, held);

    // `now` held and, when given, `before` not held: plain array reads, so polling allocates nothing.
    bool AnyOf(string name, bool[] now, bool[]? before)
    {
        if (!buttons.TryGetValue(name, out var b)) return false;
        foreach (var k in b.keys)
            if (now[(int)k] && (before is null || !before[(int)k])) return true;
        return false;
    }

    /// A named axis: keys (raw -1, 0 or 1), else a value set on the device, else a registered virtual axis.
    public float GetAxis(string name) => GetAxisRaw(name);

    public float GetAxisRaw(string name)
    {
        if (axisBindings.TryGetValue(name, out var a))
        {
            float v = 0;
            foreach (var k in a.positive) if (held[(int)k]) { v += 1; break; }
            foreach (var k in a.negative) if (held[(int)k]) { v -= 1; break; }
            if (v != 0) return v;
        }
        if (name == "Mouse X" && mouseDelta.X != 0) return mouseDelta.X * 0.1f;
        if (name == "Mouse Y" && mouseDelta.Y != 0) return mouseDelta.Y * 0.1f;
        if (Device.axes.TryGetValue(name, out float dv)) return dv;
        if (virtualAxes.TryGetValue(name, out var va)) return va.GetValue;
        return 0;
    }

    /// Registers a virtual axis under its name; a second registration of a name replaces the first.
    public VirtualAxis RegisterVirtualAxis(string name)
    {
        var axis = new VirtualAxis(name);
        virtualAxes[name] = axis;
        return axis;
    }

    public bool IsVirtualAxisRegistered(string name) => virtualAxes.ContainsKey(name);

    public VirtualAxis? GetVirtualAxis(string name) => virtualAxes.TryGetValue(name, out var a) ? a : null;

    public void UnregisterVirtualAxis(string name) => virtualAxes.Remove(name);
}

/// An axis that a touch control sets by name for any reader of that axis name.
public sealed class VirtualAxis
{
    public VirtualAxis(string name) => this.name = name;

    public string name { get; }
    public float GetValue { get; private set; }

    public void Update(float value) => GetValue = value;
}
