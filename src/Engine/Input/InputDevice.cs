namespace Rostera.Engine;

/// The raw state that a backend (the window, a test, an input script) writes between frames:
/// held keys, the pointer and the fingers on the screen. Input reads it once per frame.
/// Positions are screen pixels with the origin at the bottom-left and y up, the way touch
/// screens report them to games: swiping up is a positive y movement.
public sealed class InputDevice
{
    /// Converts a window point (origin top-left, y down) into screen space.
    public static Vector2 FromTopLeft(Vector2 p, float screenHeight) => new(p.X, screenHeight - p.Y);

    internal readonly bool[] keysHeld = new bool[Enum.GetValues<Key>().Length];
    /// Keys that went down since the last frame, so a press released before it is still seen.
    internal readonly bool[] keysPressed = new bool[Enum.GetValues<Key>().Length];
    internal readonly Dictionary<string, float> axes = new();
    internal readonly List<Finger> fingers = new();
    // Finger id to its place in `fingers`, so a script holding thousands of fingers stays linear.
    readonly Dictionary<int, int> fingerIndex = new();

    internal struct Finger
    {
        public int id;
        public Vector2 position;
        public bool releasePending;
        /// The left mouse button's finger: hidden from touch readers while the pointer is captured.
        public bool mouse;
    }

    /// The finger the left mouse button drives, as a finger does on a phone.
    public const int MouseFinger = 0;

    /// False while the window has lost the keyboard and pointer focus; a captured pointer is let go then.
    public bool focused = true;

    public Vector2 mousePosition;
    /// Mouse movement accumulated since the last frame, in pixels, y up (for the "Mouse X/Y" axes).
    public Vector2 mouseDelta;
    /// Mouse wheel movement accumulated since the last frame.
    public float scrollDelta;

    public void SetKey(Key key, bool held)
    {
        if (held && !keysHeld[(int)key]) keysPressed[(int)key] = true;
        keysHeld[(int)key] = held;
    }

    public void Press(Key key) => SetKey(key, true);
    public void Release(Key key) => SetKey(key, false);
    public bool IsHeld(Key key) => keysHeld[(int)key];

    public void ReleaseAll()
    {
        Array.Clear(keysHeld);
        Array.Clear(keysPressed);
        axes.Clear();
        for (int i = 0; i < fingers.Count; i++) { var f = fingers[i]; f.releasePending = true; fingers[i] = f; }
    }

    /// Sets a named axis directly (a gamepad stick or a script); 0 removes it. Named axes run
    /// from -1 to 1: a larger value would only ask movers for more than any stick can.
    public void SetAxis(string name, float value)
    {
        value = float.IsNaN(value) ? 0 : Math.Clamp(value, -1f, 1f);
        if (value == 0) axes.Remove(name);
        else axes[name] = value;
    }

    /// The left mouse button goes down at a point: the "MouseLeft" key and the mouse's finger together.
    public void MouseButtonDown(Vector2 position)
    {
        // A press is not a movement: a captured pointer's position means nothing to the look.
        mousePosition = position;
        Press(Key.MouseLeft);
        TouchDown(MouseFinger, position);
        int i = fingerIndex[MouseFinger];
        var f = fingers[i];
        f.mouse = true;
        fingers[i] = f;
    }

    public void MouseButtonUp()
    {
        Release(Key.MouseLeft);
        TouchUp(MouseFinger);
    }

    /// Moves the pointer to a point; a held left button drags its finger along.
    public void MouseMoveTo(Vector2 position)
    {
        mouseDelta += position - mousePosition;
        mousePosition = position;
        if (IsHeld(Key.MouseLeft)) TouchMove(MouseFinger, position);
    }

    public void TouchDown(int id, Vector2 position)
    {
        if (fingerIndex.TryGetValue(id, out int i)) { fingers[i] = new Finger { id = id, position = position }; return; }
        fingerIndex[id] = fingers.Count;
        fingers.Add(new Finger { id = id, position = position });
    }

    public void TouchMove(int id, Vector2 position)
    {
        if (fingerIndex.TryGetValue(id, out int i)) { var f = fingers[i]; f.position = position; fingers[i] = f; }
    }

    /// Lifts a finger; one that went down since the last frame is still seen to begin first.
    public void TouchUp(int id)
    {
        if (fingerIndex.TryGetValue(id, out int i)) { var f = fingers[i]; f.releasePending = true; fingers[i] = f; }
    }

    public bool IsTouching(int id) => fingerIndex.TryGetValue(id, out int i) && !fingers[i].releasePending;

    /// Drops the lifted fingers that were already seen down (or were the captured pointer's),
    /// keeping the others in their order.
    internal void RemoveEndedFingers(Dictionary<int, Vector2> seenLastFrame, bool pointerCaptured)
    {
        int kept = 0;
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            if (f.releasePending && (seenLastFrame.ContainsKey(f.id) || (f.mouse && pointerCaptured))) { fingerIndex.Remove(f.id); continue; }
            fingers[kept] = f;
            fingerIndex[f.id] = kept++;
        }
        fingers.RemoveRange(kept, fingers.Count - kept);
    }

    // Read-only views of what a backend wrote this frame, for a recorder that turns it into a script.
    public bool WasPressed(Key key) => keysPressed[(int)key];
    public IReadOnlyDictionary<string, float> Axes => axes;
    public int FingerCount => fingers.Count;
    public (int id, Vector2 position, bool lifted, bool mouse) FingerAt(int index)
    {
        var f = fingers[index];
        return (f.id, f.position, f.releasePending, f.mouse);
    }
}
