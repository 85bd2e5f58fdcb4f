/*
 * Joins the jester boss to a separate speaking component through event lists and checks that cuts,
 * talks and narrative steps stay in line. Voice, Lines and One build what is said, and WireSteps
 * ties each boss step to the subgroup with the same index. Tests wire the voice, run one frame,
 * hit the boss, let the evade finish, and then send the dialogue box's messages. The shared
 * rig.log shows the order in which boss, player, camera and blocks react.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.Bosses;

/// How a jester scene gives the basic template a voice: a narrative template holds the lines,
/// each narrative step's start events select its subgroup and open it, and the dialogue box's
/// messages (sent here by hand, in the box's order) close the step.
public class JesterFightWiringTests
{
    /// <summary>
    /// The name also marks the block's end in the log: closing line0 writes line0-end. Tests may
    /// add more events to the returned list, and these run after the note.
    /// </summary>
    static DialogueInteractionsGroup Lines(CallLog events, string name, params string[] lines) => new()
    {
        interactionLabel = name,
        dialogueLines = new List<string>(lines),
        dialogueEndTriggeredEvents = new EventList().On(events, "Note", name + "-end"),
    };

    /// <summary>
    /// The voice is itself a boss template that reacts to damage contacts, so its damage label is
    /// changed to keep cuts on a shared object from counting against it.
    /// </summary>
    static UberBossPawnTemplate Voice(SceneObject on, params NarrativeBranchSubgroupsGroup[] subgroups) =>
        on.AddComponent<UberBossPawnTemplate>(u =>
        {
            u.evadeFields.playerDamageLabel = "JesterVoice";   // no knife carries it
            u.voiceLabel = "Zindra";
            u.narrativeRoot = new NarrativeRootGroup { narrativeBranches = new[] { new NarrativeBranchesGroup { narrativeBranchSubgroups = subgroups } } };
        });

    /// <summary>
    /// Step i opens subgroup i, so each step that is actually started needs a subgroup at its
    /// index. Selecting comes before DoDialogue in the list, since the other order would open the
    /// subgroup selected earlier.
    /// </summary>
    static void WireSteps(JesterRig rig, UberBossPawnTemplate voice, int count)
    {
        var steps = new BossPawnTemplate.DialogueFields[count];
        for (int i = 0; i < count; i++)
            steps[i] = new BossPawnTemplate.DialogueFields
            {
                // Component targets, so only the component meant answers.
                startTriggeredEvents = new EventList().On(voice, "ChangeBranchSubgroupIndex", i).On(voice, "DoDialogue"),
                endTriggeredEvents = new EventList().On(rig.boss, "PushBack"),
            };
        rig.boss.dialogueLinesFields = steps;
    }

    /// <summary>
    /// With a single block in the subgroup, the first block is also the final one, so one touch
    /// closes the whole talk.
    /// </summary>
    static NarrativeBranchSubgroupsGroup One(DialogueInteractionsGroup i) => new() { dialogueInteractions = new[] { i } };

    [Fact]
    public void On_the_jester_itself_one_block_per_step_each_cut_speaks_the_next_step()
    {
        // An evade chance of 100 makes every cut end in an evade, and the talk opens once that
        // evade is over.
        using var rig = new JesterRig(b => b.evadeChance = 100);
        var voice = Voice(rig.boss.sceneObject,
            One(Lines(rig.events, "line0", "Catch me!")), One(Lines(rig.events, "line1", "Missed", "again!")));
        WireSteps(rig, voice, 2);
        rig.Frames(1);   // the voice's first frame
        var speaker = rig.boss.sceneObject;

        rig.Hit();
        rig.RunWholeEvade();
        Assert.Equal("Catch me!\n", voice.displayedText);
        Assert.Equal("ActiveNPC", rig.boss.tag);
        rig.log.Clear();

        // The box: typed out, then the touch on the final block closes it.
        speaker.SendMessage("EndTalking");
        speaker.SendMessage("EndDialogue");
        speaker.SendMessage("EndInteraction");

        // Boss and voice share the object, so both hear the messages. The boss's push back is
        // logged before the block's own end event.
        Assert.Equal(new[] { "SetAttackActive", "player:FreeAttack", "cam:ResetCameraRotation", "cam:AllowInputReception", "line0-end" }, rig.log);
        Assert.Equal(1, rig.boss.currentNarrativeIndex);
        Assert.Equal("NPC", rig.boss.tag);
        Assert.False(rig.boss.isInvinible);

        // The index is now 1, so this cut opens the second subgroup, whose two lines are joined
        // with a line break after each.
        rig.Hit();
        rig.RunWholeEvade();
        Assert.Equal("Missed\nagain!\n", voice.displayedText);
        Assert.Empty(rig.w.Log.Errors);
    }

    [Fact]
    public void The_voice_on_the_jester_ignores_the_knife()
    {
        // An evade chance of 0 makes the cut land, so the boss loses health while the voice on the
        // same object keeps its life and stays open to damage.
        using var rig = new JesterRig(b => b.evadeChance = 0);
        var voice = Voice(rig.boss.sceneObject, One(Lines(rig.events, "line0", "Ow")));
        rig.Frames(1);

        rig.Hit();

        Assert.Equal(9, rig.boss.currenthealth);
        Assert.False(voice.isInvincible);
        Assert.Equal(255, voice.currentLifeValue);
    }

    [Fact]
    public void A_voice_on_its_own_object_can_speak_several_blocks_per_step()
    {
        using var rig = new JesterRig(b => b.evadeChance = 100);
        var voiceObject = rig.w.CreateObject("ZindraVoice", rig.boss.transform);
        // Messages sent to the voice's own object do not reach the boss, so the last block's end
        // events must call the boss's EndDialogue. The variable keeps the block at hand for adding
        // that call.
        var last = Lines(rig.events, "block1", "Second block");
        var voice = Voice(voiceObject, new NarrativeBranchSubgroupsGroup
        {
            dialogueInteractions = new[] { Lines(rig.events, "block0", "First block"), last },
        });
        // The step ends when its last block is read.
        last.dialogueEndTriggeredEvents!.On(rig.boss, "EndDialogue");
        WireSteps(rig, voice, 2);
        rig.Frames(1);

        rig.Hit();
        rig.RunWholeEvade();
        Assert.Equal("First block\n", voice.displayedText);
        rig.log.Clear();

        voiceObject.SendMessage("EndTalking");
        voiceObject.SendMessage("EndDialogue");     // touch while waiting: next block
        voiceObject.SendMessage("DoDialogue");
        Assert.Equal("Second block\n", voice.displayedText);
        Assert.Equal(new[] { "block0-end" }, rig.log);
        // The first block's end events only write a note, so the boss has not heard that the step
        // is over.
        Assert.Equal(0, rig.boss.currentNarrativeIndex);

        voiceObject.SendMessage("EndTalking");
        voiceObject.SendMessage("EndDialogue");     // touch on the final block
        voiceObject.SendMessage("EndInteraction");
        // Here block1-end comes before the push back, the reverse of the shared-object case,
        // because the note was added to the list ahead of EndDialogue.
        Assert.Equal(new[] { "block0-end", "block1-end", "SetAttackActive", "player:FreeAttack", "cam:ResetCameraRotation", "cam:AllowInputReception" }, rig.log);
        Assert.Equal(1, rig.arena.attacksStarted);
        Assert.Equal(1, rig.boss.currentNarrativeIndex);
    }
}
