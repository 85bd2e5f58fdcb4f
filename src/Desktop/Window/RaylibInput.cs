using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Rostera.Desktop.Window;

/// Writes the window's keyboard, mouse and touches into the world's input device each frame.
/// The left mouse button is both "MouseLeft" and finger 0, so a drag turns the camera and a
/// click advances dialogue as a finger does on a phone; Enter taps the screen centre.
sealed class RaylibInput
{
    public const int MouseFinger = 0;
    /// Enter's taps and real touches get ids of their own, clear of the mouse's finger.
    public const int FirstEnterFinger = 1000;
    public const int TouchFingerOffset = 100;
    const int MaxTouches = 10;

    static readonly (Key key, Rl.KeyboardKey raylib)[] Keys = BuildKeyTable();

    readonly int[] touchIds = new int[MaxTouches];
    readonly int[] seenIds = new int[MaxTouches];
    readonly bool[] touchTaken = new bool[MaxTouches];
    readonly bool[] seenTaken = new bool[MaxTouches];
    int touchCount;
    int enterFinger = FirstEnterFinger;
    bool mouseTaken;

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

    public void Feed(InputDevice d, int screenWidth, int screenHeight)
    {
        foreach (var (key, rk) in Keys) d.SetKey(key, IsKeyDown(rk));
        // The keypad's Enter counts as Enter too.
        if (IsKeyDown(Rl.KeyboardKey.KpEnter)) d.SetKey(Key.Enter, true);

        // The window counts y down from the top; the game's screen space counts it up from the bottom.
        var mouse = InputDevice.FromTopLeft(GetMousePosition(), screenHeight);
        var delta = GetMouseDelta();
        d.mouseDelta += new Vector2(delta.X, -delta.Y);
        d.mousePosition = mouse;
        d.scrollDelta += GetMouseWheelMove();
        bool mouseHeld = IsMouseButtonDown(Rl.MouseButton.Left);
        // A press that an ad takes is kept from the game until the button comes up.
        if (IsMouseButtonPressed(Rl.MouseButton.Left) && Takes(GetMousePosition())) mouseTaken = true;
        bool left = mouseHeld && !mouseTaken;
        d.SetKey(Key.MouseLeft, left);
        d.SetKey(Key.MouseRight, IsMouseButtonDown(Rl.MouseButton.Right));
        d.SetKey(Key.MouseMiddle, IsMouseButtonDown(Rl.MouseButton.Middle));

        if (!mouseTaken)
        {
            if (IsMouseButtonPressed(Rl.MouseButton.Left)) d.TouchDown(MouseFinger, mouse);
            else if (left) d.TouchMove(MouseFinger, mouse);
            if (IsMouseButtonReleased(Rl.MouseButton.Left)) d.TouchUp(MouseFinger);
        }
        if (!mouseHeld) mouseTaken = false;

        if ((IsKeyPressed(Rl.KeyboardKey.Enter) || IsKeyPressed(Rl.KeyboardKey.KpEnter)) && !Takes(new Vector2(screenWidth / 2f, screenHeight / 2f)))
        {
            int id = enterFinger++;
            d.TouchDown(id, new Vector2(screenWidth / 2f, screenHeight / 2f));
            d.TouchUp(id);
        }

        FeedTouches(d, mouseHeld, mouse, screenHeight);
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
