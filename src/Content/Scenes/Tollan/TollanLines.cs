namespace Rostera.Content.Scenes.Tollan;

/// What Tollan says, in the dialogue text format: four talks separated by an empty line, each
/// typed as one block (the box sends his controller a dialogue end after every block, and each
/// end moves his story one step on).
public static class TollanLines
{
    public const string Text = """
        Ah! A guest! Come in, come in. Mind the floor.
        I am Tollan, and this is my kitchen.
        Nobody visits anymore. I'll put the water on.

        Hm. You brought a knife to dinner.
        That's fine. I have knives too. Many, many knives.
        But tonight I cook with something better.

        Meet Spaghettore! Al dente, and very, very long.
        My kitchen is full of surprises, guest.
        Cross it, if you are hungry enough.

        Ow. Fine, fine. You've earned the last plate.
        Spaghettore, we are done for tonight.
        Close the door on your way out. Take leftovers.
        """;

    public static DIALOGUELINES_SO Asset(World world) => world.Assets.Get("content/tollan/lines", () => new DIALOGUELINES_SO
    {
        characterLabel = "Tollan",
        dialogueLines = DialogueTextFile.SplitLines(Text),
    });

    /// Each talk as the box types it, without its final line feed.
    public static string[] Talks() =>
        DialogueTextFile.TalkTexts(DialogueTextFile.SplitLines(Text));
    /// One branch of one-talk subgroups, in his clips' order; a clip picks the subgroup and
    /// opens it, so no talk depends on the one before having run.
    public static NarrativeRootGroup Tree(DIALOGUELINES_SO lines)
    {
        var ranges = DialogueTextFile.TalkRanges(lines.dialogueLines);
        string[] labels = { "greeting", "second meeting", "pasta", "defeat" };
        if (ranges.Length != labels.Length)
            throw new InvalidOperationException($"TollanBattle: Tollan's lines hold {ranges.Length} talks; his clips open {labels.Length}.");
        var subgroups = new NarrativeBranchSubgroupsGroup[labels.Length];
        for (int i = 0; i < labels.Length; i++)
            subgroups[i] = new NarrativeBranchSubgroupsGroup
            {
                subgroupLabel = labels[i],
                dialogueInteractions = new[] { new DialogueInteractionsGroup { interactionLabel = labels[i], startAtLine = ranges[i].start, endAtLine = ranges[i].end } },
            };
        return new NarrativeRootGroup { narrativeBranches = new[] { new NarrativeBranchesGroup { branchLabel = "kitchen", narrativeBranchSubgroups = subgroups } } };
    }

    /// Warm and round, a cook humming over the pot.
    public static AudioClip Voice(World world) => world.Assets.Get("content/tollan/voice", () =>
        Synth.Blip("voice-tollan", 260, 230, 0.07f, squareness: 0.25f, volume: 0.42f));

    /// A round schoolbook serif, for his lines in his fight and on the game-over screen.
    public static readonly Font Font = new("tollan", 0.52f, "C059");
}
