/*
 * Lists keys, touch phases and mouse buttons as plain values; InputDevice indexes its arrays by a
 * Key's number, so the values must run from zero without gaps.
 */
namespace Rostera.Engine;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    /// <summary>
    /// KeyNames maps digits by offset ('7' is Alpha0 + 7), so these ten stay adjacent and
    /// ascending.
    /// </summary>
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Tab, Backspace,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    MouseLeft, MouseRight, MouseMiddle,
    // A gamepad's buttons, named by where they sit: the face buttons by compass point.
    PadSouth, PadEast, PadWest, PadNorth, PadStart, PadSelect,
    /// <summary>
    /// KeyBindings.IsPadButton tests the range PadSouth to PadRightThumb.
    /// </summary>
    PadUp, PadDown, PadLeft, PadRight,
    PadLeftShoulder, PadRightShoulder, PadLeftTrigger, PadRightTrigger, PadLeftThumb, PadRightThumb,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int fingerId, TouchPhase phase, Vector2 position, Vector2 deltaPosition);

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }
