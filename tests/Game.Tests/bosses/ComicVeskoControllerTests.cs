/*
 * Plays a boss fight in which knife cuts and dialogue ends move a narrative index, and checks what
 * each move sends to the attacks, the bone killer, the player and the camera. A cut makes the boss
 * evade or, past the last step, run off defeated; EndDialogue then reads the index to choose
 * between releasing the player and pushing back with a new pattern. The fixture's logs keep
 * growing, so tests clear them before the step they judge. Timed behaviour is checked by stepping
 * to just before and just after each threshold.
 */
using System.Numerics;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Game.Tests.Bosses;

public class ComicVeskoControllerTests
{
    [Fact]
    public void First_cut_jumps_to_step_three_disables_the_pattern_without_killing_bones_and_evades()
    {
        using var f = new VeskoFixture();
        // Starting from 1 tells a jump from a count: adding one step would give 2, but the first
        // cut must give 3.
        f.vesko.m_NarrativeIndex = 1;

        f.Cut();

        Assert.Equal(3, f.vesko.m_NarrativeIndex);
        Assert.False(f.vesko.m_IsFirstAttack);
        Assert.Equal(new[] { "SetDisableAttack" }, f.attacksLog.received);
        Assert.Empty(f.boneKillerLog.received);
        Assert.Contains("HoldAttack", f.playerLog.received);
        Assert.True(f.missBillboard.activeSelf);
        // Either slide state passes, so the test does not depend on how far the evade has got when
        // Cut returns.
        Assert.True(f.vesko.veskostate is VESKOSTATE.EVADING or VESKOSTATE.EVADEGOAL);
    }

    [Fact]
    public void A_later_cut_counts_a_step_and_sends_disable_then_bone_kill()
    {
        using var f = new VeskoFixture();
        f.Cut();
        f.vesko.EndDialogue();          // index 3: push back
        f.StepSeconds(1.0f);            // cuttable again from 0.9 s
        // Drops the first cut's SetDisableAttack and the push back's SetAttackActive. The bone
        // killer's log is left alone, so its single entry below also shows that the first cut sent
        // it nothing.
        f.attacksLog.received.Clear();

        f.Cut();

        Assert.Equal(4, f.vesko.m_NarrativeIndex);
        Assert.Equal(new[] { "SetDisableAttack" }, f.attacksLog.received);
        Assert.Equal(new[] { "BoneKill" }, f.boneKillerLog.received);
    }

    [Fact]
    public void The_model_slides_out_waits_slides_back_then_faces_the_player_while_the_root_stays()
    {
        using var f = new VeskoFixture();
        var root = f.vesko.transform.position;
        f.Cut();
        // Only the model slides, from the root's place to the goal at X = 3; the root, which is
        // compared again below, must not move with it.
        f.StepSeconds(0.3f);
        Assert.Equal(VESKOSTATE.EVADEGOAL, f.vesko.veskostate);
        Assert.Equal(new Vector3(3, 0, 10), f.model.transform.position);   // clamped onto the goal
        Assert.Equal(root, f.vesko.transform.position);

        // The times add up from the cut: the billboard is gone by 0.5 s, the model is back by 0.85
        // s, and the boss turns idle by 2.4 s. Tests that need a finished evade therefore step 2.5
        // s.
        f.StepSeconds(0.2f);
        Assert.False(f.missBillboard.activeSelf);
        f.StepSeconds(0.35f);
        Assert.Equal(root, f.model.transform.position);
        Assert.Equal("ActiveNPC", f.vesko.tag);
        Assert.Equal(VESKOSTATE.EVADEGOAL, f.vesko.veskostate);
        f.StepSeconds(1.55f);
        Assert.Equal(VESKOSTATE.IDLE, f.vesko.veskostate);
    }

    [Fact]
    public void A_slide_frame_landing_exactly_on_the_time_keeps_sliding()
    {
        using var f = new VeskoFixture();
        f.vesko.veskostate = VESKOSTATE.EVADING;
        f.vesko.m_TargetPos = new Vector3(3, 0, 10);
        f.vesko.m_MaxAnimationTime = 0.25f;
        // 0.25 has an exact binary value, so the elapsed time equals the limit here. The
        // comparison is strict, so the state changes only with the next 0.01 s, although the model
        // has already reached its goal.
        f.world.Step(0.25f);
        Assert.Equal(VESKOSTATE.EVADING, f.vesko.veskostate);   // strict: not yet
        Assert.Equal(new Vector3(3, 0, 10), f.model.transform.position);
        f.world.Step(0.01f);
        Assert.Equal(VESKOSTATE.EVADEGOAL, f.vesko.veskostate);
        Assert.Equal(new Vector3(3, 0, 10), f.model.transform.position);
    }

    [Fact]
    public void Push_back_lights_the_eye_at_0_3_frees_the_player_at_0_4_and_is_cuttable_from_0_9()
    {
        using var f = new VeskoFixture();
        f.Cut();
        f.StepSeconds(2.5f);
        // Removes the cut's HoldAttack, so that the exact comparison with FreeAttack below sees
        // the push back alone.
        f.playerLog.received.Clear();
        f.attacksLog.received.Clear();

        f.vesko.EndDialogue();
        Assert.Equal(new[] { "SetAttackActive" }, f.attacksLog.received);   // at once
        Assert.Equal("NPC", f.vesko.tag);

        // Counted from EndDialogue, the checks fall at 0.28 and 0.32 s for the eye, 0.42 s for the
        // freed player, and 0.87 and 0.92 s for the end of invincibility.
        f.StepSeconds(0.28f);
        Assert.False(f.eye.activeSelf);
        f.StepSeconds(0.04f);
        Assert.True(f.eye.activeSelf);
        Assert.DoesNotContain("FreeAttack", f.playerLog.received);
        f.StepSeconds(0.1f);
        Assert.Equal(new[] { "FreeAttack" }, f.playerLog.received);
        // The camera log was not cleared and may hold earlier entries, so only its last two count,
        // and their order matters.
        Assert.Equal(new[] { "ResetCameraRotation", "AllowInputReception" }, f.cameraLog.received.TakeLast(2));
        Assert.Equal(f.positioner.transform.position, f.player.transform.position);
        Assert.True(f.vesko.m_IsInvincible);
        f.StepSeconds(0.45f);
        Assert.True(f.vesko.m_IsInvincible);
        f.StepSeconds(0.05f);
        Assert.False(f.vesko.m_IsInvincible);
        Assert.False(f.eye.activeSelf);
    }

    /// <summary>
    /// The index is tested before the last step is: 0 and 2 release and 1 pushes back even when
    /// they equal maxLife, which is why the mid zone stays off in every row. Index 4 of 6 is an
    /// ordinary step and pushes back.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]   // index 0 releases even when it equals the last step
    [InlineData(2, 2, false)]
    [InlineData(0, 6, false)]
    [InlineData(2, 6, false)]
    [InlineData(1, 1, true)]    // index 1 always pushes back
    [InlineData(1, 6, true)]
    [InlineData(4, 6, true)]
    public void Dialogue_end_releases_or_pushes_back_by_narrative_index(int index, int maxLife, bool pushesBack)
    {
        using var f = new VeskoFixture(maxLife);
        f.vesko.m_NarrativeIndex = index;
        f.vesko.m_CurrentLife = 1;

        f.vesko.EndDialogue();

        // Both outcomes can be read at once without stepping: a push back starts the pattern
        // immediately but frees the player only 0.4 s later, while a release frees the player
        // immediately and starts no pattern.
        Assert.Equal(pushesBack, f.attacksLog.received.Contains("SetAttackActive"));
        Assert.Equal(!pushesBack, f.playerLog.received.Contains("FreeAttack"));
        Assert.False(f.midZone.activeSelf);
    }

    [Fact]
    public void With_three_steps_the_first_dialogue_end_is_the_last_step_and_the_next_cut_defeats()
    {
        // The first cut sets the index to 3, which equals maxLife, so the following dialogue end
        // takes the last-step path. That path opens the mid zone and drops invincibility at once,
        // without the 0.9 s wait of a push back.
        using var f = new VeskoFixture(maxLife: 3);
        f.Cut();
        f.StepSeconds(2.5f);
        f.vesko.EndDialogue();

        Assert.True(f.midZone.activeSelf);
        Assert.False(f.vesko.m_IsInvincible);
        Assert.Contains("FreeAttack", f.playerLog.received);
        // The first cut's SetDisableAttack must go, or the check that the defeating cut sends
        // nothing would fail.
        f.attacksLog.received.Clear();

        f.Cut();
        Assert.Equal(VESKOSTATE.DEFEATED, f.vesko.veskostate);
        Assert.Empty(f.attacksLog.received);
        Assert.Empty(f.boneKillerLog.received);
    }

    [Fact]
    public void A_defeating_cut_sends_nothing_keeps_the_billboard_and_runs_off_at_thirty_units_a_second()
    {
        using var f = new VeskoFixture(maxLife: 3);
        // With the flag still set, the cut would count as the first one and jump to index 3;
        // cleared, it goes on from 5, already past the last step.
        f.vesko.m_IsFirstAttack = false;
        f.vesko.m_NarrativeIndex = 5;
        var start = f.vesko.transform.position;

        f.Cut();
        // Read after the cut, so any movement during Cut itself stays out of the one-second
        // distance.
        float z0 = f.vesko.transform.position.Z;
        f.StepSeconds(1f);

        Assert.Empty(f.attacksLog.received);
        Assert.Empty(f.boneKillerLog.received);
        Assert.True(f.missBillboard.activeSelf);
        Assert.Equal(30f, f.vesko.transform.position.Z - z0, 1);
        Assert.Equal(start.X, f.vesko.transform.position.X);
        Assert.Equal(VESKOSTATE.DEFEATED, f.vesko.veskostate);

        // The fade starts five seconds after the defeating cut (one of which has passed).
        f.StepSeconds(3.85f);
        // 1 + 3.85 = 4.85 s have passed here, and 5.05 s at the next check.
        Assert.False(f.hud.gm.screenFader!.activeSelf);   // not yet
        f.StepSeconds(0.2f);
        Assert.True(f.hud.gm.screenFader!.activeSelf);    // now
        Assert.Equal(GUISTATE.TRANSITION, f.hud.gm.guistate);
    }

    [Fact]
    public void Two_knife_contacts_in_one_step_count_as_one_cut()
    {
        using var f = new VeskoFixture();
        var second = f.world.CreateObject("SecondKnife");
        second.tag = "LirraDMG";
        second.AddComponent<Rigidbody>(r => r.isKinematic = true);
        second.AddComponent<BoxCollider>(c => c.isTrigger = true);
        // Places the second knife within reach of the boss, so that both contacts arrive in the
        // same step. Were both accepted, the second would take the later-cut path, giving index 4
        // and another SetDisableAttack.
        second.transform.position = f.vesko.transform.position + new Vector3(0.3f, 1.5f, 0);

        f.Cut();

        Assert.Equal(3, f.vesko.m_NarrativeIndex);
        Assert.Single(f.attacksLog.received);
    }

    [Fact]
    public void Colliders_without_the_knife_tag_are_ignored()
    {
        using var f = new VeskoFixture();
        // The same knife in the same place loses only its tag, so the tag alone decides that the
        // contact is ignored.
        f.knife.tag = "Untagged";
        f.Cut();
        Assert.True(f.vesko.m_IsFirstAttack);
        Assert.Empty(f.attacksLog.received);
    }

    [Fact]
    public void Trigger_event_one_from_index_one_gives_two_whose_dialogue_end_releases()
    {
        using var f = new VeskoFixture();
        f.vesko.m_NarrativeIndex = 1;
        f.vesko.VeskoTriggerEvents(1);
        Assert.Equal(2, f.vesko.m_NarrativeIndex);
        Assert.Contains("HoldAttack", f.playerLog.received);

        // Index 2 is a releasing step, so the talk ends with the player freed and no pattern
        // started.
        f.vesko.EndDialogue();
        Assert.Contains("FreeAttack", f.playerLog.received);
        Assert.DoesNotContain("SetAttackActive", f.attacksLog.received);
    }

    [Fact]
    public void Other_trigger_events_do_nothing_and_end_first_attack_holds_at_step_two()
    {
        using var f = new VeskoFixture();
        f.vesko.VeskoTriggerEvents(7);
        Assert.Empty(f.playerLog.received);
        Assert.Equal(0, f.vesko.m_NarrativeIndex);

        // Goes from index 0 straight to 2. The player is stopped in two ways: the message holds
        // the knife, and the movement controller's own flag blocks walking.
        f.vesko.EndFirstAttack();
        Assert.Equal(2, f.vesko.m_NarrativeIndex);
        Assert.Equal("ActiveNPC", f.vesko.tag);
        Assert.Equal(new[] { "HoldAttack" }, f.playerLog.received);
        Assert.False(PlayerMovementController.Instance!.canReceiveMovementInput);
    }
}
