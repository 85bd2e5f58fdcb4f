using Rostera.Content.Scenes.Vesko;

namespace Rostera.Content.Scenes.Red;

/// What Red says, in the dialogue text format: one talk per block of lines, talks separated
/// by an empty line, each typed as one block. In order: the opening, the talk after the first
/// cut (which ends in his enrage), one talk per cut of the fight, and his last words.
public static class RedLines
{
    public const string Text = """
        Stop there. You're standing in my court.
        The two stones at my sides are my sentinels.
        They've kept this floor for a hundred years. Walk on if you dare.

        ...You cut me. Thirty, give or take.
        Nobody has drawn a drop from me in a century.
        Sentinels! Wake up. I'll need my sword for this one.

        Lucky. Watch the colours, or the next wave takes your legs.

        The sentinels read you now. Blue holds still, orange never stops.

        You keep coming back across the floor. Stubborn thing.

        My sword is older than this court. It has never been this tired.

        Eighty at a time. You cut like someone who has counted.

        Half a life left. Don't think the sentinels care.

        The lasers turn slowly. Patience cuts deeper than that knife.

        I've lost count of the ones who turned back here. You keep walking.

        You again. The floor remembers every step you take.

        The stones are shaking. So, I admit, am I.

        Every pattern they know, you have walked through. They'll start again from the top.

        Enough. One more crossing and one of us stays down.

        ...Down on one knee. I didn't know I still could.
        The sentinels will go back to sleep now. They always do.
        Go on, knife. The way out is behind you. Tell no one I smiled.
        """;

    public const int Opening = 0;
    public const int FirstCut = 1;
    /// The talks after the cuts of the fight follow the first cut's.
    public const int FirstFightCut = 2;

    public static DIALOGUELINES_SO Asset(World world) => world.Assets.Get("content/red/lines", () => new DIALOGUELINES_SO
    {
        characterLabel = "Red",
        dialogueLines = DialogueTextFile.SplitLines(Text),
    });

    /// The inclusive line ranges of the talks, in order.
    public static (int start, int end)[] Talks(DIALOGUELINES_SO lines) => VeskoLines.Talks(lines);

    /// Each talk as the block the dialogue box types, without its final line feed.
    public static string[] Talks()
    {
        var lines = DialogueTextFile.SplitLines(Text);
        return Array.ConvertAll(Talks(new DIALOGUELINES_SO { dialogueLines = lines }), t => string.Join("\n", lines[t.start..(t.end + 1)]));
    }
}
