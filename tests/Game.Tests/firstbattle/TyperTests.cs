/*
 * Checks the two typers that write dialogue into a text label character by character. The battle's
 * typer plays an inclusive range of lines, waits for a press between them, and on the press after
 * the last closes the box and moves the script's counter on by one. The game over screen has its
 * own controller, which starts by itself after a pause and loads the battle again when its range
 * is done. They treat a press during typing differently: the first only speeds up, the second
 * shows the whole line at once.
 */
using Rostera.Engine;

namespace Rostera.Game.Tests.FirstBattle;

public class LegacyTyperTests
{
    /// <summary>
    /// Lines are numbered from 0, so the range 5 to 7 is "Hey.", "You." and "There!". The other
    /// lines are there to show up if a range starts or stops one off.
    /// </summary>
    const string File = "zero\none\ntwo\nthree\nfour\nHey.\nYou.\nThere!\neight";

    [Fact]
    public void A_range_plays_each_line_after_a_press_and_the_press_after_the_last_ends_the_talk_once()
    {
        using var f = new FirstBattleFixture(lines: File);
        f.script.dialogueCounter = 17;              // a step that starts nothing
        f.typer.DialogueStart(5, 7);
        var shown = new List<string>();
        for (int line = 0; line < 3; line++)
        {
            f.Seconds(1);
            shown.Add(f.label.text);
            // After the last line the state is no longer WAITING, since no further line is due.
            if (line < 2) Assert.Equal(LegacyDialogueController.STATE.WAITING, f.typer.state);
            f.world.Press();
        }
        Assert.Equal(new[] { "Hey.", "You.", "There!" }, shown);
        Assert.Equal(18, f.script.dialogueCounter);
        Assert.False(f.box.activeSelf);
        Assert.Equal("", f.label.text);
        // A press with the talk already closed must not end it again, which would move the counter
        // to 19 and skip a step of the battle.
        f.world.Press();
        f.Seconds(1);
        Assert.Equal(18, f.script.dialogueCounter);
        Assert.True(f.world.Audio.CountPlayed("vesko-voice") > 0);
    }

    [Fact]
    public void A_press_while_typing_types_the_rest_one_character_a_frame_and_the_next_line_types_at_normal_speed()
    {
        using var f = new FirstBattleFixture(lines: "a long line to type\nnext line");
        f.typer.DialogueStart(0, 1);
        f.Seconds(0.2f);
        int before = f.label.text.Length;
        // The line has to be partly typed here: some text proves typing has begun, and enough must
        // be left for the speed checks below.
        Assert.InRange(before, 2, 6);
        // The key is held for exactly one frame, so the count that follows starts from a known
        // point.
        f.world.Input.Device.Press(Key.J);
        f.world.Step(FirstBattleFixture.Dt);
        f.world.Input.Device.Release(Key.J);
        // Not the whole line at once: a character per frame from here.
        Assert.True(f.label.text.Length < "a long line to type".Length);
        int after = f.label.text.Length;
        f.world.Frames(3);
        Assert.Equal(after + 3, f.label.text.Length);
        // The line has 19 characters, so 20 more frames finish it at one a frame wherever it
        // stood.
        f.world.Frames(20);
        Assert.Equal("a long line to type", f.label.text);
        Assert.Equal(LegacyDialogueController.STATE.WAITING, f.typer.state);
        Assert.Equal(f.typer.minCharacterSpeed, f.typer.characterSpeed);

        f.world.Press();
        f.world.Frames(10);
        // Ten frames at the fast rate would have typed all 9 characters of "next line"; at most 5
        // shows that the speed was put back.
        Assert.InRange(f.label.text.Length, 2, 5);
    }

    [Fact]
    public void A_one_line_range_ends_after_that_line()
    {
        using var f = new FirstBattleFixture(lines: File);
        f.typer.DialogueStart(2, 2);
        f.Seconds(0.5f);
        Assert.Equal("two", f.label.text);
        Assert.Equal(LegacyDialogueController.STATE.END, f.typer.state);
    }

    /// <summary>
    /// An empty line has no last character to reach, so the typer has to get to WAITING without
    /// typing anything.
    /// </summary>
    [Fact]
    public void An_empty_line_in_a_range_is_shown_and_waited_on_rather_than_typed_forever()
    {
        using var f = new FirstBattleFixture(lines: "one\n\nthree");
        f.typer.DialogueStart(0, 2);
        f.Seconds(0.5f);
        f.world.Press();
        f.Seconds(0.2f);
        Assert.Equal(LegacyDialogueController.STATE.WAITING, f.typer.state);
        Assert.Equal("", f.label.text);
    }

    [Fact]
    public void A_range_past_the_end_of_the_file_logs_the_fault_and_the_talk_can_still_be_closed()
    {
        using var f = new FirstBattleFixture(lines: "only line");
        f.script.dialogueCounter = 17;
        f.typer.DialogueStart(0, 3);
        f.Seconds(0.5f);
        for (int i = 0; i < 4; i++) { f.world.Press(); f.Seconds(0.3f); }
        Assert.Equal(LegacyDialogueController.STATE.IDLE, f.typer.state);
        Assert.Equal(18, f.script.dialogueCounter);
        Assert.Contains(f.world.Log.Errors, e => e.Contains("line 1 is outside the 1 lines", StringComparison.Ordinal));
    }
}

public class GameOverScreenTests
{
    /// <summary>
    /// A world with the game over scene loaded, one label and one controller. The controller is
    /// never handed the label, so the label is made and tagged before the first frame runs.
    /// </summary>
    sealed class Screen : IDisposable
    {
        public readonly World world = new(FirstBattleEdition.New(), 5);
        public readonly GameOverController controller;
        public readonly Text label;

        public Screen(string lines = "You fell.\nGet up.\nHe is waiting.", int from = 0, int to = 2)
        {
            world.LoadSceneNow(2);
            label = world.CreateObject("Typer").AddComponent<Text>();
            label.tag = "Typer";
            controller = world.CreateObject("GameOver").AddComponent<GameOverController>(g =>
            {
                g.textDialogueFile = lines;
                g.gameOverStarts = from;
                g.gameOverEnds = to;
            });
            world.Step(FirstBattleEdition.Dt);
        }

        /// <summary>
        /// Rounds to the nearest frame, because the float division can land just under a whole
        /// number and a plain cast would then lose a frame.
        /// </summary>
        public void Seconds(float s) => world.Frames((int)MathF.Round(s / FirstBattleEdition.Dt));

        public void Dispose() => world.Dispose();
    }

    [Fact]
    public void It_waits_a_second_and_a_half_then_types_its_range_line_by_line_and_reloads_the_battle_a_second_after_the_end()
    {
        using var s = new Screen();
        s.Seconds(1.4f);
        Assert.Equal(GameOverController.STATE.IDLE, s.controller.state);
        s.Seconds(1f);
        Assert.Equal("You fell.", s.label.text);
        Assert.Equal(GameOverController.STATE.WAITING, s.controller.state);
        s.world.Press();
        s.Seconds(1f);
        s.world.Press();
        s.Seconds(1f);
        Assert.Equal("He is waiting.", s.label.text);
        Assert.Equal(GameOverController.STATE.END, s.controller.state);
        // The last line ended about 0.75 s after the press, so the reload is due near 1.75 s.
        s.Seconds(0.6f);
        // At 1.6 s after the press the scene must still be there, and at 1.9 s it must be gone,
        // which brackets the reload.
        Assert.Equal(2, s.world.ActiveScene.buildIndex);
        s.Seconds(0.3f);
        Assert.Equal(1, s.world.ActiveScene.buildIndex);
    }

    [Fact]
    public void A_press_while_typing_shows_the_whole_line_and_another_within_two_tenths_does_nothing()
    {
        using var s = new Screen();
        s.Seconds(1.6f);
        Assert.Equal(GameOverController.STATE.TYPING, s.controller.state);
        s.world.Input.Device.Press(Key.Space);
        s.world.Step(FirstBattleEdition.Dt);
        s.world.Input.Device.Release(Key.Space);
        Assert.Equal("You fell.", s.label.text);
        Assert.Equal(GameOverController.STATE.SKIPPING, s.controller.state);

        // Three frames fall well inside the two tenths, so this press must neither change the text
        // nor move to the next line.
        s.world.Frames(3);
        s.world.Press();
        Assert.Equal("You fell.", s.label.text);
        Assert.Equal(0, s.controller.currentLine);
        s.Seconds(0.2f);
        Assert.Equal(GameOverController.STATE.WAITING, s.controller.state);
        // currentLine moves on when the wait begins, not on the press that ends it, so in WAITING
        // it already names the next line.
        Assert.Equal(1, s.controller.currentLine);
    }

    [Fact]
    public void A_one_line_range_ends_after_that_line_and_the_battle_comes_back_without_a_press()
    {
        using var s = new Screen(from: 1, to: 1);
        s.Seconds(2f);
        Assert.Equal("Get up.", s.label.text);
        Assert.Equal(GameOverController.STATE.END, s.controller.state);
        s.Seconds(1.1f);
        Assert.Equal(1, s.world.ActiveScene.buildIndex);
    }
}
