namespace Rostera.Content.Jester;

/// What Zindra says, in the dialogue file format: one talk per block, each block headed by
/// its label in brackets. Talk i of "miss" follows a dodged cut, talk i of "hit" a cut that
/// landed; "turn" plays when half the jester's life is gone and "flat" when none is left.
public static class ZindraScript
{
    public const int Talks = 12;
    public const int AfterMiss = 0, AfterHit = 1, AtHalfLife = 2, OutOfLife = 3;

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
        My life bar says zero. Bars lie. Ask any tavern.
        A jester is done when his tricks run out,
        and I still have a dodge or two. I think.
        """;

    /// The lines of `Text` as the dialogue asset the jester's voice reads its ranges from.
    public static DIALOGUELINES_SO Lines(World world) => world.Assets.Get("content/jester/lines", () => new DIALOGUELINES_SO
    {
        characterLabel = "Zindra",
        dialogueLines = DialogueTextFile.SplitLines(Text),
    });

    /// One branch per way a talk can come about, each with a subgroup per narrative step
    /// holding a single interaction: the voice shares its object with the boss, so a second
    /// interaction would reach the boss's own step handlers as well.
    public static NarrativeRootGroup Tree(DIALOGUELINES_SO lines) => new()
    {
        narrativeBranches = new[]
        {
            Branch(lines, "after a miss", i => i == 0 ? "intro" : $"miss {i}"),
            Branch(lines, "after a hit", i => i == 0 ? "intro" : $"hit {i}"),
            Branch(lines, "at half life", _ => "turn"),
            Branch(lines, "out of life", _ => "flat"),
        },
    };

    static NarrativeBranchesGroup Branch(DIALOGUELINES_SO lines, string label, Func<int, string> talkOfStep)
    {
        var subgroups = new NarrativeBranchSubgroupsGroup[Talks];
        for (int i = 0; i < Talks; i++)
        {
            var (first, last) = Range(lines, talkOfStep(i));
            subgroups[i] = new NarrativeBranchSubgroupsGroup
            {
                subgroupLabel = $"step {i}",
                // A fresh record each time: the voice appends each record's lines at its first frame.
                dialogueInteractions = new[] { new DialogueInteractionsGroup { interactionLabel = talkOfStep(i), startAtLine = first, endAtLine = last } },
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
