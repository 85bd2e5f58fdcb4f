/*
 * Checks how Vesko answers cuts. While he is idle and his evadeCounter is above zero, a cut takes
 * its damage off the counter and starts a dodge: slide to the marker, stay, slide back, talk, then
 * a wait before he is idle again. A cut that finds the counter at zero or below is the last: he
 * talks at once, runs off, and the win follows by itself. The tests step game time to just before
 * and just after each change, so their waits add up and changing one shifts the checks after it.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.FirstBattle;

public class VeskoControllerTests
{
    /// <summary>
    /// Slides are worked out in floats, so positions are compared by distance. The midway check
    /// passes a wider tolerance, as a frame seldom falls exactly on the half.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_dodge_holds_the_player_slides_aside_and_back_then_talks_and_waits_before_the_next_cut()
    {
        using var f = new FirstBattleFixture();
        f.vesko.ReceiveDamage(1);

        Assert.Equal(VeskoController.STATE.EVADE, f.vesko.state);
        Assert.Equal(1, f.vesko.timesHit);
        Assert.Equal(12, f.vesko.evadeCounter);
        Assert.Equal(new[] { "StopMove", "HoldAttack" }, f.player.received);
        Assert.Equal(1, f.MissTexts());

        // Halfway through the 0.4 s slide the model is halfway to the marker; the root stays.
        f.Seconds(0.2f);
        Near(new Vector3(1.5f, 0, 10), f.model.transform.position, 0.1f);
        Assert.Equal(new Vector3(0, 0, 10), f.vesko.transform.position);
        f.Seconds(0.25f);
        // GOAL is the state at both ends of the slide, at the marker and at home, so the position
        // is checked along with it.
        Assert.Equal(VeskoController.STATE.GOAL, f.vesko.state);
        Near(new Vector3(3, 0, 10), f.model.transform.position);

        // evadeDelay, then back: the MISS text goes and, home again, he talks.
        f.Seconds(0.3f);
        Assert.Equal(VeskoController.STATE.RETURNFROMEVADE, f.vesko.state);
        Assert.Equal(0, f.MissTexts());
        Assert.False(f.box.activeSelf);
        f.Seconds(0.45f);
        Assert.Equal(VeskoController.STATE.GOAL, f.vesko.state);
        Near(new Vector3(0, 0, 10), f.model.transform.position);
        Assert.True(f.box.activeSelf);

        f.vesko.ReceiveDamage(1);      // during the 1.5 s after the return: ignored
        Assert.Equal(1, f.vesko.timesHit);
        // The return ended a little before this check, so Wait2Idle is due about 1.38 s from here.
        f.Seconds(1.3f);
        Assert.Equal(VeskoController.STATE.GOAL, f.vesko.state);
        f.Seconds(0.15f);
        Assert.Equal(VeskoController.STATE.IDLE, f.vesko.state);
    }

    [Fact]
    public void A_cut_while_he_is_not_idle_changes_nothing_not_even_the_budget()
    {
        using var f = new FirstBattleFixture();
        f.vesko.ReceiveDamage(1);
        var log = f.player.received.Count;
        // The waits add up to 0, 0.5 and 0.9 s, before he is home again. Any later and his talk
        // would open and send the player messages of its own, which would break the comparison
        // with the log.
        foreach (var wait in new[] { 0f, 0.5f, 0.4f })
        {
            f.Seconds(wait);
            f.vesko.ReceiveDamage(5);
            Assert.Equal(12, f.vesko.evadeCounter);
            Assert.Equal(1, f.vesko.timesHit);
            Assert.Equal(log, f.player.received.Count);
        }
    }

    /// <summary>
    /// The counter starts at 13 and runs 11, 9, 7, 5, 3, 1, -1. The seventh cut still finds 1 left
    /// and is dodged, though it takes 2; the eighth finds -1.
    /// </summary>
    [Fact]
    public void With_a_damage_of_two_the_budget_lasts_seven_dodges_and_the_eighth_cut_is_the_last()
    {
        using var f = new FirstBattleFixture();
        for (int cut = 1; cut <= 7; cut++)
        {
            f.vesko.ReceiveDamage(2);
            Assert.Equal(VeskoController.STATE.EVADE, f.vesko.state);
            f.Seconds(1.2f);
            f.CloseTalk();
            f.Seconds(1.5f);
            Assert.Equal(VeskoController.STATE.IDLE, f.vesko.state);
        }
        Assert.Equal(-1, f.vesko.evadeCounter);
        int line = f.script.hitDialogue;

        f.vesko.ReceiveDamage(2);
        Assert.Equal(VeskoController.STATE.DEAD, f.vesko.state);
        // The talk goes by the number of cuts, not by the budget, so a last cut that comes early
        // speaks the lines of cut 8 and not those of cut 14.
        Assert.Equal(8, f.vesko.timesHit);
        // The talk of cut 8: one line, and the third attack goes off.
        Assert.Equal((line, line), (f.typer.currentLine, f.typer.endAtLine));
        Assert.Equal(line + 1, f.script.hitDialogue);
    }

    [Fact]
    public void The_last_cut_talks_at_once_without_a_slide_runs_off_and_wins_seven_seconds_later_unclosed()
    {
        using var f = new FirstBattleFixture(v => v.evadeCounter = 0);
        f.vesko.ReceiveDamage(1);

        Assert.Equal(VeskoController.STATE.DEAD, f.vesko.state);
        Assert.True(f.box.activeSelf);
        Assert.Equal(1, f.MissTexts());
        Assert.DoesNotContain("HoldAttack", f.player.received);   // no "Hit" on the last cut

        f.Seconds(1);
        // He runs along +z at 30 units a second, the model with him, never to the marker.
        Assert.InRange(f.vesko.transform.position.Z, 10 + 29, 10 + 31);
        Assert.Equal(0, f.model.transform.localPosition.X);

        // 6.95 s after the cut there is no win yet, and at 7.05 s there is. The box stays open
        // throughout, so the win does not wait for the player to close the talk.
        f.Seconds(5.95f);
        Assert.Empty(f.gameManager.received);
        f.Seconds(0.1f);
        Assert.Equal(new[] { "Win" }, f.gameManager.received);
        Assert.True(f.box.activeSelf);
    }

    /// <summary>
    /// The checks fall at 0.15, 0.25, 0.95 and 1.05 s: the eye lights between the first two and
    /// goes out between the last two. PushBack alone sends no DoPushBack; the player hears only
    /// FreeAttack, once the eye is out.
    /// </summary>
    [Fact]
    public void A_push_back_fires_its_trigger_lights_the_eye_then_puts_it_out_and_frees_the_knife()
    {
        using var f = new FirstBattleFixture();
        Assert.False(f.eye.activeSelf);
        f.vesko.PushBack();
        f.Seconds(0.15f);
        Assert.False(f.eye.activeSelf);
        f.Seconds(0.1f);
        Assert.True(f.eye.activeSelf);
        Assert.Equal(1, f.world.Audio.CountPlayed("blink"));
        f.Seconds(0.7f);
        Assert.True(f.eye.activeSelf);
        Assert.Empty(f.player.received);
        f.Seconds(0.1f);
        Assert.False(f.eye.activeSelf);
        Assert.Equal(new[] { "FreeAttack" }, f.player.received);
    }
}
