/*
 * Tests the boss template's dialogue tree, health, evasion and delayed events, and the kept text
 * block of a dialogue interaction. UberRig builds a boss whose event lists write words into one
 * shared log, so a test can compare the exact order of what ran. The configure callback adjusts
 * the boss before its first frame, which fills in lines, maximum life and the starting branch.
 * Hits are made by calling Touch with a knife collider and take effect at once, while evasion and
 * the final events advance with the frames.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.Bosses;

/// A talking boss with a small tree: branch 0 has a three-interaction subgroup and a
/// one-interaction subgroup, branch 1 one subgroup; a floating display and a figure to slide.
sealed class UberRig : IDisposable
{
    /// <summary>
    /// An exact eighth of a second: the 0.5 s moves take 4 frames and the 0.25 s pause takes 2,
    /// with no rounding in the sums.
    /// </summary>
    public const float Dt = 0.125f;

    public readonly World w;
    public readonly List<string> log = new();
    public readonly CallLog events;
    public readonly TouchableUberBoss boss;
    public readonly NPCHeadupsDisplayController hud;
    public readonly Text hudLabel;
    public readonly SceneObject figure, goal;
    public readonly Collider knife;

    /// <summary>
    /// The seed feeds the world's random source, from which the evasion roll is drawn; knifeDamage
    /// is what a hit that is not evaded takes from the life.
    /// </summary>
    public UberRig(Action<TouchableUberBoss>? configure = null, ulong seed = 1, int knifeDamage = 5)
    {
        w = new World(null, seed);
        var player = w.CreateObject("Lirra");
        player.tag = "Player";
        // Created before the boss, because Note binds event lists to this component while the boss
        // is being configured.
        events = w.CreateObject("Events").AddComponent<CallLog>(c => c.log = log);
        knife = BossWorld.Knife(w, knifeDamage);

        var hudObject = w.CreateObject("Headups");
        var group = w.CreateObject("Bar", hudObject.transform);
        var bar = group.AddComponent<Image>();
        hudLabel = group.AddComponent<Text>();
        hud = hudObject.AddComponent<NPCHeadupsDisplayController>(h =>
        {
            h.healthBarGroup = group;
            h.healthBarGraphic = bar;
            h.numericValueTexter = hudLabel;
        });

        goal = w.CreateObject("EvadeGoal");
        goal.transform.position = new Vector3(0, 0, 3);
        var root = w.CreateObject("Tollan");
        figure = w.CreateObject("Figure", root.transform);
        boss = root.AddComponent<TouchableUberBoss>(b =>
        {
            b.headupsDisplayerController = hud;
            b.voiceLabel = "Tollan";
            b.dial_SO = new DIALOGUELINES_SO { dialogueLines = new[] { "L0", "L1", "L2", "L3" } };
            // The goal lies 3 units away on z, so halfway through the slide the figure stands at
            // 1.5. No evasion chance is set here, so a test that touches the boss sets its own.
            b.evadeFields = new UberBossPawnTemplate.EvadeFieldsGroup
            {
                playerDamageLabel = "LirraDMG",
                evadingObject = figure,
                time2Evade = 0.5f,
                time2DoReturnFromEvade = 0.25f,
                time2ReturnEvasion = 0.5f,
                evadeGoalTransform = goal.transform,
                evadeStartTriggeredEvents = Note("evade-start"),
                evadeEndTriggeredEvents = Note("evade-end"),
                returnFromEvadeStartTriggeredEvents = Note("return-start"),
                returnFromEvadeEndTriggeredEvents = Note("return-end"),
            };
            b.healthChangeFields = new UberBossPawnTemplate.HealthChangeFieldsGroup
            {
                damagedTriggeredEvents = Note("damaged"),
                deathTriggeredEvents = Note("death"),
            };
            b.firstInteractionTriggeredEvents = Note("first");
            b.talkStartTriggeredEvents = Note("talk-start");
            b.talkEndTriggeredEvents = Note("talk-end");
            // Line ranges include both ends: 0 to 1 takes two asset lines, 3 to 3 takes one, and 3
            // to 2 takes none.
            b.narrativeRoot = new NarrativeRootGroup
            {
                narrativeBranches = new[]
                {
                    Branch(Subgroup(Interaction("i0", 0, 1, "Hey"), Interaction("i1", 2, 2), Interaction("i2", 3, 2, "Only typed")),
                           Subgroup(Interaction("b0s1", 3, 3))),
                    Branch(Subgroup(Interaction("b1s0", 0, 0))),
                },
            };
            // Runs after the defaults, so a test can override them, and before the first frame,
            // which then works with the changed values.
            configure?.Invoke(b);
        });
        w.Step(Dt);   // first frame
    }

    /// <summary>
    /// Running the returned list calls Note on the recorder with the given word, which is how that
    /// word gets into the log.
    /// </summary>
    public EventList Note(string what) => new EventList().On(events, "Note", what);

    static NarrativeBranchesGroup Branch(params NarrativeBranchSubgroupsGroup[] subgroups) => new() { narrativeBranchSubgroups = subgroups };

    static NarrativeBranchSubgroupsGroup Subgroup(params DialogueInteractionsGroup[] interactions) => new() { dialogueInteractions = interactions };

    /// <summary>
    /// Names the events after the interaction, so the log tells which one ran: i0 writes i0-start
    /// and i0-end. The typed lines go into a growable list because the first frame appends to it.
    /// </summary>
    DialogueInteractionsGroup Interaction(string name, int from, int to, params string[] typed) => new()
    {
        interactionLabel = name,
        startAtLine = from,
        endAtLine = to,
        dialogueLines = new List<string>(typed),
        dialogueStartTriggeredEvents = Note(name + "-start"),
        dialogueEndTriggeredEvents = Note(name + "-end"),
    };

    public void Frames(int n) { for (int i = 0; i < n; i++) w.Step(Dt); }

    public void Dispose() => w.Dispose();
}

public class UberBossPawnTemplateTests
{
    [Fact]
    public void First_frame_appends_asset_lines_after_typed_ones_and_selects_the_first_subgroup()
    {
        using var rig = new UberRig();
        var interactions = rig.boss.narrativeRoot.narrativeBranches[0].narrativeBranchSubgroups[0].dialogueInteractions;

        Assert.Equal(new[] { "Hey", "L0", "L1" }, interactions[0].dialogueLines);
        Assert.Equal(new[] { "L2" }, interactions[1].dialogueLines);
        Assert.Equal(new[] { "Only typed" }, interactions[2].dialogueLines);   // start after end: empty range
        Assert.Same(rig.boss.narrativeRoot.narrativeBranches[0], rig.boss.currentBranch);
        Assert.Same(rig.boss.narrativeRoot.narrativeBranches[0].narrativeBranchSubgroups[0], rig.boss.currentBranchSubgroup);
        Assert.Equal("", rig.boss.displayedText);
    }

    /// <summary>
    /// Without a stats asset the maximum is 255. Boss, display and the display's static maximum
    /// have to agree after the first frame.
    /// </summary>
    [Theory]
    [InlineData(false, 255f)]
    [InlineData(true, 40f)]
    public void Maximum_life_comes_from_the_stats_asset_or_is_255(bool withStats, float expected)
    {
        using var rig = new UberRig(b => b.CSSO = withStats ? new CHARACTERSTATS_SO { MAXLIFEVALUE = 40 } : null);
        Assert.Equal(expected, rig.boss.currentLifeValue);
        Assert.Equal(expected, rig.hud.previousLifeValue);
        Assert.Equal(expected, rig.hud.currentLifeValue);
        Assert.Equal(expected, NPCHeadupsDisplayController.MAXLIFE);
    }

    /// <summary>
    /// Each call shows the current interaction's lines, with a newline after each, and moves the
    /// index on; the third is the last of the subgroup and returns it to 0. Interact is not called,
    /// so "first" is absent from the log.
    /// </summary>
    [Fact]
    public void A_subgroup_of_three_gives_two_open_blocks_then_the_final_one()
    {
        using var rig = new UberRig();
        var seen = new List<(string text, int next)>();
        for (int i = 0; i < 3; i++)
        {
            rig.boss.DoDialogue();
            seen.Add((rig.boss.displayedText, rig.boss.currentDialogueIndex));
        }

        Assert.Equal(new[] { ("Hey\nL0\nL1\n", 1), ("L2\n", 2), ("Only typed\n", 0) }, seen);
        Assert.Equal(new[] { "i0-start", "talk-start", "i1-start", "talk-start", "i2-start", "talk-start" }, rig.log);
    }

    /// <summary>
    /// EndDialogue runs i0-end although the index already stands at 1, because it ends the
    /// interaction that was started. EndInteraction then closes i1 without its end event, resets
    /// the index and returns the state to NONE.
    /// </summary>
    [Fact]
    public void Box_messages_run_talk_end_the_started_interactions_end_and_close_the_conversation()
    {
        using var rig = new UberRig();
        var o = rig.boss.sceneObject;
        rig.boss.Interact();
        o.SendMessage("DoDialogue");
        o.SendMessage("EndTalking");
        o.SendMessage("EndDialogue");
        o.SendMessage("DoDialogue");
        o.SendMessage("EndInteraction");

        Assert.Equal(new[] { "first", "i0-start", "talk-start", "talk-end", "i0-end", "i1-start", "talk-start" }, rig.log);
        Assert.Equal(0, rig.boss.currentDialogueIndex);
        Assert.Equal(UberBossPawnTemplate.NPCINTERACTIONSTATE.NONE, rig.boss.npcInteractionState);
        Assert.Empty(rig.w.Log.Errors);
    }

    /// <summary>
    /// The restriction silences talk-start and talk-end, which would otherwise stand between
    /// i0-start and i0-end.
    /// </summary>
    [Fact]
    public void Restricted_talk_events_leave_only_the_interaction_events()
    {
        using var rig = new UberRig();
        rig.boss.SetTalkingEventsRestriction(true);
        rig.boss.DoDialogue();
        rig.boss.EndTalking();
        rig.boss.EndDialogue();
        Assert.Equal(new[] { "i0-start", "i0-end" }, rig.log);
    }

    [Fact]
    public void Interact_begins_a_conversation_only_from_NONE()
    {
        using var rig = new UberRig();
        rig.boss.Interact();
        rig.boss.Interact();
        Assert.Equal(new[] { "first" }, rig.log);

        // Returns the state to NONE first, so the boss is disabled while idle and not in the
        // middle of a conversation.
        rig.boss.EndInteraction();
        rig.boss.DisableInteractions();
        rig.boss.Interact();
        Assert.Equal(new[] { "first" }, rig.log);
        Assert.Equal(UberBossPawnTemplate.NPCINTERACTIONSTATE.DISABLED, rig.boss.npcInteractionState);
    }

    /// <summary>
    /// The argument a is a branch for "branch" and "both" but a subgroup for "subgroup", and b
    /// counts only for "both". Branch 1 has a single subgroup, so the rows that select it expect
    /// subgroup 0.
    /// </summary>
    [Theory]
    [InlineData("branch", 1, 0, 1, 0)]
    [InlineData("subgroup", 1, 0, 0, 1)]
    [InlineData("both", 0, 1, 0, 1)]
    [InlineData("both", 1, 0, 1, 0)]
    public void Tree_navigation_selects_branch_and_subgroup_without_touching_the_dialogue_index(string how, int a, int b, int branch, int subgroup)
    {
        using var rig = new UberRig();
        // Moves the index off 0, so that a reset caused by the navigation would show.
        rig.boss.DoDialogue();                       // index 1
        switch (how)
        {
            case "branch": rig.boss.ChangeBranchIndex(a); break;
            case "subgroup": rig.boss.ChangeBranchSubgroupIndex(a); break;
            default: rig.boss.ChangeNarrativeIndex(a, b); break;
        }

        var root = rig.boss.narrativeRoot;
        Assert.Same(root.narrativeBranches[branch], rig.boss.currentBranch);
        Assert.Same(root.narrativeBranches[branch].narrativeBranchSubgroups[subgroup], rig.boss.currentBranchSubgroup);
        Assert.Equal(1, rig.boss.currentDialogueIndex);
    }

    /// <summary>
    /// With an evasion chance of 0 each accepted hit takes the knife's 5: 255, 250, then 245.
    /// DISABLED stops conversations, not damage.
    /// </summary>
    [Fact]
    public void Knife_hits_need_the_label_and_no_invincibility_whatever_the_interaction_state()
    {
        using var rig = new UberRig(b => b.evadeFields.evasionChance = 0);
        rig.boss.Touch(BossWorld.Knife(rig.w, 5, tagName: "Player"));
        Assert.Equal(255, rig.boss.currentLifeValue);

        rig.boss.DisableInteractions();
        rig.boss.Touch(rig.knife);
        Assert.Equal(250, rig.boss.currentLifeValue);
        Assert.True(rig.boss.isInvincible);

        // Five seconds of frames, to show that invincibility does not run out by itself.
        rig.Frames(40);
        rig.boss.Touch(rig.knife);
        Assert.Equal(250, rig.boss.currentLifeValue);   // only SetInvincibility(false) clears it
        rig.boss.SetInvincibility(false);
        rig.boss.Touch(rig.knife);
        Assert.Equal(245, rig.boss.currentLifeValue);
    }

    /// <summary>
    /// A rejected touch must not start invincibility either, since that would block the next proper
    /// hit.
    /// </summary>
    [Fact]
    public void A_labelled_volume_without_a_damage_holder_is_not_a_hit()
    {
        using var rig = new UberRig(b => b.evadeFields.evasionChance = 0);
        rig.boss.Touch(BossWorld.Knife(rig.w, 5, withHolder: false));
        Assert.False(rig.boss.isInvincible);
        Assert.Equal(255, rig.boss.currentLifeValue);
    }

    /// <summary>
    /// The roll runs from 1 to 99 and a chance at least as high evades, so 99 already covers each
    /// possible roll. The twenty seeds vary the roll.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(99)]
    public void Chance_99_and_100_always_evade(int chance)
    {
        for (ulong seed = 1; seed <= 20; seed++)
        {
            using var rig = new UberRig(b => b.evadeFields.evasionChance = chance, seed);
            rig.boss.Touch(rig.knife);
            Assert.Equal(UberBossPawnTemplate.NPCINTERACTIONSTATE.EVADING, rig.boss.npcInteractionState);
        }
    }

    [Fact]
    public void Chance_0_never_evades_and_rolls_nothing()
    {
        using var rig = new UberRig(b => b.evadeFields.evasionChance = 0);
        rig.w.Random.Reseed(5);
        rig.boss.Touch(rig.knife);
        Assert.Equal(UberBossPawnTemplate.NPCINTERACTIONSTATE.NONE, rig.boss.npcInteractionState);
        // The world's next number equals the first one of a fresh generator with the same seed
        // only if the hit drew nothing.
        Assert.Equal(new SeededRandom(5).NextUInt(), rig.w.Random.NextUInt());
    }

    /// <summary>
    /// Offset 0 puts the chance exactly on the roll and -1 just under it, which pins the comparison
    /// as chance &gt;= roll.
    /// </summary>
    [Theory]
    [InlineData(2ul, 0, true)]    // chance equal to the roll from 1 to 99 evades
    [InlineData(2ul, -1, false)]
    [InlineData(9ul, 0, true)]
    [InlineData(9ul, -1, false)]
    [InlineData(13ul, 0, true)]
    [InlineData(13ul, -1, false)]
    public void A_chance_at_least_the_roll_evades(ulong seed, int offset, bool evades)
    {
        // Computed from the seed, so the rows need no written-down rolls. A roll of 1 with offset
        // -1 would be stopped by the range check below.
        int roll = new SeededRandom(seed).Range(1, 99);
        Assert.InRange(roll + offset, 1, 99);   // a chance of 0 rolls nothing: its own case
        using var rig = new UberRig(b => b.evadeFields.evasionChance = roll + offset);
        // Reseeds once the rig is built, so the hit's roll is the first draw from this seed even
        // if the setup has drawn numbers.
        rig.w.Random.Reseed(seed);
        rig.boss.Touch(rig.knife);
        Assert.Equal(evades, rig.boss.npcInteractionState == UberBossPawnTemplate.NPCINTERACTIONSTATE.EVADING);
        Assert.Equal(evades ? 255 : 250, rig.boss.currentLifeValue);
    }

    /// <summary>
    /// The critical value is 5. A hit kills if it takes all the life, or if the life stood at 5 or
    /// less before it: 3 hit by 1 reports 3 removed. Falling to exactly 5 is survived, as 6 hit by
    /// 1 shows.
    /// </summary>
    [Theory]
    [InlineData(20, 30, "20", 0, "death")]     // overshoot reports the life actually removed
    [InlineData(20, 20, "20", 0, "death")]
    [InlineData(20, 5, "5", 15, "damaged")]
    [InlineData(6, 1, "1", 5, "damaged")]
    [InlineData(5, 30, "5", 0, "death")]       // at the critical value the next hit kills
    [InlineData(3, 1, "3", 0, "death")]
    public void Damage_reports_the_removed_life_and_runs_damage_or_death(float life, float damage, string shown, float lifeAfter, string evt)
    {
        using var rig = new UberRig(b => b.CSSO = new CHARACTERSTATS_SO { MAXLIFEVALUE = 40, CRITICALLIFEVALUE = 5 });
        // Sets the life directly and then calls ReceiveDamage without a touch, so neither
        // invincibility nor the evasion roll takes part.
        rig.boss.currentLifeValue = life;
        rig.boss.ReceiveDamage(damage);
        Assert.Equal(shown, rig.hudLabel.text);
        Assert.Equal(lifeAfter, rig.boss.currentLifeValue);
        Assert.Equal(new[] { evt }, rig.log);
    }

    [Fact]
    public void ReceiveDamage_answers_the_named_message_with_a_value()
    {
        using var rig = new UberRig();
        rig.boss.sceneObject.SendMessage("ReceiveDamage", 5f);
        Assert.Equal(250, rig.boss.currentLifeValue);
    }

    /// <summary>
    /// The cycle takes ten frames: four out, two waiting and four back. The state is EVADING on the
    /// way, EVADEGOAL on arrival and NONE again at the end, with the timer back at 0.
    /// </summary>
    [Fact]
    public void Evade_slides_the_figure_to_the_goal_waits_and_slides_back()
    {
        using var rig = new UberRig(b => b.evadeFields.evasionChance = 100);
        rig.boss.Touch(rig.knife);
        Assert.Equal(new[] { "evade-start" }, rig.log);

        rig.Frames(2);
        Assert.Equal(new Vector3(0, 0, 1.5f), rig.figure.transform.position);
        rig.Frames(1);
        Assert.Equal(UberBossPawnTemplate.NPCINTERACTIONSTATE.EVADING, rig.boss.npcInteractionState);   // not yet
        rig.Frames(1);
        Assert.Equal(UberBossPawnTemplate.NPCINTERACTIONSTATE.EVADEGOAL, rig.boss.npcInteractionState); // 0.5 s
        Assert.Equal(new Vector3(0, 0, 3), rig.figure.transform.position);
        Assert.Equal("evade-end", rig.log[^1]);

        rig.Frames(1);
        Assert.Equal(2, rig.log.Count);                                                                  // pause not over
        rig.Frames(1);
        Assert.Equal("return-start", rig.log[^1]);                                                       // 0.25 s later

        rig.Frames(2);
        Assert.Equal(new Vector3(0, 0, 1.5f), rig.figure.transform.position);
        rig.Frames(2);
        Assert.Equal(UberBossPawnTemplate.NPCINTERACTIONSTATE.NONE, rig.boss.npcInteractionState);
        Assert.Equal(Vector3.Zero, rig.figure.transform.position);
        Assert.Equal(new[] { "evade-start", "evade-end", "return-start", "return-end" }, rig.log);
        Assert.Equal(0, rig.boss.evadeTimer);
    }

    /// <summary>
    /// When the boss moves itself, its starting point moves too, so each frame covers a share of
    /// what remains: 0.75, then 0.75 + 0.5 x 2.25 = 1.875, and the full share in frame four lands
    /// on 3. The return leads to its own current position, so it stays there.
    /// </summary>
    [Fact]
    public void Evading_its_own_object_closes_in_on_the_goal_and_stays_there()
    {
        using var rig = new UberRig(b => b.evadeFields.evasionChance = 100);
        rig.boss.evadeFields.evadingObject = rig.boss.sceneObject;
        rig.boss.Touch(rig.knife);

        rig.Frames(1);
        Assert.Equal(0.75f, rig.boss.transform.position.Z, 5);     // a quarter of 3
        rig.Frames(1);
        Assert.Equal(1.875f, rig.boss.transform.position.Z, 5);    // half of what was left
        rig.Frames(2);
        Assert.Equal(new Vector3(0, 0, 3), rig.boss.transform.position);

        // Two frames of pause and four of return fit into these eight.
        rig.Frames(8);
        Assert.Equal(UberBossPawnTemplate.NPCINTERACTIONSTATE.NONE, rig.boss.npcInteractionState);
        Assert.Equal(new Vector3(0, 0, 3), rig.boss.transform.position);
    }

    [Fact]
    public void Final_events_run_after_their_delay()
    {
        using var rig = new UberRig(b => b.finalTriggeredEvents = new UberBossPawnTemplate.FinalTriggeredEventsGroup { time2Trigger = 0.5f });
        // Added after construction, because Note needs the finished rig and the configure callback
        // runs before rig is assigned.
        rig.boss.finalTriggeredEvents.triggeredEvents = rig.Note("final");
        rig.boss.CallFinalTriggeredEvents();
        // Three frames are 0.375 s, short of the delay; the fourth reaches 0.5 s.
        rig.Frames(3);
        Assert.Empty(rig.log);
        rig.Frames(1);
        Assert.Equal(new[] { "final" }, rig.log);
    }
}

/// A block is built once and kept: it must still follow its lines when they change.
public class DialogueBlockTests
{
    [Fact]
    public void A_block_follows_its_lines_as_they_are_added_and_changed_and_equal_lines_read_alike()
    {
        var talk = new DialogueInteractionsGroup { dialogueLines = new() { "Halt." } };
        Assert.Equal("Halt.\n", talk.Block());

        talk.dialogueLines.Add("Who goes there?");
        Assert.Equal("Halt.\nWho goes there?\n", talk.Block());

        // Replaces a line without changing the count, so a kept text checked only against the
        // number of lines would come back stale here.
        talk.dialogueLines[0] = "Stop.";
        Assert.Equal("Stop.\nWho goes there?\n", talk.Block());

        talk.dialogueLines.Clear();
        Assert.Equal("", talk.Block());

        var again = new DialogueInteractionsGroup { dialogueLines = new() { "Stop.", "Who goes there?" } };
        var other = new DialogueInteractionsGroup { dialogueLines = new() { "Stop.\nWho goes there?" } };
        talk.dialogueLines.AddRange(again.dialogueLines);
        // Interactions with equal lines must return the very same string object. The single line
        // with a newline inside reads alike, but only equal text is asked of it.
        Assert.Same(talk.Block(), again.Block());
        Assert.Equal(again.Block(), other.Block());
    }
}
