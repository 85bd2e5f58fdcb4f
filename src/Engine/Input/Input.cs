namespace Rostera.Engine;

/// What components read: named axes and buttons, keys, touches and the virtual axes that
/// touch controls publish. A snapshot of the device taken at the start of each frame.
///
/// A press that begins on a widget belongs to that widget until it ends: its finger is left
/// out of `touches`, and when it is the mouse's, "MouseLeft" reads as up meanwhile. While the
/// time scale is 0 the gameplay buttons and every named axis read as idle; the menu buttons
/// ("Cancel", "Submit"), raw keys and touches keep working, so widgets and pause menus do.
public sealed class Input
{
    /// The right stick of a gamepad, -1 to 1, up and right positive.
    public const string LookXAxis = "Look X", LookYAxis = "Look Y";

    readonly World? world;
    readonly bool[] held, prevHeld;
    readonly List<Touch> touchList = new();
    readonly List<Touch> gameTouches = new();
    readonly List<int> claimedFingers = new();
    readonly Dictionary<int, Vector2> lastFingerPositions = new();
    readonly Dictionary<int, Vector2> fingerScratch = new();
    readonly Dictionary<string, VirtualAxis> virtualAxes = new();
    readonly Dictionary<string, ButtonBinding> buttons = new();
    readonly Dictionary<string, AxisBinding> axisBindings = new();
    bool anyDown;
    bool captured;
    bool mouseClaimed;
    readonly bool[] claimedKeys;

    public Input() : this(null) { }

    internal Input(World? world)
    {
        this.world = world;
        int n = Enum.GetValues<Key>().Length;
        held = new bool[n];
        prevHeld = new bool[n];
        claimedKeys = new bool[n];
        ApplyBindings();
        bindings.Changed += ApplyBindings;
    }

    public InputDevice Device { get; } = new();

    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseDelta { get; private set; }
    public float scrollDelta { get; private set; }

    /// Fingers on the screen that no widget owns.
    public int touchCount => gameTouches.Count;
    public Touch GetTouch(int index) => gameTouches[index];
    public IReadOnlyList<Touch> touches => gameTouches;

    /// Every finger, widget-owned ones included: the UI routes these.
    internal IReadOnlyList<Touch> allTouches => touchList;

    /// True in the frame any key, mouse button or finger went down.
    public bool anyKeyDown => anyDown;

    /// Time stands still: the game's own controls are not read.
    public bool paused => world is not null && world.Time.timeScale <= 0;

    /// The window holds the pointer for looking around: asked for by a locked cursor, let go on focus loss.
    public bool pointerCaptured => captured;

    /// Mouse movement this frame in pixels (x right, y up) while the pointer is captured for
    /// looking around; zero while the pointer is free or the game is paused. First-person
    /// looks read this, so a mouse turns the view the same way in every rig.
    public Vector2 capturedMouseDelta => captured && !paused ? Looked(mouseDelta) : Vector2.Zero;

    /// The player's choice to turn the view down when the mouse or right stick goes up. Menus
    /// and touches are not turned: only what looks around.
    public bool invertLookY;

    Vector2 Looked(Vector2 v) => invertLookY ? new Vector2(v.X, -v.Y) : v;

    /// Looks with a mouse drag (the pointer stays free) instead of a captured pointer: for touch screens and trackpads.
    public bool dragLook;

    sealed record ButtonBinding(Key[] keys, bool whilePaused, Key[] menuKeys);
    sealed record AxisBinding(Key[] positive, Key[] negative);

    /// Which keys and pad buttons feed the walks, the fight's buttons and pause: data a player can rebind.
    public KeyBindings bindings { get; } = new();

    void ApplyBindings()
    {
        var b = bindings;
        Key[] Both(PlayerAction a) => Joined(b.Keys(a), b.PadButtons(a));
        BindAxis("Horizontal", Both(PlayerAction.WalkRight), Both(PlayerAction.WalkLeft));
        BindAxis("Vertical", Both(PlayerAction.WalkForward), Both(PlayerAction.WalkBack));
        BindButton("Jump", Both(PlayerAction.Jump));
        BindButton("Crouch", Both(PlayerAction.Crouch));
        BindButton("Fire1", Both(PlayerAction.Cut));
        BindButton("GetItem", Both(PlayerAction.Item));
        // Escape always pauses and backs out; the pad's B goes back only in menus, in a fight it does nothing.
        BindMenuButton("Cancel", Joined(new[] { Key.Escape }, Both(PlayerAction.Pause)), menuOnly: new[] { Key.PadEast });
        BindMenuButton("Submit", new[] { Key.Enter, Key.Space, Key.PadSouth });
    }

    // Both lists in order, each key once. Loops rather than Concat and Distinct, which would be
    // compiled at start-up just for keys.
    static Key[] Joined(IReadOnlyList<Key> first, IReadOnlyList<Key> second)
    {
        var all = new List<Key>(first.Count + second.Count);
        for (int i = 0; i < first.Count; i++) if (!all.Contains(first[i])) all.Add(first[i]);
        for (int i = 0; i < second.Count; i++) if (!all.Contains(second[i])) all.Add(second[i]);
        return all.ToArray();
    }

    /// The action waiting for its new key or pad button, or null.
    public PlayerAction? capturing { get; private set; }

    /// The next key or pad button that goes down binds this action; Escape gives up instead.
    /// The press that binds (or gives up) is kept from the menus and the game.
    public void CaptureBinding(PlayerAction action) => capturing = action;

    public void CancelCapture() => capturing = null;

    void TakeCapture()
    {
        if (capturing is not { } action) return;
        for (int i = 1; i < held.Length; i++)
        {
            var k = (Key)i;
            // The pointer keeps working during a capture: a click picks another action or goes back.
            if (!held[i] || prevHeld[i] || k == Key.MouseLeft) continue;
            if (k != Key.Escape && !KeyBindings.CanBind(k)) continue;
            if (k != Key.Escape) bindings.Bind(action, k);
            capturing = null;
            ClaimKey(k);
            return;
        }
    }

    /// A gameplay button: it reads as idle while the game is paused.
    public void BindButton(string name, params Key[] keys) => buttons[name] = new ButtonBinding(keys, false, Array.Empty<Key>());

    /// A button menus use, read at any time scale; `menuOnly` keys count only while a panel is in front.
    public void BindMenuButton(string name, Key[] keys, Key[]? menuOnly = null) =>
        buttons[name] = new ButtonBinding(keys, true, menuOnly ?? Array.Empty<Key>());

    public void BindAxis(string name, Key[] positive, Key[] negative) => axisBindings[name] = new AxisBinding(positive, negative);

    internal void BeginFrame(float unscaledDelta)
    {
        var d = Device;
        Array.Copy(held, prevHeld, held.Length);
        // Like a tap, a key pressed and released between two frames is down for one and up the next.
        for (int i = 0; i < held.Length; i++) held[i] = d.keysHeld[i] || d.keysPressed[i];
        Array.Clear(d.keysPressed);
        // A mouse press a widget took stays the widget's until the button comes up.
        if (mouseClaimed)
        {
            if (held[(int)Key.MouseLeft]) held[(int)Key.MouseLeft] = false;
            else mouseClaimed = false;
        }
        // Keys a menu used stay the menu's until they come up: Space on "Resume" does not also jump.
        for (int i = 0; i < held.Length; i++)
        {
            if (!claimedKeys[i]) continue;
            if (held[i]) held[i] = false;
            else claimedKeys[i] = false;
        }
        TakeCapture();
        anyDown = false;
        for (int i = 1; i < held.Length; i++) if (held[i] && !prevHeld[i]) { anyDown = true; break; }

        captured = world is not null && world.App.cursorLockState == CursorLockMode.Locked && d.focused;
        mouseDelta = d.mouseDelta;
        d.mouseDelta = Vector2.Zero;
        scrollDelta = d.scrollDelta;
        d.scrollDelta = 0;
        mousePosition = d.mousePosition;

        // Claims end with their finger: one that was gone by the end of the last frame frees its id.
        for (int i = claimedFingers.Count - 1; i >= 0; i--)
            if (!lastFingerPositions.ContainsKey(claimedFingers[i])) claimedFingers.RemoveAt(i);

        // Fingers: new ids begin, lifted ones end (after having begun), the rest move or rest.
        touchList.Clear();
        fingerScratch.Clear();
        for (int i = 0; i < d.fingers.Count; i++)
        {
            var f = d.fingers[i];
            bool seen = lastFingerPositions.TryGetValue(f.id, out var last);
            // A captured pointer looks around: its button is a click, not a finger on the screen.
            if (f.mouse && captured)
            {
                if (seen) touchList.Add(new Touch(f.id, TouchPhase.Canceled, f.position, Vector2.Zero));
                continue;
            }
            if (seen)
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
        d.RemoveEndedFingers(lastFingerPositions, captured);
        lastFingerPositions.Clear();
        foreach (var kv in fingerScratch) lastFingerPositions[kv.Key] = kv.Value;
        PublishTouches();
    }

    /// A widget takes the press of this finger for as long as it lasts.
    internal void Claim(int fingerId)
    {
        if (!claimedFingers.Contains(fingerId)) claimedFingers.Add(fingerId);
        if (fingerId == InputDevice.MouseFinger && Device.IsHeld(Key.MouseLeft))
        {
            mouseClaimed = true;
            held[(int)Key.MouseLeft] = false;
        }
    }

    /// A menu used this frame's press of a named button: its held keys are kept from the game until they come up.
    internal void ClaimButton(string name)
    {
        if (!buttons.TryGetValue(name, out var b)) return;
        foreach (var k in b.keys) ClaimKey(k);
        foreach (var k in b.menuKeys) ClaimKey(k);
    }

    void ClaimKey(Key k)
    {
        if (!held[(int)k]) return;
        claimedKeys[(int)k] = true;
        held[(int)k] = false;
    }

    internal bool IsClaimed(int fingerId) => claimedFingers.Contains(fingerId);

    /// The game's view of the fingers: every one that no widget owns.
    internal void PublishTouches()
    {
        gameTouches.Clear();
        for (int i = 0; i < touchList.Count; i++)
            if (!claimedFingers.Contains(touchList[i].fingerId)) gameTouches.Add(touchList[i]);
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

    /// True in the frame a press began that belongs to the game: a finger touched down off the
    /// widgets, the left mouse button went down off them (a click of a captured pointer too), or
    /// "Submit" went down with no menu taking it. A held finger counts once. False while paused.
    public bool GetPressDown()
    {
        if (paused) return false;
        for (int i = 0; i < gameTouches.Count; i++)
            if (gameTouches[i].phase == TouchPhase.Began) return true;
        if (GetKeyDown(Key.MouseLeft)) return true;
        return GetButtonDown("Submit");
    }

    // `now` held and, when given, `before` not held: plain array reads, so polling allocates nothing.
    bool AnyOf(string name, bool[] now, bool[]? before)
    {
        if (!buttons.TryGetValue(name, out var b)) return false;
        if (!b.whilePaused && paused) return false;
        foreach (var k in b.keys)
            if (now[(int)k] && (before is null || !before[(int)k])) return true;
        if (b.menuKeys.Length > 0 && world is not null && world.Ui.FrontPanel is not null)
            foreach (var k in b.menuKeys)
                if (now[(int)k] && (before is null || !before[(int)k])) return true;
        return false;
    }

    /// A named axis: keys (raw -1, 0 or 1), else a value set on the device, else a registered
    /// virtual axis. Every axis rests at 0 while the game is paused.
    public float GetAxis(string name) => GetAxisRaw(name);

    public float GetAxisRaw(string name)
    {
        if (paused) return 0;
        if (axisBindings.TryGetValue(name, out var a))
        {
            float v = 0;
            foreach (var k in a.positive) if (held[(int)k]) { v += 1; break; }
            foreach (var k in a.negative) if (held[(int)k]) { v -= 1; break; }
            if (v != 0) return v;
        }
        if (name == "Mouse X" && mouseDelta.X != 0) return mouseDelta.X * 0.1f;
        if (name == "Mouse Y" && mouseDelta.Y != 0) return Looked(mouseDelta).Y * 0.1f;
        if (Device.axes.TryGetValue(name, out float dv)) return invertLookY && name == LookYAxis ? -dv : dv;
        if (virtualAxes.TryGetValue(name, out var va)) return va.GetValue;
        return 0;
    }

    /// A value the device set (a stick), at any time scale: menus steer with it while paused.
    internal float DeviceAxis(string name) => Device.axes.TryGetValue(name, out float v) ? v : 0;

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
