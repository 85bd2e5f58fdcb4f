namespace Rostera.Content.Scenes.Quorm;

/// Quorm's dialogue lines in the dialogue text format, one talk per block of lines separated
/// by an empty line: the opening after the first cut, each block one interaction, and his
/// defeat.
public static class QuormLines
{
    public const string Opening = """
        Ah. A visitor, and a blade.
        You have cut my coat. The coat was never the point of me.

        This room was built for a smaller Quorm.
        Pellinor, stand by the far wall. I am about to be long.

        Measure twice, they say. I have measured you once. It was enough.
        Now watch the walls.
        """;

    /// One block, so the fade that its closing starts never cuts his last words short.
    public const string Defeat = """
        So. Even a corridor has an end, and you found it.
        Pellinor told me I went on too long. He is usually right.
        Go on, then. The door is where it always was.
        """;

    public static DIALOGUELINES_SO Asset(World world) => world.Assets.Get("content/quorm/lines", () => new DIALOGUELINES_SO
    {
        characterLabel = "Quorm",
        dialogueLines = DialogueTextFile.SplitLines(Opening + "\n\n" + Defeat),
    });

    /// The inclusive line ranges of the opening's talks, then of the defeat's, in the asset.
    public static ((int start, int end)[] opening, (int start, int end)[] defeat) Talks(DIALOGUELINES_SO lines)
    {
        var all = DialogueTextFile.TalkRanges(lines.dialogueLines);
        int opening = DialogueTextFile.TalkRanges(DialogueTextFile.SplitLines(Opening)).Length;
        return (all[..opening], all[opening..]);
    }

    /// Every talk as the dialogue box types it, without its last line feed, in asset order.
    public static string[] Texts() =>
        DialogueTextFile.TalkTexts(DialogueTextFile.SplitLines(Opening + "\n\n" + Defeat));
}
