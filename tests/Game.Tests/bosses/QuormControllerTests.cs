using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.Bosses;

/// <summary>
/// Opens the protected trigger handler to the tests, so a contact happens exactly when asked for,
/// with no collider having to be moved into place.
/// </summary>
public sealed class TouchableQuorm : QuormController
{
    public void Touch(Collider other) => OnTriggerEnter(other);
}

/// Notes every health change the floating stats receive.
public sealed class HealthChangeLog : Component
{
    public readonly List<Vector2> changes = new();

    /// <summary>
    /// Reached by message name, so renaming it would silently leave the list empty. X is the life
    /// left before it is stopped at zero, Y the damage: 50 life and a cut of 80 give (-30, 80).
    /// </summary>
    void QuormHealthValueChange(Vector2 change) => changes.Add(change);
}

/// Quorm with both rooms, the walls, Pellinor, the two extra patterns, the eyes, his floating
/// stats, a sequencer of two patterns, the dialogue box and an audio manager that notes its
/// cues. His animator notes every trigger it plays. The tree: branch 0 is the opening (three
/// interactions), branch 1 one subgroup of one interaction, branch 2 the defeat talk.
sealed class QuormRig : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly World w = new(null, 3);
    /// <summary>
    /// Entries read as a source and an event, such as player:HoldAttack or audio:PushBack, and
    /// Count compares the whole text.
    /// </summary>
    public readonly List<string> log = new();
    public readonly TouchableQuorm quorm;
    public readonly QuormFloatingStatsController stats;
    public readonly HealthChangeLog changes;
    public readonly Image bar;
    public readonly Text number;
    public readonly SceneObject player, positioner, firstRoom, corridor, walls, pellinor, circular, wallsPattern, lEye, rEye, glowingEye;
    public readonly SceneObject[] patterns;
    public readonly Material startMat = new("start", Color.white), midGray = new("mid-gray", Color.gray), dark = new("dark", Color.black);
    public readonly DialogueController box;
    public readonly Collider knife;

    public QuormRig(int maxLife = 100, int knifeDamage = 30)
    {
        player = w.CreateObject("Lirra");
        player.tag = "Player";
        var mover = player.AddComponent<CharacterController>();
        // Gravity is zero so the player stays where a test or a push puts it; the position checks
        // compare exact values.
        player.AddComponent<PlayerMovementController>(m => { m.m_LirraCtrl = mover; m.m_GroundCheck = player.transform; m.m_Gravity = 0; });
        player.AddComponent<CallLog>(c => { c.log = log; c.label = "player"; });
        var cam = w.CreateObject("Camera", player.transform);
        cam.tag = "MainCamera";
        cam.AddComponent<CallLog>(c => { c.log = log; c.label = "camera"; });

        var notes = w.CreateObject("Notes").AddComponent<CallLog>(c => c.log = log);
        var audio = w.CreateObject("Audio").AddComponent<AudioManagerController>();
        // Raising a cue calls Note with the cue's label, which turns a sound into a log entry that
        // can be counted.
        AudioEventFieldsGroup Cue(string label) => new() { eventLabel = label, audioTriggeredEvents = new EventList().On(notes, nameof(CallLog.Note), "audio:" + label) };
        audio.audioEvents.audioEventFields = new[] { Cue("EnemyDamaged"), Cue("PushBack") };

        var boxObject = w.CreateObject("DialogueBox");
        var boxText = boxObject.AddComponent<Text>();
        box = w.CreateObject("Dialogue").AddComponent<DialogueController>(d => { d.dialogueBox = boxObject; d.dialogueText = boxText; });
        boxObject.SetActive(false);

        var attacks = w.CreateObject("Attacks");
        // Both start inactive, so an active pattern means that the sequencer switched it on.
        patterns = new[] { Inactive("PatternA", attacks), Inactive("PatternB", attacks) };
        attacks.AddComponent<BossAttacksManagerScript>(a => { a.m_BossAttack = patterns; a.startRandomAttacksFromIndex = 0; });

        var statsObject = w.CreateObject("FloatingStats");
        // Bar and number start hidden, which lets a test tell that no health change was displayed.
        bar = Inactive("Bar", statsObject).AddComponent<Image>(i => { i.type = ImageType.Filled; i.fillAmount = 1; });
        number = Inactive("Number", statsObject).AddComponent<Text>();
        stats = statsObject.AddComponent<QuormFloatingStatsController>(s => { s.m_QuormHealthBarImage = bar; s.m_QuormFloatingNumbersText = number; });
        changes = statsObject.AddComponent<HealthChangeLog>();

        positioner = w.CreateObject("PushPositioner");
        // Far from z = 8, where tests place the player, so a push back cannot be mistaken for
        // standing still.
        positioner.transform.position = new Vector3(0, 0, -30);
        positioner.transform.rotation = MathUtil.Euler(0, 10, 0);
        firstRoom = w.CreateObject("FirstRoom");
        corridor = Inactive("LongCorridor", null);
        walls = w.CreateObject("CorridorWalls", corridor.transform);
        // Two visuals on one object, so the stage test can tell whether every one of them gets the
        // new material.
        walls.AddComponent<Visual>(v => v.material = startMat);
        walls.AddComponent<Visual>(v => v.material = startMat);
        pellinor = w.CreateObject("Pellinor");
        circular = Inactive("CircularPattern", null);
        wallsPattern = Inactive("WallsPattern", null);

        var root = w.CreateObject("Quorm");
        root.transform.position = new Vector3(0, 0, 10);
        root.AddComponent<Animator>(a => a.runtimeAnimatorController = NotingAnimator());
        root.AddComponent<CallLog>(c => c.log = log);
        lEye = Inactive("LEye", root);
        rEye = Inactive("REye", root);
        glowingEye = Inactive("RGlowingEye", root);

        quorm = root.AddComponent<TouchableQuorm>(q =>
        {
            q.m_LEye = lEye;
            q.m_REye = rEye;
            q.m_RGlowingEye = glowingEye;
            q.m_Pellinor = pellinor;
            q.m_FirstRoom = firstRoom;
            q.m_LongCorridor = corridor;
            q.m_CorridorWalls = walls;
            q.m_QuormCircularPattern = circular;
            q.m_QuormWallsPattern = wallsPattern;
            q.m_MidGrayRoomMat = midGray;
            q.m_DarkRoomMat = dark;
            q.m_QuormFloatingStats = statsObject;
            q.m_PlayerPushPositioner = positioner;
            q.m_MaxLife = maxLife;
            q.voiceLabel = "Quorm";
            // The talks below pick from these six lines by index, and both ends count: Talk(3, 4)
            // shows "Again?" and then "Fine.".
            q.dial_SO = new DIALOGUELINES_SO { dialogueLines = new[] { "Hm.", "A knife.", "Watch.", "Again?", "Fine.", "Enough." } };
            q.narrativeRoot = new NarrativeRootGroup
            {
                narrativeBranches = new[]
                {
                    Branch(Subgroup(Talk(0, 0), Talk(1, 1), Talk(2, 2))),
                    Branch(Subgroup(Talk(3, 4))),
                    Branch(Subgroup(Talk(5, 5))),
                },
            };
        });
        knife = BossWorld.Knife(w, knifeDamage);
        // One frame runs before any test acts, so the components have started by the first
        // contact.
        Step();
    }

    /// Each trigger leads to a state whose clip notes it at once.
    static AnimatorController NotingAnimator()
    {
        var triggers = new[] { "Damaged", "Defeated", "Dialogue", "EndDialogue" };
        var c = new AnimatorController("quorm-test").State("Idle", new AnimationClip("idle", 1, loop: true));
        foreach (var t in triggers)
        {
            // The event sits at 0.01 s, less than one frame of about 0.017 s, so a trigger is
            // noted almost as soon as its state begins.
            c.Trigger(t).State(t, new AnimationClip(t, 0.5f).Event(0.01f, nameof(CallLog.Note), "anim:" + t));
            // The clip lasts 0.5 s and then falls back to Idle, which is why the repeated-contact
            // test waits 0.6 s between cuts.
            c.Transition(null, t, AnimatorController.When(t)).TransitionAtEnd(t, "Idle");
        }
        return c;
    }

    static NarrativeBranchesGroup Branch(params NarrativeBranchSubgroupsGroup[] subgroups) => new() { narrativeBranchSubgroups = subgroups };
    static NarrativeBranchSubgroupsGroup Subgroup(params DialogueInteractionsGroup[] talks) => new() { dialogueInteractions = talks };
    static DialogueInteractionsGroup Talk(int from, int to) => new() { startAtLine = from, endAtLine = to };

    SceneObject Inactive(string name, SceneObject? parent)
    {
        var o = w.CreateObject(name, parent?.transform);
        o.SetActive(false);
        return o;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) w.Step(Dt);
    }

    /// <summary>
    /// Rounds to whole frames, so 0.07 s becomes 4 frames, or 0.067 s. Rounding also keeps a float
    /// quotient just under a whole number from losing a frame.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    public void Cut()
    {
        quorm.Touch(knife);
        // These two frames, about 0.033 s, count towards every delay measured from the cut.
        Step(2);
    }

    /// Straight to the corridor: the stretch is over and he can be cut.
    public void Stretched()
    {
        quorm.StartStretching();
        // The swap at 0.75 s plus 3 s of protection ends at 3.75 s, so 3.9 s leaves him open to
        // damage with the first pattern running.
        StepSeconds(3.9f);
        // Drops what the stretch itself logged, so later counts cover only the test's own cuts.
        log.Clear();
    }

    public int Count(string entry) => log.Count(e => e == entry);

    public void Dispose() => w.Dispose();
}

public class QuormControllerTests
{
    /// <summary>
    /// Each contact plays the sound, holds the player's attack and restarts the animation, but
    /// sends no health change, so the bar stays hidden. The invincibility flag stays false
    /// throughout, so it is not what spares his life here.
    /// </summary>
    [Fact]
    public void Before_the_stretch_every_contact_replays_the_reaction_and_no_cut_costs_life()
    {
        using var r = new QuormRig();
        for (int i = 0; i < 3; i++)
        {
            r.Cut();
            r.StepSeconds(0.6f);
        }

        Assert.Equal(3, r.Count("audio:EnemyDamaged"));
        Assert.Equal(3, r.Count("player:HoldAttack"));
        Assert.Equal(3, r.Count("anim:Damaged"));
        Assert.Equal(100, r.quorm.m_CurrentLife);
        Assert.False(r.quorm.m_IsInvincible);
        Assert.False(PlayerMovementController.Instance!.canReceiveMovementInput);
        Assert.False(r.bar.sceneObject.activeSelf);
        Assert.DoesNotContain(r.log, e => e == "camera:AllowInputReception");
    }

    [Fact]
    public void The_stretch_swaps_the_rooms_at_0_75_s_pushes_back_at_0_8_s_and_keeps_him_uncuttable_3_s_from_the_swap()
    {
        using var r = new QuormRig();
        // This cut takes movement away from the player, which gives meaning to the later check
        // that the swap hands it back.
        r.Cut();
        r.quorm.FirstDamagDialogueReaction();
        Assert.Equal("ActiveNPC", r.quorm.tag);
        r.quorm.StartStretching();
        Assert.Equal("NPC", r.quorm.tag);
        Assert.Equal(1, r.quorm.m_NarrativeIndex);
        Assert.True(r.lEye.activeSelf && r.rEye.activeSelf);

        r.StepSeconds(0.7f);
        Assert.True(r.firstRoom.activeSelf);            // not yet
        r.StepSeconds(0.07f);
        Assert.False(r.firstRoom.activeSelf);           // 0.77 s
        Assert.True(r.corridor.activeSelf);
        Assert.True(r.glowingEye.activeSelf);
        Assert.True(r.patterns[0].activeSelf);
        Assert.True(PlayerMovementController.Instance!.canReceiveMovementInput);
        Assert.NotEqual(r.positioner.transform.position, r.player.transform.position);
        r.StepSeconds(0.05f);
        Assert.Equal(r.positioner.transform.position, r.player.transform.position);   // 0.82 s
        Assert.Equal(2, r.Count("audio:PushBack"));
        Assert.False(r.patterns[1].activeSelf);         // asked twice, the same first pattern

        r.StepSeconds(0.5f);
        Assert.False(r.glowingEye.activeSelf);
        // The next contact comes after 223 frames, about 3.72 s and still short of 3.75 s. Two
        // frames in Cut and six more put the following one at 3.85 s, where 30 damage leaves 70.
        r.StepSeconds(2.4f);
        r.Cut();
        Assert.Equal(100, r.quorm.m_CurrentLife);       // 3.7 s: 2.95 s after the swap
        r.StepSeconds(0.1f);
        r.Cut();
        Assert.Equal(70, r.quorm.m_CurrentLife);        // 3.8 s
    }

    [Fact]
    public void A_damaging_cut_stops_the_pattern_at_once_lights_the_eye_at_0_6_s_and_pushes_into_the_next_at_1_s_without_holding()
    {
        using var r = new QuormRig();
        r.Stretched();
        // The stretch already pushed the player onto the positioner. Moving it away makes the
        // later position check prove a second push.
        r.player.transform.position = new Vector3(0, 0, 8);

        r.Cut();
        Assert.False(r.patterns[0].activeSelf);
        Assert.Equal(2, r.quorm.m_NarrativeIndex);
        Assert.Equal(0, r.Count("player:HoldAttack"));
        // Counting the two frames in Cut, the checks fall at about 0.53, 0.68 and 1.03 s, on
        // either side of the 0.6 s and 1 s events.
        r.StepSeconds(0.5f);
        Assert.False(r.glowingEye.activeSelf);
        r.StepSeconds(0.15f);
        Assert.True(r.glowingEye.activeSelf);
        Assert.False(r.patterns[1].activeSelf);
        r.StepSeconds(0.35f);
        Assert.True(r.patterns[1].activeSelf);
        Assert.Equal(r.positioner.transform.position, r.player.transform.position);
        Assert.Equal(1, r.Count("player:FreeAttack"));
    }

    [Fact]
    public void The_first_three_damaging_cuts_show_the_formulas_and_then_the_damage_not_the_life()
    {
        using var r = new QuormRig(maxLife: 1000);
        r.Stretched();
        var shown = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            r.Cut();
            shown.Add(r.number.text);
            Assert.True(r.number.sceneObject.activeSelf && r.bar.sceneObject.activeSelf);
            // Waiting 3.1 s outlasts the 3 s display, so each cut starts with bar and number
            // hidden again. Five cuts of 30 take 150 from 1000, hence the fill of 0.85.
            r.StepSeconds(3.1f);
        }
        Assert.Equal(new[] { "e = mc2 / 2π Rad", "255A + 135R +122G + 005B", "128@1111#255^8888", "30", "30" }, shown);
        Assert.Equal(850f / 1000f, r.bar.fillAmount, 4);
        Assert.False(r.number.sceneObject.activeSelf);
    }

    /// <summary>
    /// The columns are the stage, wall material, whether Pellinor, the circular pattern and the
    /// walls pattern are active, and the stage afterwards. Each row has its own rig, so it shows
    /// one stage's effect and not a build-up: stage 3 alone keeps the starting walls. Only stages 1
    /// to 4 move the number on.
    /// </summary>
    [Theory]
    [InlineData(1, "mid-gray", true, false, false, 2)]
    [InlineData(2, "dark", false, false, false, 3)]
    [InlineData(3, "start", true, true, false, 4)]
    [InlineData(4, "start", true, false, true, 5)]
    [InlineData(0, "start", true, false, false, 0)]
    [InlineData(5, "start", true, false, false, 5)]
    [InlineData(7, "start", true, false, false, 7)]
    public void Each_stage_changes_its_own_part_of_the_corridor_and_stages_0_and_5_on_change_nothing(
        int stage, string walls, bool pellinor, bool circular, bool wallsPattern, int next)
    {
        using var r = new QuormRig(maxLife: 1000);
        r.Stretched();
        // Set after Stretched, because the stretch itself leaves the number at 1.
        r.quorm.m_NarrativeIndex = stage;

        r.Cut();

        Assert.All(r.walls.GetComponents<Visual>(), v => Assert.Equal(walls, v.material!.name));
        Assert.Equal(pellinor, r.pellinor.activeSelf);
        Assert.Equal(circular, r.circular.activeSelf);
        Assert.Equal(wallsPattern, r.wallsPattern.activeSelf);
        Assert.Equal(next, r.quorm.m_NarrativeIndex);
    }

    [Fact]
    public void The_lethal_cut_reports_the_life_below_zero_leaves_the_pattern_on_and_opens_the_defeat_talk_a_second_later()
    {
        using var r = new QuormRig(maxLife: 50, knifeDamage: 80);
        r.Stretched();
        // Must come before the cut, since the talk that opens a second later is taken from the
        // branch current at that time.
        r.quorm.ChangeBranchIndex(2);                   // the scene's hook picks the defeat talk
        r.player.transform.position = new Vector3(0, 0, 8);
        r.Cut();

        // The message carries 50 - 80 = -30 while the stored life and the bar stop at 0. Single
        // also proves that the cut was reported once.
        Assert.Equal(new Vector2(-30, 80), r.changes.changes.Single());
        Assert.Equal(0, r.quorm.m_CurrentLife);
        Assert.Equal(0, r.bar.fillAmount);
        // As this is the first damaging cut, the number shows the first formula even though it
        // kills.
        Assert.Equal("e = mc2 / 2π Rad", r.number.text);
        Assert.True(r.patterns[0].activeSelf);
        Assert.False(r.lEye.activeSelf || r.rEye.activeSelf);
        Assert.Equal(1, r.Count("anim:Defeated"));
        Assert.Equal(0, r.Count("anim:Damaged"));
        Assert.Equal(1, r.Count("player:HoldAttack"));
        Assert.False(PlayerMovementController.Instance!.canReceiveMovementInput);

        r.StepSeconds(0.9f);
        Assert.False(r.box.dialogueBox!.activeSelf);    // not yet
        r.StepSeconds(0.1f);
        Assert.True(r.box.dialogueBox!.activeSelf);     // 1 s
        Assert.Equal("Enough.\n", r.box.string2Display);
        // A surviving boss would have pushed the player back one second after the cut; three
        // seconds on, the player is still off the positioner.
        r.StepSeconds(2f);
        Assert.NotEqual(r.positioner.transform.position, r.player.transform.position);   // no push back
        Assert.True(r.patterns[0].activeSelf);
    }

    [Fact]
    public void Switching_branch_picks_its_first_subgroup_and_keeps_the_interaction_number()
    {
        using var r = new QuormRig();
        r.quorm.DoDialogue();
        Assert.Equal("Hm.\n", r.box.string2Display);
        Assert.False(r.box.isFinalDialogue);

        // The first talk moved the interaction number from 0 to 1. Choosing the same branch and
        // subgroup again leaves it there, so the second interaction opens next.
        r.quorm.ChangeBranchIndex(0);
        r.quorm.ChangeBranchSubgroupIndex(0);
        r.quorm.DoDialogue();
        Assert.Equal("A knife.\n", r.box.string2Display);   // the same conversation, one further

        r.quorm.ChangeBranchIndex(1);
        Assert.Same(r.quorm.narrativeRoot.narrativeBranches[1].narrativeBranchSubgroups[0], r.quorm.currentBranchSubgroup);
        // Two talks have brought the number to 2, and the switch to branch 1 carries it over;
        // EndInteraction is what sets it back to 0.
        Assert.Equal(2, r.quorm.currentDialogueIndex);
        r.quorm.EndInteraction();
        Assert.Equal(0, r.quorm.currentDialogueIndex);
    }

    [Fact]
    public void A_single_interaction_subgroup_opens_as_final_and_every_text_ends_with_a_line_break()
    {
        using var r = new QuormRig();
        r.quorm.ChangeBranchIndex(1);
        r.quorm.DoDialogue();

        Assert.True(r.box.isFinalDialogue);
        Assert.Equal("Again?\nFine.\n", r.box.string2Display);
        Assert.Equal(0, r.quorm.currentDialogueIndex);
    }

    [Fact]
    public void Two_health_changes_under_3_s_apart_the_first_hide_ends_the_second_display_early()
    {
        using var r = new QuormRig();
        var stats = r.stats.sceneObject;
        // Sent straight to the stats object, without a cut, so the boss's protection after a hit
        // cannot hold back the second change.
        stats.SendMessage("QuormHealthValueChange", new Vector2(70, 30));
        r.StepSeconds(2f);
        stats.SendMessage("QuormHealthValueChange", new Vector2(40, 30));
        Assert.Equal(0.4f, r.bar.fillAmount, 4);

        // The checks fall at 2.95 and 3.05 s from the first change. The second, sent at 2 s, is
        // therefore displayed for about one second, though the counter has registered both.
        r.StepSeconds(0.95f);
        Assert.True(r.bar.sceneObject.activeSelf);      // not yet
        r.StepSeconds(0.1f);
        Assert.False(r.bar.sceneObject.activeSelf);     // 3 s after the first: both hidden
        Assert.False(r.number.sceneObject.activeSelf);
        Assert.Equal(2, r.stats.m_DMGCounter);
    }
}
