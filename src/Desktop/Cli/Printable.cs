using System.Text;

namespace Rostera.Desktop.Cli;

/// Makes text from the user safe to echo in a message: control characters are shown escaped,
/// so a stray escape code cannot repaint the terminal, and a huge token is cut short.
public static class Printable
{
    public const int MaxToken = 40;

    public static string Token(string s) => Escape(s, MaxToken);

    /// Paths are shown whole, only escaped.
    public static string Path(string s) => Escape(s, int.MaxValue);

    static string Escape(string s, int max)
    {
        bool clean = s.Length <= max;
        for (int i = 0; clean && i < s.Length; i++) clean = !NeedsEscape(s, i);
        if (clean) return s;

        var sb = new StringBuilder(Math.Min(s.Length, max) + 16);
        int shown = Math.Min(s.Length, max);
        for (int i = 0; i < shown; i++)
        {
            char c = s[i];
            if (!NeedsEscape(s, i)) sb.Append(c);
            else if (c == '\t') sb.Append("\\t");
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
        }
        if (s.Length > shown) sb.Append($"... ({s.Length} characters)");
        return sb.ToString();
    }

    // C0 and C1 controls, DEL, lone surrogates and the bidirectional overrides that reorder a line.
    static bool NeedsEscape(string s, int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c)) return i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]);
        if (char.IsLowSurrogate(c)) return i == 0 || !char.IsHighSurrogate(s[i - 1]);
        return c < 0x20 || (c >= 0x7f && c < 0xa0) || (c >= '\u202a' && c <= '\u202e') || (c >= '\u2066' && c <= '\u2069');
    }
}
