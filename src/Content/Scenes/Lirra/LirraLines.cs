namespace Rostera.Content.Scenes.Lirra;

/// What the boss says, in the dialogue text format: one talk per block, blocks separated by an
/// empty line, each typed whole. The first five are her narrative (the greeting, then one after
/// each of the first four cuts, the last of which turns her); the enraged ones follow the later
/// cuts, and the defeat talk comes when she has no life left.
public static class LirraLines
{
    public const string Text = """
        Oh. It's you. Or it's me. Hard to tell in here.
        Same coat, same knife, same bad habit of walking in.
        Go on then. Let's see which of us is the reflection.

        Ow. You cut like me, too. That's unsettling.
        Keep going. I want to see how it ends.

        You're faster than I remember being.
        Did I ever practise? I think I just got lucky.

        Every scratch on me is one on you, you know.
        No? Fine. Mirrors lie. Mostly about the lighting.

        Enough. ENOUGH.
        You want the other face? Here. It's the one you made.

        Still standing? The glass holds grudges.

        Cut all you like. The cracks only let more of me out.

        You're breaking the frame. Then what's left of you?

        I can do this all day. I AM all day, in here.

        Look closer. Do you see the cracks on your side yet?

        ...There. That's my own face again.
        Funny. It looks tired. It looks like yours.
        Go on out. I'll be in every window you pass.
        """;

    /// Talks that have a narrative step of their own; the boss's `m_StartAtLine` has one entry each.
    public const int NarrativeTalks = 5;

    public static DIALOGUELINES_SO Asset(World world) => world.Assets.Get("content/lirra/lines", () => new DIALOGUELINES_SO
    {
        characterLabel = "Lirra",
        dialogueLines = DialogueTextFile.SplitLines(Text),
    });

    /// The talks in order, each as the block the box types, with the line it starts at.
    public static (int start, string text)[] Talks(DIALOGUELINES_SO asset)
    {
        var lines = asset.dialogueLines;
        var talks = new List<(int, string)>();
        int start = -1;
        for (int i = 0; i <= lines.Length; i++)
        {
            bool blank = i == lines.Length || lines[i].Length == 0;
            if (!blank && start < 0) start = i;
            if (blank && start >= 0)
            {
                talks.Add((start, string.Join("\n", lines[start..i])));
                start = -1;
            }
        }
        return talks.ToArray();
    }
}
