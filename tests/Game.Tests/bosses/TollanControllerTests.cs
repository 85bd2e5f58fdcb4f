/*
 * Checks TollanController's life and defeat, his invincibility, the story steps that greet, hold
 * and release the player, and the pasta push. TollanFixture wires him to a movement controller and
 * a life display, and puts message recorders on the player, the camera and the attacks object,
 * each with a list of its own. A test picks a narrative index, then cuts him, sends a named
 * message or calls a hook, and steps frames past the delays. Delays begin at the touch or call, so
 * the frames spent inside Cut count towards them.
 */
using System.Numerics;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Game.Tests.Bosses;

/// Tollan with everything he talks to: a player and camera that log their messages, a
/// sequencer double, his eyes, his pasta, his floating life display and a knife that cuts.
sealed class TollanFixture : IDisposable
{
    /// <summary>
    /// Sixty frames to the second, so the waits used here come to whole frames: 0.15 s is 9 and 2.8
    /// s is 168.
    /// </summary>
    public const float Dt = 1f / 60f;

    public readonly World world = new(null, 3);
    public readonly TollanController tollan;
    public readonly Animator anim;
    public readonly SceneObject player, leftEye, rightEye, pasta, positioner, knife, barGroup;
    public readonly VeskoMessageLog playerLog, cameraLog, attacksLog;
    public readonly PlayerMovementController movement;
    public readonly NPCHeadupsDisplayController display;
    public readonly Image bar;
    public readonly Text figure;
    public readonly Rostera.Game.Tests.game.BattleHud hud;

    public TollanFixture()
    {
        var w = world;
        player = w.CreateObject("Lirra");
        player.tag = "Player";
        player.transform.position = new Vector3(0, 0, 5);
        var mover = player.AddComponent<CharacterController>();
        // With zero gravity the player moves only when pushed, so positions can be compared
        // exactly.
        movement = player.AddComponent<PlayerMovementController>(m => { m.m_LirraCtrl = mover; m.m_GroundCheck = player.transform; m.m_Gravity = 0; });
        playerLog = player.AddComponent<VeskoMessageLog>();
        hud = Rostera.Game.Tests.game.BattleHud.Build(w, withPlayer: false);
        var cam = w.CreateObject("Camera", player.transform);
        cam.tag = "MainCamera";
        cameraLog = cam.AddComponent<VeskoMessageLog>();
        // A recorder is the only component added, so no pattern runs and the tests compare the
        // messages alone.
        attacksLog = w.CreateObject("TollanAttacks").AddComponent<VeskoMessageLog>();

        positioner = w.CreateObject("PushPositioner");
        positioner.transform.position = new Vector3(0, 0, -15);
        positioner.transform.rotation = MathUtil.Euler(0, 30, 0);

        var displayObject = w.CreateObject("Headups");
        barGroup = w.CreateObject("Bar", displayObject.transform);
        bar = barGroup.AddComponent<Image>(i => i.type = ImageType.Filled);
        figure = barGroup.AddComponent<Text>();
        display = displayObject.AddComponent<NPCHeadupsDisplayController>(d =>
        {
            d.healthBarGroup = barGroup;
            d.healthBarGraphic = bar;
            d.numericValueTexter = figure;
        });

        var boss = w.CreateObject("Tollan");
        boss.tag = "NPC";
        boss.transform.position = new Vector3(0, 0, 10);
        boss.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2, 4, 2); c.center = new Vector3(0, 2, 0); });
        // There are no transitions to use up a fired trigger, so a test can still read it many
        // frames later.
        anim = boss.AddComponent<Animator>(a => a.runtimeAnimatorController = new AnimatorController("tollan")
            .Bool("IsTalking").Bool("FirstTalking").Trigger("IsDamaged").Trigger("Defeated").State("Idle", null));
        // Eyes and pasta start hidden, so finding one active shows that a cut or a hook switched
        // it on.
        leftEye = Inactive("LEye", boss.transform);
        rightEye = Inactive("REye", boss.transform);
        pasta = Inactive("Spaghettore", boss.transform);
        tollan = boss.AddComponent<TollanController>(t =>
        {
            t.m_TollanLEye = leftEye;
            t.m_TollanREye = rightEye;
            t.m_Spaghettore = pasta;
            t.m_TollanAttacksManager = attacksLog.sceneObject;
            t.headupsDisplayer = display;
            t.m_PlayerPushPositioner = positioner;
        });

        knife = w.CreateObject("Knife");
        knife.tag = "LirraDMG";
        knife.transform.position = new Vector3(0, -50, 0);
        knife.AddComponent<Rigidbody>(r => r.isKinematic = true);
        knife.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(0.3f, 0.3f, 1); });
        // Cut overwrites this value before each touch, so the 50 is not what the tests count with.
        knife.AddComponent<LIRRADMGController>(k => k.m_DMGVal = 50);

        // Runs the first frame once everything is wired, so life and display are filled before a
        // test begins.
        Step();
    }

    SceneObject Inactive(string name, Transform? parent)
    {
        var o = world.CreateObject(name, parent);
        o.SetActive(false);
        return o;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) world.Step(Dt);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>
    /// Reads the movement flag rather than the recorded messages, so it shows the player's actual
    /// state after several holds and releases.
    /// </summary>
    public bool Held => !movement.canReceiveMovementInput;

    /// Touches him with the knife for a few physics steps, then pulls it away.
    public void Cut(int damage)
    {
        knife.GetComponent<LIRRADMGController>()!.m_DMGVal = damage;
        knife.transform.position = tollan.transform.position + new Vector3(0, 1.5f, 0);
        // Three frames in contact and three away: a cut uses up 0.1 s of the delays that start
        // with it.
        Step(3);
        knife.transform.position = new Vector3(0, -50, 0);
        Step(3);
    }

    /// <summary>
    /// Drops what the preparation sent, so that a following comparison lists only the action under
    /// test.
    /// </summary>
    public void ClearLogs()
    {
        playerLog.received.Clear();
        cameraLog.received.Clear();
        attacksLog.received.Clear();
    }

    public void Dispose() => world.Dispose();
}

public class TollanControllerTests
{
    [Fact]
    public void He_starts_at_full_life_and_sets_his_display_to_it()
    {
        using var f = new TollanFixture();
        Assert.Equal(680, TollanController.m_MaxLife);
        Assert.Equal(680, f.tollan.m_CurrentLife);
        // The display's maximum is static and is set by the boss in use, so here it must have
        // become Tollan's 680.
        Assert.Equal(680, NPCHeadupsDisplayController.MAXLIFE);
        Assert.Equal(680, f.display.currentLifeValue);
        Assert.Same(f.anim, f.tollan.m_TollanAnim);
    }

    /// <summary>
    /// The floor is inclusive: 680 - 449 = 231 survives, while 680 - 450 = 230 is defeated. The
    /// left column is plain subtraction and is compared in the surviving row; after a defeating cut
    /// the life reads 0.
    /// </summary>
    [Theory]
    // damage => life left, defeated: with 680 life and the floor at 230, 450 is the least that defeats
    [InlineData(449, 231, false)]
    [InlineData(450, 230, true)]
    [InlineData(5000, -4320, true)]
    public void A_cut_that_leaves_the_critical_floor_or_less_defeats_him_outright(int damage, int left, bool defeats)
    {
        using var f = new TollanFixture();
        f.Cut(damage);

        Assert.Equal(new[] { "SetDisableAttack" }, f.attacksLog.received);
        Assert.True(f.Held);
        Assert.True(f.tollan.m_IsInvincible);
        if (!defeats)
        {
            Assert.Equal(left, f.tollan.m_CurrentLife);
            Assert.True(f.leftEye.activeSelf && f.rightEye.activeSelf);
            Assert.True(f.anim.IsTriggerSet("IsDamaged"));
            Assert.Equal(damage.ToString(), f.figure.text);
            // Lets the bar finish its slide of one second, then reads the fill back as life, 231
            // of 680.
            f.StepSeconds(1.1f);
            Assert.Equal(680 - damage, f.bar.fillAmount * 680, 2);
            Assert.Equal("NPC", f.tollan.tag);
            Assert.False(f.anim.IsTriggerSet("Defeated"));
            return;
        }

        Assert.Equal(0, f.tollan.m_CurrentLife);
        // A defeating cut sends the hold twice, and the exact list would fail on a missing or a
        // third one.
        Assert.Equal(new[] { "HoldAttack", "HoldAttack" }, f.playerLog.received);
        Assert.False(f.leftEye.activeSelf || f.rightEye.activeSelf);
        Assert.False(f.anim.IsTriggerSet("IsDamaged"));
        // The figure shows the whole decrement and the bar runs out over a second.
        Assert.Equal("999999", f.figure.text);
        // With the 6 frames of the cut this makes 57 frames, or 0.95 s; the next 9 bring 1.1 s, so
        // the defeat talk has to open in between.
        f.StepSeconds(0.85f);
        Assert.Equal("NPC", f.tollan.tag);              // not yet his defeat talk
        Assert.False(f.anim.IsTriggerSet("Defeated"));
        f.StepSeconds(0.15f);
        Assert.Equal("ActiveNPC", f.tollan.tag);        // 1 s after the cut
        Assert.True(f.anim.IsTriggerSet("Defeated"));
        Assert.Equal(0, f.bar.fillAmount);
        Assert.True(f.Held);
    }

    /// <summary>
    /// A cut of 600 leaves 80, below the floor of 230. At the same index 3 the end of a talk
    /// without defeat leaves the fader off, so it is the defeat that opens it.
    /// </summary>
    [Fact]
    public void The_talk_after_the_defeating_cut_fades_the_battle_out_and_frees_nobody()
    {
        using var f = new TollanFixture();
        f.tollan.m_NarrativeIndex = 3;
        f.Cut(600);
        // Passes the one-second delay, so the defeat talk is open before it is ended.
        f.StepSeconds(1.2f);
        f.ClearLogs();

        f.tollan.EndDialogue();

        Assert.True(f.hud.gm.screenFader!.activeSelf);
        Assert.Empty(f.playerLog.received);
        Assert.Equal("ActiveNPC", f.tollan.tag);
        Assert.True(f.Held);
    }

    [Theory]
    [InlineData(0)]      // before he has even met the player
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_cut_lands_at_any_narrative_step_and_the_next_only_after_three_seconds(int index)
    {
        using var f = new TollanFixture();
        f.tollan.m_NarrativeIndex = index;
        f.Cut(10);
        Assert.Equal(670, f.tollan.m_CurrentLife);
        Assert.Equal(index, f.tollan.m_NarrativeIndex);

        // The first cut and this wait take 174 frames. The second cut touches him during the next
        // three, up to 2.95 s, and is ignored; the third starts after frame 186, or 3.1 s.
        f.StepSeconds(2.8f);                            // 2.9 s after the cut: still invincible
        f.Cut(10);
        Assert.Equal(670, f.tollan.m_CurrentLife);
        f.StepSeconds(0.1f);                            // past 3 s
        f.Cut(10);
        Assert.Equal(660, f.tollan.m_CurrentLife);
    }

    /// <summary>
    /// The stick has the knife's tag and stays inside him for three frames, as long as a cut does,
    /// so only the absence of LIRRADMGController can explain that nothing happens.
    /// </summary>
    [Fact]
    public void A_volume_with_the_knife_tag_but_no_damage_holder_is_not_a_cut()
    {
        using var f = new TollanFixture();
        var stick = f.world.CreateObject("Stick");
        stick.tag = "LirraDMG";
        stick.transform.position = f.tollan.transform.position + new Vector3(0, 1.5f, 0);
        stick.AddComponent<Rigidbody>(r => r.isKinematic = true);
        stick.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(0.3f, 0.3f, 1); });
        f.Step(3);
        Assert.Equal(680, f.tollan.m_CurrentLife);
        Assert.False(f.tollan.m_IsInvincible);
        Assert.Empty(f.attacksLog.received);
        Assert.False(f.Held);
    }

    /// <summary>
    /// The two greetings use different animator bools, and from index 2 on a meeting leaves the
    /// tag, both bools and the player alone. A meeting does not advance the story; the end of the
    /// talk does.
    /// </summary>
    [Theory]
    // index => greets, and which bool he talks with
    [InlineData(0, true, "IsTalking")]
    [InlineData(1, true, "FirstTalking")]
    [InlineData(2, false, "")]
    [InlineData(3, false, "")]
    public void He_greets_only_at_the_first_two_meetings(int index, bool greets, string talkingBool)
    {
        using var f = new TollanFixture();
        f.tollan.m_NarrativeIndex = index;
        // Goes through SendMessage, so renaming the handler breaks this test even where direct
        // calls would still compile.
        f.tollan.sceneObject.SendMessage("PlayerMet");

        Assert.Equal(greets, f.Held);
        Assert.Equal(greets ? "ActiveNPC" : "NPC", f.tollan.tag);
        Assert.Equal(greets, f.anim.GetBool("IsTalking") || f.anim.GetBool("FirstTalking"));
        if (greets) Assert.True(f.anim.GetBool(talkingBool));
        Assert.Equal(index, f.tollan.m_NarrativeIndex);
    }

    /// <summary>
    /// Steps 0 and 2 release the player and restore the NPC tag. Step 1 keeps the hold, since the
    /// pasta push comes next, step 3 does not count further, and index 4 changes nothing.
    /// </summary>
    [Theory]
    // index => released, tag, new index; every talk starts with the player held and him speaking
    [InlineData(0, true, "NPC", 1)]
    [InlineData(1, false, "ActiveNPC", 2)]
    [InlineData(2, true, "NPC", 3)]
    [InlineData(3, false, "ActiveNPC", 3)]
    [InlineData(4, false, "ActiveNPC", 4)]
    public void A_talk_end_moves_his_story_on(int index, bool released, string tag, int next)
    {
        using var f = new TollanFixture();
        f.tollan.m_NarrativeIndex = index;
        f.tollan.HoldPlayer();
        f.tollan.tag = "ActiveNPC";
        // Both bools start true, so the checks below show which of them each step clears.
        f.anim.SetBool("IsTalking", true);
        f.anim.SetBool("FirstTalking", true);
        f.ClearLogs();

        f.tollan.sceneObject.SendMessage("EndDialogue");

        Assert.Equal(!released, f.Held);
        Assert.Equal(released ? new[] { "FreeAttack" } : Array.Empty<string>(), f.playerLog.received);
        Assert.Equal(tag, f.tollan.tag);
        Assert.Equal(next, f.tollan.m_NarrativeIndex);
        // Steps 0, 2 and 3 clear IsTalking, while step 1 clears FirstTalking instead.
        Assert.Equal(index is 0 or 2 or 3 ? false : true, f.anim.GetBool("IsTalking"));
        Assert.Equal(index != 1, f.anim.GetBool("FirstTalking"));
        Assert.False(f.hud.gm.screenFader!.activeSelf);
    }

    [Fact]
    public void After_the_second_meeting_the_player_stays_held_until_the_pasta_push()
    {
        using var f = new TollanFixture();
        f.tollan.m_NarrativeIndex = 1;
        f.tollan.sceneObject.SendMessage("PlayerMet");
        f.tollan.EndDialogue();
        // Two seconds without a release show that the hold does not simply run out before the
        // push.
        f.StepSeconds(2);
        Assert.True(f.Held);

        f.tollan.PastaPush();
        // Nine frames, past the release at 0.1 s; six more reach 0.25 s, past the new hold at 0.2
        // s.
        f.StepSeconds(0.15f);
        Assert.False(f.Held);                           // the push frees him...
        f.StepSeconds(0.1f);
        Assert.True(f.Held);                            // ...only until the pasta talk
        f.tollan.EndDialogue();                         // the pasta talk's end at index 2
        Assert.False(f.Held);
        Assert.Equal(3, f.tollan.m_NarrativeIndex);
    }

    /// <summary>
    /// Index 2 leads to a second hold 0.1 s after the release; at 0 and 3 the player keeps the
    /// freedom the push gave.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(0, false)]
    [InlineData(3, false)]
    public void The_pasta_push_puts_the_player_back_starts_the_next_pattern_and_at_the_pasta_talk_holds_him_again(int index, bool heldAgain)
    {
        using var f = new TollanFixture();
        f.tollan.m_NarrativeIndex = index;
        f.tollan.HoldPlayer();
        f.ClearLogs();

        f.tollan.PastaPush();
        // The checks fall at 0.05, 0.15 and 0.25 s, midway between the events at 0.1 and 0.2 s, so
        // one frame of rounding does not matter.
        f.StepSeconds(0.05f);
        Assert.True(f.Held);                            // not yet
        Assert.Equal(new Vector3(0, 0, 5), f.player.transform.position);
        f.StepSeconds(0.1f);
        Assert.False(f.Held);                           // 0.1 s: pushed back and freed
        Assert.Equal(f.positioner.transform.position, f.player.transform.position);
        Assert.Equal(f.positioner.transform.rotation, f.player.transform.rotation);
        Assert.Equal(new[] { "SetAttackActive" }, f.attacksLog.received);
        f.StepSeconds(0.1f);
        Assert.Equal(heldAgain, f.Held);                // 0.2 s: held again only before the pasta talk
        // A further second shows that the hold state has settled and that no second pattern is
        // started.
        f.StepSeconds(1);
        Assert.Equal(heldAgain, f.Held);
        Assert.Equal(new[] { "SetAttackActive" }, f.attacksLog.received);
    }

    /// <summary>
    /// Index 3 avoids the second hold that index 2 would bring, so the lists contain the push's own
    /// messages. Input has to come back after both resets.
    /// </summary>
    [Fact]
    public void The_push_resets_the_camera_twice_then_lets_it_turn_again()
    {
        using var f = new TollanFixture();
        f.tollan.m_NarrativeIndex = 3;
        f.ClearLogs();
        f.tollan.PastaPush();
        f.StepSeconds(0.2f);
        Assert.Equal(new[] { "ResetCameraRotation", "ResetCameraRotation", "AllowInputReception" }, f.cameraLog.received);
        Assert.Equal(new[] { "FreeAttack" }, f.playerLog.received);
    }

    /// <summary>
    /// A cut of 10 leaves 670, far above the floor, and such a cut shows the eyes, which gives
    /// HideEyes something to hide.
    /// </summary>
    [Fact]
    public void The_pasta_and_eye_hooks_show_and_hide_them()
    {
        using var f = new TollanFixture();
        f.Cut(10);
        Assert.True(f.leftEye.activeSelf && f.rightEye.activeSelf);
        f.tollan.PastaDisplay();
        Assert.True(f.pasta.activeSelf);
        f.tollan.PastaHide();
        f.tollan.HideEyes();
        Assert.False(f.pasta.activeSelf || f.leftEye.activeSelf || f.rightEye.activeSelf);
    }
}
