using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Rostera.Desktop.Window;

/// Writes the window's keyboard, mouse, first gamepad and touches into the world's input device
/// each frame. The left mouse button is both "MouseLeft" and finger 0, so with a free pointer a
/// drag turns the camera as a finger does on a phone; with a captured pointer the mouse looks
/// around and the button only clicks.
sealed class RaylibInput
{
    const int Pad = 0;
    /// Stick travel below this reads as rest, so a worn stick does not walk or drift the view.
    const float StickDeadZone = 0.2f;

    static readonly (Key key, Rl.GamepadButton raylib)[] PadButtons =
    {
        (Key.PadSouth, Rl.GamepadButton.RightFaceDown), (Key.PadEast, Rl.GamepadButton.RightFaceRight),
        (Key.PadWest, Rl.GamepadButton.RightFaceLeft), (Key.PadNorth, Rl.GamepadButton.RightFaceUp),
        (Key.PadStart, Rl.GamepadButton.MiddleRight), (Key.PadSelect, Rl.GamepadButton.MiddleLeft),
        (Key.PadUp, Rl.GamepadButton.LeftFaceUp), (Key.PadDown, Rl.GamepadButton.LeftFaceDown),
        (Key.PadLeft, Rl.GamepadButton.LeftFaceLeft), (Key.PadRight, Rl.GamepadButton.LeftFaceRight),
        (Key.PadLeftShoulder, Rl.GamepadButton.LeftTrigger1), (Key.PadRightShoulder, Rl.GamepadButton.RightTrigger1),
        (Key.PadLeftTrigger, Rl.GamepadButton.LeftTrigger2), (Key.PadRightTrigger, Rl.GamepadButton.RightTrigger2),
        (Key.PadLeftThumb, Rl.GamepadButton.LeftThumb), (Key.PadRightThumb, Rl.GamepadButton.RightThumb),
    };

    public const int MouseFinger = InputDevice.MouseFinger;
    /// Real touches get ids of their own, clear of the mouse's finger.
    public const int TouchFingerOffset = 100;
    const int MaxTouches = 10;

    static readonly (Key key, Rl.KeyboardKey raylib)[] Keys = BuildKeyTable();

    readonly int[] touchIds = new int[MaxTouches];
    readonly int[] seenIds = new int[MaxTouches];
    readonly bool[] touchTaken = new bool[MaxTouches];
    readonly bool[] seenTaken = new bool[MaxTouches];
    int touchCount;
    bool mouseTaken, enterTaken, wasFocused = true, padSeen;

    /// Offered every new press at its window point (y down) before the game sees it; true keeps it from the game.
    public Func<Vector2, bool>? TakesPress { get; set; }

    bool Takes(Vector2 topLeft) => TakesPress?.Invoke(topLeft) == true;

    static (Key, Rl.KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, Rl.KeyboardKey)>();
        for (int i = 0; i < 26; i++) table.Add((Key.A + i, Rl.KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) table.Add((Key.Alpha0 + i, Rl.KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) table.Add((Key.F1 + i, Rl.KeyboardKey.F1 + i));
        table.Add((Key.Space, Rl.KeyboardKey.Space));
        table.Add((Key.Enter, Rl.KeyboardKey.Enter));
        table.Add((Key.Escape, Rl.KeyboardKey.Escape));
        table.Add((Key.Tab, Rl.KeyboardKey.Tab));
        table.Add((Key.Backspace, Rl.KeyboardKey.Backspace));
        table.Add((Key.LeftShift, Rl.KeyboardKey.LeftShift));
        table.Add((Key.RightShift, Rl.KeyboardKey.RightShift));
        table.Add((Key.LeftControl, Rl.KeyboardKey.LeftControl));
        table.Add((Key.RightControl, Rl.KeyboardKey.RightControl));
        table.Add((Key.LeftAlt, Rl.KeyboardKey.LeftAlt));
        table.Add((Key.RightAlt, Rl.KeyboardKey.RightAlt));
        table.Add((Key.UpArrow, Rl.KeyboardKey.Up));
        table.Add((Key.DownArrow, Rl.KeyboardKey.Down));
        table.Add((Key.LeftArrow, Rl.KeyboardKey.Left));
        table.Add((Key.RightArrow, Rl.KeyboardKey.Right));
        return table.ToArray();
    }

    /// `dropMouseDelta`: the pointer was just captured or let go, and its first movement is the jump to the centre.
    public void Feed(InputDevice d, int screenWidth, int screenHeight, bool dropMouseDelta)
    {
        // Losing focus lets every key and finger go, so nothing stays held while the player is away.
        bool focused = IsWindowFocused();
        d.focused = focused;
        if (!focused)
        {
            if (wasFocused) d.ReleaseAll();
            wasFocused = false;
            GetMouseDelta();
            return;
        }
        if (!wasFocused) dropMouseDelta = true;
        wasFocused = true;

        foreach (var (key, rk) in Keys) d.SetKey(key, IsKeyDown(rk));
        // The keypad's Enter counts as Enter too.
        if (IsKeyDown(Rl.KeyboardKey.KpEnter)) d.SetKey(Key.Enter, true);
        // Enter closes an ad on screen; that press is the ad's until the key comes up.
        if ((IsKeyPressed(Rl.KeyboardKey.Enter) || IsKeyPressed(Rl.KeyboardKey.KpEnter)) && Takes(new Vector2(screenWidth / 2f, screenHeight / 2f))) enterTaken = true;
        if (!d.IsHeld(Key.Enter)) enterTaken = false;
        if (enterTaken) d.SetKey(Key.Enter, false);

        // The window counts y down from the top; the game's screen space counts it up from the bottom.
        var mouse = InputDevice.FromTopLeft(GetMousePosition(), screenHeight);
        var delta = GetMouseDelta();
        if (!dropMouseDelta) d.mouseDelta += new Vector2(delta.X, -delta.Y);
        d.mousePosition = mouse;
        d.scrollDelta += GetMouseWheelMove();
        bool mouseHeld = IsMouseButtonDown(Rl.MouseButton.Left);
        // A press that an ad takes is kept from the game until the button comes up.
        if (IsMouseButtonPressed(Rl.MouseButton.Left) && Takes(GetMousePosition())) mouseTaken = true;
        d.SetKey(Key.MouseRight, IsMouseButtonDown(Rl.MouseButton.Right));
        d.SetKey(Key.MouseMiddle, IsMouseButtonDown(Rl.MouseButton.Middle));
        if (!mouseTaken)
        {
            if (IsMouseButtonPressed(Rl.MouseButton.Left)) d.MouseButtonDown(mouse);
            else if (mouseHeld) d.TouchMove(MouseFinger, mouse);
            if (IsMouseButtonReleased(Rl.MouseButton.Left)) d.MouseButtonUp();
        }
        if (!mouseHeld) mouseTaken = false;

        FeedPad(d);
        FeedTouches(d, mouseHeld, mouse, screenHeight);
    }

    /// The first pad: its buttons are keys, the left stick walks, the right stick looks.
    void FeedPad(InputDevice d)
    {
        if (!IsGamepadAvailable(Pad))
        {
            // A pad pulled out mid-fight leaves nothing held.
            if (padSeen)
            {
                foreach (var (key, _) in PadButtons) d.SetKey(key, false);
                Sticks(d, Vector2.Zero, Vector2.Zero);
            }
            padSeen = false;
            return;
        }
        padSeen = true;
        foreach (var (key, rb) in PadButtons) d.SetKey(key, IsGamepadButtonDown(Pad, rb));
        // Some pads report their triggers only as axes.
        if (GetGamepadAxisMovement(Pad, Rl.GamepadAxis.RightTrigger) > 0.5f) d.SetKey(Key.PadRightTrigger, true);
        if (GetGamepadAxisMovement(Pad, Rl.GamepadAxis.LeftTrigger) > 0.5f) d.SetKey(Key.PadLeftTrigger, true);
        // Pads count y down; the game's sticks count up as positive.
        var left = new Vector2(GetGamepadAxisMovement(Pad, Rl.GamepadAxis.LeftX), -GetGamepadAxisMovement(Pad, Rl.GamepadAxis.LeftY));
        var right = new Vector2(GetGamepadAxisMovement(Pad, Rl.GamepadAxis.RightX), -GetGamepadAxisMovement(Pad, Rl.GamepadAxis.RightY));
        Sticks(d, DeadZone(left), DeadZone(right));
    }

    static void Sticks(InputDevice d, Vector2 left, Vector2 right)
    {
        d.SetAxis("Horizontal", left.X);
        d.SetAxis("Vertical", left.Y);
        d.SetAxis(Input.LookXAxis, right.X);
        d.SetAxis(Input.LookYAxis, right.Y);
    }

    /// Rest inside the dead zone, then the travel beyond it scaled back to 0..1, kept within -1..1.
    static Vector2 DeadZone(Vector2 v)
    {
        float length = v.Length();
        if (!float.IsFinite(length) || length < StickDeadZone) return Vector2.Zero;
        float scaled = MathF.Min(1, (length - StickDeadZone) / (1 - StickDeadZone));
        return v / length * scaled;
    }

    /// raylib's desktop backend reports the held mouse as touch point 0; that one is already finger 0.
    void FeedTouches(InputDevice d, bool mouseHeld, Vector2 mouse, int screenHeight)
    {
        int seen = 0;
        int count = Math.Min(GetTouchPointCount(), MaxTouches);
        for (int i = 0; i < count; i++)
        {
            var window = GetTouchPosition(i);
            var p = InputDevice.FromTopLeft(window, screenHeight);
            if (mouseHeld && Vector2.DistanceSquared(p, mouse) < 0.25f) continue;
            int id = TouchFingerOffset + GetTouchPointId(i);
            int known = IndexOf(touchIds, touchCount, id);
            // A finger an ad took stays the ad's until it lifts.
            bool taken = known >= 0 ? touchTaken[known] : Takes(window);
            seenTaken[seen] = taken;
            seenIds[seen++] = id;
            if (taken) continue;
            if (known >= 0) d.TouchMove(id, p);
            else d.TouchDown(id, p);
        }
        for (int i = 0; i < touchCount; i++)
            if (!touchTaken[i] && IndexOf(seenIds, seen, touchIds[i]) < 0) d.TouchUp(touchIds[i]);
        Array.Copy(seenIds, touchIds, seen);
        Array.Copy(seenTaken, touchTaken, seen);
        touchCount = seen;
    }

    static int IndexOf(int[] ids, int n, int id)
    {
        for (int i = 0; i < n; i++) if (ids[i] == id) return i;
        return -1;
    }
}
