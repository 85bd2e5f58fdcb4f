namespace Rostera.Engine;

/// Names of keys and pad buttons: as the settings file and input scripts spell them, and as a player reads them.
public static class KeyNames
{
    static readonly (Key key, string name)[] Pad =
    {
        (Key.PadSouth, "A"), (Key.PadEast, "B"), (Key.PadWest, "X"), (Key.PadNorth, "Y"),
        (Key.PadStart, "Start"), (Key.PadSelect, "Select"),
        (Key.PadUp, "Up"), (Key.PadDown, "Down"), (Key.PadLeft, "Left"), (Key.PadRight, "Right"),
        (Key.PadLeftShoulder, "LB"), (Key.PadRightShoulder, "RB"), (Key.PadLeftTrigger, "LT"), (Key.PadRightTrigger, "RT"),
        (Key.PadLeftThumb, "LS"), (Key.PadRightThumb, "RS"),
    };

    /// A key's name in files: the engine's own (`W`, `Space`, `UpArrow`), digits bare, pad buttons by their letters.
    public static string Name(Key k)
    {
        if (KeyBindings.IsPadButton(k)) return PadName(k);
        if (k >= Key.Alpha0 && k <= Key.Alpha9) return ((char)('0' + (k - Key.Alpha0))).ToString();
        return k.ToString();
    }

    static string PadName(Key k)
    {
        foreach (var (key, name) in Pad) if (key == k) return name;
        return k.ToString();
    }

    /// A keyboard or mouse key by its file name, any case; null when there is none (pad buttons are not keys).
    public static Key? KeyNamed(string name)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.Alpha0 + (name[0] - '0');
        if (name.Length == 0 || char.IsAsciiDigit(name[0])) return null;
        foreach (char c in name) if (!char.IsAsciiLetterOrDigit(c)) return null;   // Enum parsing would take "5" or "W,S"
        return Enum.TryParse<Key>(name, ignoreCase: true, out var k) && k != Key.None && !KeyBindings.IsPadButton(k) ? k : null;
    }

    /// A pad button by its letter or name, any case.
    public static Key? PadButtonNamed(string name)
    {
        if (name.Equals("back", StringComparison.OrdinalIgnoreCase)) return Key.PadSelect;
        foreach (var (key, n) in Pad) if (n.Equals(name, StringComparison.OrdinalIgnoreCase)) return key;
        return null;
    }

    /// What the options panel shows for a key.
    public static string Label(Key k) => k switch
    {
        Key.UpArrow => "Up", Key.DownArrow => "Down", Key.LeftArrow => "Left", Key.RightArrow => "Right",
        Key.LeftControl => "Left Ctrl", Key.RightControl => "Right Ctrl", Key.LeftShift => "Left Shift", Key.RightShift => "Right Shift",
        Key.LeftAlt => "Left Alt", Key.RightAlt => "Right Alt",
        Key.MouseLeft => "Left click", Key.MouseRight => "Right click", Key.MouseMiddle => "Middle click",
        Key.PadUp => "D-pad Up", Key.PadDown => "D-pad Down", Key.PadLeft => "D-pad Left", Key.PadRight => "D-pad Right",
        Key.PadLeftThumb => "Left stick click", Key.PadRightThumb => "Right stick click",
        _ => Name(k),
    };
}
