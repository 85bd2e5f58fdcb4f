namespace Rostera.Content.Scenes.Vesko;

/// What Vesko says between the fixed lines of his own: one talk per block of lines, in the
/// dialogue text format. Talks are separated by an empty line; each is typed as one block.
public static class VeskoLines
{
    public const string Text = """
        Okay, okay. That was the warm-up.
        I'd do more, but I'm bone idle.
        Come over here. I'll be right here. Not moving.

        Whoa, a knife? Bit sharp for a first meeting.
        Lucky for me there's nobody home in here.
        Let's see you handle the next bit.

        Missed. I'm very hard to pin down.
        It's all in the hips. Well. The hip bones.

        You don't give up, huh. I respect that.
        I'd clap, but my hands are in my pockets. Comfy.

        Okay, this is getting humerus.
        ...Nothing? Wow. Dead crowd tonight.

        You know the worst part of being a skeleton?
        No guts. Wait, that's the best part. Keeping it.

        See the colours? White hurts always, blue if you move,
        orange if you don't. I tell everyone. Nobody listens.

        Hear that rattle? That's me, shaking with fear.
        Or it's the draught. This hall has a terrible draught.

        My mum said I'd never amount to anything. Joke's on her.
        I amount to two hundred and six things. Bones, I mean.

        Are you tired yet? I'm tired. I was born tired.
        Technically I was never born. Long story. Dull one.

        Listen, I've got a nap booked at four.
        Let's wrap this up before I get a skele-cramp.

        Alright, I'm bone tired. Last trick: the floor.
        And nobody's minding the back corridor now.
        One more poke and I'm clocking out. For real.
        """;

    /// Index of the talk after the first attack; the talks after each cut follow it.
    public const int WarmUp = 0;
    public const int FirstCut = 1;

    public static DIALOGUELINES_SO Asset(World world) => world.Assets.Get("content/vesko/lines", () => new DIALOGUELINES_SO
    {
        characterLabel = "Vesko",
        dialogueLines = DialogueTextFile.SplitLines(Text),
    });

    /// Each talk as the block the dialogue box types, without its final line feed.
    public static string[] Talks() =>
        DialogueTextFile.TalkTexts(DialogueTextFile.SplitLines(Text));

    /// The inclusive line ranges of the talks, in order.
    public static (int start, int end)[] Talks(DIALOGUELINES_SO lines) => DialogueTextFile.TalkRanges(lines.dialogueLines);
}
