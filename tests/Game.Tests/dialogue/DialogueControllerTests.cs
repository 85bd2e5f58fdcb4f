using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.Dialogue;

/// A speaker that notes every message of the box, with what the box showed at that moment,
/// and answers "DoDialogue" with its next block while it has one.
class RecordingSpeaker : Component
{
    public readonly List<string> heard = new();
    public string[] blocks = Array.Empty<string>();
    public bool answersDoDialogue = true;
    public string? boxWhenEndDialogueArrived;
    int next;

    public void OpenConversation() => OpenNextBlock();

    void OpenNextBlock()
    {
        int i = next++;
        DialogueController.Instance!.DialogueStart(sceneObject, blocks[i], i == blocks.Length - 1);
    }

    void EndTalking() => heard.Add("EndTalking");

    void EndDialogue()
    {
        heard.Add("EndDialogue");
        var box = DialogueController.Instance!;
        boxWhenEndDialogueArrived = $"{box.state} shown={box.dialogueBox!.activeSelf} text='{box.dialogueText!.text}'";
    }

    void DoDialogue()
    {
        heard.Add("DoDialogue");
        if (answersDoDialogue && next < blocks.Length) OpenNextBlock();
    }

    void EndInteraction() => heard.Add("EndInteraction");
}

public class DialogueControllerTests
{
    const float Dt = 1f / 60f;

    sealed class Fixture : IDisposable
    {
        public readonly World world = new(null, 1);
        public readonly DialogueController box;
        public readonly RecordingSpeaker speaker;

        public Fixture(params string[] blocks)
        {
            var canvas = world.CreateObject("Canvas");
            var panel = world.CreateObject("DialoguePanel", canvas.transform);
            var label = world.CreateObject("DialogueText", panel.transform).AddComponent<Text>();
            panel.SetActive(false);
            box = world.CreateObject("DialogueBox").AddComponent<DialogueController>(c =>
            {
                c.dialogueBox = panel;
                c.dialogueText = label;
                c.textDialogueFile = "first\nsecond\n";
            });
            speaker = world.CreateObject("Boss").AddComponent<RecordingSpeaker>(s => s.blocks = blocks);
            world.Step(Dt);   // first frame: the box reads its file and clears its label
        }

        public string Shown => box.dialogueText!.text;

        public void Frames(int n, float dt = Dt)
        {
            for (int i = 0; i < n; i++) world.Step(dt);
        }

        public void Tap()
        {
            world.Input.Device.TouchDown(0, new Vector2(600, 400));
            world.Input.Device.TouchUp(0);
            world.Step(Dt);
            world.Step(Dt);   // the lifted finger is still reported in the frame after it went down
        }

        public void Dispose() => world.Dispose();
    }

    [Theory]
    [InlineData(1f / 60f, 3)]   // 20 characters per second
    [InlineData(1f / 20f, 1)]   // one per frame, never two
    [InlineData(0.03f, 2)]      // a carried-over surplus would type the second character a frame early
    public void Typing_takes_one_character_per_interval_and_drops_the_surplus(float dt, int framesPerCharacter)
    {
        using var f = new Fixture("Hey");
        f.speaker.OpenConversation();

        f.Frames(framesPerCharacter - 1, dt);
        Assert.Equal("", f.Shown);                       // not yet
        f.Frames(1, dt);
        Assert.Equal("H", f.Shown);                      // now
        f.Frames(framesPerCharacter - 1, dt);
        Assert.Equal("H", f.Shown);                      // not yet
        f.Frames(1, dt);
        Assert.Equal("He", f.Shown);                     // now
    }

    [Fact]
    public void Opening_a_block_shows_the_panel_and_a_fully_typed_block_tells_the_speaker_once()
    {
        using var f = new Fixture("Hi", "there");
        f.speaker.OpenConversation();
        Assert.True(f.box.dialogueBox!.activeSelf);
        Assert.Equal(DialogueController.STATE.TYPING, f.box.state);

        f.Frames(6);
        Assert.Equal("Hi", f.Shown);
        Assert.Equal(DialogueController.STATE.WAITING, f.box.state);
        Assert.Equal(0, f.box.currentCharacterIndex);
        f.Frames(10);
        Assert.Equal(new[] { "EndTalking" }, f.speaker.heard);
    }

    [Theory]
    [InlineData("x")]
    [InlineData("")]   // nothing to type: the block simply ends
    public void A_block_of_one_character_or_none_ends_its_typing_at_the_first_interval(string block)
    {
        using var f = new Fixture(block, "next");
        f.speaker.OpenConversation();

        f.Frames(2);
        Assert.Equal(DialogueController.STATE.TYPING, f.box.state);   // not yet
        f.Frames(1);
        Assert.Equal(DialogueController.STATE.WAITING, f.box.state);  // now
        Assert.Equal(block, f.Shown);
        Assert.Equal(new[] { "EndTalking" }, f.speaker.heard);
        Assert.Empty(f.world.Log.Errors);
    }

    [Fact]
    public void A_touch_while_typing_shows_the_whole_block_and_ends_the_typing_a_tenth_of_a_second_later()
    {
        using var f = new Fixture("A long line\nwith a break", "next");
        f.speaker.OpenConversation();
        f.Tap();
        Assert.Equal("A long line\nwith a break", f.Shown);
        Assert.Equal(DialogueController.STATE.SKIPPING, f.box.state);

        f.Tap();   // a touch while skipping does nothing
        f.Frames(1);
        Assert.Empty(f.speaker.heard);                                 // not yet
        f.Frames(2);
        Assert.Equal(DialogueController.STATE.WAITING, f.box.state);   // now
        Assert.Equal(new[] { "EndTalking" }, f.speaker.heard);
    }

    [Fact]
    public void Each_press_while_waiting_asks_the_speaker_again_until_it_opens_a_block()
    {
        using var f = new Fixture("Hi", "there");
        f.speaker.answersDoDialogue = false;
        f.speaker.OpenConversation();
        f.Frames(6);
        f.speaker.heard.Clear();

        f.Tap();
        f.Tap();

        Assert.Equal(new[] { "EndDialogue", "DoDialogue", "EndDialogue", "DoDialogue" }, f.speaker.heard);
        Assert.Equal(DialogueController.STATE.WAITING, f.box.state);
    }

    [Fact]
    public void Closing_after_the_final_block_hides_the_box_before_the_speaker_hears_the_end()
    {
        using var f = new Fixture("Bye");
        f.speaker.OpenConversation();
        f.Frames(9);
        Assert.Equal(DialogueController.STATE.IDLE, f.box.state);
        f.speaker.heard.Clear();

        f.Tap();

        Assert.Equal(new[] { "EndDialogue", "EndInteraction" }, f.speaker.heard);
        Assert.Equal("HIDDEN shown=False text=''", f.speaker.boxWhenEndDialogueArrived);
        Assert.Null(f.box.activeNPC);
        Assert.False(f.box.isFinalDialogue);
    }

    [Fact]
    public void A_held_finger_acts_once_and_the_press_that_opens_a_block_leaves_it_typing()
    {
        using var f = new Fixture("one", "two", "three");
        f.speaker.OpenConversation();
        f.world.Input.Device.TouchDown(0, new Vector2(600, 400));
        f.Frames(30);
        // Skipped once, then it waits: holding on does not ask for the next block.
        Assert.Equal(DialogueController.STATE.WAITING, f.box.state);
        Assert.Equal(new[] { "EndTalking" }, f.speaker.heard);
        f.world.Input.Device.TouchUp(0);
        f.Frames(2);

        f.Tap();   // reads "one" and opens "two"
        Assert.Equal(DialogueController.STATE.TYPING, f.box.state);
        Assert.Equal("", f.Shown);   // typing from its start, not skipped by the same press
        f.Frames(7);
        Assert.Equal("two", f.Shown);
    }

    [Fact]
    public void A_press_on_a_widget_does_not_drive_the_dialogue()
    {
        using var f = new Fixture("Hi", "there");
        var canvas = f.world.CreateObject("Hud");
        canvas.AddComponent<Canvas>();
        var button = f.world.CreateObject("PauseButton", canvas.transform);
        button.AddComponent<UiRect>(r => r.At(new Vector2(0.9f, 0.1f), new Vector2(100, 60)));
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        f.Frames(1);
        f.speaker.OpenConversation();
        f.Frames(1);

        // Screen points count y up from the bottom; the button sits near the top right.
        f.world.Input.Device.MouseButtonDown(new Vector2(1152, 720 - 72));
        f.Frames(2);
        f.world.Input.Device.MouseButtonUp();
        f.Frames(2);

        Assert.Equal(DialogueController.STATE.TYPING, f.box.state);
    }

    [Fact]
    public void Closing_from_outside_while_skipping_still_lets_the_pending_end_of_typing_run()
    {
        using var f = new Fixture("Hi", "there");
        f.speaker.OpenConversation();
        f.Tap();
        f.box.EndInteraction();
        Assert.False(f.box.dialogueBox!.activeSelf);
        Assert.Equal("", f.Shown);

        f.Frames(6);

        Assert.Equal(DialogueController.STATE.WAITING, f.box.state);
        Assert.Equal(new[] { "EndTalking" }, f.speaker.heard);
    }

    [Theory]
    [InlineData(DialogueController.STATE.HIDDEN)]
    [InlineData(DialogueController.STATE.DISPLAYING)]
    [InlineData(DialogueController.STATE.SKIPPING)]
    [InlineData(DialogueController.STATE.NULL)]
    public void Interacting_in_a_state_without_an_action_changes_nothing(DialogueController.STATE state)
    {
        using var f = new Fixture("Hi");
        f.speaker.OpenConversation();
        f.box.state = state;

        f.box.Interact();

        Assert.Equal(state, f.box.state);
        Assert.True(f.box.dialogueBox!.activeSelf);
        Assert.Empty(f.speaker.heard);
    }

    [Fact]
    public void Interacting_in_the_end_displaying_state_closes_the_box_without_telling_the_speaker()
    {
        using var f = new Fixture("Hi");
        f.speaker.OpenConversation();
        f.box.state = DialogueController.STATE.ENDDISPLAYING;

        f.box.Interact();

        Assert.Equal(DialogueController.STATE.HIDDEN, f.box.state);
        Assert.False(f.box.dialogueBox!.activeSelf);
        Assert.Empty(f.speaker.heard);
    }

    [Fact]
    public void The_first_box_keeps_the_slot_and_a_second_one_stays_alive_unregistered()
    {
        using var f = new Fixture();
        var second = f.world.CreateObject("SecondBox").AddComponent<DialogueController>();

        Assert.Same(f.box, DialogueController.Instance);
        Assert.True(second.IsAlive);
        Assert.Equal(new[] { "first", "second", "" }, f.box.textLines);
    }
}
