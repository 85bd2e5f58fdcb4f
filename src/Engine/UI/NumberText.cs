using System.Globalization;

namespace Rostera.Engine;

/// Numbers as labels show them ("{0}", invariant): each value's text is built once, since a
/// HUD shows the same few values again and again.
public static class NumberText
{
    // Kept per thread: the frame loop runs on one, and tests step worlds on several at once.
    // Keyed by the bits, so 0 and -0 (which compare equal but print apart) keep their own texts.
    [ThreadStatic] static Dictionary<int, string>? texts;
    const int MaxKept = 4096;

    public static string Of(float value)
    {
        texts ??= new Dictionary<int, string>();
        int bits = BitConverter.SingleToInt32Bits(value);
        if (texts.TryGetValue(bits, out var text)) return text;
        if (texts.Count >= MaxKept) texts.Clear();
        return texts[bits] = value.ToString(CultureInfo.InvariantCulture);
    }
}
