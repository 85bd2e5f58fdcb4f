namespace Rostera.Content.Jester;

/// What Zindra says, in the dialogue file format: one talk per block, each block headed by
/// its label in brackets. The "miss" talks follow dodged cuts and the "hit" talks cuts that
/// landed, each dealt in order; "turn" plays when half the jester's life is gone and "flat",
/// the last word, when none is left.
public static class ZindraScript
{
    public const int Misses = 11, Hits = 11;
    public const int Intro = 0, AfterMiss = 1, AfterHit = 2, AtHalfLife = 3;

    public const string Text = """
        [intro]
        Welcome, welcome! I'm Zindra, jester to the court.
        I juggle knives for a living. You carry one.
        Let's see which of us drops it first. Places!

        [miss 1]
        Whoosh! Too slow. I'd left before you'd decided.
        Step right up and try that one again.

        [miss 2]
        MISS! They paint it big so you can read it.
        I had it made just for you. Do you like it?

        [miss 3]
        You swing like a duchess at a garden party.
        Lovely form. Nothing in the bucket.

        [miss 4]
        Did you feel that breeze? That was me,
        leaving. Elegantly. With my hat on.

        [miss 5]
        The trick is to be wherever the knife isn't.
        I'd teach you, but I'd be out of a job.

        [miss 6]
        Another miss! The crowd adores a tragedy.
        Keep it up and I'll start selling tickets.

        [miss 7]
        I've dodged angry kings and flying pies.
        You're somewhere in between. Closer to pie.

        [miss 8]
        Sidestep, smile, bow. You forgot the smile.
        Also the part where you hit me.

        [miss 9]
        Miss number... who's counting? Oh, I am.
        I count everything. It's part of the act.

        [miss 10]
        You nearly had me! No. No, you didn't.
        But the look on your face was worth it.

        [miss 11]
        Again and again. You're very committed.
        So am I. To not being there.

        [hit 1]
        Ow! That was a real one! Who gave you a real one?
        Mine are all blunt. Mostly. Some of them.

        [hit 2]
        A hit, a proper hit! Don't tell the king.
        He's been betting on me all week.

        [hit 3]
        Fine. One point to the girl with the knife.
        Zindra still leads by several hundred.

        [hit 4]
        You cut my sleeve! This was stitched by hand!
        By my hand. Badly. Still!

        [hit 5]
        That one stung. Let's call it part of the show.
        The crowd thinks I planned it. I did not.

        [hit 6]
        Lucky. Luck runs out, you know. Mine never has.
        Well. Until about now.

        [hit 7]
        Oof. My bells are jingling in a worried way.
        Hear that? That's their worried jingle.

        [hit 8]
        You're getting better. I hate that for me.
        Could you be worse? As a favour?

        [hit 9]
        Right in the dignity! I wasn't using it anyway.
        Jesters rent theirs by the hour.

        [hit 10]
        Another one! I'm running out of sleeves.
        And jokes. Mostly sleeves.

        [hit 11]
        Hit again. Fine. The show must go on,
        mostly because I've forgotten how it stops.

        [turn]
        Half my life gone, and my hat's gone crooked.
        Lights! The red ones! More knives, faster!
        Now we juggle with the sharp ends up.

        [flat]
        My bar is empty and my bells have gone quiet.
        Well cut. The crowd is yours tonight, not mine.
        Zindra takes a bow. Curtain, please!
        """;

    /// The lines of `Text` as the dialogue asset the jester's voice reads its ranges from.
    public static DIALOGUELINES_SO Lines(World world) => world.Assets.Get("content/jester/lines", () => new DIALOGUELINES_SO
    {
        characterLabel = "Zindra",
        dialogueLines = DialogueTextFile.SplitLines(Text),
    });

    /// One branch per way a talk can come about. The voice shares its object with the boss,
    /// so each subgroup holds a single interaction: a second would reach the boss's own step
    /// handlers as well.
    public static NarrativeRootGroup Tree(DIALOGUELINES_SO lines) => new()
    {
        narrativeBranches = new[]
        {
            Branch(lines, "intro", 1, _ => "intro"),
            Branch(lines, "after a miss", Misses, i => $"miss {i + 1}"),
            Branch(lines, "after a hit", Hits, i => $"hit {i + 1}"),
            Branch(lines, "at half life", 1, _ => "turn"),
        },
    };

    /// The last word, spoken by a voice of its own so that closing it ends the show instead of
    /// pushing the player back into another pattern.
    public static NarrativeRootGroup Finale(DIALOGUELINES_SO lines, EventList whenClosed)
    {
        var root = new NarrativeRootGroup { narrativeBranches = new[] { Branch(lines, "out of life", 1, _ => "flat") } };
        root.narrativeBranches[0].narrativeBranchSubgroups[0].dialogueInteractions[0].dialogueEndTriggeredEvents = whenClosed;
        return root;
    }

    static NarrativeBranchesGroup Branch(DIALOGUELINES_SO lines, string label, int talks, Func<int, string> talk)
    {
        var subgroups = new NarrativeBranchSubgroupsGroup[talks];
        for (int i = 0; i < talks; i++)
        {
            var (first, last) = Range(lines, talk(i));
            subgroups[i] = new NarrativeBranchSubgroupsGroup
            {
                subgroupLabel = talk(i),
                // A fresh record each time: the voice appends each record's lines at its first frame.
                dialogueInteractions = new[] { new DialogueInteractionsGroup { interactionLabel = talk(i), startAtLine = first, endAtLine = last } },
            };
        }
        return new NarrativeBranchesGroup { branchLabel = label, narrativeBranchSubgroups = subgroups };
    }

    /// The lines under a label, up to the blank line that ends its block.
    public static (int first, int last) Range(DIALOGUELINES_SO lines, string label)
    {
        var all = lines.dialogueLines;
        int header = Array.IndexOf(all, $"[{label}]");
        if (header < 0) throw new SceneBuildException($"Zindra's script has no talk labelled '{label}'.");
        int last = header;
        while (last + 1 < all.Length && all[last + 1].Length > 0) last++;
        if (last == header) throw new SceneBuildException($"Zindra's talk '{label}' is empty.");
        return (header + 1, last);
    }
}
