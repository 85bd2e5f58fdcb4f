namespace Rostera.Game;

/// The dialogue text format: one line per line feed, empty lines kept.
public static class DialogueTextFile
{
    /// A carriage return before a line feed stays at the end of its line, and a final
    /// line feed gives a last empty line, so line indices match what designers count.
    public static string[] SplitLines(string text) => text.Split('\n');

    /// The inclusive line ranges of the talks, in order: each run of lines between empty ones.
    public static (int start, int end)[] TalkRanges(string[] lines)
    {
        var talks = new List<(int, int)>();
        int start = -1;
        for (int i = 0; i <= lines.Length; i++)
        {
            bool blank = i == lines.Length || lines[i].Length == 0;
            if (!blank && start < 0) start = i;
            if (blank && start >= 0)
            {
                talks.Add((start, i - 1));
                start = -1;
            }
        }
        return talks.ToArray();
    }

    /// Each talk as the dialogue box types it: its lines joined, without a final line feed.
    public static string[] TalkTexts(string[] lines) =>
        Array.ConvertAll(TalkRanges(lines), t => string.Join("\n", lines[t.start..(t.end + 1)]));
}
