namespace Rostera.Game;

/// The dialogue text format: one line per line feed, empty lines kept.
public static class DialogueTextFile
{
    /// A carriage return before a line feed stays at the end of its line, and a final
    /// line feed gives a last empty line, so line indices match what designers count.
    public static string[] SplitLines(string text) => text.Split('\n');
}
