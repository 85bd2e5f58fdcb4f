/*
 * Checks the script that drives the battle's talks. DoDialogue opens the talk of a numbered cut
 * and switches an attack off; EndDialogue, reached when a talk closes, switches the next attack on
 * according to dialogueCounter. The counter starts with three opening talks (values 0 to 2), so
 * the talk of cut c ends on value c + 2. The tables check each half alone, and the final test runs
 * both through a whole battle of fourteen cuts.
 */
using Rostera.Engine;

namespace Rostera.Game.Tests.FirstBattle;

public class NarrativeProgressionTests
{
    /// <summary>
    /// The line hitDialogue stands on in a new fixture. Expected ranges are counted from it, so the
    /// tables hold offsets and not line numbers.
    /// </summary>
    const int H = FirstBattleFixture.Hit;

    // Cut, lines shown from the current line, the attack switched off (0 none, 8 mid-battle), advance.
    [Theory]
    [InlineData(1, 0, 0, 1)]
    [InlineData(2, 1, 2, 2)]
    [InlineData(3, 0, 3, 1)]
    [InlineData(4, 1, 4, 2)]
    [InlineData(5, 0, 5, 1)]
    [InlineData(6, 1, 6, 2)]
    [InlineData(7, 0, 7, 1)]
    [InlineData(8, 0, 3, 1)]
    [InlineData(9, 1, 5, 2)]
    [InlineData(10, 1, 2, 2)]
    [InlineData(11, 1, 6, 2)]
    [InlineData(12, 1, 7, 2)]
    [InlineData(13, 15, 4, 17)]
    [InlineData(14, 0, 8, 2)]
    public void The_talk_of_each_cut_opens_its_lines_switches_its_attack_off_and_moves_the_next_line_on(int cut, int extraLines, int attackOff, int advance)
    {
        using var f = new FirstBattleFixture();
        // With the whole set on, a cut that switches off the wrong attack, or one too many, is
        // caught.
        foreach (var a in f.attacks) a.SetActive(true);

        f.script.DoDialogue(cut);

        // Both ends of the range are shown, so one extra line means H and H + 1. The next line
        // usually moves on by the number of lines shown, but cut 13 shows 16 and moves 17, and cut
        // 14 shows 1 and moves 2, hence the separate advance column.
        Assert.Equal((H, H + extraLines), (f.typer.currentLine, f.typer.endAtLine));
        Assert.True(f.box.activeSelf);
        Assert.Equal(H + advance, f.script.hitDialogue);
        // Attack numbers count from 1 and the array from 0. With attackOff 0 the comparison is
        // true at every index, so all must stay on.
        for (int i = 0; i < f.attacks.Length; i++)
            Assert.Equal(i + 1 != attackOff, f.attacks[i].activeSelf);
        Assert.Equal(new[] { "BoneKill" }, f.boneKiller.received);
        Assert.Equal(new[] { "StopMove", "DialogueBoxxerOccupied" }, f.player.received);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(15)]
    public void Cut_numbers_outside_one_to_fourteen_open_no_talk(int cut)
    {
        using var f = new FirstBattleFixture();
        f.script.DoDialogue(cut);
        Assert.False(f.box.activeSelf);
        Assert.Equal(H, f.script.hitDialogue);
        Assert.Empty(f.boneKiller.received);
    }

    // The dialogue end number k: the attack it starts (0 none, 8 mid-battle) and whether it pushes back.
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 1, true)]
    [InlineData(2, 0, false)]
    [InlineData(3, 2, true)]
    [InlineData(4, 3, true)]
    [InlineData(5, 4, true)]
    [InlineData(6, 5, true)]
    [InlineData(7, 6, true)]
    [InlineData(8, 7, true)]
    [InlineData(9, 3, true)]
    [InlineData(10, 5, true)]
    [InlineData(11, 2, true)]
    [InlineData(12, 6, true)]
    [InlineData(13, 7, true)]
    [InlineData(14, 4, true)]
    [InlineData(15, 8, false)]
    [InlineData(16, 0, false)]
    [InlineData(17, 0, false)]
    public void Each_dialogue_end_takes_its_step(int k, int attackOn, bool pushesBack)
    {
        using var f = new FirstBattleFixture();
        // Setting the counter by hand reaches a step without playing the talks before it.
        f.script.dialogueCounter = k;

        f.script.EndDialogue();
        // Long enough for the push, which comes after 0.3 s, and short enough to find the eye
        // still lit.
        f.Seconds(0.35f);

        Assert.Equal(k + 1, f.script.dialogueCounter);
        Assert.Equal(attackOn == 0 ? Array.Empty<string>() : new[] { f.attacks[attackOn - 1].name }, f.On());
        Assert.Equal(pushesBack, f.eye.activeSelf);
        Assert.Equal(pushesBack ? 1 : 0, f.player.Count("DoPushBack"));
        // Every talk's end gives the older rig its walking and view back.
        Assert.Equal(new[] { "MovementUnlock", "CameraUnlock" }, f.player.received.Take(2));
        var rest = f.player.received.Skip(2).ToArray();
        // Rows 15 and 16 do not push back, so without their own arms they would fall through to
        // the empty array.
        string[] expected = k switch
        {
            15 => new[] { "FreeAttack" },                 // frees the knife without a push back
            16 => new[] { "StopMove", "HoldAttack" },     // holds the player instead
            _ when pushesBack => new[] { "DoPushBack", "FreeAttack" },
            _ => Array.Empty<string>(),
        };
        Assert.Equal(expected, rest);
    }

    /// <summary>
    /// The checks at 0.25 s and 0.35 s stand on either side of the delay, so the test does not hang
    /// on the exact frame.
    /// </summary>
    [Fact]
    public void Pushes_back_send_the_push_and_free_the_knife_only_after_three_tenths_of_a_second()
    {
        using var f = new FirstBattleFixture();
        f.script.dialogueCounter = 3;
        f.script.EndDialogue();
        Assert.True(f.attacks[1].activeSelf);   // the pattern starts with the push, not after it
        f.Seconds(0.25f);
        Assert.Equal(0, f.player.Count("DoPushBack"));
        f.Seconds(0.1f);
        Assert.Equal(1, f.player.Count("DoPushBack"));
        Assert.Equal(1, f.player.Count("FreeAttack"));
    }

    /// <summary>
    /// The battle music starts when a talk ends, on counter 1; the two later tunes start as the
    /// talks of cuts 13 and 14 open.
    /// </summary>
    [Fact]
    public void The_script_plays_the_battle_music_then_the_song_of_cut_thirteen_then_the_last_tune()
    {
        using var f = new FirstBattleFixture();
        f.script.dialogueCounter = 1;
        f.script.EndDialogue();
        Assert.Same(f.borvalis, f.music.clip);
        Assert.True(f.music.isPlaying);

        f.script.DoDialogue(13);
        Assert.Same(f.theChoice, f.music.clip);
        Assert.True(f.music.isPlaying);     // waiting out its two samples
        f.script.DoDialogue(14);
        Assert.Same(f.fennoTune, f.music.clip);
        Assert.True(f.music.isPlaying);
    }

    [Fact]
    public void Hooks_open_the_first_three_talks_and_the_first_attack_ends_with_a_shrug()
    {
        using var f = new FirstBattleFixture();
        f.script.FirstDialogue();
        Assert.Equal((0, 1), (f.typer.currentLine, f.typer.endAtLine));
        f.CloseTalk();
        Assert.Empty(f.On());                       // k 0: nothing starts
        f.script.SecondDialogue();
        Assert.Equal((2, 2), (f.typer.currentLine, f.typer.endAtLine));
        f.CloseTalk();
        Assert.Equal(new[] { "Attack1" }, f.On());  // k 1: the first attack and the music

        f.script.EndFirstAttack();
        Assert.Equal((3, 4), (f.typer.currentLine, f.typer.endAtLine));
        f.CloseTalk();
        Assert.Equal(new[] { "Attack1" }, f.On());  // k 2: nothing more
        // One for each talk opened; closing a talk adds none.
        Assert.Equal(3, f.boneKiller.Count("BoneKill"));
    }

    [Fact]
    public void With_one_damage_a_cut_the_patterns_follow_the_fixed_order_and_the_last_talk_holds_the_player()
    {
        using var f = new FirstBattleFixture();
        f.script.FirstDialogue(); f.CloseTalk();
        f.script.SecondDialogue(); f.CloseTalk();
        f.script.EndFirstAttack(); f.CloseTalk();
        // Cut 1 switches no attack off, so without this the first check that nothing runs would
        // fail.
        f.attacks[0].SetActive(false);       // the opening attack is over
        f.Seconds(1.5f);

        var order = new List<string>();
        for (int cut = 1; cut <= 14; cut++)
        {
            Assert.Equal(VeskoController.STATE.IDLE, f.vesko.state);
            f.vesko.ReceiveDamage(1);
            // A dodged cut talks only after he has slid out and back. The last cut talks at once
            // and needs no wait.
            if (cut < 14) f.Seconds(1.2f);
            Assert.True(f.box.activeSelf, $"cut {cut} opens a talk");
            Assert.Empty(f.On());            // the talk switched the running pattern off
            f.CloseTalk();
            // Outlasts the 1.5 s in which he ignores cuts, so the next round finds him idle.
            f.Seconds(1.6f);
            order.AddRange(f.On());
        }
        // Fourteen cuts give thirteen names, because the last talk ends on counter 16, which
        // starts no attack.
        Assert.Equal(new[] { "Attack2", "Attack3", "Attack4", "Attack5", "Attack6", "Attack7", "Attack3", "Attack5", "Attack2", "Attack6", "Attack7", "Attack4", "MidBattleAttack" }, order);
        Assert.Equal(VeskoController.STATE.DEAD, f.vesko.state);
        Assert.Equal(new[] { "StopMove", "HoldAttack" }, f.player.received.TakeLast(2));
        // The advance column of the first table added up, 38 lines in all; a change to a row there
        // has to be repeated here.
        Assert.Equal(H + 1 + 2 + 1 + 2 + 1 + 2 + 1 + 1 + 2 + 2 + 2 + 2 + 17 + 2, f.script.hitDialogue);
    }
}
